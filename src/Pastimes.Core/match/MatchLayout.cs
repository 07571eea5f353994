using Pastimes.Platform;

namespace Pastimes.Match;

/// <summary>What the board games' screens make the same way: the mode buttons and their card, the sidebar with its score caption, Play again and Quit.</summary>
public static class MatchLayout
{
    /// <summary>The score's sides named as the results name them ("Player 1 won!"); against the computer, who is who.</summary>
    public const string PlayersCaption = "Player 1   ·   Player 2";
    public const string ComputerCaption = "Player 1 (you) · Player 2 (CPU)";
    public const string PlayersCaptionOnTwoLines = "Player 1\nPlayer 2";
    public const string ComputerCaptionOnTwoLines = "Player 1 (you)\nPlayer 2 (CPU)";

    /// <summary>Where the score stands in the sidebar, for what a game shows beside it.</summary>
    public const float ScoreY = -50;

    /// <summary>The in-game Quit ends the match (the score goes) and goes back to picking a mode; it says so.</summary>
    public const string QuitLabel = "End match";

    /// <summary>The strings the mode buttons pass to <see cref="MatchController.StartGame"/>, which are also their labels and names.</summary>
    public static readonly string[] Modes = ["P1 vs CPU (Easy)", "P1 vs CPU (Hard)", "P1 vs P2", "P1 vs P2 (Online)"];

    /// <summary>The start pane's card: who is playing, and the four mode buttons.</summary>
    public static void ModeCard(Element startPane, MatchController game)
    {
        var card = Ui.Panel(startPane, "Mode Card", 0, -40, 560, 500);
        Ui.Label(card, "Mode Prompt", "Who is playing?", 0, 190, 480, 60, Theme.MinTextSize, FontFace.Bold);
        ModeButtons(card, game, 90, 90);
    }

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
            var at = Grid.Column(Modes.Length, step).BelowRow(y, i);
            var button = Ui.Button(card, Modes[i], Modes[i], at.X, at.Y, 420, 72, look);
            button.Button!.OnPress(game.StartGame, Modes[i]);
            button.OpensFocused = i == 0;
        }
    }

    /// <summary>
    /// The panel beside the board, centred at <paramref name="y"/>: the mode, whose turn it is, how
    /// the game ended once it has, the captioned score, then Play again and Quit.
    /// <paramref name="scoreWidth"/> leaves room beside the score for what a game shows there.
    /// </summary>
    public static (Element Panel, Element PlayAgain) Sidebar(Element gamePane, MatchController game, float y, float height, float scoreWidth = 520)
    {
        var side = Ui.Panel(gamePane, "Sidebar", 345, y, 560, height);
        game.GameInfoDisplay = Ui.Label(side, "GameInfoDisplay", "", 0, 225, 520, 48, 43, FontFace.Bold, Theme.InkSoft);
        game.TurnInfoDisplay = Ui.Label(side, "TurnInfoDisplay", "", 0, 165, 520, 56, 46, FontFace.Bold);
        HowItEnded(side, game, 0, 95, 520, 96);
        ScoreCaption(side, game, 0, 15, 520, 48);
        game.ScoreDisplay = Ui.Label(side, "ScoreDisplay", "0-0", 0, ScoreY, scoreWidth, 80, 72, FontFace.Display);

        var playAgain = PlayAgainButton(side, game, 0, -145, 340, 70);
        QuitButton(side, game, 0, -225, 340, 64);
        return (side, playAgain);
    }

    /// <summary>"How It Ended", under the result: one line, wrapped onto a second where the panel is narrow.</summary>
    public static Element HowItEnded(Element parent, MatchController game, float x, float y, float width, float height)
    {
        var line = Ui.Label(parent, "How It Ended", "", x, y, width, height, 43, FontFace.Regular, Theme.InkSoft);
        line.Text!.Wrap = true;
        line.Shown = false;
        line.Add(new HowItEndedLine(game));
        return line;
    }

    /// <summary>"Score Caption" over the score: who the two numbers belong to, and against the computer which of them is you.</summary>
    public static Element ScoreCaption(Element parent, MatchController game, float x, float y, float width, float height, bool twoLines = false)
    {
        var caption = Ui.Label(parent, "Score Caption", twoLines ? PlayersCaptionOnTwoLines : PlayersCaption, x, y, width, height, 43, FontFace.Regular, Theme.InkSoft);
        caption.Text!.Wrap = true;
        caption.Add(new ScoreCaption(game, twoLines));
        return caption;
    }

    /// <summary>Play again, bound to <see cref="MatchController.PlayAgainButtonClicked"/>; the focus moves to it when a game ends, and back to the board once it has started the next.</summary>
    public static Element PlayAgainButton(Element parent, MatchController game, float x, float y, float width, float height)
    {
        var playAgain = Ui.Button(parent, "Play Again", "Play again", x, y, width, height);
        var focus = playAgain.Add(new PlayAgainFocus(game, playAgain));
        playAgain.Button!.OnPress(game.PlayAgainButtonClicked).OnPress(focus.PlayAgainPressed);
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
