namespace Pastimes.Games.Battleships;

/// <summary>What the "How to play" box says; it is shown in upper case, one line per line here: the rules, each mode, the keys.</summary>
public static class BattleshipsRules
{
    public const string HowToPlay =
        "Both fleets are hidden at random. Pick the board size.\n"
        + "Take turns to fire at a square of the enemy's waters.\n"
        + "A cross is a hit, a dot a miss. Sink every ship to win.\n"
        + "P1 vs CPU (Easy): the computer fires at random.\n"
        + "P1 vs CPU (Hard): the computer hunts where ships may be.\n"
        + "P1 vs P2: two people on this device, a pass screen between.\n"
        + "P1 vs P2 (Online): no pass screen; the maps turn at once.\n"
        + "Keys: arrows aim, Enter fires, Tab reaches the buttons.";
}
