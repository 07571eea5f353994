using Pastimes.Tests.Support;

namespace Pastimes.Tests.Net;

/// <summary>Two copies of the app on one memory network: Ann hosts, Bea joins, and their frames run in turns.</summary>
internal sealed class TwoPlayers
{
    private TwoPlayers(string screen, Action<TestHost>? arrange, (string Ann, string Bea)? names = null, Pastimes.Platform.ITextWidths? textWidths = null)
    {
        Ann = TestHost.OpenOnNetwork(screen, Network, names?.Ann ?? "Ann", arrange, textWidths);
        Bea = TestHost.OpenOnNetwork(screen, Network, names?.Bea ?? "Bea", arrange, textWidths);
    }

    public MemoryNetwork Network { get; } = new();

    public TestHost Ann { get; }

    public TestHost Bea { get; }

    /// <summary>Ann and Bea on the screen, before either has done anything.</summary>
    public static TwoPlayers Open(string screen) => new(screen, arrange: null);

    /// <summary>
    /// Ann hosts, Bea picks Ann's game from the list and types the code Ann's screen shows, and the
    /// match begins on both; <paramref name="names"/> calls them otherwise, and <paramref name="textWidths"/> measures as a window does.
    /// </summary>
    public static TwoPlayers Meet(string screen, Action<TestHost>? arrange = null, Action<TestHost>? beforeHosting = null, (string Ann, string Bea)? names = null, Pastimes.Platform.ITextWidths? textWidths = null)
    {
        var players = new TwoPlayers(screen, arrange, names, textWidths);
        beforeHosting?.Invoke(players.Ann);
        players.Ann.Press("Play Over The Network");
        players.Ann.Press("Host");
        players.Bea.Press("Play Over The Network");
        players.Run(1.2);
        players.Bea.Press("Found Game 1");
        players.Bea.Type(players.HostCode);
        players.Bea.Key(Pastimes.Platform.Key.Enter);
        players.Run(0.3);
        return players;
    }

    /// <summary>The code Ann's screen shows while she hosts.</summary>
    public string HostCode => Ann.TextOf("HostCodeDisplay")["Code ".Length..];

    /// <summary>Both copies run their frames, one after the other, for this much game time.</summary>
    public void Run(double seconds)
    {
        for (var t = 0.0; t < seconds; t += TestHost.FrameSeconds)
        {
            Ann.Frame();
            Bea.Frame();
        }
    }

    /// <summary>One of them presses, and both see it through.</summary>
    public void Press(TestHost who, string name)
    {
        who.Press(name);
        Run(0.1);
    }
}
