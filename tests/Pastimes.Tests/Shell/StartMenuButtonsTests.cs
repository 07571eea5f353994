/*
 * Tests what NavigationManager shows or hides when a screen starts, and how the start menu's
 * Animation controller holds its buttons back until the intro clip ends. The navigation tests open
 * one catalog of like-built screens, so differences in the result come from the screen's name and
 * the sequential option. The intro tests step the host's time to just before and just after the
 * clip's end, then load the screen again to repeat the check.
 */
using Pastimes.Platform;
using Pastimes.Settings;
using Pastimes.Shell;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Shell;

/// <summary>Which navigation buttons and panes a screen shows as it starts, and the start menu's buttons revealed by its intro.</summary>
public sealed class StartMenuButtonsTests
{
    /// <summary>
    /// Shared by the clip's length and the test's time steps, so the two stay in agreement.
    /// </summary>
    private const double IntroSeconds = 1.5;

    /// <summary>
    /// The order matters: StartMenu hands the buttons to the controller by index, and index 2, the
    /// Shop button, is the one it skips.
    /// </summary>
    private static readonly string[] AnimatedButtons = ["Game Progress Button", "Settings Button", "Shop Button", "Track Editor Button", "Quit Button", "Start Button"];

    /// <summary>Every named screen with a Next button and an options pane, both shown or both hidden in the layout.</summary>
    private static ScreenCatalog NavigationScreens(bool shownInLayout)
    {
        var catalog = new ScreenCatalog();
        foreach (var name in (string[])
            ["Start Menu", "Settings", "Shop", "Game Progress", "Track Editor", "Choose Game Mode", "Choose Car", "Car Customisation", "Noughts And Crosses"])
        {
            catalog.Add(name, screen =>
            {
                var next = Ui.Button(screen, "Next", "Next", 500, 300, 160, 60);
                next.Shown = shownInLayout;
                Ui.Group(screen, "Game Options Buttons Pane").Shown = shownInLayout;
                // Only the Next button is handed over; the pane is left for the controller to
                // find, which the test of gameOptionsButtonsPane relies on.
                screen.Add(new NavigationManager()).nextButton = next;
            });
        }

        return catalog;
    }

    /// <summary>
    /// On the Start Menu the Next button follows the option and the pane does the opposite.
    /// Settings hides Next under either value, and Choose Game Mode makes it follow the option.
    /// Noughts And Crosses leaves both as they were.
    /// </summary>
    [Theory]
    [InlineData("Start Menu", true, true, false)]
    [InlineData("Start Menu", false, false, true)]
    [InlineData("Settings", true, false, null)]
    [InlineData("Settings", false, false, null)]
    [InlineData("Shop", true, false, null)]
    [InlineData("Game Progress", true, false, null)]
    [InlineData("Track Editor", false, false, null)]
    [InlineData("Choose Game Mode", true, true, null)]
    [InlineData("Choose Game Mode", false, false, null)]
    [InlineData("Choose Car", true, true, null)]
    [InlineData("Car Customisation", false, false, null)]
    [InlineData("Noughts And Crosses", true, null, null)]
    [InlineData("Noughts And Crosses", false, null, null)]
    public void A_screen_shows_or_hides_its_next_button_and_options_pane_by_the_sequential_option(
        string screen, bool sequential, bool? nextShown, bool? paneShown)
    {
        // From both layout states, so that both showing and hiding are seen; null means "left as the layout had it".
        foreach (var shownInLayout in (bool[])[true, false])
        {
            var host = TestHost.Open(NavigationScreens(shownInLayout), screen, _ => GameSettings.sequentialOptionScreens = sequential);

            // A null expectation falls back to the layout's state: for Settings the pane must stay
            // shown in the first round and hidden in the second, while Next must be hidden in
            // both.
            Assert.Equal(nextShown ?? shownInLayout, host.IsShown("Next"));
            Assert.Equal(paneShown ?? shownInLayout, host.IsShown("Game Options Buttons Pane"));
        }
    }

    [Fact]
    public void The_start_menu_keeps_the_options_pane_it_found_and_other_screens_do_not_look()
    {
        var startMenu = TestHost.Open(NavigationScreens(true), "Start Menu");
        var settings = TestHost.Open(NavigationScreens(true), "Settings");

        Assert.Same(startMenu.Find("Game Options Buttons Pane"), startMenu.Controller<NavigationManager>().gameOptionsButtonsPane);
        // The Settings screen has a pane of the same name, so null here means it was not looked
        // for, rather than not found.
        Assert.Null(settings.Controller<NavigationManager>().gameOptionsButtonsPane);
    }

    [Theory]
    [InlineData("Start Menu")]
    [InlineData("Settings")]
    [InlineData("Choose Car")]
    public void A_screen_without_a_next_button_or_options_pane_starts_all_the_same(string screen)
    {
        // The controller is the screen's only content, so its nextButton is unset and a search for
        // the pane finds nothing; starting must survive both.
        var host = TestHost.Open(new ScreenCatalog().Add(screen, s => s.Add(new NavigationManager())), screen);

        Assert.Null(host.Controller<NavigationManager>().gameOptionsButtonsPane);
    }

    /// <summary>A start menu whose six buttons are revealed when its intro animation ends; the Shop button is left unset.</summary>
    private static ScreenCatalog StartMenu() => new ScreenCatalog()
        .Add("Start Menu", screen =>
        {
            var buttons = new Element[AnimatedButtons.Length];
            for (var i = 0; i < AnimatedButtons.Length; i++)
            {
                // Rows are 80 apart and 60 high, running from 250 down to -150, so the buttons do
                // not overlap.
                buttons[i] = Ui.Button(screen, AnimatedButtons[i], AnimatedButtons[i], 0, 250 - (i * 80), 300, 60);
            }

            var animation = screen.Add(new Animation
            {
                gameProgressButton = buttons[0],
                settingsButton = buttons[1],
                trackEditorButton = buttons[3],
                quitButton = buttons[4],
                startButton = buttons[5],
            });
            // The reveal hangs on the clip's end event, so the buttons would stay hidden if the
            // clip did not play or the handler were not attached.
            screen.Animate()
                .AddClip("Intro", IntroSeconds, static (element, t) => element.Opacity = t)
                .OnEnd("Intro", animation.DisplayOtherHomeScreenObjects)
                .PlayOnStart = "Intro";
        });

    [Fact]
    public void The_start_menus_buttons_stay_hidden_until_its_intro_has_played_and_again_on_the_next_visit()
    {
        var host = TestHost.Open(StartMenu(), "Start Menu");
        var revealed = AnimatedButtons.Where(static b => b != "Shop Button").ToArray();

        // The second round begins from the reload at the end of the first, so its opening check
        // proves that the buttons are hidden anew.
        for (var visit = 0; visit < 2; visit++)
        {
            Assert.All(revealed, b => Assert.False(host.IsShown(b)));
            // Stops at 1.4 s, short of the 1.5 s clip; the next step of 0.2 s carries it past the
            // end. The margins keep the checks away from the exact moment of the change.
            host.Advance(IntroSeconds - 0.1);
            Assert.All(revealed, b => Assert.False(host.IsShown(b)));
            host.Advance(0.2);
            Assert.All(revealed, b => Assert.True(host.IsShown(b)));

            // This also runs after the last round, so the Shop button is checked on a freshly
            // loaded menu.
            host.Runtime.LoadScreen("Start Menu");
            host.Frame();
        }

        // Left unset in the controller, so nothing hides it.
        Assert.True(host.IsShown("Shop Button"));
    }
}
