/*
 * Drives the advert check through small catalogued screens whose builder adds a LevelMananger and
 * a Home button calling its LoadLevel. A test opens Settings, moves the host's clock, then runs
 * GoHome, which opens the start menu by name and returns to Settings. The outcome is read from
 * three records on the host: how many adverts were shown, how often the service was initialised,
 * and the "timeSpan." lines in the log. The time of the last advert lives in static values of
 * LevelMananger, so successive GoHome calls in one test build on each other.
 */
using Pastimes.Platform;
using Pastimes.Shell;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Shell;

/// <summary>The advert service's set-up and the check run when the start menu is opened by name.</summary>
public sealed class AdvertsTests
{
    /// <summary>
    /// Hangman is built empty, without a LevelMananger, so a test can let time pass before the
    /// first shell controller exists.
    /// </summary>
    private static ScreenCatalog Screens() => new ScreenCatalog()
        .Add("Settings", ShellScreen)
        .Add("Start Menu", ShellScreen)
        .Add("Hangman", _ => { });

    private static void ShellScreen(Element screen)
    {
        var shell = screen.Add(new LevelMananger());
        Ui.Button(screen, "Home", "Home", -500, 300, 160, 60).Button!.OnPress(shell.LoadLevel, "Start Menu");
    }

    private static TestHost Open(Action<TestHost>? arrange = null) => TestHost.Open(Screens(), "Settings", arrange);

    /// <summary>Opens the start menu by name, and comes back to the settings screen for the next go.</summary>
    private static void GoHome(TestHost host)
    {
        // Only this press goes through LoadLevel and so runs the advert check. The return below
        // uses the runtime's LoadScreen, which adds no log line, so one call gives at most one
        // check but builds two new shell controllers.
        host.Press("Home");
        host.Frame();
        host.Runtime.LoadScreen("Settings");
        host.Frame();
    }

    /// <summary>
    /// The line is logged even when too little time has passed for an advert, so it tells a check
    /// that refused from one that never ran.
    /// </summary>
    private static List<string> AdvertLines(TestHost host) =>
        [.. host.Log.Lines.Where(static l => l.StartsWith("timeSpan.", StringComparison.Ordinal))];

    /// <summary>
    /// The rows past the hour show that the gap is counted in total minutes. At 62 minutes the
    /// minutes part of a time span is only 2, which would refuse the advert, yet one is expected
    /// and 62 is logged.
    /// </summary>
    [Theory]
    [InlineData(4 * 60 + 59, false, 4)]
    [InlineData(5 * 60, true, 5)]
    [InlineData(6 * 60, true, 6)]
    [InlineData(59 * 60 + 59, true, 59)]
    [InlineData(62 * 60, true, 62)]
    [InlineData(63 * 60, true, 63)]
    [InlineData(66 * 60, true, 66)]
    public void An_advert_comes_once_five_whole_minutes_have_passed_since_the_first_shell_controller(int seconds, bool shown, int minutes)
    {
        var host = Open();
        host.Clock.Advance(TimeSpan.FromSeconds(seconds));

        GoHome(host);

        Assert.Equal(shown ? 1 : 0, host.Adverts.Shown);
        Assert.Equal(["timeSpan.Minutes = " + minutes], AdvertLines(host));
    }

    /// <summary>The wall clock stepped while the app runs (a summer-time change, a date set by hand) moves no advert: the gap is real time.</summary>
    [Theory]
    [InlineData(60, 22, false, 0)]
    [InlineData(60, 5 * 60, true, 5)]
    [InlineData(-60, 6 * 60, true, 6)]
    [InlineData(-60, 4 * 60, false, 4)]
    [InlineData(24 * 60, 60, false, 1)]
    public void A_step_of_the_wall_clock_moves_no_advert(int stepMinutes, int realSeconds, bool shown, int minutes)
    {
        var host = Open();
        host.Clock.Advance(TimeSpan.FromMinutes(6));
        GoHome(host);
        Assert.Equal(1, host.Adverts.Shown);

        // Setting Now moves the wall clock alone, while Advance also moves real time. In the first
        // row the wall clock gains an hour and 22 seconds but only 22 real seconds pass, so 0
        // minutes are logged and no second advert comes.
        host.Clock.Now += TimeSpan.FromMinutes(stepMinutes);
        host.Clock.Advance(TimeSpan.FromSeconds(realSeconds));
        GoHome(host);

        Assert.Equal(shown ? 2 : 1, host.Adverts.Shown);
        Assert.Equal(["timeSpan.Minutes = 6", "timeSpan.Minutes = " + minutes], AdvertLines(host));
    }

