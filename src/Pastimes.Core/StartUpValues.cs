using Pastimes.Settings;
using Pastimes.Shell;

namespace Pastimes;

/// <summary>
/// Puts every static field of the app back to its start-up value, as at a fresh start of the app.
/// Each class with static state has its own ResetToStartUpValues; this calls them all.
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
