using Pastimes.Platform;

namespace Pastimes.Match;

/// <summary>Names the two sides of the score for the mode being played.</summary>
public sealed class ScoreCaption(MatchController game) : Controller
{
    protected internal override void OnFrame() =>
        Element.Text?.Value = game.gameMode is MatchController.GameMode.P1vsCPUEasy or MatchController.GameMode.P1vsCPUHard
            ? MatchLayout.ComputerCaption
            : MatchLayout.PlayersCaption;
}
