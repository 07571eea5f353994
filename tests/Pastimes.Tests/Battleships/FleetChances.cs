namespace Pastimes.Tests.Battleships;

/// <summary>
/// What the computer can know of player 1's fleet on a small board: every fleet the placement can make,
/// weighted by its chance, kept while it agrees with the computer's own shots. The placement puts each
/// ship uniformly among the spots clear of the ships before it, so a fleet's chance is the product over
/// its ships of one over that ship's number of clear spots.
/// </summary>
internal sealed class FleetChances
{
    private static readonly Dictionary<int, (ulong[] Cells, double[] Weights)> Every = [];

    private readonly int _boardSize;
    private readonly ulong[] _cells;
    private readonly double[] _weights;
    private int _count;

    public FleetChances(int boardSize)
    {
        if (!Every.TryGetValue(boardSize, out var every))
        {
            every = Enumerate(boardSize);
            Every[boardSize] = every;
        }

        _boardSize = boardSize;
        _cells = (ulong[])every.Cells.Clone();
        _weights = (double[])every.Weights.Clone();
        _count = _cells.Length;
    }

    /// <summary>The chance that (x, y) holds a ship, given every shot observed so far.</summary>
    public double ShipChance(int x, int y)
    {
        var bit = Bit(x, y);
        var total = 0.0;
        var ship = 0.0;
        for (var i = 0; i < _count; i++)
        {
            total += _weights[i];
            if ((_cells[i] & bit) != 0)
            {
                ship += _weights[i];
            }
        }

        return total > 0 ? ship / total : throw new InvalidOperationException("No fleet the placement can make agrees with the shots.");
    }

    public void Observe(int x, int y, bool hit)
    {
        var bit = Bit(x, y);
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            if (((_cells[i] & bit) != 0) == hit)
            {
                _cells[kept] = _cells[i];
                _weights[kept] = _weights[i];
                kept++;
            }
        }

        _count = kept;
    }

    private ulong Bit(int x, int y) => 1UL << ((y * _boardSize) + x);

    private static (ulong[] Cells, double[] Weights) Enumerate(int boardSize)
    {
        if (boardSize * boardSize > 64)
        {
            throw new ArgumentOutOfRangeException(nameof(boardSize), "One bit a cell: boards up to 8 a side.");
        }

        var sizes = Fleet.ShipSizes(boardSize);
        var spots = sizes
            .Select(length => Ship.Spots(boardSize, length)
                .Select(ship => ship.Cells(length).Aggregate(0UL, (cells, cell) => cells | (1UL << ((cell.Y * boardSize) + cell.X))))
                .ToArray())
            .ToArray();

        // Fleets of the same cells reached through other ships or another order are one fleet to the computer.
        var fleets = new Dictionary<ulong, double>();
        Place(0, 0UL, 1.0);
        return ([.. fleets.Keys], [.. fleets.Values]);

        void Place(int ship, ulong taken, double weight)
        {
            if (ship == spots.Length)
            {
                fleets[taken] = fleets.GetValueOrDefault(taken) + weight;
                return;
            }

            var clear = spots[ship].Where(spot => (spot & taken) == 0).ToArray();
            if (clear.Length == 0)
            {
                // No room: the placement leaves the ship out.
                Place(ship + 1, taken, weight);
            }

            foreach (var spot in clear)
            {
                Place(ship + 1, taken | spot, weight / clear.Length);
            }
        }
    }
}
