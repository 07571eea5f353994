namespace Pastimes.Games.Battleships;

/// <summary>What the "How to play" box says; it is shown in upper case, one line per line here.</summary>
public static class BattleshipsRules
{
    public const string HowToPlay =
        "Both fleets are hidden at random.\n"
        + "Take turns to fire at a square\n"
        + "of the enemy's waters.\n"
        + "A cross is a hit, a dot is a miss.\n"
        + "Hit every ship cell to win.\n"
        + "Pick the board size before you start.";
}
