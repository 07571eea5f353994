/*
 * Exercises the advert drawn by the app itself as an element named "Advert" on the runtime. Some
 * tests build an OverlayAdverts by hand, attach it to a host, initialise it and call Show
 * directly. Those on the back key after an advert use a host already wired to overlay adverts, and
 * bring one up by leaving a game through its Menu button. Time moves only when a test advances the
 * host, so the countdown, the self-closing and the grace after it can be checked to a tenth of a
 * second.
 */
using Pastimes.Platform;
using Pastimes.Shell;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Shell;

public sealed class OverlayAdvertsTests
{
    [Fact]
    public void It_is_ready_only_once_initialised_and_while_no_advert_is_up()
    {
        var (_, adverts) = StartMenuWithAdverts(initialise: false);
        Assert.False(adverts.IsReady("video"));

        adverts.Initialise("3581727", testMode: true);
        Assert.True(adverts.IsReady("video"));
        // Readiness is asked per placement name: "video" is served, "banner" is not, even after
        // initialising.
        Assert.False(adverts.IsReady("banner"));

        adverts.Show();
        Assert.False(adverts.IsReady("video"));
    }

    [Fact]
    public void A_test_advert_covers_the_window_presents_a_game_and_closes_after_three_seconds_at_the_earliest()
    {
        var (menu, adverts) = StartMenuWithAdverts();
        adverts.Show();
        menu.Frame();

        Assert.True(menu.IsShown("Advert"));
        Assert.Equal("TEST ADVERT", menu.TextOf("Test Advert Label"));
        Assert.Equal("Noughts and Crosses?", menu.TextOf("Advert Game"));
        Assert.Equal(Canvas.Size, menu.Find("Advert").Size);

        Assert.False(menu.TryPress("Close Advert"));
        // The waits total 3.1 seconds, one check falling just before the three-second mark and one
        // just after it. TryPress reports a refused press as false, where the test can assert on
        // it.
        menu.Advance(seconds: 2.9);
        Assert.False(menu.TryPress("Close Advert"));
        menu.Advance(seconds: 0.2);
        Assert.Equal("Close", menu.TextOf("Close Advert"));

        menu.Press("Close Advert");
        Assert.Null(menu.Runtime.Find("Advert"));
        Assert.True(adverts.IsReady("video"));
    }

    [Fact]
    public void Its_close_button_is_disabled_from_the_moment_it_is_built()
    {
        var (menu, adverts) = StartMenuWithAdverts();
        adverts.Show();

        // Before its first frame: what a key or a click would press finds nothing to press.
        Assert.Equal("Close in 3", menu.TextOf("Close Advert"));
        Assert.False(menu.Runtime.Press(menu.Find("Close Advert")));
        Assert.NotNull(menu.Runtime.Find("Advert"));
    }

    /// <summary>Escape reached for as the advert runs out dismisses it; it quits the start menu only once the grace is over.</summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0.5, 0)]
    [InlineData(0.9, 0)]
    [InlineData(1.1, 1)]
    public void Just_after_it_closed_itself_the_back_key_only_dismisses_it(double after, int quits)
    {
        var menu = TestHost.OpenWithOverlayAdverts("Noughts And Crosses");
        // Six minutes is past the five-minute gap between adverts, so leaving the game by Menu
        // brings one up.
        menu.Clock.Advance(TimeSpan.FromMinutes(6));
        menu.Press("Menu");
        // Stepping frame by frame stops on the first frame without the advert, so the seconds in
        // "after" count from its closing. The rows at 0.9 and 1.1 place the end of the grace
        // between them.
        while (menu.Runtime.Find("Advert") is not null)
        {
            menu.Frame();
        }

        menu.Advance(after);
        menu.Key(Key.Back);

        Assert.Equal(quits, menu.App.QuitCalls);
        Assert.Equal("Start Menu", menu.Runtime.CurrentScreenName);
    }

