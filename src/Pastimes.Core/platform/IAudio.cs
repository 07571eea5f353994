namespace Pastimes.Platform;

/// <summary>
/// The sound device behind every <see cref="AudioSource"/>. When a one-shot clip it plays runs out
/// (or can't sound at all), it tells the source with <see cref="AudioSource.Finished"/>.
/// </summary>
public interface IAudio
{
    /// <summary>The listener volume, 0 to 1, which scales every sound.</summary>
    float ListenerVolume { get; set; }

    void Play(AudioSource source);

    void Stop(AudioSource source);

    void Pause(AudioSource source);

    void Resume(AudioSource source);

    void VolumeChanged(AudioSource source);

    /// <summary>The source's element is gone: stop it and forget it.</summary>
    void Release(AudioSource source);
}
