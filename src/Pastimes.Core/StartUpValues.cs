using Pastimes.Settings;
using Pastimes.Shell;

namespace Pastimes;

/// <summary>
/// Puts every static value of the app back to its start-up value, as at a fresh start of the app:
/// those of the runtime running on this thread, since each runtime has its own (<see cref="Platform.AppState"/>).
/// Each class with static values has its own ResetToStartUpValues; this calls them all.
/// </summary>
public static class StartUpValues
{
    public static void Reset()
    {
        GameSettings.ResetToStartUpValues();
        MusicPlayer.ResetToStartUpValues();
        LevelMananger.ResetToStartUpValues();
        AnimationUI.ResetToStartUpValues();
        Camera.ResetToStartUpValues();
        PurchaseAmounts.ResetToStartUpValues();
    }
}
