/*
 * Checks which sound each SoundController method plays, on which player, how loudly and for how
 * long. Most effects get a child element of "Sounds" with its own audio source, which is removed
 * after a set time, while the customisation and quit sounds share the controller's own source.
 * GameSettings.menuSounds silences the menu effects only, and crash sounds are limited by the time
 * since the last one. The theories name an effect by text, and Play looks it up in Effects and
 * calls it.
 */
using Pastimes.Platform;
using Pastimes.Settings;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Settings;

public sealed class SoundControllerTests
{
    /// <summary>A screen with a sound controller holding every shipped effect, its own player at the layout's volume 0.7.</summary>
    private static ScreenCatalog Screens() => new ScreenCatalog()
        .Add("Settings", screen =>
        {
            // The volume 0.7 matches none of the effects' own volumes, so a method that changed
            // this player's volume would be noticed.
            var sounds = screen.Add(new Element("Sounds") { Audio = new AudioSource { Volume = 0.7f } });
            sounds.Add(new SoundController().WithShippedSounds());
        })
        .Add("Start Menu", _ => { });

    private static TestHost Open(Action<TestHost>? arrange = null) => TestHost.Open(Screens(), "Settings", arrange);

    /// <summary>
    /// Attribute arguments must be constants, so the theories pass a method's name and this table
    /// supplies the call. The crash volume of 0.8 given here is the one its row expects back.
    /// </summary>
    private static readonly Dictionary<string, Action<SoundController>> Effects = new()
    {
        ["PlayNavigationButtonPressedSound"] = static s => s.PlayNavigationButtonPressedSound(),
        ["PlayRaceStartButtonPressedSound"] = static s => s.PlayRaceStartButtonPressedSound(),
        ["PlayCollectableCollectedSound"] = static s => s.PlayCollectableCollectedSound(),
        ["PlayExplosionSound"] = static s => s.PlayExplosionSound(),
        ["PlayWaterSound"] = static s => s.PlayWaterSound(),
        ["PlayOilSound"] = static s => s.PlayOilSound(),
        ["PlayBoostSound"] = static s => s.PlayBoostSound(),
        ["PlayCrowdCheeringSound"] = static s => s.PlayCrowdCheeringSound(),
        ["PlayBackgroundCrowdSound"] = static s => s.PlayBackgroundCrowdSound(),
        ["PlayStartingLightSound1"] = static s => s.PlayStartingLightSound1(),
        ["PlayStartingLightSound2"] = static s => s.PlayStartingLightSound2(),
        ["PlayTyreSqueelSound"] = static s => s.PlayTyreSqueelSound(),
        ["PlayCrashSound"] = static s => s.PlayCrashSound(0.8f),
        ["PlayCustomisationAddedSound"] = static s => s.PlayCustomisationAddedSound(),
        ["PlayQuitSound"] = static s => s.PlayQuitSound(),
    };

    /// <summary>Plays an effect well after the screen started, so the crash sound's limit does not hold it back.</summary>
    private static void Play(TestHost host, string effect)
    {
        host.Clock.Advance(TimeSpan.FromSeconds(1));
        Effects[effect](host.Controller<SoundController>());
    }

    /// <summary>
    /// Copies the children into a new list, so a caller can still examine players after they have
    /// been removed from the element.
    /// </summary>
    private static List<Element> Players(TestHost host) => [.. host.Find("Sounds").Children];

