using Pastimes.Platform;

namespace Pastimes.Match;

/// <summary>
/// Names the two sides of the score for the mode being played; over the network, you and your
/// friend in the score's order, cut to fit one line. On two lines, for a sidebar too narrow for the
/// modes' captions on one, each side has a line of its own and no separator is left hanging.
/// </summary>
public sealed class ScoreCaption(MatchController game, bool twoLines = false) : Controller
{
    /// <summary>The friend and side the network caption was made for: it is measured once a match, not every frame.</summary>
    private (string Friend, MatchController.Player Local)? _namedFor;
    private string _networkCaption = "";

    protected internal override void OnFrame()
    {
        if (game.network is { } network && _namedFor != (network.FriendName, game.localPlayer))
        {
            _namedFor = (network.FriendName, game.localPlayer);
            _networkCaption = game.localPlayer == MatchController.Player.P1
                ? network.FriendNamed(Element, "You   ·   ", "")
                : network.FriendNamed(Element, "", "   ·   You");
        }

        Element.Text?.Value = game.network is not null ? _networkCaption
            : game.gameMode is MatchController.GameMode.P1vsCPUEasy or MatchController.GameMode.P1vsCPUHard
                ? (twoLines ? MatchLayout.ComputerCaptionOnTwoLines : MatchLayout.ComputerCaption)
            : twoLines ? MatchLayout.PlayersCaptionOnTwoLines : MatchLayout.PlayersCaption;
    }
}
