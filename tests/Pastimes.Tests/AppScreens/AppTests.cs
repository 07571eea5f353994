/*
 * Opens a screen by name through TestHost, sends it keys or presses, lets a frame run, and then
 * reads the recorded quit calls, screen name and audio events. The music tests reach the player
 * through the static MusicPlayer.instance, so they take hold of it before the screens change and
 * compare afterwards. Press names the button, and the Frame after it lets the screen change take
 * effect.
 */
using Pastimes.Platform;
using Pastimes.Settings;
using Pastimes.Shell;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.AppScreens;

/// <summary>What holds across the app's screens: the back key and the one music player.</summary>
public sealed class AppTests
{
    [Theory]
    [InlineData("Splash Screen", 1)]
    [InlineData("Start Menu", 1)]
    [InlineData("Noughts And Crosses", 0)]
    [InlineData("Settings", 0)]
    public void The_back_key_quits_on_the_first_two_screens_and_does_nothing_elsewhere(string screen, int quits)
    {
        var game = TestHost.Open(screen);

        game.Key(Key.Back);
        game.Frame();

        Assert.Equal(quits, game.App.QuitCalls);
        Assert.Equal(screen, game.Runtime.CurrentScreenName);
    }

    [Fact]
    public void One_music_player_plays_on_from_the_splash_screen_through_the_menu_and_the_settings()
    {
        var game = TestHost.Open("Splash Screen");
        var music = MusicPlayer.instance!;

        game.Advance(SplashScreenLayout.AnimationSeconds + 0.1);
        game.Advance(StartMenuLayout.IntroSeconds);
        game.Press("Settings");
        game.Frame();
        game.Press("Menu");
        game.Frame();

        Assert.Equal("Start Menu", game.Runtime.CurrentScreenName);
        Assert.Same(music, MusicPlayer.instance);
        // The player is not in the start menu's own tree, which is how it can outlast a change of
        // screen.
        Assert.Null(game.Runtime.Screen.Find("Music Player"));
        // Filtering by the player's own source leaves out the button clicks. A lone "play" after
        // three screen changes means that the source was neither paused nor started again.
        Assert.Equal(["play"], game.Audio.Events.Where(e => e.Source == music.audioSource).Select(static e => e.Event));
        Assert.Single(game.Audio.Played, "music-theme");
    }

    [Fact]
    public void Music_turned_off_in_the_settings_stays_off_back_on_the_start_menu()
    {
        var game = TestHost.Open("Start Menu");
        var track = MusicPlayer.instance!.audioSource!;
        game.Advance(StartMenuLayout.IntroSeconds + 0.1);
        game.Press("Settings");
        game.Frame();

        game.Press("Music Toggle");
        Assert.True(track.IsPaused);
        game.Press("Menu");
        game.Frame();

        // Coming back to the menu must neither resume the paused track nor start the theme a
        // second time.
        Assert.True(track.IsPaused);
        Assert.Single(game.Audio.Played, "music-theme");
    }
}
