using Pastimes.Net;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Net;

/// <summary>A host's and a joiner's session on one memory network, ticked together on one game clock.</summary>
internal sealed class SessionPair
{
    public SessionPair(NetGame hostGame = NetGame.ConnectFour, NetGame joinerGame = NetGame.ConnectFour, string joinerName = "Bea")
    {
        var hostSource = new HostSource(Network, Advert);
        Host = new PeerSession(new SeededSecureRandom(), hostSource, hostGame, "1.0.0", "Ann", isHost: true, setting: 8, code: "1234");
        Host.Tick(Now);
        Joiner = new PeerSession(new SeededSecureRandom(), new JoinSource(Network, hostSource.Address), joinerGame, "1.0.0", joinerName, isHost: false, setting: 0, code: "1234");
    }

    public MemoryNetwork Network { get; } = new();

    /// <summary>The host's advert: a host that starts again with it listens where the first one did.</summary>
    public Pastimes.Platform.GameAdvert Advert { get; } = new("Ann", "Connect Four");

    public PeerSession Host { get; }

    public PeerSession Joiner { get; }

    public double Now { get; private set; }

    /// <summary>Moves game time on in frames of a tenth of a second, ticking both sides every frame.</summary>
    public void Run(double seconds)
    {
        for (var end = Now + seconds; Now < end - 1e-9; Now += 0.1)
        {
            Host.Tick(Now);
            Joiner.Tick(Now);
        }
    }

    public static List<NetMessage> Drain(PeerSession session)
    {
        var messages = new List<NetMessage>();
        while (session.TryReceive(out var message))
        {
            messages.Add(message);
        }

        return messages;
    }
}