    [Fact]
    public void An_advert_restarts_the_gap()
    {
        var host = Open();
        host.Clock.Advance(TimeSpan.FromMinutes(6));
        GoHome(host);

        host.Clock.Advance(TimeSpan.FromMinutes(4));
        GoHome(host);
        Assert.Equal(1, host.Adverts.Shown);

        // The refused check at four minutes must not restart the gap: 4 + 1 makes the five minutes
        // since the advert itself.
        host.Clock.Advance(TimeSpan.FromMinutes(1));
        GoHome(host);
        Assert.Equal(2, host.Adverts.Shown);
        Assert.Equal(["timeSpan.Minutes = 6", "timeSpan.Minutes = 4", "timeSpan.Minutes = 5"], AdvertLines(host));
    }

    [Fact]
    public void With_adverts_switched_off_nothing_is_checked_or_shown()
    {
        var host = Open(_ => LevelMananger.enableAdverts = false);
        host.Clock.Advance(TimeSpan.FromMinutes(10));

        GoHome(host);

        Assert.Equal(0, host.Adverts.Shown);
        Assert.Empty(AdvertLines(host));
    }

    [Fact]
    public void With_no_advert_ready_nothing_is_logged_or_shown()
    {
        // The time is long past the gap, so the missing log line shows that readiness is tested
        // before the minutes are worked out.
        var host = Open(host => host.Adverts.Ready = false);
        host.Clock.Advance(TimeSpan.FromMinutes(10));

        GoHome(host);

        Assert.Equal(0, host.Adverts.Shown);
        Assert.Empty(AdvertLines(host));
    }

    [Theory]
    [InlineData(AppPlatform.IPhone, true)]
    [InlineData(AppPlatform.Android, false)]
    [InlineData(AppPlatform.Desktop, false)]
    public void Every_shell_controller_sets_up_the_service_with_its_platforms_identifier_in_test_mode(AppPlatform platform, bool iPhone)
    {
        var host = Open(host => host.App.Platform = platform);
        GoHome(host);

        var gameId = iPhone ? host.Services.AdvertIds.IPhone : host.Services.AdvertIds.Other;
        // Three controllers have been built by now: Settings on opening, the start menu, and
        // Settings again. The true in each pair is test mode.
        Assert.Equal([(gameId, true), (gameId, true), (gameId, true)], host.Adverts.Initialised);
    }

    [Fact]
    public void The_two_identifiers_are_seven_digit_values_of_the_build()
    {
        var ids = Pastimes.Desktop.DesktopAdvertIds.FromBuild();

        Assert.Matches("^[0-9]{7}$", ids.IPhone);
        Assert.Matches("^[0-9]{7}$", ids.Other);
        Assert.NotEqual(ids.IPhone, ids.Other);
    }

    [Fact]
    public void The_first_shell_controller_of_the_run_sets_both_timestamps_and_later_ones_keep_them()
    {
        var host = TestHost.Open(Screens(), "Hangman");
        // No shell controller has been built yet, so the timestamp still holds its start-up value.
        Assert.Equal(DateTime.MinValue, LevelMananger.timeOfLastSave);
        host.Clock.Advance(TimeSpan.FromMinutes(1));
        var firstController = host.Clock.Now;

        host.Runtime.LoadScreen("Settings");
        host.Frame();
        host.Clock.Advance(TimeSpan.FromMinutes(3));
        host.Runtime.LoadScreen("Start Menu");
        host.Frame();

        // The start menu's controller came three minutes later. Had it written the timestamps
        // again, both would be three minutes past firstController.
        Assert.Equal(firstController, LevelMananger.timeOfLastSave);
        Assert.Equal(firstController, LevelMananger.timeOfLastAdvertPlayed);
        Assert.Equal(2, host.Adverts.Initialised.Count);
    }
}
