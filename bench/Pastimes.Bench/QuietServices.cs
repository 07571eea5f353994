/*
 * Builds the set of services a Runtime needs when a benchmark wants its picture and no side
 * effects. Each call to Make creates new instances, so two runtimes share none of them. The
 * private classes meet their interfaces with empty methods and fixed answers, while the store,
 * clock, random sources and application come from types used elsewhere.
 */
using Pastimes.Desktop;
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Bench;

/// <summary>Services for a runtime that is only drawn: nothing saved, logged, heard or advertised.</summary>
internal static class QuietServices
{
    public static Services Make() => new()
    {
        Store = new MemoryStore(),
        Resources = new NoResources(),
        Random = new SystemRandom(),
        SecureRandom = new SystemSecureRandom(),
        Clock = new SystemClock(),
        Adverts = new NoAdverts(),
        Log = new NoLog(),
        App = new DesktopApplication(),
        Audio = new SilentAudio(),
    };

    private sealed class NoResources : ITextResources
    {
        /// <summary>
        /// Answers null for every name, so callers must cope with a missing resource.
        /// </summary>
        public string? Load(string name) => null;
    }

    private sealed class NoAdverts : IAdverts
    {
        public void Initialise(string gameId, bool testMode)
        {
        }

        /// <summary>
        /// Reports every placement as not ready, in keeping with a Show that does nothing.
        /// </summary>
        public bool IsReady(string placement) => false;

        public void Show()
        {
        }
    }

    private sealed class NoLog : IDebugLog
    {
        public void Write(string line)
        {
        }
    }

    private sealed class SilentAudio : IAudio
    {
        /// <summary>
        /// Keeps what is set, starting at 1, though no sound is played at that volume.
        /// </summary>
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
}
