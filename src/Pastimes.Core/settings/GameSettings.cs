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
    public static float maximumGameScreenAspectRatio;
    public static float currentGameScreenAspectRatio;
    public static float currentGameScreenHorizontalMargin;
    public static float currentGameScreenHorizontalScaleFactor;
    public static bool sequentialOptionScreens;
    public static bool screenTransitions;
    public static bool gameThemeMusic;
    public static bool menuSounds;
    public static bool crashSounds;
    public static int masterVolumePercentage;
    public static bool useVirtualJoystick;
    public static int hangmanRecentPhrasesLength;

    /// <summary>Newest first; a slot that was never filled holds no text. Absent until made or loaded.</summary>
    public static string?[]? hangmanRecentPhrases;

    public static string hangmanSelectedCategory = "";

    public Element? enableGameThemeMusic;
    public Element? enableMenuSounds;
    public Element? developerEnableAdverts;

    static GameSettings() => ResetToStartUpValues();

    public static void ResetToStartUpValues()
    {
        maximumGameScreenAspectRatio = 0.6f;
        currentGameScreenAspectRatio = 0;
        currentGameScreenHorizontalMargin = 0;
        currentGameScreenHorizontalScaleFactor = 1;
        sequentialOptionScreens = true;
        screenTransitions = false;
        gameThemeMusic = true;
        menuSounds = true;
        crashSounds = true;
        masterVolumePercentage = 50;
        useVirtualJoystick = false;
        hangmanRecentPhrasesLength = 20;
        hangmanRecentPhrases = null;
        hangmanSelectedCategory = "";
    }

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
}
