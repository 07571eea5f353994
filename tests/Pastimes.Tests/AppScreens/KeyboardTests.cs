/*
 * Plays the screens with key presses and follows Runtime.Focused, the control that the next Enter
 * would act on. The tests cover where the focus starts, the order in which Tab and the arrows move
 * it, and where it goes when a box opens or closes or a game starts or ends. The back key closes
 * what lies on top before it can quit the app. Some focus changes are read after a Frame call,
 * because opening or closing a box moves the focus during the next frame.
 */
using Pastimes.Platform;
using Pastimes.Settings;
using Pastimes.Shell;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.AppScreens;

/// <summary>The app's screens played from the keyboard: where the focus starts and goes, and what the back key closes first.</summary>
public sealed class KeyboardTests
{
    [Theory]
    [InlineData("Start Menu", "NoughtsAndCrosses")]
    [InlineData("Settings", "Menu")]
    [InlineData("Noughts And Crosses", "P1 vs CPU (Easy)")]
    [InlineData("Hangman", "Play")]
    public void Each_screen_opens_focused_on_its_first_control_with_the_ring_hidden(string screen, string first)
    {
        var game = TestHost.Open(screen);

        Assert.Equal(first, game.Runtime.Focused?.Name);
        // The focus is set but not drawn until a key is used, so someone playing with a pointer
        // sees no ring.
        Assert.False(game.Runtime.FocusVisible);
    }

    [Fact]
    public void The_mode_pane_opens_on_the_first_mode_and_Tab_goes_down_the_modes_and_network_play_then_Menu_and_How_to_play()
    {
        var game = TestHost.Open("Noughts And Crosses");

        var order = new List<string?> { game.Runtime.Focused?.Name };
        // The pane has seven stops, so seven Tabs after the opening focus come round to the first
        // mode again and show that the order wraps.
        for (var i = 0; i < 7; i++)
        {
            game.Key(Key.Tab);
            order.Add(game.Runtime.Focused?.Name);
        }

        Assert.Equal(["P1 vs CPU (Easy)", "P1 vs CPU (Hard)", "P1 vs P2", "P1 vs P2 (Online)", "Play Over The Network", "Menu", "How To Play", "P1 vs CPU (Easy)"], order);
    }

    /// <summary>One key both shows the focus and starts the game, which takes the focus to where play happens.</summary>
    [Theory]
    [InlineData("Noughts And Crosses", "Row 2 Cell 2")]
    [InlineData("Connect Four", "Drop 4")]
    [InlineData("Battleships", "Attack Row 1 Column 1")]
    [InlineData("Hangman", "Letter A")]
    public void One_Enter_on_the_opening_focus_starts_a_game_focused_where_play_happens(string screen, string play)
    {
        var game = TestHost.Open(screen, host =>
        {
            // One category holding one phrase leaves Hangman no choice of what to play.
            host.Resources.Files["HangmanPhrases/0 - List Of Phrase Categories"] = "Animals";
            host.Resources.Files["HangmanPhrases/Animals"] = "CAT";
            host.Random.Afterwards = new Random(1);
        });

        game.Key(Key.Enter);
        game.Advance(StartMenuLayout.PressSeconds + 0.1);

        Assert.False(game.IsShown("StartPane"));
        Assert.Equal(play, game.Runtime.Focused?.Name);
        Assert.True(game.Runtime.FocusVisible);
        // A second Enter now acts on the play control that has the focus, and must not leave the
        // screen.
        game.Key(Key.Enter);
        Assert.Equal(screen, game.Runtime.CurrentScreenName);
    }

    [Fact]
    public void Down_from_Menu_sounds_reaches_the_volume_then_the_advert_switch_and_an_arrow_moves_the_volume_by_five()
    {
        // Changing a setting saves the store, recent phrases included, so the list has to be in
        // place as it is after the splash screen.
        var game = TestHost.Open("Settings", _ => GameSettings.hangmanRecentPhrases = new string?[20]);
        game.Runtime.Focus(game.Find("Menu Sounds Toggle"));

        game.Key(Key.Down);
        Assert.Equal("Volume Slider", game.Runtime.Focused?.Name);
        game.Key(Key.Right);
        game.Frame();
        // The volume starts at 50 and one arrow press adds 5.
        Assert.Equal(55, GameSettings.masterVolumePercentage);
        Assert.Equal("55%", game.TextOf("Volume Value"));

        game.Key(Key.Down);
        Assert.Equal("Developer Adverts Toggle", game.Runtime.Focused?.Name);
    }

