/*
 * Checks the settings screen from its controls down to the values they change. SettingsScreen
 * builds the layout, OpenSettings opens it in a TestHost, and the tests press toggles or move the
 * slider, then read the static fields of GameSettings and LevelMananger, the store, the log and
 * the audio. Because the options are static, each test relies on a new host starting from the
 * start-up values. Values that a test wants in place when the screen opens go in through the
 * arrange callback.
 */
using System.Numerics;
using Pastimes.Platform;
using Pastimes.Settings;
using Pastimes.Shell;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Settings;

public sealed class GameSettingsTests
{
    /// <summary>
    /// A settings screen: the music player, the two option toggles (off in the layout, so that the
    /// screen's start sets them), the developer adverts toggle (on in the layout) and the volume slider
    /// (at 0 in the layout).
    /// </summary>
    private static void SettingsScreen(Element screen, bool withMusicPlayer)
    {
        if (withMusicPlayer)
        {
            var music = screen.Add(new Element("Music Player")
            {
                Audio = new AudioSource { Clip = Sounds.MusicTheme, Loop = true, PlayOnStart = true },
            });
            music.Add(new MusicPlayer());
        }

        // The controller is added first because each toggle takes one of its methods as change
        // handler. Its three toggle fields are filled straight afterwards, before the screen's
        // start uses them.
        var settings = screen.Add(new GameSettings());
        settings.enableGameThemeMusic = ToggleNamed(screen, "Music Toggle", 150, false, settings.EnableGameThemeMusicOptionChanged);
        settings.enableMenuSounds = ToggleNamed(screen, "Menu Sounds Toggle", 50, false, settings.EnableMenuSoundsOptionChanged);
        settings.developerEnableAdverts = ToggleNamed(screen, "Developer Adverts Toggle", -50, true, settings.DeveloperEnableAdvertsOptionChanged);

        // The layout value of 0 differs from the start-up volume, so a reading of 50 after opening
        // must have come from the setting.
        var slider = screen.Add(new Element("Volume Slider") { Position = new Vector2(0, -150), Size = new Vector2(400, 40), Slider = new Slider(0, 100, 0) });
        slider.Add(new VolumeSlider());
    }

    private static Element ToggleNamed(Element screen, string name, float y, bool isOn, Action changed) =>
        screen.Add(new Element(name) { Position = new Vector2(0, y), Size = new Vector2(80, 40), Toggle = new Toggle(isOn).OnChanged(changed) });

    /// <summary>
    /// The arrange callback runs before the screen is created, so the static values and store
    /// entries it sets are what the screen finds when it opens.
    /// </summary>
    private static TestHost OpenSettings(Action<TestHost>? arrange = null, bool withMusicPlayer = true) =>
        TestHost.Open(new ScreenCatalog().Add("Settings", screen => SettingsScreen(screen, withMusicPlayer)), "Settings", arrange);

    private static bool IsOn(TestHost host, string toggle) => host.Find(toggle).Toggle!.IsOn;

    [Fact]
    public void On_first_start_the_screen_shows_music_and_menu_sounds_on_and_the_volume_at_50()
    {
        var host = OpenSettings();

        Assert.True(IsOn(host, "Music Toggle"));
        Assert.True(IsOn(host, "Menu Sounds Toggle"));
        Assert.Equal(50, host.Find("Volume Slider").Slider!.Value);
        Assert.Equal(0.5f, host.Audio.ListenerVolume);
        Assert.True(GameSettings.gameThemeMusic);
        Assert.True(GameSettings.menuSounds);
        Assert.True(LevelMananger.enableAdverts);
    }

    [Fact]
    public void Creation_makes_a_fresh_twenty_slot_list_when_the_store_has_none()
    {
        // The old list is planted so that creation has to replace it; code that filled the list
        // only when it was null would leave "OLD PHRASE" in place.
        OpenSettings(_ => GameSettings.hangmanRecentPhrases = ["OLD PHRASE"]);

        Assert.Equal(20, GameSettings.hangmanRecentPhrases!.Length);
        Assert.All(GameSettings.hangmanRecentPhrases, Assert.Null);
        Assert.Equal("", GameSettings.hangmanSelectedCategory);
    }

    [Fact]
    public void Creation_then_loads_the_stored_list_and_category()
    {
        var host = OpenSettings(host =>
        {
            host.Store.Entries["hangmanRecentPhrases"] = "CAT&DOG";
            host.Store.Entries["hangmanSelectedCategory"] = "Animals";
        });

        // The two stored phrases take the first slots and the list still has twenty. Null is
        // mapped to "" before comparing, so the test leaves open which of the two the other 18
        // slots hold.
        Assert.Equal(["CAT", "DOG", .. Enumerable.Repeat("", 18)], GameSettings.hangmanRecentPhrases!.Select(static slot => slot ?? ""));
        Assert.Equal("Animals", GameSettings.hangmanSelectedCategory);
    }

    [Fact]
    public void Turning_the_music_off_pauses_it_at_once_and_turning_it_on_continues_it()
    {
        var host = OpenSettings();
        var track = MusicPlayer.instance!.audioSource!;

        host.Press("Music Toggle");
        Assert.False(GameSettings.gameThemeMusic);
        Assert.True(track.IsPaused);

        host.Press("Music Toggle");
        Assert.True(GameSettings.gameThemeMusic);
        Assert.True(track.IsPlaying);

        // Only this track's events count, in order: the play comes from opening the screen, and
        // the two presses add the pause and the resume.
        var events = host.Audio.Events.Where(e => e.Source == track).Select(e => e.Event);
        Assert.Equal(["play", "pause", "resume"], events);
    }

