/*
 * Drives a small set of screens through a test host and checks which routes between them save,
 * check for an advert, quit or do nothing. The layouts wire the SplashScreen, AnimationUI and
 * LevelMananger controllers to plain buttons. Two kinds of route are compared: the end of an
 * animation opens a screen directly, while LoadLevel saves first and, for the start menu, checks
 * for an advert. Open puts a phrases list in place before the screen starts, because without one a
 * save writes nothing and the flush count could not tell a save from none.
 */
using System.Numerics;
using Pastimes.Platform;
using Pastimes.Settings;
using Pastimes.Shell;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Shell;

/// <summary>The way between screens: the splash screen, the animated game buttons, LoadLevel, Back, Next, Quit and the back key.</summary>
public sealed class NavigationTests
{
    private const double SplashSeconds = 2;
    private const double PressSeconds = 0.5;

    /// <summary>
    /// These are the texts handed to NavigationButtonClicked, not screen names: ConnectFour opens
    /// Connect Four. PlayHangman and Garage lead to no screen.
    /// </summary>
    private static readonly string[] ButtonNames = ["StartMenu", "Battleships", "ConnectFour", "Hangman", "NoughtsAndCrosses", "PlayHangman", "Garage"];

    private static readonly string[] OtherScreens =
    [
        "Noughts And Crosses", "Connect Four", "Battleships", "Hangman", "Settings", "Shop",
        "Game Progress", "Track Editor", "Choose Game Mode", "Choose Car", "Car Customisation",
    ];

    private static ScreenCatalog Screens()
    {
        var catalog = new ScreenCatalog()
            .Add("Splash Screen", SplashLayout)
            .Add("Start Menu", StartMenuLayout);
        foreach (var name in OtherScreens)
        {
            catalog.Add(name, ShellButtons);
        }

        return catalog;
    }

    private static void SplashLayout(Element screen)
    {
        var splash = screen.Add(new SplashScreen());
        // The clip draws nothing; its two seconds and the callback at its end are what matter.
        // PlayOnStart, set at the end of the chain, runs it without a trigger.
        screen.Animate()
            .AddClip("Splash", SplashSeconds, static (_, _) => { })
            .OnEnd("Splash", splash.SplashScreenAnimationFinished)
            .PlayOnStart = "Splash";
        ShellButtons(screen);
    }

    /// <summary>The start menu's animated game buttons: a press plays the button animation, whose end opens the screen.</summary>
    private static void StartMenuLayout(Element screen)
    {
        ShellButtons(screen);
        // The animation and its controller sit on an element of their own, so the scaling leaves
        // out the shell buttons, which belong to the screen itself.
        var gameButtons = screen.Add(new Element("Game Buttons") { Size = screen.Size });
        var navigation = gameButtons.Add(new AnimationUI());
        // The game buttons share one clip, started by the trigger, and its end calls the
        // controller, which opens the screen last asked for. The scale is 1 at t = 0 and 1.1 at t
        // = 0.5.
        gameButtons.Animate()
            .AddClip("Press", PressSeconds, static (element, t) => element.Scale = 1 + (0.1f * MathF.Sin(t * MathF.PI)))
            .OnTrigger("StartButtonAnimationTrigger", "Press")
            .OnEnd("Press", navigation.navigationButtonAnimationFinished);
        for (var i = 0; i < ButtonNames.Length; i++)
        {
            Ui.Button(gameButtons, ButtonNames[i], ButtonNames[i], 0, 300 - (i * 70), 300, 60)
                .Button!.OnPress(navigation.NavigationButtonClicked, ButtonNames[i]);
        }
    }

    /// <summary>The shell controller with its Back, Next and Quit buttons and a button that opens each screen.</summary>
    private static void ShellButtons(Element screen)
    {
        // Adding the controller does more than serve the buttons: its start sets normal speed,
        // loads the store, applies the volume and sets up the adverts.
        var shell = screen.Add(new LevelMananger());
        Ui.Button(screen, "Back", "Back", -500, 300, 160, 60).Button!.OnPress(shell.BackButtonPressed);
        Ui.Button(screen, "Next", "Next", 500, 300, 160, 60).Button!.OnPress(shell.NextButtonPressed);
        Ui.Button(screen, "Quit", "Quit", 500, -300, 160, 60).Button!.OnPress(shell.QuitGame);
        string[] names = ["Start Menu", "Settings", "Battleships", "Garage", ""];
        for (var i = 0; i < names.Length; i++)
        {
            screen.Add(new Element("Open " + names[i]) { Position = new Vector2(-400 + (100 * i), 200), Size = new Vector2(80, 40), Button = new Button().OnPress(shell.LoadLevel, names[i]) });
        }
    }

    /// <summary>Opens a screen with a recent-phrases list in place, so that a save has something to write.</summary>
    private static TestHost Open(string screen, Action<TestHost>? arrange = null) =>
        TestHost.Open(Screens(), screen, host =>
        {
            // Twenty null slots are enough for a save to go through: it writes nineteen separators
            // and flushes once.
            GameSettings.hangmanRecentPhrases = new string?[20];
            arrange?.Invoke(host);
        });

