/*
 * Works the settings screen's controls and checks that each change reaches the static settings,
 * the sound output and the saved store. Open prepares a recent-phrases list before the screen is
 * built, because flipping a switch saves that list along with the settings. Store.Flushes counts
 * the saves, which lets the tests tell a switch that was flipped from one that is merely showing
 * its value. The clock is moved by hand to make an advert due.
 */
using System.Numerics;
using Pastimes.Settings;
using Pastimes.Shell;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.AppScreens;

/// <summary>The settings screen: its switches, the volume slider and the way back to the start menu.</summary>
public sealed class SettingsScreenTests
{
    /// <summary>Opens the settings screen with a recent-phrases list in place, as a run that began on the splash screen has.</summary>
    private static TestHost Open(Action<TestHost>? arrange = null) =>
        TestHost.Open("Settings", host =>
        {
            // Set before arrange runs, so a test can still replace the list.
            GameSettings.hangmanRecentPhrases = new string?[20];
            arrange?.Invoke(host);
        });

    /// <summary>
    /// Reads the value behind a switch. The advert switch is kept in LevelMananger and the other
    /// two in GameSettings; an unknown name throws, so a mistyped case can't pass unnoticed.
    /// </summary>
    private static bool Setting(string toggle) => toggle switch
    {
        "Music Toggle" => GameSettings.gameThemeMusic,
        "Menu Sounds Toggle" => GameSettings.menuSounds,
        "Developer Adverts Toggle" => LevelMananger.enableAdverts,
        _ => throw new ArgumentOutOfRangeException(nameof(toggle)),
    };

    [Theory]
    [InlineData("Music Toggle")]
    [InlineData("Menu Sounds Toggle")]
    [InlineData("Developer Adverts Toggle")]
    public void Each_switch_opens_on_and_flipping_it_changes_its_setting_and_saves(string toggle)
    {
        var game = Open();
        Assert.True(game.Find(toggle).Toggle!.IsOn);
        // Opening with everything on saves nothing, so the counts of 1 and 2 below belong to the
        // two presses.
        Assert.Equal(0, game.Store.Flushes);

        game.Press(toggle);
        Assert.False(Setting(toggle));
        Assert.Equal(1, game.Store.Flushes);
        Assert.True(game.Store.Has("hangmanRecentPhrases"));

        game.Press(toggle);
        Assert.True(Setting(toggle));
        Assert.Equal(2, game.Store.Flushes);
    }

    [Fact]
    public void The_screen_opens_showing_the_settings_without_saving_or_a_sound()
    {
        var game = Open(_ =>
        {
            GameSettings.gameThemeMusic = false;
            GameSettings.menuSounds = false;
            GameSettings.masterVolumePercentage = 30;
        });

        Assert.False(game.Find("Music Toggle").Toggle!.IsOn);
        Assert.False(game.Find("Menu Sounds Toggle").Toggle!.IsOn);
        Assert.Equal(30, game.Find("Volume Slider").Slider!.Value);
        Assert.Equal("30%", game.TextOf("Volume Value"));
        // The listener's volume is the percentage divided by 100, so 30 gives 0.3.
        Assert.Equal(0.3f, game.Audio.ListenerVolume);
        Assert.Equal(0, game.Store.Flushes);
        Assert.Empty(game.Audio.Played);
    }

    [Fact]
    public void The_advert_switch_shows_adverts_off_when_the_player_comes_back_after_turning_them_off()
    {
        var game = Open();
        game.Press("Developer Adverts Toggle");
        game.Press("Menu");
        game.Advance(StartMenuLayout.IntroSeconds + 0.1);
        // Counted after the return to the menu, which leaves out the saves made by the switch and
        // on the way back.
        var flushes = game.Store.Flushes;

        game.Press("Settings");
        game.Frame();

        Assert.False(game.Find("Developer Adverts Toggle").Toggle!.IsOn);
        Assert.False(LevelMananger.enableAdverts);
        // Opening the screen with adverts off costs one save, unlike opening it with them on,
        // which costs none.
        Assert.Equal(flushes + 1, game.Store.Flushes);
    }

    [Fact]
    public void The_slider_sets_the_volume_and_shows_its_number()
    {
        var game = Open();
        Assert.Equal("50%", game.TextOf("Volume Value"));

        // Sets the value on the slider itself, with no pointer involved; the drag test covers that
        // path.
        game.Find("Volume Slider").Slider!.Value = 80;
        game.Frame();

        Assert.Equal(80, GameSettings.masterVolumePercentage);
        Assert.Equal(0.8f, game.Audio.ListenerVolume);
        Assert.Equal("80%", game.TextOf("Volume Value"));
    }

    [Fact]
    public void Dragging_the_slider_moves_the_volume_frame_by_frame()
    {
        var game = Open();
        var slider = game.Find("Volume Slider");
        // The slider's left end is its centre less half its width. On a slider 400 wide, the move
        // below goes 300 to the right of that end, which is three quarters of the way and so 75%.
        var left = slider.WorldCentre - new Vector2(slider.Size.X / 2, 0);

        game.PointerDown(left);
        Assert.Equal(0f, game.Audio.ListenerVolume);
        game.PointerMove(left + new Vector2(slider.Size.X * 0.75f, 0));
        Assert.Equal(0.75f, game.Audio.ListenerVolume);
        game.PointerUp();

        Assert.Equal(75, GameSettings.masterVolumePercentage);
        Assert.Equal("75%", game.TextOf("Volume Value"));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Menu_goes_back_to_the_start_menu_where_an_advert_may_show_unless_the_developer_turned_them_off(bool turnedOff, int adverts)
    {
        var game = Open();
        if (turnedOff)
        {
            game.Press("Developer Adverts Toggle");
        }

        // Six minutes is past the five-minute wait, so an advert is due and the switch alone
        // decides whether it shows.
        game.Clock.Advance(TimeSpan.FromMinutes(6));

        game.Press("Menu");
        game.Frame();

        Assert.Equal("Start Menu", game.Runtime.CurrentScreenName);
        Assert.Equal(adverts, game.Adverts.Shown);
    }

    [Fact]
    public void Turning_menu_sounds_off_is_silent_and_turning_them_on_clicks()
    {
        var game = Open();

        game.Press("Menu Sounds Toggle");
        // The click goes by the setting as it stands after the flip: already off here, and on
        // again at the second press. Played still covers both presses at the end, so its single
        // click comes from the second.
        Assert.Empty(game.Audio.Played);

        game.Press("Menu Sounds Toggle");
        Assert.Equal(["navigation-click"], game.Audio.Played);
    }
}