    [Fact]
    public void Without_a_music_player_the_music_toggle_changes_only_the_setting()
    {
        // No music player exists here, so the handler has to cope with having nothing to pause and
        // still change the setting.
        var host = OpenSettings(withMusicPlayer: false);

        host.Press("Music Toggle");

        Assert.False(GameSettings.gameThemeMusic);
        Assert.Empty(host.Audio.Events);
    }

    [Fact]
    public void The_menu_sounds_toggle_sets_the_setting_and_logs_it()
    {
        var host = OpenSettings();
        // Cleared so that lines logged while the screen opened do not count; the one line expected
        // below also shows that a press runs the handler once.
        host.Log.Lines.Clear();

        host.Press("Menu Sounds Toggle");

        Assert.False(GameSettings.menuSounds);
        Assert.Equal(["In EnableMenuSoundsOptionChanged"], host.Log.Lines);
    }

    [Fact]
    public void The_developer_toggle_switches_adverts_and_keeps_the_state_of_the_layout_when_the_screen_opens()
    {
        // The setting and the toggle start out disagreeing, and opening the screen leaves both
        // alone.
        var host = OpenSettings(_ => LevelMananger.enableAdverts = false);
        Assert.True(IsOn(host, "Developer Adverts Toggle"));
        Assert.False(LevelMananger.enableAdverts);

        // The first press turns the toggle off and the second turns it on, and the setting ends up
        // equal to the toggle. A handler that merely flipped the setting would go from false to
        // true and back to false, and fail.
        host.Press("Developer Adverts Toggle");
        host.Press("Developer Adverts Toggle");

        Assert.True(LevelMananger.enableAdverts);
    }

    [Theory]
    [InlineData("Music Toggle")]
    [InlineData("Menu Sounds Toggle")]
    [InlineData("Developer Adverts Toggle")]
    public void Every_option_change_writes_both_store_entries_again(string toggle)
    {
        var host = OpenSettings();
        GameSettings.hangmanRecentPhrases![0] = "CAT";
        GameSettings.hangmanSelectedCategory = "Animals";
        // Emptied after opening, with the flush count taken next, so that what is found later was
        // written by the press alone.
        host.Store.Entries.Clear();
        var flushes = host.Store.Flushes;

        host.Press(toggle);

        // Slot 0 holds "CAT" and the other 19 slots are null, which gives the phrase followed by
        // 19 ampersands.
        Assert.Equal("CAT" + new string('&', 19), host.Store.Entries["hangmanRecentPhrases"]);
        Assert.Equal("Animals", host.Store.Entries["hangmanSelectedCategory"]);
        Assert.Equal(flushes + 1, host.Store.Flushes);
    }

    /// <summary>
    /// The fraction is dropped, not rounded: 99.99 becomes 99 and then a listener volume of 0.99.
    /// </summary>
    [Theory]
    [InlineData(99.99f, 99, 0.99f)]
    [InlineData(33.9f, 33, 0.33f)]
    [InlineData(0f, 0, 0f)]
    [InlineData(100f, 100, 1f)]
    public void The_volume_follows_the_slider_cut_to_a_whole_percentage(float value, int percentage, float listenerVolume)
    {
        var host = OpenSettings();

        host.Find("Volume Slider").Slider!.Value = value;
        // The slider's value is set directly here, so a frame is run to let the volume follow it
        // before the checks.
        host.Frame();

        Assert.Equal(percentage, GameSettings.masterVolumePercentage);
        Assert.Equal(listenerVolume, host.Audio.ListenerVolume);
    }

    [Fact]
    public void The_slider_opens_at_the_current_master_volume()
    {
        // Opening must copy the setting into the slider; if the slider's layout value of 0 were
        // copied the other way, the chosen 70 would be lost.
        var host = OpenSettings(_ => GameSettings.masterVolumePercentage = 70);

        Assert.Equal(70, host.Find("Volume Slider").Slider!.Value);
        Assert.Equal(0.7f, host.Audio.ListenerVolume);
    }

    [Fact]
    public void After_a_restart_the_options_are_back_at_their_start_up_values_whatever_was_chosen()
    {
        var firstRun = OpenSettings();
        firstRun.Press("Music Toggle");
        firstRun.Press("Menu Sounds Toggle");
        firstRun.Find("Volume Slider").Slider!.Value = 20;
        firstRun.Frame();

        var secondRun = OpenSettings(host =>
        {
            // Only the store's entries pass from the first run to the second, as in a restart. The
            // toggles and the volume do not come back from them, so they show on, on and 50 again
            // although the first run chose off, off and 20.
            foreach (var (key, value) in firstRun.Store.Entries)
            {
                host.Store.Entries[key] = value;
            }
        });

        Assert.True(IsOn(secondRun, "Music Toggle"));
        Assert.True(IsOn(secondRun, "Menu Sounds Toggle"));
        Assert.Equal(50, secondRun.Find("Volume Slider").Slider!.Value);
    }
}
