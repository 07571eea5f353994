/*
 * Drives the app from splash to menu, into a game, back and out, taking each log line as the sign
 * that the next step may begin. Layout supplies the click positions: it opens the same screen in a
 * TestHost inside the test process, advances it three seconds and keeps the host for lookups by
 * element name.
 */
using System.Numerics;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class NavigationWindowTests(VirtualDisplay display)
{
    [SkippableFact]
    public void FromTheSplashToAGameAndBackThenEscapeQuits()
    {
        var menu = Layout.Of("Start Menu");
        var game = Layout.Of("Noughts And Crosses");

        using var app = AppWindow.Open(display, screen: "");
        app.WaitForLog("Screen loaded: Splash Screen");
        app.WaitForLog("Screen loaded: Start Menu", seconds: 10);
        Thread.Sleep(1500); // the intro brings the buttons in

        app.Click(menu["NoughtsAndCrosses"]);
        app.WaitForLog("Screen loaded: Noughts And Crosses");
        app.Click(game["Menu"]);
        // The menu's first load is already in the log, so only a count of two proves the return.
        app.WaitForLog(l => app.LogLines.Count(x => x == "Screen loaded: Start Menu") == 2, "a second 'Screen loaded: Start Menu'");

        app.Key("Escape");
        Assert.Equal(0, app.WaitForExit(seconds: 10));
    }
}

/// <summary>Where a screen's elements sit once its opening animations have played, read from the real layout.</summary>
public sealed class Layout
{
    private readonly TestHost _host;

    private Layout(TestHost host) => _host = host;

    public Vector2 this[string name] => _host.Find(name).WorldCentre;

    public static Layout Of(string screen)
    {
        var host = TestHost.Open(screen);
        host.Advance(seconds: 3);
        return new Layout(host);
    }
}