    /// <summary>
    /// Counting log lines reveals a screen opened twice, which the current screen's name alone
    /// would hide.
    /// </summary>
    private static int Loads(TestHost host, string screen) => host.Log.Lines.Count(l => l == "Screen loaded: " + screen);

    /// <summary>
    /// The line is logged when the time since the last advert is worked out, so its absence means
    /// that the check did not get that far.
    /// </summary>
    private static bool AdvertChecked(TestHost host) => host.Log.Lines.Exists(static l => l.StartsWith("timeSpan.Minutes = ", StringComparison.Ordinal));

    [Fact]
    public void The_splash_animations_end_opens_the_start_menu_without_saving_or_an_advert_check()
    {
        var host = Open("Splash Screen");
        // Ten minutes is past the five-minute gap, so an advert would be due if this route ran the
        // check.
        host.Clock.Advance(TimeSpan.FromMinutes(10));

        host.Advance(SplashSeconds - 0.1);
        Assert.Equal("Splash Screen", host.Runtime.CurrentScreenName);
        host.Advance(0.2);

        Assert.Equal("Start Menu", host.Runtime.CurrentScreenName);
        Assert.Equal(0, host.Store.Flushes);
        Assert.False(AdvertChecked(host));
        Assert.Equal(0, host.Adverts.Shown);
    }

    [Theory]
    [InlineData("StartMenu", "Start Menu")]
    [InlineData("Battleships", "Battleships")]
    [InlineData("ConnectFour", "Connect Four")]
    [InlineData("Hangman", "Hangman")]
    [InlineData("NoughtsAndCrosses", "Noughts And Crosses")]
    public void A_game_button_opens_its_screen_once_its_animation_has_played(string button, string screen)
    {
        var host = Open("Start Menu");
        host.Clock.Advance(TimeSpan.FromMinutes(10));

        host.Press(button);
        // At 0.4 seconds the half-second clip is still running and no second load may have
        // happened; at 0.6 it is over.
        host.Advance(PressSeconds - 0.1);
        Assert.Equal(1, Loads(host, "Start Menu"));
        host.Advance(0.2);

        Assert.Equal(screen, host.Runtime.CurrentScreenName);
        Assert.Equal(["Screen loaded: Start Menu", "Screen loaded: " + screen], host.Log.Lines.Where(static l => l.StartsWith("Screen loaded: ", StringComparison.Ordinal)));
        Assert.Equal(0, host.Store.Flushes);
        Assert.False(AdvertChecked(host));
    }

    [Theory]
    [InlineData("PlayHangman")]
    [InlineData("Garage")]
    public void A_game_button_of_no_screen_does_nothing(string button)
    {
        var host = Open("Start Menu");

        host.Press(button);
        host.Advance(1);

        // The one load counted is the opening itself, so the end of the clip has led to none.
        Assert.Equal(1, Loads(host, "Start Menu"));
        Assert.Equal("Start Menu", host.Runtime.CurrentScreenName);
    }

    [Fact]
    public void The_animation_ending_before_any_button_was_pressed_does_nothing()
    {
        var host = Open("Start Menu");

        // Called by hand with no button pressed beforehand. The controller must skip the load
        // altogether, since asking for a screen that does not exist would log a line of its own.
        host.Controller<AnimationUI>().navigationButtonAnimationFinished();
        host.Advance(1);

        Assert.Equal(1, Loads(host, "Start Menu"));
        Assert.DoesNotContain(host.Log.Lines, static l => l.StartsWith("Screen not found", StringComparison.Ordinal));
    }

    [Fact]
    public void Of_two_buttons_pressed_during_the_animation_the_last_one_is_opened()
    {
        var host = Open("Start Menu");

        host.Press("ConnectFour");
        // At 0.2 seconds the first clip is still running, so the second press replaces levelToLoad
        // before any screen is opened.
        host.Advance(0.2);
        host.Press("Hangman");
        host.Advance(1);

        Assert.Equal("Hangman", host.Runtime.CurrentScreenName);
        Assert.Equal(0, Loads(host, "Connect Four"));
    }

    [Fact]
    public void The_last_button_is_kept_across_screens_so_a_second_animation_end_repeats_it()
    {
        var host = Open("Start Menu");
        var menuButtons = host.Controller<AnimationUI>();
        host.Press("NoughtsAndCrosses");
        host.Advance(1);
        Assert.Equal("NoughtsAndCrosses", AnimationUI.levelToLoad);

        host.Runtime.LoadScreen("Start Menu");
        host.Frame();
        var newMenuButtons = host.Controller<AnimationUI>();
        // levelToLoad is static, so the new controller still sees NoughtsAndCrosses although none
        // of its own buttons was pressed. Calling the animation's end by hand therefore opens that
        // screen a second time.
        newMenuButtons.navigationButtonAnimationFinished();
        host.Frame();

        Assert.NotSame(menuButtons, newMenuButtons);
        Assert.Equal(2, Loads(host, "Noughts And Crosses"));
    }

