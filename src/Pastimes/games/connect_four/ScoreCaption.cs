using Pastimes.Platform;

namespace Pastimes.Games.ConnectFour;

/// <summary>Names the two sides of the score as the mode has them: the player and the computer, or two players.</summary>
public sealed class ScoreCaption(ConnectFour game, Element caption) : Controller
{
    public const string TwoPeople = "Player 1   ·   Player 2";
    public const string AgainstTheComputer = "You   ·   Computer";

    protected internal override void OnFrame()
    {
        var text = game.gameMode <= ConnectFour.GameMode.P1vsCPUHard ? AgainstTheComputer : TwoPeople;
        if (caption.Text is { } shown && shown.Value != text)
        {
            shown.Value = text;
            Runtime.Wake();
        }
    }
}
