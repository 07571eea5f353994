using Pastimes.Platform;

namespace Pastimes.Net;

/// <summary>Where a session's connections come from: the host's listener or the joiner's dialling.</summary>
public interface IPeerSource : IDisposable
{
    /// <summary>A new connection, when one is to be had at <paramref name="now"/>; null otherwise.</summary>
    IPeerConnection? Next(double now);

    /// <summary>The friend is here: a host stops taking callers until it is asked for the next one.</summary>
    void StopListening()
    {
    }

    /// <summary>The host drew a new code: a source that meets by code meets by the new one from now on.</summary>
    void CodeChanged(string code)
    {
    }
}

/// <summary>
/// The host's side: listens and advertises only while it waits for its friend, handing over every
/// caller for the session to greet, and stops once the friend is there; after a lost connection
/// it listens again, on the same port, for the same friend.
/// </summary>
public sealed class HostSource(INetwork network, GameAdvert advert) : IPeerSource
{
    private IPeerListener? _listener;

    /// <summary>Where a friend reaches this game; empty when no port could be had.</summary>
    public string Address => Listen()?.Address ?? "";

    public bool IsListening => _listener is not null;

    public IPeerConnection? Next(double now) => Listen()?.Accept();

    public void StopListening()
    {
        _listener?.Dispose();
        _listener = null;
    }

    public void Dispose() => StopListening();

    private IPeerListener? Listen() => _listener ??= network.Host(advert);
}

/// <summary>The joiner's side: dials the address it was given, again every few seconds while it gets no answer.</summary>
public sealed class JoinSource(INetwork network, string address) : IPeerSource
{
    private double? _lastDial;

    public string Address => address;

    public IPeerConnection? Next(double now)
    {
        if (_lastDial is { } last && now - last < NetLimits.RedialInterval)
        {
            return null;
        }

        _lastDial = now;
        return network.Join(address);
    }

    public void Dispose()
    {
    }
}

/// <summary>
/// The host's side through a relay: a room named by the code, where every caller is handed over
/// for the session to greet; a new code moves the host to the new code's room.
/// </summary>
public sealed class RelayHostSource(IRelay relay, string relayUrl, string code) : IPeerSource
{
    private IRelayRoom _room = relay.Host(relayUrl, JoinCodes.Room(code));

    public string Relay => relayUrl;

    public RelayState State => relay.StateOf(relayUrl);

    public IPeerConnection? Next(double now)
    {
        _room.TakesCallers = true;
        return _room.Accept();
    }

    public void StopListening() => _room.TakesCallers = false;

    public void CodeChanged(string code)
    {
        _room.Dispose();
        _room = relay.Host(relayUrl, JoinCodes.Room(code));
    }

    public void Dispose() => _room.Dispose();
}

/// <summary>The joiner's side through a relay: a line to the code's room, dialled again every few seconds while it gets no answer.</summary>
public sealed class RelayJoinSource(IRelay relay, string relayUrl, string code) : IPeerSource
{
    private readonly string _room = JoinCodes.Room(code);
    private double? _lastDial;

    public string Relay => relayUrl;

    public RelayState State => relay.StateOf(relayUrl);

    public IPeerConnection? Next(double now)
    {
        if (_lastDial is { } last && now - last < NetLimits.RedialInterval)
        {
            return null;
        }

        _lastDial = now;
        return relay.Dial(relayUrl, _room);
    }

    public void Dispose()
    {
    }
}
