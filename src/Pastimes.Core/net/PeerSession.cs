using Pastimes.Platform;

namespace Pastimes.Net;

public enum SessionState
{
    /// <summary>The host waits for a friend to connect.</summary>
    Waiting,

    /// <summary>A first connection is being made and the two sides greet each other.</summary>
    Connecting,
    Open,

    /// <summary>The connection went; the friend has a while to come back.</summary>
    Lost,
    Ended,
}

public enum SessionEnd
{
    None,
    FriendLeft,
    YouLeft,
    TimedOut,
    Unreachable,
    Refused,
    Broken,
}

/// <summary>
/// One friend over one connection at a time: the greeting, heartbeats both ways, a time limit on
/// every wait (in game time, as the runtime's frames pass it in), and the match's messages in
/// order. Messages that change the match are kept until the friend says it has them, so that
/// after a lost connection the two sides take up again from the last move both have seen.
/// </summary>
public sealed class PeerSession : IDisposable
{
    private readonly IPeerSource _source;
    private readonly MessageReader _noReader = new();
    private readonly Queue<NetMessage> _incoming = new();
    private readonly List<NetMessage> _unacknowledged = [];
    private readonly byte[] _buffer = new byte[4096];
    private readonly NetGame _game;
    private readonly string _appVersion;
    private readonly string _name;
    private readonly bool _isHost;
    private readonly byte _setting;
    private IPeerConnection? _connection;
    private MessageReader _reader;
    private ulong _token;
    private uint _sent;
    private uint _received;
    private double _deadline;
    private double _lastHeard;
    private double _lastBeat;
    private double _lostAt;
    private bool _greeted;

