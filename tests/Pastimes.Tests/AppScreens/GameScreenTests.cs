/*
 * Checks the controls around a game by playing through them: leaving by Menu, opening and closing
 * the rules, and quitting back to the start pane. The Menu test comes in through the splash and
 * the start menu, so that a whole run lies behind it; the others open the game's screen directly.
 */
using Pastimes.Games.NoughtsAndCrosses;
using Pastimes.Platform;
using Pastimes.Shell;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.AppScreens;

/// <summary>What every game screen has around its game, seen on Noughts and Crosses: Menu, How to play.</summary>
public sealed class GameScreenTests
{
    /// <summary>A run from its first screen to the game: the splash skipped, the game picked on the start menu.</summary>
    private static TestHost OpenGameFromTheStart()
    {
        var game = TestHost.Open("Splash Screen");
        game.Key(Key.Space);
        game.Frame();
        game.Press("NoughtsAndCrosses");
        // The start menu changes screen only after its press has played for PressSeconds, so the
        // host runs just past that. The assert below stops a test that never reached the game.
        game.Advance(StartMenuLayout.PressSeconds + 0.1);
        Assert.Equal("Noughts And Crosses", game.Runtime.CurrentScreenName);
        return game;
    }

    /// <summary>
    /// Four and six minutes lie on either side of the five, so one case expects no advert and the
    /// other exactly one.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(6, 1)]
    public void Menu_saves_and_goes_back_to_the_start_menu_with_an_advert_once_five_minutes_have_passed(int minutes, int adverts)
    {
        var game = OpenGameFromTheStart();
        game.Press("P1 vs P2");
        game.Clock.Advance(TimeSpan.FromMinutes(minutes));

        game.Press("Menu");
        game.Frame();

        Assert.Equal("Start Menu", game.Runtime.CurrentScreenName);
        Assert.Equal(1, game.Store.Flushes);
        // Hangman's entry is in the store though only Noughts and Crosses was opened, so the save
        // covers more than the game being left.
        Assert.Equal(new string('&', 19), game.Store.Entries["hangmanRecentPhrases"]);
        Assert.Equal(adverts, game.Adverts.Shown);
    }

    [Fact]
    public void How_to_play_shows_the_rules_in_place_of_the_start_pane_until_it_is_closed()
    {
        var game = TestHost.Open("Noughts And Crosses");
        Assert.False(game.IsShown("Message Box"));

        game.Press("How To Play");

        Assert.True(game.IsShown("Message Box"));
        // The box shows its text in capitals, so the layout's rules are put in capitals before
        // they are compared.
        Assert.Equal(NoughtsAndCrossesLayout.HowToPlay.ToUpperInvariant(), game.TextOf("Message Text"));
        // The mode buttons must be out of reach while the rules show; the same button is pressed
        // after closing to prove that the pane is back.
        Assert.False(game.TryPress("P1 vs P2"));

        game.Press("Close Message");

        Assert.False(game.IsShown("Message Box"));
        game.Press("P1 vs P2");
        Assert.Equal("Player 1 place your X", game.TextOf("TurnInfoDisplay"));
    }

    [Fact]
    public void How_to_play_is_on_the_start_pane_only()
    {
        var game = TestHost.Open("Noughts And Crosses");

        game.Press("P1 vs P2");
        Assert.False(game.IsShown("How To Play"));
        Assert.True(game.IsShown("Menu"));

        // Quit ends the match but stays on this screen, which brings the start pane and its How To
        // Play back.
        game.Press("Quit");
        Assert.True(game.IsShown("How To Play"));
    }
}
