using System.Globalization;
using System.Security.Cryptography;
using Pastimes.Platform;

namespace Pastimes.Net;

public enum SessionState
{
    /// <summary>The host waits for its friend; callers may be greeting it meanwhile.</summary>
    Waiting,

    /// <summary>The joiner dials and greets the host.</summary>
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

    /// <summary>The host plays another game or speaks another protocol.</summary>
    Refused,

    /// <summary>The joiner's code is not the one the host shows.</summary>
    WrongCode,

    /// <summary>The joiner came back to a match the host no longer has.</summary>
    MatchOver,

    /// <summary>The host's friend came back with the code but without the match: their app started again.</summary>
    FriendRestarted,
    Broken,
}

/// <summary>
/// One friend over one connection at a time. The caller speaks first and proves, before the host
/// says who it is, that it holds the host's code (a first meeting) or the key that meeting made
/// (a friend coming back); anyone else is dropped and the host goes on waiting. Then heartbeats
/// both ways, a time limit on every wait, and the match's messages in order: those that change
/// the match are kept until the friend says it has them, so that after a lost connection the two
/// sides take up again from the last move both have seen. Times are the seconds that
/// <see cref="Tick"/> is given: real time, since the friend's computer keeps it too.
/// </summary>
public sealed class PeerSession : IDisposable
{
    private readonly IPeerSource _source;
    private readonly Queue<NetMessage> _incoming = new();
    private readonly List<NetMessage> _unacknowledged = [];
    private readonly List<Caller> _callers = [];
    private readonly byte[] _buffer = new byte[4096];
    private readonly NetGame _game;
    private readonly string _appVersion;
    private readonly string _name;
    private readonly bool _isHost;
    private readonly byte _setting;
    private readonly Func<string> _newCode;
    private readonly ISecureRandom _secure;
    private CodeKey _codeKey;
    private Caller? _friend;
    private byte[]? _matchKey;
    private uint _sent;
    private uint _received;
    private double _lastHeard;
    private double _lastBeat;
    private double _lastTick = double.NaN;
    private int _wrongCodes;
    private int _answersLeft;
    private int _callersSeen;

    /// <param name="secure">Where the session's secrets come from: nobody may guess them.</param>
    /// <param name="code">The code the host shows, or the one the joiner typed.</param>
    /// <param name="newCode">Draws the host's next code once too many wrong ones were tried.</param>
    public PeerSession(ISecureRandom secure, IPeerSource source, NetGame game, string appVersion, string name, bool isHost, byte setting, string code, Func<string>? newCode = null)
    {
        _secure = secure;
        _source = source;
        _game = game;
        _appVersion = appVersion;
        _name = name;
        _isHost = isHost;
        _setting = setting;
        _newCode = newCode ?? (() => HostCodes.Draw(secure));
        Code = code;
        _codeKey = isHost ? CodeKey.ForHost(code) : CodeKey.ForJoiner(code);
        State = isHost ? SessionState.Waiting : SessionState.Connecting;
    }

    /// <summary>Where each caller that is dropped, and why, is written.</summary>
    public IDebugLog? Log { get; init; }

    /// <summary>
    /// Whether every message after the key's agreement goes sealed (<see cref="SealedLine"/>): on
    /// for a line that a relay carries, which must not read or change the match.
    /// </summary>
    public bool Sealed { get; init; }

    /// <summary>The code that admits the friend: the one the host shows (it changes after too many wrong tries), or the one the joiner typed.</summary>
    public string Code { get; private set; }

    public SessionState State { get; private set; }

    public SessionEnd End { get; private set; }

    /// <summary>What went wrong, for the debug log; never shown as a format or used as a path.</summary>
    public string Detail { get; private set; } = "";

    /// <summary>The friend's name, cleaned for display; empty until they greet.</summary>
    public string FriendName { get; private set; } = "";

    /// <summary>The host's game setting as its welcome gave it (the Battleships board size).</summary>
    public byte HostSetting { get; private set; }

    /// <summary>Whether the two sides have greeted each other at least once.</summary>
    private bool HasMet => _matchKey is not null;

