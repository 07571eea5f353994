using Pastimes.Platform;

namespace Pastimes.Desktop;

// Temporary stand-ins so this branch builds on its own; the window host brings the real ones.
// Delete this file when it arrives.

public sealed class RaylibAudio : IAudio
{
    public RaylibAudio(IDebugLog log)
    {
        _ = log;
    }

    public float ListenerVolume { get; set; } = 1;

    public void Play(AudioSource source)
    {
    }

    public void Stop(AudioSource source)
    {
    }

    public void Pause(AudioSource source)
    {
    }

    public void Resume(AudioSource source)
    {
    }

    public void VolumeChanged(AudioSource source)
    {
    }

    public void Release(AudioSource source)
    {
    }
}

public sealed class DesktopHost
{
    public DesktopHost(Runtime runtime, RaylibAudio audio, DesktopApplication app, HostOptions options)
    {
        _ = (runtime, audio, app, options);
    }

    public int Run() => 0;
}
