using Pastimes.Games.Hangman;
using Pastimes.Platform;

namespace Pastimes.Shell;

/// <summary>
/// Navigation buttons that act only once their button animation has played: a press remembers
/// the button and fires the animation; the animation's end opens the screen (or, for "PlayHangman",
/// starts a game on the Hangman screen).
/// </summary>
public sealed class AnimationUI : Controller
{
    public const string StartButtonAnimationTrigger = "StartButtonAnimationTrigger";

    /// <summary>The last button pressed; kept for the whole run and never cleared, so a second animation end repeats it.</summary>
    public static string levelToLoad { get => Current.levelToLoad; set => Current.levelToLoad = value; }

    public Animator? animator;

    public static void ResetToStartUpValues() => AppState.Current.Reset<Statics>();

    protected internal override void OnStarted() => animator = Element.Animator;

    public void NavigationButtonClicked(string buttonName)
    {
        levelToLoad = buttonName;
        animator?.SetTrigger(StartButtonAnimationTrigger);
    }

    /// <summary>Screens opened here are loaded directly: no save and no advert check.</summary>
    public void navigationButtonAnimationFinished()
    {
        switch (levelToLoad)
        {
            case "StartMenu":
                Runtime.LoadScreen(ScreenNames.StartMenu);
                break;
            case "Battleships":
                Runtime.LoadScreen(ScreenNames.Battleships);
                break;
            case "ConnectFour":
                Runtime.LoadScreen(ScreenNames.ConnectFour);
                break;
            case "Hangman":
                Runtime.LoadScreen(ScreenNames.Hangman);
                break;
            case "NoughtsAndCrosses":
                Runtime.LoadScreen(ScreenNames.NoughtsAndCrosses);
                break;
            case "PlayHangman":
                Runtime.FindController<Hangman>()?.StartGame();
                break;
        }
    }

    private static Statics Current => AppState.Current.Get(static () => new Statics());

    /// <summary>One runtime's values, each starting from its start-up value.</summary>
    private sealed class Statics
    {
        public string levelToLoad = "";
    }
}
