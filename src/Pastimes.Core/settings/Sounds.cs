/*
 * Builds the catalogue of clips once, as static read-only fields, and copies the effects among
 * them into a SoundController. A layout calls WithShippedSounds on its controller before any
 * effect is due, since PlaySound ignores a slot that is still null. Controllers filled this way
 * share the same clip objects, so a change to one would be heard on all of them.
 */
using Pastimes.Platform;

namespace Pastimes.Settings;

/// <summary>The sounds the app ships, under assets/sounds/.</summary>
public static class Sounds
{
    public static readonly SoundClip NavigationClick = Clip("navigation-click");
    public static readonly SoundClip Quit = Clip("quit");
    public static readonly SoundClip RaceStart = Clip("race-start");
    public static readonly SoundClip Collectable = Clip("collectable");
    public static readonly SoundClip Explosion = Clip("explosion");
    public static readonly SoundClip Water = Clip("water");
    public static readonly SoundClip Oil = Clip("oil");
    public static readonly SoundClip Boost = Clip("boost");
    public static readonly SoundClip CrowdCheering = Clip("crowd-cheering");
    public static readonly SoundClip BackgroundCrowd = Clip("background-crowd");
    public static readonly SoundClip Crash = Clip("crash");
    public static readonly SoundClip StartingLight1 = Clip("starting-light-1");
    public static readonly SoundClip StartingLight2 = Clip("starting-light-2");
    public static readonly SoundClip TyreSqueal = Clip("tyre-squeal");
    /// <summary>
    /// SoundController has no slot for this clip or the three after it, so WithShippedSounds does
    /// not hand them out; code that needs them refers to these fields.
    /// </summary>
    public static readonly SoundClip Win = Clip("win");
    public static readonly SoundClip Draw = Clip("draw");
    public static readonly SoundClip Place = Clip("place");
    public static readonly SoundClip MusicTheme = Clip("music-theme");

    /// <summary>Gives a layout's sound controller every effect the app ships.</summary>
    public static SoundController WithShippedSounds(this SoundController soundController)
    {
        // This one clip serves both the navigation click and the customisation-added sound, which
        // read the same slot.
        soundController.blob = NavigationClick;
        soundController.raceStartCarRev = RaceStart;
        soundController.quitSound = Quit;
        soundController.collectableCollectedSound = Collectable;
        soundController.explosionSound = Explosion;
        soundController.waterSound = Water;
        soundController.oilSound = Oil;
        soundController.boostSound = Boost;
        soundController.crowdCheeringSound = CrowdCheering;
        soundController.backgroundCrowdSound = BackgroundCrowd;
        soundController.crashSound = Crash;
        soundController.startingLightSound1 = StartingLight1;
        soundController.startingLightSound2 = StartingLight2;
        soundController.tyreSqueelSound = TyreSqueal;
        // Returns the controller it was given, not a copy, so the call can be chained where the
        // controller is created.
        return soundController;
    }

    /// <summary>
    /// The name serves twice: "quit" gives a clip named "quit" with the path "sounds/quit.wav".
    /// PlaySound also names its player element after it.
    /// </summary>
    private static SoundClip Clip(string name) => new(name, "sounds/" + name + ".wav");
}
