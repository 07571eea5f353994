using Pastimes.Platform;

namespace Pastimes.Tests.Support;

/// <summary>
/// A relay in memory: rooms by name, a line from each caller to the room's host, and every message
/// on its way through <see cref="Carry"/>, where a test plays a relay that reads, changes, repeats,
/// swaps or loses what it carries.
/// </summary>
public sealed class MemoryRelay : IRelay
{
    private readonly Dictionary<string, Room> _rooms = [];

    /// <summary>What the relay does with each message, one message a send: by default it passes it on.</summary>
    public Func<byte[], IEnumerable<byte[]>> Carry { get; set; } = static message => [message];

    /// <summary>Every message the relay was handed, as it saw it.</summary>
    public List<byte[]> Seen { get; } = [];

    /// <summary>The rooms that hosts opened, by name, as the relay sees them.</summary>
    public IReadOnlyCollection<string> Rooms => _rooms.Keys;

    public bool Down { get; set; }

    public IRelayRoom Host(string relay, string room)
    {
        var opened = new Room(this, room);
        _rooms[room] = opened;
        return opened;
    }

    public IPeerConnection Dial(string relay, string room)
    {
        var joiner = new RelayedLine(this);
        if (Down)
        {
            joiner.Close();
        }
        else if (_rooms.TryGetValue(room, out var host) && host.TakesCallers)
        {
            var hostEnd = new RelayedLine(this) { Other = joiner };
            joiner.Other = hostEnd;
            host.Waiting.Enqueue(hostEnd);
        }

        return joiner;
    }

    public RelayState StateOf(string relay) => Down ? RelayState.Down : RelayState.Up;

    private sealed class Room(MemoryRelay relay, string name) : IRelayRoom
    {
        public Queue<RelayedLine> Waiting { get; } = new();

        public bool TakesCallers { get; set; }

        public IPeerConnection? Accept() => Waiting.TryDequeue(out var line) ? line : null;

        public void Dispose() => relay._rooms.Remove(name);
    }

    private sealed class RelayedLine(MemoryRelay relay) : IPeerConnection
    {
        private readonly Queue<byte> _arrived = new();

        public RelayedLine? Other { get; set; }

        public ConnectionState State { get; private set; } = ConnectionState.Open;

        public int Receive(Span<byte> buffer)
        {
            var count = 0;
            while (count < buffer.Length && _arrived.TryDequeue(out var b))
            {
                buffer[count++] = b;
            }

            return count;
        }

        public bool Send(ReadOnlySpan<byte> bytes)
        {
            if (State == ConnectionState.Closed)
            {
                return false;
            }

            var message = bytes.ToArray();
            relay.Seen.Add(message);
            foreach (var carried in relay.Carry(message))
            {
                if (Other is { State: ConnectionState.Open } other)
                {
                    foreach (var b in carried)
                    {
                        other._arrived.Enqueue(b);
                    }
                }
            }

            return true;
        }

        public void Close() => State = ConnectionState.Closed;

        public void Dispose()
        {
            State = ConnectionState.Closed;
            Other?.Close();
        }
    }
}
