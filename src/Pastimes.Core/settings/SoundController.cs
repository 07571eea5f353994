/*
 * Turns named play calls into audio. The controller holds one clip per effect, filled in from
 * outside, and each play method hands its clip to PlaySound, or to PlayOnOwnPlayer for the two
 * sounds that interrupt each other. The navigation, race start, customisation and quit sounds obey
 * GameSettings.menuSounds; the in-game effects play whatever that setting says. Crash sounds must
 * also pass a time check, whose starting point OnStarted sets.
 */
using System.Globalization;
using Pastimes.Platform;

namespace Pastimes.Settings;

/// <summary>
/// The sound effects of a screen. Most play on a short-lived player of their own, so that they can
/// overlap; the customisation-added and quit sounds use the controller's own player (its element's
/// audio source), so that a new one cuts the last one off.
/// </summary>
public sealed class SoundController : Controller
{
    public SoundClip? blob;
    public SoundClip? raceStartCarRev;
    public SoundClip? quitSound;
    public SoundClip? collectableCollectedSound;
    public SoundClip? explosionSound;
    public SoundClip? waterSound;
    public SoundClip? oilSound;
    public SoundClip? boostSound;
    public SoundClip? crowdCheeringSound;
    public SoundClip? backgroundCrowdSound;
    public SoundClip? crashSound;
    public SoundClip? startingLightSound1;
    public SoundClip? startingLightSound2;
    public SoundClip? tyreSqueelSound;
    public DateTime timeOfLastCrashSound;
    public float minDelayBetweenCrashSounds = 0.2f;

    /// <summary>
    /// Counts the screen's start as a crash sound, so with the default delay a crash in the first
    /// 0.2 seconds stays silent.
    /// </summary>
    protected internal override void OnStarted() => timeOfLastCrashSound = Runtime.Services.Clock.Now;

    /// <summary>
    /// Gives each call a new child element with its own clip, volume and loop flag, so sounds
    /// already playing are left alone. The delay is in seconds and also limits the sound: a clip
    /// that runs longer is cut short. A null clip plays nothing.
    /// </summary>
    public void PlaySound(SoundClip? audioClip, bool loop, float destroyDelay, float volume)
    {
        if (audioClip is null)
        {
            return;
        }

        var player = Element.Add(new Element(audioClip.Name) { Audio = new AudioSource() });
        var audioSource = player.Audio!;
        audioSource.Stop();
        audioSource.Clip = audioClip;
        audioSource.Volume = volume;
        audioSource.Loop = loop;
        audioSource.Play();
        // Zero sets no removal, so the player stays on as a child of this element; the looping
        // crowd sound relies on that.
        if (destroyDelay > 0)
        {
            Runtime.DestroyAfter(player, destroyDelay);
        }
    }

    public void PlayNavigationButtonPressedSound()
    {
        if (GameSettings.menuSounds)
        {
            PlaySound(blob, false, 1, 0.5f);
        }
    }

    public void PlayRaceStartButtonPressedSound()
    {
        Log("In PlayRaceStartButtonPressedSound");
        if (GameSettings.menuSounds)
        {
            Log("Playing the race start sound");
            PlaySound(raceStartCarRev, false, 2, 0.5f);
        }
    }

    public void PlayCollectableCollectedSound() => PlaySound(collectableCollectedSound, false, 5, 0.5f);

    public void PlayExplosionSound() => PlaySound(explosionSound, false, 5, 0.5f);

    public void PlayWaterSound() => PlaySound(waterSound, false, 5, 0.25f);

    public void PlayOilSound() => PlaySound(oilSound, false, 5, 0.2f);

    public void PlayBoostSound() => PlaySound(boostSound, false, 5, 0.25f);

    public void PlayCrowdCheeringSound() => PlaySound(crowdCheeringSound, false, 10, 0.5f);

    /// <summary>Loops until the screen is left.</summary>
    public void PlayBackgroundCrowdSound() => PlaySound(backgroundCrowdSound, true, 0, 0.5f);

    public void PlayStartingLightSound1() => PlaySound(startingLightSound1, false, 1, 0.4f);

    public void PlayStartingLightSound2() => PlaySound(startingLightSound2, false, 1, 0.4f);

    /// <summary>Loops, and stops when its player is removed half a second later.</summary>
    public void PlayTyreSqueelSound() => PlaySound(tyreSqueelSound, true, 0.5f, 0.2f);

    /// <summary>
    /// Shares its clip with the navigation click, but a repeat here restarts the sound instead of
    /// overlapping it.
    /// </summary>
    public void PlayCustomisationAddedSound() => PlayOnOwnPlayer(blob);

    public void PlayQuitSound() => PlayOnOwnPlayer(quitSound);

    /// <summary>Crash sounds closer together than <see cref="minDelayBetweenCrashSounds"/> are dropped.</summary>
    public void PlayCrashSound(float volume)
    {
        var now = Runtime.Services.Clock.Now;
        var elapsed = (now - timeOfLastCrashSound).TotalSeconds;
        Log("Time elapsed between crashes = " + elapsed.ToString("0.#######", CultureInfo.InvariantCulture));
        // Only a crash that sounds moves the timestamp, so a steady run of crashes is thinned out,
        // not silenced. With the last sound at 10.0 s, one at 10.1 is dropped and one at 10.25
        // plays, because 0.25 is still measured from 10.0.
        if (elapsed >= minDelayBetweenCrashSounds)
        {
            PlaySound(crashSound, false, 1, volume);
            timeOfLastCrashSound = now;
        }
    }

    private void PlayOnOwnPlayer(SoundClip? sound)
    {
        if (!GameSettings.menuSounds || Element.Audio is not { } audioSource)
        {
            return;
        }

        // The volume and loop flag are not touched, so both sounds use whatever the element's
        // audio source was set up with.
        audioSource.Stop();
        audioSource.Clip = sound;
        audioSource.Play();
    }
}
