namespace Pastimes.Games.NoughtsAndCrosses;

/// <summary>What the "How to play" box says; it is shown in upper case, one line per line here: the rules, each mode, the keys.</summary>
public static class NoughtsAndCrossesRules
{
    public const string HowToPlay =
        "Take turns to mark a square. Player 1 is X, Player 2 O.\n"
        + "Three in a row wins: across, down or corner to corner.\n"
        + "A full board with no line is a draw. Starts swap.\n"
        + "P1 vs CPU (Easy): you against a computer that guesses.\n"
        + "P1 vs CPU (Hard): the computer wins and blocks if it can.\n"
        + "P1 vs P2: two people take turns on this device.\n"
        + "P1 vs P2 (Online): two people on this device, no network.\n"
        + "Keys: 1 to 9 mark a square; arrows and Enter too.";
}
