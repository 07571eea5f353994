using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>
/// The Windows package read by a UI Automation client under Wine: the app answers the window's
/// WM_GETOBJECT, and Wine's uiautomationcore carries the tree across to the client process.
/// Wine 8 reads names, control types, states and help texts, and walks the tree; it reads no
/// bounding rectangle and has no patterns (UiaGetPatternProvider), focus (UiaNodeFromFocus,
/// UiaSetFocus) or events (UiaAddEvent) for a client, so those are held to their rules headless.
/// </summary>
[Collection(WineCollection.Name)]
[Trait("Category", "Window")]
[Trait("Category", "Wine")]
public sealed class WineUiaWindowTests(VirtualDisplay display, Wine wine) : IDisposable
{
    private const string Asked = "UI Automation: a client asked for the tree";

    private readonly TempFolder _data = new();

    [SkippableFact]
    public void A_client_reads_the_start_menu_as_drawn_the_tree_is_built_only_once_it_asks_and_the_app_still_leaves_cleanly()
    {
        using var app = Open("Start Menu");
        app.WaitForIntro();
        Assert.DoesNotContain(Asked, app.LogLines);

        var tree = Nodes(UiaClient.Tree(wine, display, app));

        app.WaitForLog(Asked);
        Assert.Equal(("0", "50032", "Pastimes"), (tree[0].Depth, tree[0].ControlType, tree[0].Name));
        Assert.Contains("help=\"Start Menu\"", tree[0].States, StringComparison.Ordinal);
        string[] games = ["Noughts and Crosses", "Connect Four", "Battleships", "Hangman", "Settings", "Quit"];
        Assert.Equal(games, tree.Where(static n => n.ControlType == "50000").Select(static n => n.Name));
        Assert.All(tree.Skip(1), static n => Assert.Equal("1", n.Depth));
        Assert.Single(tree, static n => n.States.Contains("focused=yes", StringComparison.Ordinal));
        Assert.All(tree, static n => Assert.Contains("enabled=yes", n.States, StringComparison.Ordinal));

        // The window's own procedure is put back and the provider let go as the app leaves.
        app.Click(new System.Numerics.Vector2(-620, -340));
        app.Key("Escape");
        Assert.Equal(0, app.WaitForExit(seconds: 15));
    }

    [SkippableFact]
    public void The_tree_a_client_reads_follows_the_focus_and_the_screen()
    {
        using var app = Open("Start Menu");
        app.WaitForIntro();
        Assert.Contains(Nodes(UiaClient.Tree(wine, display, app)), static n => n.Name == "Noughts and Crosses" && n.States.Contains("focused=yes", StringComparison.Ordinal));

        // Wine activates the window a moment after X focuses it; a click on bare canvas does it at once.
        app.Click(new System.Numerics.Vector2(-620, -340));
        app.Key("Tab");
        Assert.True(
            Tools.WaitUntil(() => Nodes(UiaClient.Tree(wine, display, app)).Any(static n => n.Name == "Connect Four" && n.States.Contains("focused=yes", StringComparison.Ordinal)), TimeSpan.FromSeconds(15)),
            "The focus moved to Connect Four, and the client never read it there");

        app.Key("Return");
        app.WaitForLog("Screen loaded: Connect Four");
        Assert.True(
            Tools.WaitUntil(() => Nodes(UiaClient.Tree(wine, display, app)) is var now && now[0].States.Contains("help=\"Connect Four\"", StringComparison.Ordinal), TimeSpan.FromSeconds(15)),
            "The client still reads the start menu after Connect Four opened");
        Assert.DoesNotContain(Nodes(UiaClient.Tree(wine, display, app)), static n => n.Name == "Battleships");

        // Wine 8 has no notification event: announcements go unraised, and the log says so once.
        var notifies = UiaClient.Probe(wine, display, app).Contains("UiaRaiseNotificationEvent exported=True");
        Assert.Equal(notifies ? 0 : 1, app.LogLines.Count(static l => l.Contains("has no UiaRaiseNotificationEvent", StringComparison.Ordinal)));
    }

    public void Dispose() => _data.Dispose();

    /// <summary>The client's "node DEPTH CONTROLTYPE "NAME" STATES" lines, in its walk's order.</summary>
    private static List<(string Depth, string ControlType, string Name, string States)> Nodes(string[] lines)
    {
        var nodes = new List<(string, string, string, string)>();
        foreach (var line in lines.Where(static l => l.StartsWith("node ", StringComparison.Ordinal)))
        {
            var quote = line.IndexOf('"', StringComparison.Ordinal);
            var end = line.IndexOf('"', quote + 1);
            var head = line[..quote].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            nodes.Add((head[1], head[2], line[(quote + 1)..end], line[(end + 1)..]));
        }

        Assert.True(nodes.Count > 0, "The client read no tree:\n" + string.Join('\n', lines));
        return nodes;
    }

    private AppWindow Open(string screen) =>
        AppWindow.Open(display, screen, dataDirectory: _data.Path, launcher: wine.Launcher(display));
}
