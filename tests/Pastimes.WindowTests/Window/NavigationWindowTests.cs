/*
 * Walks the real window from the splash through the menu into a game and back, clicking where the
 * headless layouts place the buttons, and ends with Escape and exit code 0.
 */
namespace Pastimes.Tests.Window;

[Trait("Category", "Window")]
public sealed class NavigationWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [SkippableFact]
    public void FromTheSplashToAGameAndBackThenEscapeQuits()
    {
        var menu = Layout.Of("Start Menu");
        var game = Layout.Of("Noughts And Crosses");

        using var app = AppWindow.Open(display, screen: "");
        app.WaitForLog("Screen loaded: Splash Screen");
        app.WaitForLog("Screen loaded: Start Menu", seconds: 10);
        app.WaitForIntro();

        app.Click(menu["NoughtsAndCrosses"]);
        app.WaitForLog("Screen loaded: Noughts And Crosses");
        app.Click(game["Menu"]);
        // The menu already logged this line once after the splash, so only a second one proves the
        // return.
        app.WaitForLog("Screen loaded: Start Menu", times: 2);

        app.Key("Escape");
        Assert.Equal(0, app.WaitForExit(seconds: 10));
    }
}
