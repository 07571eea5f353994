/*
 * Checks that one music player serves the whole run. The first MusicPlayer becomes the static
 * instance and lives on across screen loads, and the player that a later screen brings is removed
 * while the first exists. Pausing and resuming go through that instance directly, while the two
 * buttons on every screen reach it through LevelMananger. The tests load small screens built by
 * Layout and judge the result by the ordered audio events of a single source.
 */
using Pastimes.Platform;
using Pastimes.Settings;
using Pastimes.Shell;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Settings;

public sealed class MusicTests
{
    /// <summary>The splash screen and the start menu each bring a music player; the settings screen has none.</summary>
    private static ScreenCatalog Screens() => new ScreenCatalog()
        .Add("Splash Screen", screen => Layout(screen, withMusicPlayer: true))
        .Add("Start Menu", screen => Layout(screen, withMusicPlayer: true))
        .Add("Settings", screen => Layout(screen, withMusicPlayer: false));

    private static void Layout(Element screen, bool withMusicPlayer)
    {
        if (withMusicPlayer)
        {
            // PlayOnStart makes a surplus player audible if it survives until its start, so it has
            // to be removed before then.
            var music = screen.Add(new Element("Music Player")
            {
                Audio = new AudioSource { Clip = Sounds.MusicTheme, Loop = true, PlayOnStart = true },
            });
            music.Add(new MusicPlayer());
        }

        // Each screen has its own shell, and the buttons are wired to that alone, so they must
        // find the player through the static instance, including on screens that did not create
        // it.
        var shell = screen.Add(new LevelMananger());
        Ui.Button(screen, "Music On", "Music on", 0, 100, 200, 60).Button!.OnPress(shell.gameMusicEnable);
        Ui.Button(screen, "Music Off", "Music off", 0, 0, 200, 60).Button!.OnPress(shell.gameMusicDisable);
    }

    private static List<string> EventsOf(TestHost host, AudioSource source) =>
        host.Audio.Events.Where(e => e.Source == source).Select(e => e.Event).ToList();

    [Fact]
    public void The_first_music_player_plays_on_across_screen_loads_without_a_restart()
    {
        var host = TestHost.Open(Screens(), "Splash Screen");
        var first = MusicPlayer.instance!;
        var track = first.audioSource!;
        Assert.Equal(["music-theme"], host.Audio.Played);

        // The loads cover a screen with a player of its own, one without, and a return to the
        // first kind. A restart at any of them would add a second "play" to the track's events.
        foreach (var screen in new[] { "Start Menu", "Settings", "Start Menu" })
        {
            host.Runtime.LoadScreen(screen);
            host.Frame();
            host.Advance(1);
        }

        Assert.Equal("Start Menu", host.Runtime.CurrentScreenName);
        Assert.Same(first, MusicPlayer.instance);
        Assert.Same(first.Element, host.Find("Music Player"));
        Assert.Equal(["play"], EventsOf(host, track));
        Assert.True(track.IsPlaying);
    }

    [Fact]
    public void A_later_screens_own_music_player_is_removed_at_once_and_never_plays()
    {
        var host = TestHost.Open(Screens(), "Splash Screen");
        host.Runtime.LoadScreen("Start Menu");
        host.Frame();

        // The current screen's tree holds no music player, yet host.Find still reaches the first
        // one, because it lives outside that tree.
        Assert.Null(host.Runtime.Screen.Find("Music Player"));
        Assert.Same(MusicPlayer.instance!.Element, host.Find("Music Player"));
        Assert.Equal(["music-theme"], host.Audio.Played);
    }

    [Fact]
    public void A_newcomer_takes_over_once_the_music_player_of_the_run_has_been_removed()
    {
        var host = TestHost.Open(Screens(), "Splash Screen");
        // Removing the element must also free the place of the instance; otherwise the newcomer
        // would remove itself and the run would stay silent. The sound is then listed twice, once
        // for each player.
        host.Runtime.Destroy(MusicPlayer.instance!.Element);

        host.Runtime.LoadScreen("Start Menu");
        host.Frame();

        Assert.True(MusicPlayer.instance!.audioSource!.IsPlaying);
        Assert.Equal(["music-theme", "music-theme"], host.Audio.Played);
    }

    [Fact]
    public void With_the_music_setting_off_the_track_is_paused_as_the_screen_starts_and_resume_keeps_it_paused()
    {
        var host = TestHost.Open(Screens(), "Splash Screen", _ => GameSettings.gameThemeMusic = false);
        var track = MusicPlayer.instance!.audioSource!;
        Assert.False(track.IsPlaying);

        // resumeMusic obeys the music setting, so with the setting off it raises no "resume" event
        // and the track stays paused.
        MusicPlayer.instance.resumeMusic();
        host.Advance(1);

        Assert.False(track.IsPlaying);
        Assert.DoesNotContain("resume", EventsOf(host, track));
    }

    [Fact]
    public void Pause_then_resume_continues_the_track_where_it_was()
    {
        var host = TestHost.Open(Screens(), "Splash Screen");
        var player = MusicPlayer.instance!;

        player.pauseMusic();
        player.resumeMusic();

        // A "resume" instead of a second "play" is what shows that the track keeps its position.
        Assert.Equal(["play", "pause", "resume"], EventsOf(host, player.audioSource!));
    }

    [Fact]
    public void Music_on_restarts_the_track_from_its_beginning_even_with_the_music_setting_off()
    {
        var host = TestHost.Open(Screens(), "Splash Screen", _ => GameSettings.gameThemeMusic = false);
        var track = MusicPlayer.instance!.audioSource!;

        host.Press("Music On");
        Assert.True(track.IsPlaying);
        host.Press("Music Off");
        Assert.False(track.IsPlaying);
        host.Press("Music On");

        // Opening with the setting off gives "play" and then "pause". Each press of Music On adds
        // a "play" without asking the setting, and Music Off adds a "stop", not a "pause", so the
        // next start is from the beginning.
        Assert.Equal(["play", "pause", "play", "stop", "play"], EventsOf(host, track));
    }

    [Fact]
    public void Music_on_and_off_do_nothing_without_a_music_player()
    {
        // Opening this screen first means that no player has been created in the run, so both
        // buttons find no instance.
        var host = TestHost.Open(Screens(), "Settings");

        host.Press("Music On");
        host.Press("Music Off");

        Assert.Empty(host.Audio.Events);
    }
}
