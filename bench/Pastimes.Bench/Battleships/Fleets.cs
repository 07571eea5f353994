using Pastimes.Platform;

namespace Pastimes.Bench.Battleships;

/// <summary>A placed fleet: which cells of an n × n board, numbered row by row, hold a ship.</summary>
internal sealed record Fleet(int Size, bool[] Ship)
{
    public int ShipCells => Ship.Count(cell => cell);
}

/// <summary>Fleets for the benchmark, placed ship by ship as the game places them.</summary>
internal static class Fleets
{
    /// <summary>The ship lengths of the fleet on each board, in the order they are placed.</summary>
    public static int[] ShipSizes(int boardSize) => boardSize switch
    {
        6 => [3, 3, 2],
        8 => [4, 3, 3, 2],
        12 => [5, 4, 3, 3, 2],
        _ => [5, 4, 3, 3, 3, 2],
    };

    public static Fleet Place(int boardSize, IRandom random)
    {
        var ship = new bool[boardSize * boardSize];
        foreach (var length in ShipSizes(boardSize))
        {
            PlaceShip(boardSize, length, ship, random);
        }

        return new Fleet(boardSize, ship);
    }

    private static void PlaceShip(int boardSize, int length, bool[] ship, IRandom random)
    {
        for (var attempt = 0; attempt < 101; attempt++)
        {
            int x, y, dx, dy;
            if (random.Range(0, 2) == 1)
            {
                y = random.Range(0, boardSize - length - 1);
                x = random.Range(0, boardSize);
                (dx, dy) = (0, 1);
            }
            else
            {
                x = random.Range(0, boardSize - length - 1);
                y = random.Range(0, boardSize);
                (dx, dy) = (1, 0);
            }

            var free = true;
            for (var offset = 0; offset < length && free; offset++)
            {
                free = !ship[((y + (offset * dy)) * boardSize) + x + (offset * dx)];
            }

            if (free)
            {
                for (var offset = 0; offset < length; offset++)
                {
                    ship[((y + (offset * dy)) * boardSize) + x + (offset * dx)] = true;
                }

                return;
            }
        }
    }
}

/// <summary>A seeded random source, so that every run places the same fleets.</summary>
internal sealed class SeededRandom(int seed) : IRandom
{
    private readonly Random _random = new(seed);

    public int Range(int min, int max) => _random.Next(min, max);
}