    /// <summary>
    /// The values after the clip name are whether it loops, the seconds until its player is
    /// removed, and the volume. The background crowd has its own test because its player is not
    /// removed after a time, and the customisation and quit sounds are left out because they make
    /// no player.
    /// </summary>
    [Theory]
    [InlineData("PlayNavigationButtonPressedSound", "navigation-click", false, 1.0, 0.5f)]
    [InlineData("PlayRaceStartButtonPressedSound", "race-start", false, 2.0, 0.5f)]
    [InlineData("PlayCollectableCollectedSound", "collectable", false, 5.0, 0.5f)]
    [InlineData("PlayExplosionSound", "explosion", false, 5.0, 0.5f)]
    [InlineData("PlayWaterSound", "water", false, 5.0, 0.25f)]
    [InlineData("PlayOilSound", "oil", false, 5.0, 0.2f)]
    [InlineData("PlayBoostSound", "boost", false, 5.0, 0.25f)]
    [InlineData("PlayCrowdCheeringSound", "crowd-cheering", false, 10.0, 0.5f)]
    [InlineData("PlayStartingLightSound1", "starting-light-1", false, 1.0, 0.4f)]
    [InlineData("PlayStartingLightSound2", "starting-light-2", false, 1.0, 0.4f)]
    [InlineData("PlayTyreSqueelSound", "tyre-squeal", true, 0.5, 0.2f)]
    [InlineData("PlayCrashSound", "crash", false, 1.0, 0.8f)]
    public void An_effect_plays_on_a_player_of_its_own_that_is_removed_after_its_time(
        string effect, string sound, bool loop, double removedAfter, float volume)
    {
        var host = Open();

        Play(host, effect);

        var player = Assert.Single(Players(host));
        var source = player.Audio!;
        Assert.Equal(sound, player.Name);
        Assert.Equal(sound, source.Clip!.Name);
        Assert.Equal(loop, source.Loop);
        Assert.Equal(volume, source.Volume);
        Assert.True(source.IsPlaying);
        Assert.Equal([sound], host.Audio.Played);

        // Checks just before and just after the limit: a player with 2 seconds is still there at
        // 1.95 and gone at 2.05. The looping tyre sound would not end by itself, so its removal is
        // what stops it.
        host.Advance(removedAfter - 0.05);
        Assert.Single(Players(host));
        host.Advance(0.1);
        Assert.Empty(Players(host));
        // Removing the element must also release its audio source, not merely take it out of the
        // tree.
        Assert.Contains(host.Audio.Events, e => e.Event == "release" && e.Source == source);
    }

    /// <summary>
    /// The four silent rows are the navigation, race start, customisation and quit sounds; the
    /// effects of the race itself ignore the setting.
    /// </summary>
    [Theory]
    [InlineData("PlayNavigationButtonPressedSound", false)]
    [InlineData("PlayRaceStartButtonPressedSound", false)]
    [InlineData("PlayCustomisationAddedSound", false)]
    [InlineData("PlayQuitSound", false)]
    [InlineData("PlayCollectableCollectedSound", true)]
    [InlineData("PlayExplosionSound", true)]
    [InlineData("PlayWaterSound", true)]
    [InlineData("PlayOilSound", true)]
    [InlineData("PlayBoostSound", true)]
    [InlineData("PlayCrowdCheeringSound", true)]
    [InlineData("PlayBackgroundCrowdSound", true)]
    [InlineData("PlayStartingLightSound1", true)]
    [InlineData("PlayStartingLightSound2", true)]
    [InlineData("PlayTyreSqueelSound", true)]
    [InlineData("PlayCrashSound", true)]
    public void With_menu_sounds_off_only_the_menu_sounds_are_silent(string effect, bool sounds)
    {
        var host = Open(_ => GameSettings.menuSounds = false);

        Play(host, effect);

        Assert.Equal(sounds, host.Audio.Played.Any());
    }

    [Fact]
    public void Two_clicks_half_a_second_apart_overlap_on_two_players()
    {
        var host = Open();
        var sounds = host.Controller<SoundController>();

        sounds.PlayNavigationButtonPressedSound();
        host.Advance(0.5);
        sounds.PlayNavigationButtonPressedSound();

        Assert.Equal(2, Players(host).Count(static p => p.Audio!.IsPlaying));
        // The first click's player is due for removal at 1.0 seconds and the second's at 1.5, so
        // one is left at 1.05 and none at 1.55.
        host.Advance(0.55);
        Assert.Single(Players(host));
        host.Advance(0.5);
        Assert.Empty(Players(host));
        Assert.Equal(["navigation-click", "navigation-click"], host.Audio.Played);
    }

