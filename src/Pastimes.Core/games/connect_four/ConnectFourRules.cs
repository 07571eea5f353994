namespace Pastimes.Games.ConnectFour;

/// <summary>What the "How to play" box says; it is shown in upper case, one line per line here: the rules, each mode, the keys.</summary>
public static class ConnectFourRules
{
    public const string HowToPlay =
        "Take turns to drop a coin; it falls to the lowest hole.\n"
        + "Player 1 is red, Player 2 yellow. Starts swap.\n"
        + "Four in a row wins: across, up and down or on a slant.\n"
        + "P1 vs CPU (Easy): you against a computer that guesses.\n"
        + "P1 vs CPU (Hard): the computer blocks your threes.\n"
        + "P1 vs P2: two people take turns on this device.\n"
        + "P1 vs P2 (Online): two people on this device, no network.\n"
        + "Keys: 1 to 7 drop a coin; arrows and Enter too.";
}
