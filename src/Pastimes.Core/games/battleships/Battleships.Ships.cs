using System.Numerics;
using Pastimes.Platform;

namespace Pastimes.Games.Battleships;

/// <summary>
/// What the maps show beyond each cell's status: which cells make one ship, so that ships which
/// touch still read as separate ships; a ring on the last shot fired at each board; and, once a
/// fleet is sunk, the other fleet's cells that were never found.
/// </summary>
public sealed partial class Battleships
{
    /// <summary>The piece of a map cell that bridges the gap to the cell on its right when both are one ship.</summary>
    public const string ShipJoinRight = "Ship Join Right";

    /// <summary>The piece of a map cell that bridges the gap to the cell below when both are one ship.</summary>
    public const string ShipJoinDown = "Ship Join Down";

    /// <summary>How much of its cell a last-shot ring spans: inside the cell, around the shot's mark.</summary>
    public const float LastShotRingShare = 0.8f;

    public Element? DefenceLastShotRing;
    public Element? AttackLastShotRing;

    /// <summary>Which ship lies on each cell of a player's own board, numbered from 1 as placed; 0 is water.</summary>
    private int[,]? shipNumbersP1;
    private int[,]? shipNumbersP2;
    private int shipsPlaced;

    /// <summary>The last shot fired at each player's own board.</summary>
    private (int X, int Y)? lastShotAtP1;
    private (int X, int Y)? lastShotAtP2;

    /// <summary>Set by every redraw: a fleet has no unhit cell left, so the game is over and every ship may show.</summary>
    private bool fleetsRevealed;

    private void ForgetShipsAndShots()
    {
        shipNumbersP1 = new int[numberOfColumns, numberOfRows];
        shipNumbersP2 = new int[numberOfColumns, numberOfRows];
        shipsPlaced = 0;
        lastShotAtP1 = null;
        lastShotAtP2 = null;
    }

    /// <summary>Remembers a placed ship's cells as one ship; the placement itself knows ships only while it places them.</summary>
    private void NumberShip((int X, int Y)[] cells, Player player)
    {
        if (ShipNumbers(player) is not { } numbers)
        {
            return;
        }

        shipsPlaced++;
        foreach (var (x, y) in cells)
        {
            numbers[x, y] = shipsPlaced;
        }
    }

    private int[,]? ShipNumbers(Player player) => player == Player.P1 ? shipNumbersP1 : shipNumbersP2;

    /// <summary>A shot has just landed on the board the player on turn attacks.</summary>
    private void RecordLastShot(int xPosition, int yPosition)
    {
        if (currentPlayer == Player.P1)
        {
            lastShotAtP2 = (xPosition, yPosition);
        }
        else
        {
            lastShotAtP1 = (xPosition, yPosition);
        }
    }

    private (int X, int Y)? LastShotAt(Player player) => player == Player.P1 ? lastShotAtP1 : lastShotAtP2;

    private static bool IsSunk(CellStatus[,]? board)
    {
        if (board is null)
        {
            return false;
        }

        foreach (var status in board)
        {
            if (status == CellStatus.ShipNotHit)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The joins sit in the gaps between a new cell and its right and lower neighbours.</summary>
    private static void PlaceShipJoins(Element cell, float cellWidth, float cellHeight)
    {
        cell.Find(ShipJoinRight)?.Position = new Vector2(cellWidth / 2, 0);
        cell.Find(ShipJoinDown)?.Position = new Vector2(0, -cellHeight / 2);
    }

    /// <summary>
    /// Joins a cell to its right and lower neighbours where they are the same ship and that ship
    /// shows: always on the own fleet's map, on the attack map only once the game is over, as joins
    /// between hits would tell where one enemy ship ends and the next begins.
    /// </summary>
    private void ShowShipJoins(Element cell, int xPosition, int yPosition, string cellNamePrefix)
    {
        if (MapOwners() is not (var attackOwner, var defenceOwner))
        {
            return;
        }

        var isDefence = cellNamePrefix == "Defence";
        var numbers = ShipNumbers(isDefence ? defenceOwner : attackOwner);
        var shows = isDefence || fleetsRevealed;
        cell.Find(ShipJoinRight)?.Shown = shows && IsOneShip(numbers, xPosition, yPosition, xPosition + 1, yPosition);
        cell.Find(ShipJoinDown)?.Shown = shows && IsOneShip(numbers, xPosition, yPosition, xPosition, yPosition + 1);
    }

    private static bool IsOneShip(int[,]? numbers, int x, int y, int otherX, int otherY) =>
        numbers is not null && otherX < numbers.GetLength(0) && otherY < numbers.GetLength(1)
        && numbers[x, y] != 0 && numbers[x, y] == numbers[otherX, otherY];

    /// <summary>Rings the last shot fired at the board each map shows, or hides the ring while there is none.</summary>
    private void MarkLastShots()
    {
        if (MapOwners() is not (var attackOwner, var defenceOwner))
        {
            return;
        }

        MarkLastShot(AttackLastShotRing, "Attack", LastShotAt(attackOwner));
        MarkLastShot(DefenceLastShotRing, "Defence", LastShotAt(defenceOwner));
    }

    /// <summary>The ring is a sibling of the map's pane, so it sits at the pane's place plus the cell's.</summary>
    private void MarkLastShot(Element? ring, string cellNamePrefix, (int X, int Y)? shot)
    {
        if (ring is null)
        {
            return;
        }

        var cell = shot is (var x, var y) ? Runtime.Find(cellNamePrefix + " Row " + (y + 1) + " Column " + (x + 1)) : null;
        ring.Shown = cell?.Parent is not null;
        if (cell?.Parent is { } pane)
        {
            ring.Position = pane.Position + cell.Position;
            ring.Size = cell.Size * LastShotRingShare;
        }
    }
}
