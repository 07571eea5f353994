/*
 * Opens the start menu afresh in each test, moves the clock to either side of a layout duration or
 * presses buttons by name, then checks the resulting screen, sounds and quit count.
 */
using Pastimes.Shell;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.AppScreens;

/// <summary>The start menu: its intro, its four games and its Settings and Quit buttons.</summary>
public sealed class StartMenuTests
{
    [Fact]
    public void Settings_and_Quit_appear_only_once_the_intro_has_played()
    {
        var game = TestHost.Open("Start Menu");
        Assert.False(game.IsShown("Settings"));
        // Quit is tried while still hidden: TryPress returns false, and the zero QuitCalls checked
        // after the intro shows that the press was not kept for later.
        Assert.False(game.TryPress("Quit"));

        game.Advance(StartMenuLayout.IntroSeconds - 0.1);
        Assert.False(game.IsShown("Settings"));
        Assert.False(game.IsShown("Quit"));
        game.Advance(0.2);

        Assert.True(game.IsShown("Settings"));
        Assert.True(game.IsShown("Quit"));
        Assert.Equal(0, game.App.QuitCalls);
        Assert.Contains("boost", game.Audio.Played);
    }

    [Fact]
    public void A_game_button_bounces_first_and_its_game_opens_when_the_bounce_ends()
    {
        var game = TestHost.Open("Start Menu");

        game.Press("NoughtsAndCrosses");
        // The clock stops 0.05 s before the bounce ends and then 0.05 s after it, so a game that
        // opened on the press itself would fail the first check.
        game.Advance(StartMenuLayout.PressSeconds - 0.05);
        Assert.Equal("Start Menu", game.Runtime.CurrentScreenName);
        Assert.Equal("Press", game.Find("NoughtsAndCrosses").Animator!.CurrentClip);
        game.Advance(0.1);

        Assert.Equal("Noughts And Crosses", game.Runtime.CurrentScreenName);
    }

    [Fact]
    public void Quit_plays_its_chime_and_quits()
    {
        var game = TestHost.Open("Start Menu");
        game.Advance(StartMenuLayout.IntroSeconds + 0.1);
        // The intro has a sound of its own, and the last check compares the whole list, so earlier
        // sounds are cleared before the press.
        game.Audio.Events.Clear();

        game.Press("Quit");

        Assert.Equal(1, game.App.QuitCalls);
        Assert.Equal(["quit"], game.Audio.Played);
    }

    [Fact]
    public void Settings_opens_the_settings_screen()
    {
        var game = TestHost.Open("Start Menu");
        game.Advance(StartMenuLayout.IntroSeconds + 0.1);

        game.Press("Settings");
        game.Frame();

        Assert.Equal("Settings", game.Runtime.CurrentScreenName);
    }
}
