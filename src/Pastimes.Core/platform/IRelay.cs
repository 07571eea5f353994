namespace Pastimes.Platform;

/// <summary>
/// Lines to a friend anywhere, through a relay both sides dial out to. A relay is named by its
/// URLs (one, or every node of a cluster, comma-separated); a room by a name made from the code,
/// which the relay sees in place of the code. Polled from the main thread; nothing here blocks.
/// </summary>
public interface IRelay
{
    /// <summary>Takes callers in a room; disposing it leaves the room.</summary>
    IRelayRoom Host(string relay, string room);

    /// <summary>A new line to whoever hosts the room.</summary>
    IPeerConnection Dial(string relay, string room);

    /// <summary>Whether this copy reaches the relay.</summary>
    RelayState StateOf(string relay);
}

public enum RelayState
{
    Connecting,
    Up,

    /// <summary>The relay could not be reached.</summary>
    Down,
}

/// <summary>A host's place in a room: every new caller, once each, while it takes callers.</summary>
public interface IRelayRoom : IDisposable
{
    /// <summary>While false, new callers go unanswered; the lines already handed over stay.</summary>
    bool TakesCallers { get; set; }

    /// <summary>The next caller not yet handed over; null while none waits. Callers the session doesn't take are its to close.</summary>
    IPeerConnection? Accept();
}

/// <summary>No relay: every line is closed from the start and every relay is down.</summary>
public sealed class NoRelay : IRelay
{
    public static readonly NoRelay Instance = new();

    public IRelayRoom Host(string relay, string room) => new Nobody();

    public IPeerConnection Dial(string relay, string room) => new ClosedLine();

    public RelayState StateOf(string relay) => RelayState.Down;

    private sealed class Nobody : IRelayRoom
    {
        public bool TakesCallers { get; set; }

        public IPeerConnection? Accept() => null;

        public void Dispose()
        {
        }
    }

    private sealed class ClosedLine : IPeerConnection
    {
        public ConnectionState State => ConnectionState.Closed;

        public int Receive(Span<byte> buffer) => 0;

        public bool Send(ReadOnlySpan<byte> bytes) => false;

        public void Dispose()
        {
        }
    }
}
