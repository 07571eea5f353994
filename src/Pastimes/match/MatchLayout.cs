using Pastimes.Platform;

namespace Pastimes.Match;

/// <summary>The pieces of a board game's sidebar that say who plays and what the in-game Quit does, for every board game.</summary>
public static class MatchLayout
{
    public const string PlayersCaption = "Player 1   ·   Player 2";
    public const string ComputerCaption = "You   ·   Computer";

    /// <summary>The in-game Quit ends the match (the score goes) and goes back to picking a mode; it says so.</summary>
    public const string QuitLabel = "End match";

    /// <summary>"Score Caption" over the score: who the two numbers belong to, "You · Computer" against the computer.</summary>
    public static Element ScoreCaption(Element parent, MatchController game, float x, float y, float width, float height, float textSize = 24)
    {
        var caption = Ui.Label(parent, "Score Caption", PlayersCaption, x, y, width, height, textSize, FontFace.Regular, Theme.InkSoft);
        caption.Add(new ScoreCaption(game));
        return caption;
    }

    /// <summary>The match's "Quit" button, bound to <see cref="MatchController.QuitGameButtonClicked"/> and labelled with what it does.</summary>
    public static Element QuitButton(Element parent, MatchController game, float x, float y, float width, float height)
    {
        var quit = Ui.Button(parent, "Quit", QuitLabel, x, y, width, height, ButtonLook.Quiet);
        quit.Button!.OnPress(game.QuitGameButtonClicked);
        return quit;
    }
}
