using Pastimes.Platform;

namespace Pastimes.Match;

/// <summary>
/// When a game ends, the focus moves on from the board to Play again, so a keyboard player's next
/// key starts the next game; when Play again has started it, the focus goes back to the board, so a
/// second Enter plays a move instead of restarting. A Quit that ended the game keeps its own focus.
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
        else if (!_inProgress && game.gameInProgress && Runtime.Focused == playAgain)
        {
            // A network friend pressed it second, so the next game began now.
            game.FocusBoard();
        }

        _inProgress = game.gameInProgress;
    }

    /// <summary>Play again started the next game: the board takes the focus.</summary>
    public void PlayAgainPressed()
    {
        if (game.gameInProgress)
        {
            game.FocusBoard();
        }
    }
}
