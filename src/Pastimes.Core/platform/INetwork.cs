namespace Pastimes.Platform;

/// <summary>
/// Byte streams to one other copy of the app. Everything here is polled from the main thread and
/// never blocks: a connection is being made, open, or closed, and what has arrived waits in it.
/// </summary>
public interface INetwork
{
    /// <summary>Listens for one friend and advertises the game on the local network; null when no port could be had.</summary>
    IPeerListener? Host(GameAdvert advert);

    /// <summary>Starts connecting to "host:port"; null when the address can't be one.</summary>
    IPeerConnection? Join(string address);

    /// <summary>Starts looking for hosted games on the local network.</summary>
    IGameBrowser Browse();
}

/// <summary>What a hosted game tells the local network: the player, the game and a short code.</summary>
public sealed record GameAdvert(string PlayerName, string Game, string Code);

/// <summary>A game found on the local network, with the address that reaches it.</summary>
public sealed record FoundGame(string PlayerName, string Game, string Code, string Address);

public enum ConnectionState
{
    Connecting,
    Open,
    Closed,
}

public interface IPeerConnection : IDisposable
{
    ConnectionState State { get; }

    /// <summary>Copies what has arrived into <paramref name="buffer"/>; 0 when nothing waits.</summary>
    int Receive(Span<byte> buffer);

    /// <summary>Queues bytes to go out; false once the connection is closed.</summary>
    bool Send(ReadOnlySpan<byte> bytes);
}

/// <summary>A listening port that takes one peer; disposing it stops listening and advertising.</summary>
public interface IPeerListener : IDisposable
{
    /// <summary>Where a friend can reach this game, as "host:port".</summary>
    string Address { get; }

    /// <summary>The friend who has connected since the last call, once; null while nobody has.</summary>
    IPeerConnection? Accept();
}

public interface IGameBrowser : IDisposable
{
    /// <summary>The games seen lately, oldest first; games that stop answering drop out by themselves.</summary>
    IReadOnlyList<FoundGame> Games { get; }
}

/// <summary>No network: hosting and joining are not offered.</summary>
public sealed class NoNetwork : INetwork
{
    public static readonly NoNetwork Instance = new();

    public IPeerListener? Host(GameAdvert advert) => null;

    public IPeerConnection? Join(string address) => null;

    public IGameBrowser Browse() => new NoGames();

    private sealed class NoGames : IGameBrowser
    {
        public IReadOnlyList<FoundGame> Games => [];

        public void Dispose()
        {
        }
    }
}