    [Fact]
    public void Two_background_crowds_loop_together_until_the_screen_is_left()
    {
        var host = Open();
        var sounds = host.Controller<SoundController>();

        sounds.PlayBackgroundCrowdSound();
        sounds.PlayBackgroundCrowdSound();
        // A minute is far longer than the 10 seconds of the longest timed effect, so a removal
        // timer on these players would show.
        host.Advance(60);

        var players = Players(host);
        Assert.Equal(2, players.Count);
        Assert.All(players, static p => Assert.True(p.Audio!.IsPlaying && p.Audio.Loop));

        // Looping players without a time limit end only with their screen, so leaving it has to
        // release both sources.
        host.Runtime.LoadScreen("Start Menu");
        host.Frame();
        Assert.All(players, p => Assert.Contains(host.Audio.Events, e => e.Event == "release" && e.Source == p.Audio));
    }

    [Fact]
    public void Crash_sounds_closer_than_a_fifth_of_a_second_are_dropped()
    {
        var host = Open();
        var sounds = host.Controller<SoundController>();
        var step = TimeSpan.FromMilliseconds(100);

        // The first call comes as the screen starts, with 0 seconds elapsed, and is dropped; the
        // call one second later plays. Of the next three, at 0.1, 0.2 and 0.3 seconds after that,
        // only the last plays, so exactly 0.2 is still too close.
        sounds.PlayCrashSound(1);
        host.Clock.Advance(TimeSpan.FromSeconds(1));
        sounds.PlayCrashSound(1);
        host.Clock.Advance(step);
        sounds.PlayCrashSound(1);
        host.Clock.Advance(step);
        sounds.PlayCrashSound(1);
        host.Clock.Advance(step);
        sounds.PlayCrashSound(1);

        Assert.Equal(["crash", "crash"], host.Audio.Played);
        // The line is logged for dropped calls too. The times grow from 0.1 to 0.3 because they
        // are measured from the last crash that played; measured from the last call, each would be
        // 0.1.
        Assert.Equal(
            [
                "Time elapsed between crashes = 0",
                "Time elapsed between crashes = 1",
                "Time elapsed between crashes = 0.1",
                "Time elapsed between crashes = 0.2",
                "Time elapsed between crashes = 0.3",
            ],
            host.Log.Lines.Where(static l => l.StartsWith("Time elapsed", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_customisation_and_quit_sounds_use_the_controllers_own_player_and_cut_each_other_off()
    {
        var host = Open();
        var sounds = host.Controller<SoundController>();
        var own = host.Find("Sounds").Audio!;

        sounds.PlayQuitSound();
        sounds.PlayCustomisationAddedSound();

        Assert.Empty(Players(host));
        // Sharing one source means that the second sound stops the first, unlike the overlapping
        // effects. The customisation sound uses the navigation click's clip.
        Assert.Equal([("play", "quit"), ("stop", "quit"), ("play", "navigation-click")], host.Audio.Events.Where(e => e.Source == own).Select(static e => (e.Event, e.Clip!)));
        Assert.Equal(0.7f, own.Volume);
    }

    /// <summary>
    /// The first line is logged before the menu sounds setting is looked at, and the second only
    /// when the sound goes on to play.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "In PlayRaceStartButtonPressedSound", "Playing the race start sound" })]
    [InlineData(false, new[] { "In PlayRaceStartButtonPressedSound" })]
    public void The_race_start_sound_logs_its_call_and_again_when_it_plays(bool menuSounds, string[] lines)
    {
        var host = Open(_ => GameSettings.menuSounds = menuSounds);
        host.Log.Lines.Clear();

        host.Controller<SoundController>().PlayRaceStartButtonPressedSound();

        Assert.Equal(lines, host.Log.Lines);
    }

    [Fact]
    public void An_effect_without_a_sound_makes_no_player()
    {
        var host = Open();
        var sounds = host.Controller<SoundController>();
        // The sound is taken away after the shipped set was filled in; the call must then return
        // without an exception and without leaving an empty player behind.
        sounds.explosionSound = null;

        sounds.PlayExplosionSound();

        Assert.Empty(Players(host));
    }
}
