using Pastimes.Platform;
using Pastimes.Shell;

namespace Pastimes.Settings;

/// <summary>
/// The app-wide settings, read directly by every part of the app. On the settings screen the same
/// class shows the option toggles and reacts to them; on any other screen it only makes the Hangman
/// recent-phrases list and loads the store.
/// </summary>
public sealed class GameSettings : Controller
{
    public static float maximumGameScreenAspectRatio { get => Current.maximumGameScreenAspectRatio; set => Current.maximumGameScreenAspectRatio = value; }
    public static float currentGameScreenAspectRatio { get => Current.currentGameScreenAspectRatio; set => Current.currentGameScreenAspectRatio = value; }
    public static float currentGameScreenHorizontalMargin { get => Current.currentGameScreenHorizontalMargin; set => Current.currentGameScreenHorizontalMargin = value; }
    public static float currentGameScreenHorizontalScaleFactor { get => Current.currentGameScreenHorizontalScaleFactor; set => Current.currentGameScreenHorizontalScaleFactor = value; }
    public static bool sequentialOptionScreens { get => Current.sequentialOptionScreens; set => Current.sequentialOptionScreens = value; }
    public static bool screenTransitions { get => Current.screenTransitions; set => Current.screenTransitions = value; }
    public static bool gameThemeMusic { get => Current.gameThemeMusic; set => Current.gameThemeMusic = value; }
    public static bool menuSounds { get => Current.menuSounds; set => Current.menuSounds = value; }
    public static bool crashSounds { get => Current.crashSounds; set => Current.crashSounds = value; }
    public static int masterVolumePercentage { get => Current.masterVolumePercentage; set => Current.masterVolumePercentage = value; }
    public static bool useVirtualJoystick { get => Current.useVirtualJoystick; set => Current.useVirtualJoystick = value; }
    public static int hangmanRecentPhrasesLength { get => Current.hangmanRecentPhrasesLength; set => Current.hangmanRecentPhrasesLength = value; }

    /// <summary>Newest first; a slot that was never filled holds no text. Absent until made or loaded.</summary>
    public static string?[]? hangmanRecentPhrases { get => Current.hangmanRecentPhrases; set => Current.hangmanRecentPhrases = value; }

    public static string hangmanSelectedCategory { get => Current.hangmanSelectedCategory; set => Current.hangmanSelectedCategory = value; }

    public Element? enableGameThemeMusic;
    public Element? enableMenuSounds;
    public Element? developerEnableAdverts;

    public static void ResetToStartUpValues() => AppState.Current.Reset<Statics>();

    /// <summary>Sets the listener volume, which scales every sound of the app, from the master volume.</summary>
    public static void ApplyMasterVolume(IAudio audio) => audio.ListenerVolume = masterVolumePercentage / 100f;

    protected internal override void OnCreated()
    {
        hangmanRecentPhrases = new string?[hangmanRecentPhrasesLength];
        SaveLoad.LoadData();
    }

    protected internal override void OnStarted()
    {
        SetMasterVolume();
        SetOptions();
    }

    public void SetMasterVolume() => ApplyMasterVolume(Runtime.Services.Audio);

    /// <summary>Setting a toggle to a different state runs its change binding, which applies and saves it.</summary>
    public void SetOptions()
    {
        if (enableGameThemeMusic?.Toggle is { } musicToggle)
        {
            musicToggle.IsOn = gameThemeMusic;
        }

        if (enableMenuSounds?.Toggle is { } menuSoundsToggle)
        {
            menuSoundsToggle.IsOn = menuSounds;
        }
    }

    public void EnableGameThemeMusicOptionChanged()
    {
        var musicPlayer = Runtime.FindController<MusicPlayer>();
        if (enableGameThemeMusic?.Toggle is { IsOn: true })
        {
            gameThemeMusic = true;
            musicPlayer?.resumeMusic();
        }
        else
        {
            gameThemeMusic = false;
            musicPlayer?.audioSource?.Pause();
        }

        SaveLoad.SaveData();
    }

    public void EnableMenuSoundsOptionChanged()
    {
        Log("In EnableMenuSoundsOptionChanged");
        if (enableMenuSounds?.Toggle is { } toggle)
        {
            menuSounds = toggle.IsOn;
        }

        SaveLoad.SaveData();
    }

    public void DeveloperEnableAdvertsOptionChanged()
    {
        if (developerEnableAdverts?.Toggle is { } toggle)
        {
            LevelMananger.enableAdverts = toggle.IsOn;
        }

        SaveLoad.SaveData();
    }

    private static Statics Current => AppState.Current.Get(static () => new Statics());

    /// <summary>One runtime's values, each starting from its start-up value.</summary>
    private sealed class Statics
    {
        public float maximumGameScreenAspectRatio = 0.6f;
        public float currentGameScreenAspectRatio;
        public float currentGameScreenHorizontalMargin;
        public float currentGameScreenHorizontalScaleFactor = 1;
        public bool sequentialOptionScreens = true;
        public bool screenTransitions;
        public bool gameThemeMusic = true;
        public bool menuSounds = true;
        public bool crashSounds = true;
        public int masterVolumePercentage = 50;
        public bool useVirtualJoystick;
        public int hangmanRecentPhrasesLength = 20;
        public string?[]? hangmanRecentPhrases;
        public string hangmanSelectedCategory = "";
    }
}
