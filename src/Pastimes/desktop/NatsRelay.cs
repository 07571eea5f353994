using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Threading.Channels;
using NATS.Client.Core;
using Pastimes.Net;
using Pastimes.Platform;

namespace Pastimes.Desktop;

/// <summary>
/// The relay on NATS. A room is the subject pair under "pastimes.ROOM": its host listens on
/// "pastimes.ROOM.host", and each caller on an inbox of its own beside it, named in every message
/// it sends. One message is one framed message of the session, sealed once the greeting has a key;
/// an empty one hangs up. A client is kept per relay for the life of the app, and reconnects to
/// another node of a cluster by itself; the session's own resume covers what was lost meanwhile.
/// </summary>
public sealed class NatsRelay(IDebugLog log) : IRelay, IDisposable
{
    /// <summary>The most bytes one message of ours may have; the relay's own limit is a little above it.</summary>
    public const int MaxPayloadBytes = 2 + NetLimits.MaxMessageBytes + SealedLine.TagBytes;

    private readonly Dictionary<string, Client> _clients = new(StringComparer.Ordinal);

    /// <summary>A relay as typed (a host, host:port, or URLs, comma-separated) as the URLs to dial; a bare name is dialled by TLS on the usual port.</summary>
    public static string Urls(string relay) => string.Join(",", relay.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(static url =>
    {
        var withScheme = url.Contains("://", StringComparison.Ordinal) ? url : "tls://" + url;
        var afterScheme = withScheme[(withScheme.IndexOf("://", StringComparison.Ordinal) + 3)..];
        return afterScheme.Contains(':', StringComparison.Ordinal) && !afterScheme.EndsWith(']') ? withScheme : withScheme + ":" + NetLimits.DefaultRelayPort;
    }));

    public IRelayRoom Host(string relay, string room) => new Room(Open(relay), room);

