/*
 * Picks which navigation elements a screen shows from its name and
 * GameSettings.sequentialOptionScreens, read afresh on each call; a screen whose name matches no
 * case keeps its elements as they were.
 */
using Pastimes.Platform;
using Pastimes.Settings;

namespace Pastimes.Shell;

/// <summary>Shows or hides a screen's Next button, and the start menu's options pane, when the screen starts.</summary>
public sealed class NavigationManager : Controller
{
    public const string GameOptionsButtonsPaneName = "Game Options Buttons Pane";

    public Element? nextButton;
    public Element? gameOptionsButtonsPane;

    protected internal override void OnStarted() => HideButtonsIfNeeded();

    public void HideButtonsIfNeeded()
    {
        var sequential = GameSettings.sequentialOptionScreens;
        switch (Runtime.CurrentScreenName)
        {
            case ScreenNames.StartMenu:
                ShowOrHide(nextButton, sequential);
                // Find may return null, and ShowOrHide then does nothing.
                gameOptionsButtonsPane = Runtime.Find(GameOptionsButtonsPaneName);
                // The opposite of the Next button: when sequential is true, Next shows and this
                // pane hides; when false, the reverse.
                ShowOrHide(gameOptionsButtonsPane, !sequential);
                break;
            case ScreenNames.Settings or ScreenNames.Shop or ScreenNames.GameProgress or ScreenNames.TrackEditor:
                nextButton?.Hide();
                break;
            case ScreenNames.ChooseGameMode or ScreenNames.ChooseCar or ScreenNames.CarCustomisation:
                ShowOrHide(nextButton, sequential);
                break;
        }
    }

    private static void ShowOrHide(Element? element, bool shown) => element?.Shown = shown;
}