    public PeerSession(IPeerSource source, NetGame game, string appVersion, string name, bool isHost, byte setting, string code)
    {
        _source = source;
        _game = game;
        _appVersion = appVersion;
        _name = name;
        _isHost = isHost;
        _setting = setting;
        _token = isHost ? BitConverter.ToUInt64(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)) | 1 : 0;
        Code = code;
        _reader = _noReader;
        State = isHost ? SessionState.Waiting : SessionState.Connecting;
    }

    /// <summary>The code that admits the friend: the one the host shows, or the one the joiner typed.</summary>
    public string Code { get; private set; }

    public SessionState State { get; private set; }

    public SessionEnd End { get; private set; }

    /// <summary>What went wrong, for the debug log; never shown as a format or used as a path.</summary>
    public string Detail { get; private set; } = "";

    /// <summary>The friend's name, cleaned for display; empty until they greet.</summary>
    public string FriendName { get; private set; } = "";

    /// <summary>The host's game setting as its greeting gave it (the Battleships board size).</summary>
    public byte HostSetting { get; private set; }

    /// <summary>Whether the two sides have greeted each other at least once.</summary>
    public bool HasMet => _greeted;

    /// <summary>Seconds of the wait for a lost friend still to run.</summary>
    public double SecondsLeftToReturn(double now) => Math.Max(0, NetLimits.ReconnectWait - (now - _lostAt));

    /// <summary>Hands over the next message of the match that has arrived, in the order it was sent.</summary>
    public bool TryReceive(out NetMessage message) => _incoming.TryDequeue(out message!);

    /// <summary>Sends a message of the match; it goes again after a reconnection until the friend has it.</summary>
    public void Send(NetMessage message)
    {
        if (State == SessionState.Ended)
        {
            return;
        }

        var numbered = message with { Seq = ++_sent };
        if (_unacknowledged.Count >= NetLimits.MaxUnacknowledged)
        {
            Finish(SessionEnd.Broken, "the friend stopped acknowledging");
            return;
        }

        _unacknowledged.Add(numbered);
        if (State == SessionState.Open)
        {
            Write(numbered);
        }
    }

    /// <summary>Tells the friend this side is going and ends the session.</summary>
    public void Leave()
    {
        if (State == SessionState.Ended)
        {
            return;
        }

        Send(new Leave());
        Finish(SessionEnd.YouLeft, "");
    }

    /// <summary>Reads what has arrived, keeps the heartbeat going and enforces every time limit; call once a frame.</summary>
    public void Tick(double now)
    {
        switch (State)
        {
            case SessionState.Waiting:
            case SessionState.Lost when _connection is null:
                Dial(now);
                break;
            case SessionState.Connecting when _connection is null:
                Dial(now);
                if (_connection is null && !_isHost)
                {
                    Finish(SessionEnd.Unreachable, "no connection could be made");
                }

                break;
        }

        if (_connection is not null)
        {
            Pump(now);
        }

        if (State == SessionState.Lost && now - _lostAt > NetLimits.ReconnectWait)
        {
            Finish(SessionEnd.TimedOut, "the friend did not come back");
        }
    }

    public void Dispose()
    {
        if (State != SessionState.Ended)
        {
            Leave();
        }

        DropConnection();
        _source.Dispose();
    }

    private void Dial(double now)
    {
        if (_source.Next(now) is not { } connection)
        {
            return;
        }

        _connection = connection;
        _reader = new MessageReader();
        _deadline = now + NetLimits.HelloTimeout;
        _lastHeard = now;
        _lastBeat = now;
        if (State == SessionState.Waiting)
        {
            State = SessionState.Connecting;
        }

        Write(new Hello(NetLimits.ProtocolVersion, _appVersion, _game, _name, _token, _received, _setting));
    }

    private void Pump(double now)
    {
        var connection = _connection!;
        for (var reads = 0; reads < 64; reads++)
        {
            var count = connection.Receive(_buffer);
            if (count <= 0)
            {
                break;
            }

            _lastHeard = now;
            _reader.Feed(_buffer.AsSpan(0, count));
        }

        while (State != SessionState.Ended && _connection is not null && _reader.Next() is { } message)
        {
            Handle(message, now);
        }

        if (State == SessionState.Ended || _connection is null)
        {
            return;
        }

        if (_reader.Broken is { } broken)
        {
            Finish(SessionEnd.Broken, broken);
            return;
        }

        var greeting = State is SessionState.Connecting || (State == SessionState.Lost);
        if (connection.State == ConnectionState.Closed || (greeting && now > _deadline) || (!greeting && now - _lastHeard > NetLimits.SilenceTimeout))
        {
            ConnectionGone(now);
            return;
        }

        if (State == SessionState.Open && now - _lastBeat >= NetLimits.HeartbeatInterval)
        {
            _lastBeat = now;
            Write(new Heartbeat(_received));
        }
    }

    private void Handle(NetMessage message, double now)
    {
        if (message is Hello hello)
        {
            Greet(hello, now);
            return;
        }

        if (State != SessionState.Open)
        {
            Finish(SessionEnd.Broken, "a message before the greeting");
            return;
        }

        if (message is Heartbeat beat)
        {
            Acknowledged(beat.Ack);
            return;
        }

        if (message.Seq <= _received)
        {
            return;
        }

        if (message.Seq != _received + 1)
        {
            Finish(SessionEnd.Broken, "message " + message.Seq + " after " + _received);
            return;
        }

        _received = message.Seq;
        if (message is Leave)
        {
            _incoming.Enqueue(message);
            Finish(SessionEnd.FriendLeft, "");
            return;
        }

        _incoming.Enqueue(message);
    }

    private void Greet(Hello hello, double now)
    {
        if (State == SessionState.Open)
        {
            Finish(SessionEnd.Broken, "a second greeting");
            return;
        }

        if (hello.Version != NetLimits.ProtocolVersion)
        {
            Finish(SessionEnd.Refused, "protocol version " + hello.Version);
            return;
        }

        if (hello.Game != _game)
        {
            Finish(SessionEnd.Refused, "the friend plays " + hello.Game);
            return;
        }

        // A friend coming back must be the same friend: the host's token ties the two greetings.
        var expected = _isHost ? (_greeted ? _token : 0) : (_greeted ? _token : hello.Token);
        if (hello.Token != expected || (!_isHost && hello.Token == 0))
        {
            if (_greeted)
            {
                // Someone else found the port while the friend was away: not them, keep waiting.
                DropConnection();
                return;
            }

            Finish(SessionEnd.Refused, "an unexpected greeting");
            return;
        }

        if (!_isHost)
        {
            _token = hello.Token;
            HostSetting = hello.Setting;
        }

        if (hello.Ack > _sent)
        {
            Finish(SessionEnd.Broken, "the friend has seen more than was sent");
            return;
        }

        FriendName = PlayerNames.Clean(hello.Name);
        _greeted = true;
        State = SessionState.Open;
        _lastHeard = now;
        Acknowledged(hello.Ack);
        foreach (var message in _unacknowledged)
        {
            Write(message);
        }
    }

    private void Acknowledged(uint ack)
    {
        if (ack > _sent)
        {
            Finish(SessionEnd.Broken, "an acknowledgement of unsent messages");
            return;
        }

        _unacknowledged.RemoveAll(m => m.Seq <= ack);
    }

    private void ConnectionGone(double now)
    {
        DropConnection();
        if (!_greeted && _isHost)
        {
            // A caller who never greeted was no friend: the host goes on waiting for one.
            State = SessionState.Waiting;
            return;
        }

        if (!_greeted)
        {
            Finish(SessionEnd.Unreachable, "the connection closed before the greeting");
            return;
        }

        if (State != SessionState.Lost)
        {
            State = SessionState.Lost;
            _lostAt = now;
        }
    }

    private void Write(NetMessage message)
    {
        if (_connection is { } connection && !connection.Send(MessageCodec.Encode(message)))
        {
            // A closed connection is noticed by the next tick.
        }
    }

    private void Finish(SessionEnd end, string detail)
    {
        End = end;
        Detail = detail;
        State = SessionState.Ended;
        DropConnection();
        _source.Dispose();
    }

    private void DropConnection()
    {
        _connection?.Dispose();
        _connection = null;
    }
}
