using Pastimes.Platform;

namespace Pastimes.Settings;

/// <summary>
/// The one background-music player of the run, on the element named "Music Player". The first one
/// created stays across every screen load; one that a later screen brings removes itself.
/// </summary>
public sealed class MusicPlayer : Controller
{
    public const string ElementName = "Music Player";

    public static MusicPlayer? instance { get => Current.instance; set => Current.instance = value; }

    public AudioSource? audioSource;

    public static void ResetToStartUpValues() => AppState.Current.Reset<Statics>();

    protected internal override void OnCreated()
    {
        // One whose element has been removed no longer counts, so the newcomer takes over.
        if (instance is { IsDestroyed: false })
        {
            Runtime.DestroyAtEndOfFrame(Element);
            return;
        }

        instance = this;
        Runtime.KeepAcrossScreens(Element);
    }

    protected internal override void OnStarted()
    {
        // A newcomer on its way out leaves the music alone.
        if (instance != this)
        {
            return;
        }

        audioSource = Element.Audio;
        if (GameSettings.gameThemeMusic)
        {
            resumeMusic();
        }
        else
        {
            audioSource?.Pause();
        }
    }

    public void resumeMusic()
    {
        if (GameSettings.gameThemeMusic)
        {
            audioSource?.UnPause();
        }
    }

    public void pauseMusic() => audioSource?.Pause();

    private static Statics Current => AppState.Current.Get(static () => new Statics());

    /// <summary>One runtime's values, each starting from its start-up value.</summary>
    private sealed class Statics
    {
        public MusicPlayer? instance;
    }
}
