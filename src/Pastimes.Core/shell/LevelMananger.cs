using Pastimes.Platform;
using Pastimes.Settings;

namespace Pastimes.Shell;

/// <summary>
/// The shell controller: opens screens by name, answers the Back, Next and Quit buttons and the
/// back key, and decides when a video advert may be shown. Its static values keep the advert
/// switch and the timestamps for the whole run.
/// </summary>
public sealed class LevelMananger : Controller
{
    public static bool enableAdverts { get => Current.enableAdverts; set => Current.enableAdverts = value; }
    public static int customisationPoints { get => Current.customisationPoints; set => Current.customisationPoints = value; }
    public static int customisationPointsGainedPerRewardedAdvert { get => Current.customisationPointsGainedPerRewardedAdvert; set => Current.customisationPointsGainedPerRewardedAdvert = value; }
    public static int gameTimeInSeconds { get => Current.gameTimeInSeconds; set => Current.gameTimeInSeconds = value; }
    public static DateTime timeOfLastSave { get => Current.timeOfLastSave; set => Current.timeOfLastSave = value; }
    public static int minimumNumberOfMinutesBetweenAdverts { get => Current.minimumNumberOfMinutesBetweenAdverts; set => Current.minimumNumberOfMinutesBetweenAdverts = value; }
    public static DateTime timeOfLastAdvertPlayed { get => Current.timeOfLastAdvertPlayed; set => Current.timeOfLastAdvertPlayed = value; }

    /// <summary>The steady clock's reading at <see cref="timeOfLastAdvertPlayed"/>: the gap is measured on it, so a change of the date or of summer time moves no advert.</summary>
    public static double secondsAtLastAdvertPlayed { get => Current.secondsAtLastAdvertPlayed; set => Current.secondsAtLastAdvertPlayed = value; }

    public static void ResetToStartUpValues() => AppState.Current.Reset<Statics>();

    /// <summary>The first shell controller of the run sets both timestamps; later ones keep them.</summary>
    protected internal override void OnCreated()
    {
        if (timeOfLastSave == DateTime.MinValue)
        {
            timeOfLastSave = Runtime.Services.Clock.Now;
        }

        if (timeOfLastAdvertPlayed == DateTime.MinValue)
        {
            timeOfLastAdvertPlayed = Runtime.Services.Clock.Now;
            secondsAtLastAdvertPlayed = Runtime.Services.Clock.Seconds;
        }

        InitialiseAdverts();
    }

    protected internal override void OnStarted()
    {
        Runtime.TimeScale = 1;
        SaveLoad.LoadData();
        GameSettings.ApplyMasterVolume(Runtime.Services.Audio);
    }

    protected internal override void OnFrame()
    {
        if (Runtime.Input.BackPressed)
        {
            AndroidBackButtonPressed();
        }
    }

    public void InitialiseAdverts()
    {
        var gameId = Runtime.Services.App.Platform == AppPlatform.IPhone
            ? Runtime.Services.AdvertIds.IPhone
            : Runtime.Services.AdvertIds.Other;
        Runtime.Services.Adverts.Initialise(gameId, AdvertsConfiguration.TestMode);
    }

    /// <summary>
    /// At most one advert every <see cref="minimumNumberOfMinutesBetweenAdverts"/> minutes of real
    /// time, counted over the whole gap (an hour and three minutes is 63 minutes, not 3) on the
    /// steady clock: the wall clock stepped an hour on would bring the next advert at once, and
    /// stepped back would hold adverts off for an hour and more.
    /// </summary>
    public void showAdverts()
    {
        if (!enableAdverts)
        {
            return;
        }

        var adverts = Runtime.Services.Adverts;
        if (!adverts.IsReady(AdvertsConfiguration.VideoPlacement))
        {
            return;
        }

        var timeSpan = TimeSpan.FromSeconds(Runtime.Services.Clock.Seconds - secondsAtLastAdvertPlayed);
        var minutes = (int)timeSpan.TotalMinutes;
        Log("timeSpan.Minutes = " + minutes);
        if (minutes < minimumNumberOfMinutesBetweenAdverts)
        {
            return;
        }

        adverts.Show();
        timeOfLastAdvertPlayed = Runtime.Services.Clock.Now;
        secondsAtLastAdvertPlayed = Runtime.Services.Clock.Seconds;
    }

    public void LoadLevel(string name)
    {
        SaveLoad.SaveData();
        if (name == ScreenNames.StartMenu)
        {
            showAdverts();
        }

        Runtime.LoadScreen(name);
    }

    /// <summary>Saves, then quits on the splash screen and the start menu; elsewhere it only saves.</summary>
    public void BackButtonPressed()
    {
        SaveLoad.SaveData();
        AndroidBackButtonPressed();
    }

    public void NextButtonPressed() => SaveLoad.SaveData();

    public void QuitGame() => Runtime.Services.App.Quit();

    /// <summary>The back key never goes back a screen: it quits from the first two screens and does nothing elsewhere.</summary>
    public void AndroidBackButtonPressed()
    {
        if (Runtime.CurrentScreenName is ScreenNames.SplashScreen or ScreenNames.StartMenu)
        {
            Runtime.Services.App.Quit();
        }
    }

    /// <summary>Restarts the music from the beginning of its track, whatever the music setting.</summary>
    public void gameMusicEnable() => Runtime.Find(MusicPlayer.ElementName)?.Audio?.Play();

    public void gameMusicDisable() => Runtime.Find(MusicPlayer.ElementName)?.Audio?.Stop();

    private static Statics Current => AppState.Current.Get(static () => new Statics());

    /// <summary>One runtime's values, each starting from its start-up value.</summary>
    private sealed class Statics
    {
        public bool enableAdverts = true;
        public int customisationPoints;
        public int customisationPointsGainedPerRewardedAdvert = 1000;
        public int gameTimeInSeconds;
        public DateTime timeOfLastSave = DateTime.MinValue;
        public int minimumNumberOfMinutesBetweenAdverts = 5;
        public DateTime timeOfLastAdvertPlayed = DateTime.MinValue;
        public double secondsAtLastAdvertPlayed;
    }
}
