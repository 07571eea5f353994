namespace Pastimes.Games.ConnectFour;

/// <summary>What the "How to play" box says; it is shown in upper case, one line per line here.</summary>
public static class ConnectFourRules
{
    public const string HowToPlay =
        "Take turns to drop a coin in a column:\n"
        + "it falls to the lowest free hole.\n"
        + "Player 1 is red, Player 2 or the CPU yellow.\n"
        + "Get four in a row to win: across,\n"
        + "up and down, or on a slant.\n"
        + "A full board with no line is a draw.\n"
        + "Who goes first swaps every game.";
}
