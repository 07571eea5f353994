using Pastimes.Platform;

namespace Pastimes.Tests.Support;

/// <summary>
/// A network in memory for two runtimes in one test: a host listens on an address of the
/// switchboard, a joiner dials it, and each end reads what the other wrote. Tests can cut the line
/// as a killed app or a pulled cable would.
/// </summary>
public sealed class MemoryNetwork : INetwork
{
    private readonly Dictionary<string, Listener> _listening = [];
    private readonly Dictionary<GameAdvert, string> _ports = new(ReferenceEqualityComparer.Instance);
    private int _nextPort = 1;

    public List<GameAdvert> Adverts { get; } = [];

    /// <summary>Every connection made so far, host end first in each pair.</summary>
    public List<(MemoryConnection Host, MemoryConnection Joiner)> Calls { get; } = [];

    public bool IsListening => _listening.Count > 0;

    /// <summary>While set, nobody can dial anyone: a cable pulled, or the other side gone for good.</summary>
    public bool Unplugged { get; set; }

    public IPeerListener? Host(GameAdvert advert)
    {
        // A host that listens again after a lost line listens on the port it had.
        if (!_ports.TryGetValue(advert, out var address))
        {
            address = "memory:" + _nextPort++;
            _ports[advert] = address;
        }

        var listener = new Listener(this, address, advert);
        _listening[listener.Address] = listener;
        Adverts.Add(advert);
        return listener;
    }

    public IPeerConnection? Join(string address)
    {
        var joiner = new MemoryConnection();
        if (!Unplugged && _listening.TryGetValue(address, out var listener))
        {
            var host = new MemoryConnection();
            (host.Other, joiner.Other) = (joiner, host);
            listener.Waiting.Enqueue(host);
            Calls.Add((host, joiner));
        }
        else
        {
            joiner.Cut();
        }

        return joiner;
    }

    /// <summary>Hosted games appear here for as long as their host listens.</summary>
    public IGameBrowser Browse() => new Browser(this);

    /// <summary>The line goes dead both ways, as when one side's app is killed.</summary>
    public void CutAll()
    {
        foreach (var (host, joiner) in Calls)
        {
            host.Cut();
            joiner.Cut();
        }
    }

    private sealed class Listener(MemoryNetwork network, string address, GameAdvert advert) : IPeerListener
    {
        public Queue<MemoryConnection> Waiting { get; } = new();

        public string Address { get; } = address;

        public GameAdvert Advert { get; } = advert;

        public IPeerConnection? Accept() => Waiting.TryDequeue(out var connection) ? connection : null;

        public void Dispose() => network._listening.Remove(Address);
    }

    private sealed class Browser(MemoryNetwork network) : IGameBrowser
    {
        public IReadOnlyList<FoundGame> Games =>
            [.. network._listening.Values.Select(static l => new FoundGame(l.Advert.PlayerName, l.Advert.Game, l.Address))];

        public void Dispose()
        {
        }
    }
}

/// <summary>One end of a line in memory.</summary>
public sealed class MemoryConnection : IPeerConnection
{
    private readonly Queue<byte> _arrived = new();

    public MemoryConnection? Other { get; set; }

    public ConnectionState State { get; private set; } = ConnectionState.Open;

    /// <summary>Everything this end was asked to send, kept for tests that read the wire.</summary>
    public List<byte[]> Sent { get; } = [];

    /// <summary>When set, what this end sends is lost instead of arriving (a line gone silent).</summary>
    public bool Silent { get; set; }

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

        Sent.Add(bytes.ToArray());
        if (!Silent && Other is { State: ConnectionState.Open } other)
        {
            other.Arrive(bytes);
        }

        return true;
    }

    /// <summary>Bytes that come in as if the other end had sent them.</summary>
    public void Arrive(ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            _arrived.Enqueue(b);
        }
    }

    public void Cut() => State = ConnectionState.Closed;

    public void Dispose()
    {
        // Closing one end is seen at the other, as a socket's close is.
        State = ConnectionState.Closed;
        Other?.Cut();
    }
}
