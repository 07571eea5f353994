using Pastimes.Platform;

namespace Pastimes.Match;

/// <summary>Shows, once a game is over, the one line that says how it ended; nothing while a game runs.</summary>
public sealed class HowItEndedLine(MatchController game) : Controller
{
    protected internal override void OnFrame()
    {
        var over = !game.gameInProgress && game.HowItEnded != "";
        Element.Shown = over;
        if (over)
        {
            Element.Text?.Value = game.HowItEnded;
        }
    }
}
