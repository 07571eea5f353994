namespace Pastimes.Games.NoughtsAndCrosses;

/// <summary>What the "How to play" box says; it is shown in upper case, one line per line here.</summary>
public static class NoughtsAndCrossesRules
{
    public const string HowToPlay =
        "Take turns to mark an empty square.\n"
        + "Player 1 is X, Player 2 or the CPU is O.\n"
        + "Get three in a row to win:\n"
        + "across, down or corner to corner.\n"
        + "A full board with no line is a draw.\n"
        + "Who goes first swaps every game.";
}