    [Fact]
    public void Escape_closes_How_to_play_and_nothing_else_and_the_focus_returns_to_its_button()
    {
        var game = TestHost.Open("Noughts And Crosses");
        // Six Tabs from the first mode: P1 vs CPU (Hard), P1 vs P2, P1 vs P2 (Online), Play Over
        // The Network, Menu, How To Play.
        for (var i = 0; i < 6; i++)
        {
            game.Key(Key.Tab);
        }

        Assert.Equal("How To Play", game.Runtime.Focused?.Name);
        game.Key(Key.Enter);
        game.Frame();
        Assert.True(game.IsShown("Message Box"));
        Assert.Equal("Close Message", game.Runtime.Focused?.Name);

        game.Key(Key.Back);
        game.Frame();

        Assert.False(game.IsShown("Message Box"));
        Assert.True(game.IsShown("StartPane"));
        Assert.Equal("How To Play", game.Runtime.Focused?.Name);
        Assert.Equal("Noughts And Crosses", game.Runtime.CurrentScreenName);
        // Back was used up by closing the box, so it neither left the game nor quit the app.
        Assert.Equal(0, game.App.QuitCalls);
    }

    [Fact]
    public void While_How_to_play_is_open_Tab_and_clicks_stay_inside_it()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("How To Play");
        game.Frame();

        // Tab has nowhere else to go inside the box, so it comes back to Close Message.
        game.Key(Key.Tab);
        Assert.Equal("Close Message", game.Runtime.Focused?.Name);
        // The click goes to Menu's position and not to the button by name, so whatever lies over
        // that point receives it.
        game.Click(game.Find("Menu").WorldCentre);
        game.Frame();

        Assert.Equal("Noughts And Crosses", game.Runtime.CurrentScreenName);
        Assert.False(game.TryPress("Menu"));
        Assert.True(game.IsShown("Message Box"));
    }

    [Fact]
    public void On_the_start_menu_the_back_key_first_waits_for_the_advert_then_closes_it_then_quits()
    {
        var menu = TestHost.Open("Start Menu");
        menu.Advance(seconds: 2);
        // A real overlay is attached to the menu's runtime, since this test needs an advert on
        // screen and not just a count of adverts shown.
        var adverts = new OverlayAdverts();
        adverts.Attach(menu.Runtime);
        adverts.Initialise("3581727", testMode: true);
        adverts.Show();
        menu.Frame();

        menu.Key(Key.Back);
        // Before CloseAfter has passed, Back neither closes the advert nor reaches the menu behind
        // it.
        Assert.True(menu.IsShown("Advert"));
        menu.Advance(AdvertOverlay.CloseAfter + 0.1);
        menu.Key(Key.Back);
        menu.Frame();
        Assert.Null(menu.Runtime.Find("Advert"));
        // The press that closed the advert is spent on it; quitting takes another one.
        Assert.Equal(0, menu.App.QuitCalls);

        menu.Key(Key.Back);
        Assert.Equal(1, menu.App.QuitCalls);
    }

    /// <summary>
    /// Player 1 makes the first, third and every other move after that. In Noughts and Crosses that
    /// gives cells 1, 2 and 3 against 4 and 5; in Connect Four it gives four discs in column 1
    /// against three in column 2.
    /// </summary>
    [Theory]
    [InlineData("Noughts And Crosses", new[] { Key.Digit1, Key.Digit4, Key.Digit2, Key.Digit5, Key.Digit3 })]
    [InlineData("Connect Four", new[] { Key.Digit1, Key.Digit2, Key.Digit1, Key.Digit2, Key.Digit1, Key.Digit2, Key.Digit1 })]
    public void A_game_won_from_the_keyboard_leaves_the_focus_on_Play_again(string screen, Key[] moves)
    {
        var game = TestHost.Open(screen);
        // Two Tabs lead from P1 vs CPU (Easy) past P1 vs CPU (Hard) to P1 vs P2.
        game.Key(Key.Tab);
        game.Key(Key.Tab);
        Assert.Equal("P1 vs P2", game.Runtime.Focused?.Name);
        game.Key(Key.Enter);

        foreach (var move in moves)
        {
            game.Key(move);
        }

        Assert.Equal("Player 1 won!", game.TextOf("TurnInfoDisplay"));
        // The result text is there at once, but the focus reaches Play Again after a frame.
        game.Frame();
        Assert.Equal("Play Again", game.Runtime.Focused?.Name);

        // The next game is started by the other player.
        game.Key(Key.Enter);
        Assert.StartsWith("Player 2", game.TextOf("TurnInfoDisplay"), StringComparison.Ordinal);
    }
}