    public IPeerConnection Dial(string relay, string room)
    {
        var client = Open(relay);
        var line = new Line(client, to: Subject(room, "host"), own: Subject(room, Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16))));
        _ = line.ListenAsync();
        return line;
    }

    public RelayState StateOf(string relay)
    {
        lock (_clients)
        {
            return _clients.TryGetValue(relay, out var client) ? client.State : RelayState.Down;
        }
    }

    /// <summary>The name of the relay's node this copy is connected to, for tests that kill it; null while none.</summary>
    internal string? NodeOf(string relay)
    {
        lock (_clients)
        {
            return _clients.TryGetValue(relay, out var client) && client.State == RelayState.Up ? client.Nats.ServerInfo?.Name : null;
        }
    }

    public void Dispose()
    {
        lock (_clients)
        {
            foreach (var client in _clients.Values)
            {
                client.Dispose();
            }

            _clients.Clear();
        }
    }

    private static string Subject(string room, string end) => "pastimes." + room + "." + end;

    /// <summary>The client for a relay, made afresh when the last try could not reach it.</summary>
    private Client Open(string relay)
    {
        lock (_clients)
        {
            if (!_clients.TryGetValue(relay, out var client) || client.State == RelayState.Down)
            {
                client?.Dispose();
                client = new Client(relay, log);
                _clients[relay] = client;
            }

            return client;
        }
    }

    /// <summary>One connection to a relay, and the one writer that sends for every line on it, in order.</summary>
    private sealed class Client : IDisposable
    {
        private readonly Channel<(string Subject, string ReplyTo, byte[] Payload)> _outgoing =
            Channel.CreateBounded<(string, string, byte[])>(new BoundedChannelOptions(4096) { SingleReader = true, FullMode = BoundedChannelFullMode.DropWrite });

        private readonly CancellationTokenSource _stop = new();
        private readonly IDebugLog _log;
        private volatile bool _failed;

        public Client(string relay, IDebugLog log)
        {
            _log = log;
            var opts = NatsOpts.Default with
            {
                Url = Urls(relay),
                Name = "pastimes",
                ConnectTimeout = TimeSpan.FromSeconds(3),
                MaxReconnectRetry = -1,
                ReconnectWaitMin = TimeSpan.FromMilliseconds(100),
                ReconnectWaitMax = TimeSpan.FromSeconds(2),
                TlsOpts = Environment.GetEnvironmentVariable("PASTIMES_RELAY_CA") is { Length: > 0 } ca ? new NatsTlsOpts { CaFile = ca } : NatsTlsOpts.Default,
            };
            Nats = new NatsConnection(opts);
            Connected = ConnectAsync(relay);
            _ = WriteAsync();
        }

        public NatsConnection Nats { get; }

        /// <summary>Done once the first connection is made; false when it could not be.</summary>
        public Task<bool> Connected { get; }

        public RelayState State => _failed ? RelayState.Down
            : Connected.IsCompleted && Nats.ConnectionState == NatsConnectionState.Open ? RelayState.Up
            : RelayState.Connecting;

        public CancellationToken Stopping => _stop.Token;

        public void Post(string subject, string replyTo, byte[] payload) => _outgoing.Writer.TryWrite((subject, replyTo, payload));

        public void Dispose()
        {
            _stop.Cancel();
            _outgoing.Writer.TryComplete();
            _ = Nats.DisposeAsync().AsTask();
        }

        private async Task<bool> ConnectAsync(string relay)
        {
            try
            {
                await Nats.ConnectAsync().ConfigureAwait(false);
                _log.Write("Relay reached: " + Nats.ServerInfo?.Name);
                return true;
            }
            catch (Exception e) when (e is NatsException or OperationCanceledException or IOException or System.Net.Sockets.SocketException)
            {
                _failed = true;
                _log.Write("Relay " + relay + " could not be reached: " + e.GetType().Name);
                return false;
            }
        }

        private async Task WriteAsync()
        {
            if (!await Connected.ConfigureAwait(false))
            {
                return;
            }

            try
            {
                await foreach (var (subject, replyTo, payload) in _outgoing.Reader.ReadAllAsync(_stop.Token).ConfigureAwait(false))
                {
                    await Nats.PublishAsync(subject, payload, replyTo: replyTo, cancellationToken: _stop.Token).ConfigureAwait(false);
                }
            }
            catch (Exception e) when (e is NatsException or OperationCanceledException or ObjectDisposedException)
            {
                // The app is going, or the relay's client with it.
            }
        }
    }

    /// <summary>A host's room: one subscription, whose messages go to the line of the inbox they name; a new inbox is a new caller.</summary>
    private sealed class Room : IRelayRoom
    {
        /// <summary>Lines the host hung up on, remembered so their stragglers don't ring as new callers.</summary>
        private const int RememberedHangUps = 256;

        private readonly Client _client;
        private readonly string _prefix;
        private readonly string _subject;
        private readonly ConcurrentDictionary<string, Line> _lines = new(StringComparer.Ordinal);
        private readonly ConcurrentQueue<Line> _waiting = new();
        private readonly ConcurrentQueue<string> _hungUp = new();
        private readonly CancellationTokenSource _leave;
        private volatile bool _takesCallers;

        public Room(Client client, string room)
        {
            _client = client;
            _prefix = Subject(room, "");
            _subject = Subject(room, "host");
            _leave = CancellationTokenSource.CreateLinkedTokenSource(client.Stopping);
            _ = ListenAsync();
        }

        public bool TakesCallers
        {
            get => _takesCallers;
            set => _takesCallers = value;
        }

        public IPeerConnection? Accept() => _waiting.TryDequeue(out var line) ? line : null;

        public void Dispose()
        {
            _leave.Cancel();
            foreach (var line in _lines.Values)
            {
                line.Dispose();
            }
        }

        private async Task ListenAsync()
        {
            if (!await _client.Connected.ConfigureAwait(false))
            {
                return;
            }

            try
            {
                await foreach (var message in _client.Nats.SubscribeAsync<byte[]>(_subject, cancellationToken: _leave.Token).ConfigureAwait(false))
                {
                    Deliver(message.ReplyTo, message.Data ?? []);
                }
            }
            catch (Exception e) when (e is NatsException or OperationCanceledException or ObjectDisposedException)
            {
                // Left the room.
            }
        }

        private void Deliver(string? replyTo, byte[] payload)
        {
            // Only an inbox in this room, named as ours are, is a caller.
            if (replyTo is not { } inbox || !inbox.StartsWith(_prefix, StringComparison.Ordinal) || inbox.Length != _prefix.Length + 32
                || inbox.AsSpan(_prefix.Length).IndexOfAnyExcept("0123456789abcdef") >= 0)
            {
                return;
            }

            if (!_lines.TryGetValue(inbox, out var line))
            {
                if (!_takesCallers || payload.Length == 0 || _hungUp.Contains(inbox) || _waiting.Count >= NetLimits.MaxCallers)
                {
                    return;
                }

                line = new Line(_client, to: inbox, own: _subject) { Open = true };
                line.HungUp += () => HangUp(inbox);
                _lines[inbox] = line;
                _waiting.Enqueue(line);
            }

            line.Arrive(payload);
        }

        private void HangUp(string inbox)
        {
            _lines.TryRemove(inbox, out _);
            _hungUp.Enqueue(inbox);
            while (_hungUp.Count > RememberedHangUps && _hungUp.TryDequeue(out _))
            {
            }
        }
    }

    /// <summary>One end of a line through the relay: what arrives waits here for the session to read it.</summary>
    private sealed class Line(Client client, string to, string own) : IPeerConnection
    {
        private readonly ConcurrentQueue<byte[]> _arrived = new();
        private readonly List<byte[]> _unsent = [];
        private readonly CancellationTokenSource _hangUp = CancellationTokenSource.CreateLinkedTokenSource(client.Stopping);
        private byte[]? _reading;
        private int _readAt;
        private int _pendingBytes;
        private volatile bool _closed;
        private volatile bool _open;

        public event Action? HungUp;

        public bool Open
        {
            get => _open;
            init => _open = value;
        }

        public ConnectionState State => _closed ? ConnectionState.Closed : _open ? ConnectionState.Open : ConnectionState.Connecting;

        public int Receive(Span<byte> buffer)
        {
            var count = 0;
            while (count < buffer.Length)
            {
                if (_reading is null || _readAt == _reading.Length)
                {
                    if (!_arrived.TryDequeue(out _reading))
                    {
                        break;
                    }

                    _readAt = 0;
                    Interlocked.Add(ref _pendingBytes, -_reading.Length);
                }

                var take = Math.Min(buffer.Length - count, _reading.Length - _readAt);
                _reading.AsSpan(_readAt, take).CopyTo(buffer[count..]);
                _readAt += take;
                count += take;
            }

            return count;
        }

        public bool Send(ReadOnlySpan<byte> bytes)
        {
            if (_closed)
            {
                return false;
            }

            lock (_unsent)
            {
                if (!_open)
                {
                    _unsent.Add(bytes.ToArray());
                    return true;
                }
            }

            client.Post(to, own, bytes.ToArray());
            return true;
        }

        /// <summary>A message for this end: an empty one is the other end hanging up; one over our limit, or too many unread, close the line.</summary>
        public void Arrive(byte[] payload)
        {
            if (_closed)
            {
                return;
            }

            if (payload.Length == 0 || payload.Length > MaxPayloadBytes || Interlocked.Add(ref _pendingBytes, payload.Length) > NetLimits.MaxPendingBytes)
            {
                Close();
                return;
            }

            _arrived.Enqueue(payload);
        }

        /// <summary>A caller's end: its own inbox, listened to before the first message goes, so the host's answer can't come too early.</summary>
        public async Task ListenAsync()
        {
            if (!await client.Connected.ConfigureAwait(false))
            {
                Close();
                return;
            }

            try
            {
                await using var sub = await client.Nats.SubscribeCoreAsync<byte[]>(own, cancellationToken: _hangUp.Token).ConfigureAwait(false);
                lock (_unsent)
                {
                    _open = true;
                    foreach (var bytes in _unsent)
                    {
                        client.Post(to, own, bytes);
                    }

                    _unsent.Clear();
                }

                await foreach (var message in sub.Msgs.ReadAllAsync(_hangUp.Token).ConfigureAwait(false))
                {
                    Arrive(message.Data ?? []);
                }
            }
            catch (Exception e) when (e is NatsException or OperationCanceledException or ObjectDisposedException)
            {
                Close();
            }
        }

        public void Dispose()
        {
            if (_closed)
            {
                return;
            }

            // Told, so the other end needn't wait out the silence to know.
            if (_open)
            {
                client.Post(to, own, []);
            }

            Close();
        }

        private void Close()
        {
            _closed = true;
            _hangUp.Cancel();
            HungUp?.Invoke();
        }
    }
}
