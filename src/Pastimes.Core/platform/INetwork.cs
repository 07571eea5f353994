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

/// <summary>What a hosted game tells the local network: the player and the game. The code that admits a friend is never in it.</summary>
public sealed record GameAdvert(string PlayerName, string Game);

/// <summary>A game found on the local network, with the address that reaches it; the name is as the advert said it, uncleaned.</summary>
public sealed record FoundGame(string PlayerName, string Game, string Address);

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

/// <summary>
/// A listening port; disposing it stops listening and advertising. Anyone may call: the session
/// decides who the friend is, so the listener hands over every caller and keeps listening.
/// </summary>
public interface IPeerListener : IDisposable
{
    /// <summary>Where a friend can reach this game, as "host:port".</summary>
    string Address { get; }

    /// <summary>The next caller not yet handed over, once each; null while none waits. Callers the session doesn't take are its to close.</summary>
    IPeerConnection? Accept();
}

public interface IGameBrowser : IDisposable
{
    /// <summary>The games seen lately, in the order first seen; a game withdrawn or no longer answering drops out by itself.</summary>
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
