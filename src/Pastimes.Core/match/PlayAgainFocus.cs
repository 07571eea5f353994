using Pastimes.Platform;

namespace Pastimes.Match;

/// <summary>
/// When a game ends, the focus moves on from the board to Play again, so a keyboard player's next
/// key starts the next game. A Quit that ended the game keeps its own focus.
/// </summary>
public sealed class PlayAgainFocus(MatchController game, Element playAgain) : Controller
{
    private bool _inProgress;

    protected internal override void OnFrame()
    {
        if (_inProgress && !game.gameInProgress && Runtime.Focused?.Name != "Quit")
        {
            Runtime.Focus(playAgain);
        }

        _inProgress = game.gameInProgress;
    }
}
