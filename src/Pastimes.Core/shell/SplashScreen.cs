using Pastimes.Platform;

namespace Pastimes.Shell;

/// <summary>The first screen of the app; its animation's end opens the start menu.</summary>
public sealed class SplashScreen : Controller
{
    /// <summary>Opens the start menu directly: no save and no advert check.</summary>
    public void SplashScreenAnimationFinished() => Runtime.LoadScreen(ScreenNames.StartMenu);
}