    /// <summary>Seconds of the wait for a lost friend still to run; both sides count from the last they heard of each other.</summary>
    public double SecondsLeftToReturn(double now) => Math.Max(0, GiveUpAt - now);

    private double GiveUpAt => _lastHeard + NetLimits.SilenceTimeout + NetLimits.ReconnectWait;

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
            Write(_friend!, numbered);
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
        // What arrives after this side itself stood still past the silence limit was sent before
        // the friend gave up on it, so it says nothing of whether the friend is there now.
        var stalled = now - _lastTick > NetLimits.SilenceTimeout;
        _lastTick = now;
        _answersLeft = NetLimits.CodeAnswersPerTick;
        if (State == SessionState.Open)
        {
            Play(now, stalled);
        }
        else if (State != SessionState.Ended)
        {
            Meet(now);
        }

        if (State == SessionState.Lost && now > GiveUpAt)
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

        DropEveryone();
        _source.Dispose();
    }

    /// <summary>Takes in new callers (the joiner: dials its host) and moves each greeting on.</summary>
    private void Meet(double now)
    {
        if (_isHost)
        {
            // Bounded a frame, so a flood of connections costs each frame no more than a full house.
            for (var i = 0; i < NetLimits.MaxCallers && _source.Next(now) is { } connection; i++)
            {
                Admit(connection, now);
            }
        }
        else if (_callers.Count == 0)
        {
            // A first meeting dials once; a friend coming back dials again every few seconds.
            if (_source.Next(now) is { } connection)
            {
                Dial(connection, now);
            }
            else if (!HasMet)
            {
                Finish(SessionEnd.Unreachable, "no connection could be made");
                return;
            }
        }

        foreach (var caller in _callers.ToArray())
        {
            if (State is SessionState.Open or SessionState.Ended)
            {
                break;
            }

            Greet(caller, now);
        }
    }

    private void Admit(IPeerConnection connection, double now)
    {
        var caller = new Caller(connection, ++_callersSeen, now + NetLimits.CallerTimeout);
        if (_callers.Count >= NetLimits.MaxCallers)
        {
            // A crowd of silent callers must not keep the friend out: the oldest of them makes room.
            var silent = _callers.Find(static c => !c.Heard);
            if (silent is null)
            {
                Drop(caller, "too many callers at once");
                return;
            }

            Drop(silent, "pushed out by a newer caller");
        }

        _callers.Add(caller);
    }

    private void Dial(IPeerConnection connection, double now)
    {
        var caller = new Caller(connection, ++_callersSeen, now + NetLimits.HelloTimeout);
        _callers.Add(caller);
        if (HasMet)
        {
            caller.OwnShare = _secure.Bytes(32);
        }
        else
        {
            (caller.Secret, caller.OwnShare) = _codeKey.Offer(_secure);
        }

        Write(caller, new Hello(NetLimits.ProtocolVersion, _game, HasMet, caller.OwnShare));
        caller.Step = Step.Challenge;
    }

    private void Greet(Caller caller, double now)
    {
        Read(caller);
        while (_callers.Contains(caller) && (caller.Held ?? caller.Reader.Next()) is { } message)
        {
            // Answering a code takes the host some milliseconds: a crowd of greetings waits its turn rather than stalling the frame.
            caller.Held = null;
            if (_isHost && message is Hello { Resume: false } && _answersLeft-- <= 0)
            {
                caller.Held = message;
                break;
            }

            if (_isHost)
            {
                HostGreets(caller, message, now);
            }
            else
            {
                JoinerGreets(caller, message, now);
            }

            if (State is SessionState.Open or SessionState.Ended)
            {
                return;
            }
        }

        if (!_callers.Contains(caller))
        {
            return;
        }

        if (caller.Reader.Broken is { } broken)
        {
            Turned(caller, broken);
        }
        else if (caller.Connection.State == ConnectionState.Closed)
        {
            Turned(caller, "the line closed during the greeting");
        }
        else if (now > caller.Deadline)
        {
            Turned(caller, "no greeting in time");
        }
    }

    private void HostGreets(Caller caller, NetMessage message, double now)
    {
        switch (caller.Step, message)
        {
            case (Step.Hello, Hello { Version: not NetLimits.ProtocolVersion } hello):
                Refuse(caller, RefuseReason.Version, "protocol version " + hello.Version);
                break;
            case (Step.Hello, Hello hello) when hello.Game != _game:
                Refuse(caller, RefuseReason.Game, "a caller for " + hello.Game);
                break;
            case (Step.Hello, Hello { Resume: true }) when !HasMet:
                Refuse(caller, RefuseReason.MatchOver, "a caller coming back to a match this host doesn't have");
                break;
            case (Step.Hello, Hello { Resume: true } hello) when hello.Share.Length == 32:
                caller.Key = _matchKey;
                caller.Resuming = true;
                Challenge(caller, hello.Share, _secure.Bytes(32));
                break;
            case (Step.Hello, Hello { Resume: false } hello):
                var (secret, share) = _codeKey.Offer(_secure);
                caller.Key = _codeKey.Agree(secret, share, hello.Share, isHost: true);
                if (caller.Key is null)
                {
                    Drop(caller, "a share that is no element of the group");
                    return;
                }

                caller.Code = Code;
                Challenge(caller, hello.Share, share);
                break;
            case (Step.Proof, Proof proof):
                if (!CryptographicOperations.FixedTimeEquals(proof.Mac, Mac(caller, "joiner")))
                {
                    Turned(caller, "a wrong proof");
                    return;
                }

                Welcome(caller, proof, now);
                break;
            default:
                Turned(caller, "a " + message.GetType().Name + " instead of the greeting");
                break;
        }
    }

    private void Challenge(Caller caller, byte[] theirShare, byte[] ownShare)
    {
        caller.TheirShare = theirShare;
        caller.OwnShare = ownShare;
        caller.Step = Step.Proof;
        Write(caller, new Challenge(ownShare, Mac(caller, "host")));
        SealFromHere(caller, joinerShare: theirShare, hostShare: ownShare);
    }

    /// <summary>The caller has shown it holds the key: it is the friend, first met or coming back.</summary>
    private void Welcome(Caller caller, Proof proof, double now)
    {
        if (HasMet && !caller.Resuming)
        {
            caller.Code = null;
            // The friend holds the code but not the match: their app started again, and the match can't go on.
            Refuse(caller, RefuseReason.MatchOver, "the friend came back without the match");
            Finish(SessionEnd.FriendRestarted, "the friend's app started again");
            return;
        }

        if (proof.Ack > _sent)
        {
            Drop(caller, "the caller has seen more than was sent");
            return;
        }

        _callers.Remove(caller);
        DropEveryone();
        _source.StopListening();
        Log?.Write("Caller " + caller.Number + " is the friend");
        Write(caller, new Welcome(_appVersion, _name, _setting, _received));
        Open(caller, proof.Name, proof.Ack, now);
    }

    private void JoinerGreets(Caller caller, NetMessage message, double now)
    {
        switch (caller.Step, message)
        {
            case (_, Refuse refuse):
                TurnedAway(caller, refuse);
                break;
            case (Step.Challenge, Hello { Version: not NetLimits.ProtocolVersion } hello) when !HasMet:
                // An older host speaks first, and only of itself.
                Finish(SessionEnd.Refused, "the host speaks protocol " + hello.Version);
                break;
            case (Step.Challenge, Challenge challenge):
                caller.TheirShare = challenge.Share;
                caller.Key = HasMet ? _matchKey : _codeKey.Agree(caller.Secret, caller.OwnShare, challenge.Share, isHost: false);
                if (caller.Key is null || !CryptographicOperations.FixedTimeEquals(challenge.Proof, Mac(caller, "host")))
                {
                    if (!HasMet)
                    {
                        Finish(SessionEnd.WrongCode, "the host's proof does not match the code");
                        return;
                    }

                    // Not the host the match was with: whoever has its address now can't speak for it.
                    Drop(caller, "the host's proof does not match the match's key");
                    return;
                }

                caller.Step = Step.Welcome;
                SealFromHere(caller, joinerShare: caller.OwnShare, hostShare: caller.TheirShare);
                Write(caller, new Proof(Mac(caller, "joiner"), _appVersion, _name, _received));
                break;
            case (Step.Welcome, Welcome welcome):
                if (welcome.Ack > _sent)
                {
                    Finish(SessionEnd.Broken, "the host has seen more than was sent");
                    return;
                }

                if (!HasMet)
                {
                    HostSetting = welcome.Setting;
                }

                _callers.Remove(caller);
                Open(caller, welcome.Name, welcome.Ack, now);
                break;
            default:
                Turned(caller, "a " + message.GetType().Name + " instead of the greeting");
                break;
        }
    }

    private void TurnedAway(Caller caller, Refuse refuse)
    {
        if (refuse.Reason == RefuseReason.MatchOver)
        {
            Finish(SessionEnd.MatchOver, "the host has no such match");
        }
        else if (!HasMet)
        {
            Finish(SessionEnd.Refused, refuse.Reason == RefuseReason.Version ? "the host speaks protocol " + refuse.Version : "the host plays another game");
        }
        else
        {
            Drop(caller, "turned away: " + refuse.Reason);
        }
    }

    private void Open(Caller caller, string name, uint ack, double now)
    {
        _friend = caller;
        _matchKey ??= caller.Key;
        FriendName = PlayerNames.Clean(name);
        State = SessionState.Open;
        _lastBeat = _lastHeard = now;
        Acknowledged(ack);
        foreach (var message in _unacknowledged)
        {
            Write(caller, message);
        }
    }

    /// <summary>A greeting that failed: at the host the caller is dropped; a joiner meeting for the first time gives up.</summary>
    private void Turned(Caller caller, string why)
    {
        if (_isHost || HasMet)
        {
            Drop(caller, why);
            return;
        }

        Finish(caller.Step == Step.Challenge && !caller.Heard ? SessionEnd.Unreachable : SessionEnd.Broken, why);
    }

    private void Refuse(Caller caller, RefuseReason reason, string why)
    {
        Write(caller, new Refuse(reason, NetLimits.ProtocolVersion));
        Drop(caller, why);
    }

    private void Drop(Caller caller, string why)
    {
        _callers.Remove(caller);
        caller.Close();
        Log?.Write("Caller " + caller.Number + " dropped: " + why);

        // Each try of a code that came to nothing may have been a guess at it.
        if (caller.Code is { } tried && tried == Code && ++_wrongCodes >= NetLimits.MaxWrongCodes)
        {
            _wrongCodes = 0;
            Code = _newCode();
            _codeKey = CodeKey.ForHost(Code);
            _source.CodeChanged(Code);
            Log?.Write(NetLimits.MaxWrongCodes + " wrong codes were tried: a new code is drawn");
        }
    }

    private void Play(double now, bool stalled)
    {
        var friend = _friend!;
        if (Read(friend) && !stalled)
        {
            _lastHeard = now;
        }

        while (State == SessionState.Open && friend.Reader.Next() is { } message)
        {
            Handle(message);
        }

        if (State != SessionState.Open)
        {
            return;
        }

        // A sealed message that does not open was lost or changed on the way: the line is no
        // longer to be trusted, but a fresh one takes up the match where both sides have it.
        if (friend.Reader.Broken is { } broken && !friend.Reader.Forged)
        {
            Finish(SessionEnd.Broken, broken);
            return;
        }

        if (friend.Reader.Forged || friend.Connection.State == ConnectionState.Closed || now - _lastHeard > NetLimits.SilenceTimeout)
        {
            // Gone quiet or cut: the host listens again for the same friend, the joiner dials again.
            Log?.Write("The line to the friend is lost: " + (friend.Reader.Broken ?? "closed or silent"));
            friend.Close();
            _friend = null;
            State = SessionState.Lost;
            return;
        }

        if (now - _lastBeat >= NetLimits.HeartbeatInterval)
        {
            _lastBeat = now;
            Write(friend, new Heartbeat(_received));
        }
    }

    private void Handle(NetMessage message)
    {
        if (message is Heartbeat beat)
        {
            Acknowledged(beat.Ack);
            return;
        }

        if (!message.IsSequenced)
        {
            Finish(SessionEnd.Broken, "a " + message.GetType().Name + " on an open line");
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
        _incoming.Enqueue(message);
        if (message is Leave)
        {
            Finish(SessionEnd.FriendLeft, "");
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

    /// <summary>Takes in what has arrived on a line; true when anything did.</summary>
    private bool Read(Caller caller)
    {
        var any = false;
        for (var reads = 0; reads < 64; reads++)
        {
            var count = caller.Connection.Receive(_buffer);
            if (count <= 0)
            {
                break;
            }

            any = true;
            caller.Heard = true;
            caller.Reader.Feed(_buffer.AsSpan(0, count));
        }

        return any;
    }

    private static void Write(Caller caller, NetMessage message)
    {
        var framed = MessageCodec.Encode(message);
        caller.Connection.Send(caller.Line is { } line ? line.Seal(framed) : framed);
    }

    /// <summary>On a sealed session, everything after this point on the caller's line goes sealed both ways.</summary>
    private void SealFromHere(Caller caller, byte[] joinerShare, byte[] hostShare)
    {
        if (Sealed)
        {
            caller.Line = new SealedLine(caller.Key!, joinerShare, hostShare, _isHost);
            caller.Reader.Seal = caller.Line;
        }
    }

    /// <summary>What proves a side holds the key: a MAC over both shares, the joiner's first, different for each side.</summary>
    private byte[] Mac(Caller caller, string side)
    {
        var (joiner, host) = _isHost ? (caller.TheirShare, caller.OwnShare) : (caller.OwnShare, caller.TheirShare);
        byte[] said = [.. System.Text.Encoding.ASCII.GetBytes(side), .. joiner, .. host];
        return HMACSHA256.HashData(caller.Key!, said);
    }

    private void Finish(SessionEnd end, string detail)
    {
        End = end;
        Detail = detail;
        State = SessionState.Ended;
        DropEveryone();
        _source.Dispose();
    }

    private void DropEveryone()
    {
        foreach (var caller in _callers)
        {
            caller.Close();
        }

        _callers.Clear();
        _friend?.Close();
        _friend = null;
    }

    private enum Step
    {
        /// <summary>The host waits for the caller's greeting.</summary>
        Hello,

        /// <summary>The host waits for the caller's proof.</summary>
        Proof,

        /// <summary>The joiner waits for the host's challenge.</summary>
        Challenge,

        /// <summary>The joiner waits to be welcomed.</summary>
        Welcome,
    }

    /// <summary>One line and how far its greeting has come.</summary>
    private sealed class Caller(IPeerConnection connection, int number, double deadline)
    {
        public IPeerConnection Connection { get; } = connection;

        public MessageReader Reader { get; } = new();

        public int Number { get; } = number;

        public double Deadline { get; } = deadline;

        public Step Step { get; set; } = Step.Hello;

        /// <summary>A greeting read but not yet answered, for a later frame.</summary>
        public NetMessage? Held { get; set; }

        /// <summary>Whether anything arrived on the line.</summary>
        public bool Heard { get; set; }

        public bool Resuming { get; set; }

        /// <summary>The host's code this caller's greeting was tried against; null for a friend coming back.</summary>
        public string? Code { get; set; }

        public byte[] Secret { get; set; } = [];

        public byte[] OwnShare { get; set; } = [];

        public byte[] TheirShare { get; set; } = [];

        public byte[]? Key { get; set; }

        public SealedLine? Line { get; set; }

        public void Close()
        {
            Connection.Dispose();
            Line?.Dispose();
        }
    }
}

/// <summary>The host's four-digit codes, drawn so that no one can predict them.</summary>
public static class HostCodes
{
    public static string Draw(ISecureRandom secure) => secure.Below(10000).ToString("D4", CultureInfo.InvariantCulture);
}