    [Theory]
    [InlineData("Settings", false)]
    [InlineData("Battleships", false)]
    [InlineData("Start Menu", true)]
    public void Opening_a_screen_by_name_saves_first_and_checks_for_an_advert_only_for_the_start_menu(string screen, bool advertCheck)
    {
        var host = Open("Settings");
        GameSettings.hangmanSelectedCategory = "Animals";
        // Six minutes make an advert due, so the rows without one prove that the target screen
        // decides, not the time.
        host.Clock.Advance(TimeSpan.FromMinutes(6));

        host.Press("Open " + screen);
        host.Frame();

        Assert.Equal(screen, host.Runtime.CurrentScreenName);
        Assert.Equal("Animals", host.Store.Entries["hangmanSelectedCategory"]);
        Assert.Equal(new string('&', 19), host.Store.Entries["hangmanRecentPhrases"]);
        Assert.Equal(1, host.Store.Flushes);
        Assert.Equal(advertCheck ? 1 : 0, host.Adverts.Shown);
        if (advertCheck)
        {
            var lines = host.Log.Lines;
            // The host began on Settings, so this load of the start menu comes from the press, and
            // the check's line has to stand before it.
            Assert.True(lines.IndexOf("timeSpan.Minutes = 6") < lines.LastIndexOf("Screen loaded: Start Menu"));
        }
        else
        {
            Assert.False(AdvertChecked(host));
        }
    }

    [Theory]
    [InlineData("Garage")]
    [InlineData("")]
    public void Opening_a_screen_the_app_does_not_have_saves_and_stays(string screen)
    {
        var host = Open("Settings");

        host.Press("Open " + screen);
        host.Frame();

        Assert.Equal("Settings", host.Runtime.CurrentScreenName);
        // The save comes before the screen is looked up, so a failed opening still flushes once.
        Assert.Equal(1, host.Store.Flushes);
        Assert.Contains("Screen not found: " + screen, host.Log.Lines);
    }

    /// <summary>
    /// Two screens that quit and the eleven of OtherScreens that do not make thirteen cases; a name
    /// added to that list becomes another.
    /// </summary>
    public static TheoryData<string, bool> BackKeyScreens()
    {
        var data = new TheoryData<string, bool> { { "Splash Screen", true }, { "Start Menu", true } };
        foreach (var screen in OtherScreens)
        {
            data.Add(screen, false);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(BackKeyScreens))]
    public void The_back_key_quits_on_the_first_two_screens_without_saving_and_does_nothing_elsewhere(string screen, bool quits)
    {
        var host = Open(screen);

        host.Key(Key.Back);
        host.Frame();

        Assert.Equal(quits ? 1 : 0, host.App.QuitCalls);
        Assert.Equal(screen, host.Runtime.CurrentScreenName);
        Assert.Equal(0, host.Store.Flushes);
    }

    [Theory]
    [InlineData("Splash Screen", true)]
    [InlineData("Start Menu", true)]
    [InlineData("Noughts And Crosses", false)]
    [InlineData("Settings", false)]
    [InlineData("Shop", false)]
    public void A_back_button_saves_then_quits_only_on_the_first_two_screens(string screen, bool quits)
    {
        var host = Open(screen);

        host.Press("Back");
        host.Frame();

        // Unlike the back key, the button saves on each of these screens, whether or not it goes
        // on to quit.
        Assert.Equal(1, host.Store.Flushes);
        Assert.Equal(quits ? 1 : 0, host.App.QuitCalls);
        Assert.Equal(screen, host.Runtime.CurrentScreenName);
    }

    [Theory]
    [InlineData("Start Menu")]
    [InlineData("Choose Game Mode")]
    public void A_next_button_only_saves(string screen)
    {
        var host = Open(screen);
        host.Clock.Advance(TimeSpan.FromMinutes(10));

        host.Press("Next");
        host.Advance(1);

        Assert.Equal(1, host.Store.Flushes);
        Assert.Equal(0, host.App.QuitCalls);
        // A single load, the opening one, shows that Next neither moves on nor reloads the screen.
        Assert.Equal(1, Loads(host, screen));
        Assert.False(AdvertChecked(host));
    }

    [Fact]
    public void Quit_quits_at_once_without_saving()
    {
        var host = Open("Battleships");

        host.Press("Quit");

        // No frame runs in between, so the quit has to happen within the press itself.
        Assert.Equal(1, host.App.QuitCalls);
        Assert.Equal(0, host.Store.Flushes);
    }

    [Fact]
    public void A_screen_with_the_shell_controller_starts_at_normal_speed_loads_the_store_and_applies_the_volume()
    {
        // These values are set before the screen starts, so the controller's start has to act on
        // them: speed 0 becomes 1, the stored category reaches the settings, and 30 percent
        // becomes a listener volume of 0.3.
        var host = Open("Settings", host =>
        {
            host.Runtime.TimeScale = 0;
            host.Store.Entries["hangmanSelectedCategory"] = "Animals";
            GameSettings.masterVolumePercentage = 30;
        });

        Assert.Equal(1, host.Runtime.TimeScale);
        Assert.Equal("Animals", GameSettings.hangmanSelectedCategory);
        Assert.Equal(0.3f, host.Audio.ListenerVolume);
    }
}