    /// <summary>What the advert swallowed stays swallowed: nothing replays it once it has gone, not even the idle host's next wake.</summary>
    [Fact]
    public void A_back_key_it_took_during_the_countdown_is_never_replayed()
    {
        var menu = TestHost.OpenWithOverlayAdverts("Noughts And Crosses");
        menu.Clock.Advance(TimeSpan.FromMinutes(6));
        menu.Press("Menu");
        menu.Advance(1);
        menu.Key(Key.Back);

        // One second has already gone by, so waiting the full EndAfter again carries the run about
        // a second past the advert's end.
        menu.Advance(AdvertOverlay.EndAfter);
        Assert.Null(menu.Runtime.Find("Advert"));
        for (var wake = 0; wake < 3; wake++)
        {
            // As the desktop host does at rest: a long wait counted as game time, then one frame.
            menu.Runtime.Rest(30);
            // A back key still held somewhere would be acted on in one of these frames, long after
            // the grace, and would show up as a quit call.
            menu.Frame();
        }

        Assert.Equal(0, menu.App.QuitCalls);
        Assert.Equal("Start Menu", menu.Runtime.CurrentScreenName);
    }

    [Fact]
    public void It_closes_itself_after_eight_seconds()
    {
        var (menu, adverts) = StartMenuWithAdverts();
        adverts.Show();
        // The advances stop at 7.9 and 8.1 seconds, either side of the limit. Nobody presses
        // Close, so only the timeout can remove the advert.
        menu.Advance(seconds: 7.9);
        Assert.NotNull(menu.Runtime.Find("Advert"));
        menu.Advance(seconds: 0.2);
        Assert.Null(menu.Runtime.Find("Advert"));
    }

    [Fact]
    public void While_it_is_up_it_takes_the_input_the_back_key_included()
    {
        var (menu, adverts) = StartMenuWithAdverts();
        adverts.Show();
        menu.Frame();

        Assert.False(menu.TryPress("Settings"));
        // On the bare start menu this key would quit the app, so zero quit calls means the advert
        // took it.
        menu.Key(Key.Back);
        Assert.Equal(0, menu.App.QuitCalls);
        Assert.Equal("Start Menu", menu.Runtime.CurrentScreenName);
    }

    [Fact]
    public void Each_advert_presents_the_next_of_the_four_games()
    {
        var (menu, adverts) = StartMenuWithAdverts();
        var games = new List<string>();
        // The fifth advert shows the order wrapping round to the first game.
        for (var i = 0; i < 5; i++)
        {
            adverts.Show();
            games.Add(menu.TextOf("Advert Game"));
            // Destroying the element stands for closing it and skips the countdown. The next Show
            // needs the previous advert gone.
            menu.Runtime.Destroy(menu.Find("Advert"));
        }

        Assert.Equal(["Noughts and Crosses?", "Connect Four?", "Battleships?", "Hangman?", "Noughts and Crosses?"], games);
    }

    /// <summary>The advert comes as a game's screen is left: it presents the other three in turn, never that one.</summary>
    [Theory]
    [InlineData("Noughts And Crosses", "Noughts and Crosses?")]
    [InlineData("Connect Four", "Connect Four?")]
    [InlineData("Battleships", "Battleships?")]
    [InlineData("Hangman", "Hangman?")]
    public void Leaving_a_game_the_advert_presents_each_other_game_in_turn_and_never_that_one(string screen, string played)
    {
        var game = TestHost.Open(screen);
        // A fixed seed makes the order of games the same on each run.
        game.Random.Afterwards = new Random(1);
        var adverts = new OverlayAdverts();
        adverts.Attach(game.Runtime);
        adverts.Initialise("3581727", testMode: true);
        var shown = new List<string>();
        // Nine adverts are three full rounds of the three other games, so each must appear exactly
        // three times. A repeat within the rounds at the expense of another game would upset the
        // counts.
        for (var i = 0; i < 9; i++)
        {
            adverts.Show();
            shown.Add(game.TextOf("Advert Game"));
            game.Runtime.Destroy(game.Find("Advert"));
        }

        Assert.DoesNotContain(played, shown);
        Assert.All(shown.CountBy(static g => g), static count => Assert.Equal(3, count.Value));
    }

    private static (TestHost Menu, OverlayAdverts Adverts) StartMenuWithAdverts(bool initialise = true)
    {
        var menu = TestHost.Open("Start Menu");
        menu.Advance(seconds: 2);
        var adverts = new OverlayAdverts();
        // Attach names the runtime that the advert is put on, so it must come before any Show.
        // Leaving out Initialise gives the service that is not yet ready.
        adverts.Attach(menu.Runtime);
        if (initialise)
        {
            adverts.Initialise("3581727", testMode: true);
        }

        return (menu, adverts);
    }
}
