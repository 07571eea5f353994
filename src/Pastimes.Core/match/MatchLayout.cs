using Pastimes.Platform;
using Pastimes.Shell;

namespace Pastimes.Match;

/// <summary>What every board game's screen makes the same way: the mode buttons, the score caption, Play again and Quit.</summary>
public static class MatchLayout
{
    public const string PlayersCaption = "Player 1   ·   Player 2";
    public const string ComputerCaption = "You   ·   Computer";

    /// <summary>The in-game Quit ends the match (the score goes) and goes back to picking a mode; it says so.</summary>
    public const string QuitLabel = "End match";

    /// <summary>The strings the mode buttons pass to <see cref="MatchController.StartGame"/>, which are also their labels and names.</summary>
    public static readonly string[] Modes = ["P1 vs CPU (Easy)", "P1 vs CPU (Hard)", "P1 vs P2", "P1 vs P2 (Online)"];

    /// <summary>
    /// The four mode buttons down a card from <paramref name="y"/>, <paramref name="step"/> apart: the
    /// two against the computer first and brightest. The screen opens focused on the first, so a
    /// keyboard player starts a game with one key.
    /// </summary>
    public static void ModeButtons(Element card, MatchController game, float y, float step)
    {
        for (var i = 0; i < Modes.Length; i++)
        {
            var look = i < 2 ? ButtonLook.Primary : ButtonLook.Secondary;
            var button = Ui.Button(card, Modes[i], Modes[i], 0, y - (i * step), 420, 72, look);
            button.Button!.OnPress(game.StartGame, Modes[i]);
            button.OpensFocused = i == 0;
        }
    }

    /// <summary>"Score Caption" over the score: who the two numbers belong to, "You · Computer" against the computer.</summary>
    public static Element ScoreCaption(Element parent, MatchController game, float x, float y, float width, float height, float textSize = 24)
    {
        var caption = Ui.Label(parent, "Score Caption", PlayersCaption, x, y, width, height, textSize, FontFace.Regular, Theme.InkSoft);
        caption.Add(new ScoreCaption(game));
        return caption;
    }

    /// <summary>Play again, bound to <see cref="MatchController.PlayAgainButtonClicked"/>; the focus moves to it when a game ends.</summary>
    public static Element PlayAgainButton(Element parent, MatchController game, float x, float y, float width, float height)
    {
        var playAgain = Ui.Button(parent, GameScreenChrome.PlayAgainName, "Play again", x, y, width, height);
        playAgain.Button!.OnPress(game.PlayAgainButtonClicked);
        playAgain.Add(new PlayAgainFocus(game, playAgain));
        return playAgain;
    }

    /// <summary>The match's "Quit" button, bound to <see cref="MatchController.QuitGameButtonClicked"/> and labelled with what it does.</summary>
    public static Element QuitButton(Element parent, MatchController game, float x, float y, float width, float height)
    {
        var quit = Ui.Button(parent, "Quit", QuitLabel, x, y, width, height, ButtonLook.Quiet);
        quit.Button!.OnPress(game.QuitGameButtonClicked);
        return quit;
    }
}
