namespace Pastimes.Platform;

/// <summary>
/// One player of one sound at a time. It tells the audio service what to do; the service keeps the
/// sound going, so nothing here runs per frame.
/// </summary>
public sealed class AudioSource
{
    private float _volume = 1;

    internal IAudio? Device { get; set; }

    public SoundClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Starts the clip as soon as the element joins a live screen.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>The player's own volume, 0 to 1; the listener volume scales it further.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0, 1);
            Device?.VolumeChanged(this);
        }
    }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Plays the clip from its start.</summary>
    public void Play()
    {
        if (Clip is null)
        {
            return;
        }

        IsPlaying = true;
        IsPaused = false;
        Device?.Play(this);
    }

    public void Stop()
    {
        if (!IsPlaying && !IsPaused)
        {
            return;
        }

        IsPlaying = false;
        IsPaused = false;
        Device?.Stop(this);
    }

    public void Pause()
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        IsPaused = true;
        Device?.Pause(this);
    }

    /// <summary>Continues a paused clip from where it was paused.</summary>
    public void UnPause()
    {
        if (!IsPaused)
        {
            return;
        }

        IsPlaying = true;
        IsPaused = false;
        Device?.Resume(this);
    }

    /// <summary>The sound device says this source's one-shot clip has run out: it is no longer playing.</summary>
    public void Finished()
    {
        IsPlaying = false;
        IsPaused = false;
    }
}
