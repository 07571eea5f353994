/*
 * Shoots the cell most likely to hold a ship, given all the fleets that still fit the shots. The
 * constructor lists each ship's spots with Spots, and Enumerate combines them into fleets with
 * their chances. Choose adds up those chances per cell, and Observe drops the fleets that
 * contradict the result; it must follow each shot, or Choose returns the same cell again.
 */
namespace Pastimes.Bench.Battleships;

/// <summary>Reference for small boards: every fleet the placement can make, weighted by its chance, filtered by the shots.</summary>
internal sealed class ExactShooter : IShooter
{
    private readonly int _boardSize;
    private readonly List<(bool[] Ship, double Weight)> _fleets = [];
    private readonly bool[] _attacked;

    public ExactShooter(int boardSize, IReadOnlyList<int> shipSizes)
    {
        _boardSize = boardSize;
        _attacked = new bool[boardSize * boardSize];
        var spots = shipSizes.Select(length => Spots(boardSize, length)).ToArray();
        Enumerate(spots, 0, new bool[boardSize * boardSize], 1.0);
    }

    private static int[][] Spots(int n, int length)
    {
        var list = new List<int[]>();
        // Leaves the last two cells along the axis clear: with n 6 and length 3 the fronts are 0
        // and 1, so a ship ends at 3 at most.
        for (var front = 0; front < n - length - 1; front++)
        {
            for (var across = 0; across < n; across++)
            {
                list.Add([.. Enumerable.Range(0, length).Select(o => ((front + o) * n) + across)]);
                list.Add([.. Enumerable.Range(0, length).Select(o => (across * n) + front + o)]);
            }
        }

        return [.. list];
    }

    private void Enumerate(int[][][] spots, int ship, bool[] taken, double weight)
    {
        if (ship == spots.Length)
        {
            // Cloned because the callers go on to clear and reuse taken.
            _fleets.Add(((bool[])taken.Clone(), weight));
            return;
        }

        // Made into an array before the loop, whose changes to taken would otherwise alter the
        // query.
        var free = spots[ship].Where(spot => spot.All(cell => !taken[cell])).ToArray();
        foreach (var spot in free)
        {
            foreach (var cell in spot)
            {
                taken[cell] = true;
            }

            // A ship takes each free spot with equal chance, so 24 free spots divide the weight by
            // 24.
            Enumerate(spots, ship + 1, taken, weight / free.Length);
            foreach (var cell in spot)
            {
                taken[cell] = false;
            }
        }
    }

    public void Think()
    {
    }

    public (int X, int Y) Choose()
    {
        var chance = new double[_attacked.Length];
        foreach (var (ship, weight) in _fleets)
        {
            for (var cell = 0; cell < ship.Length; cell++)
            {
                if (ship[cell])
                {
                    chance[cell] += weight;
                }
            }
        }

        var best = -1;
        for (var cell = 0; cell < chance.Length; cell++)
        {
            // Ties go to the lowest cell. The weights need no rescaling after fleets are dropped,
            // since only their order counts.
            if (!_attacked[cell] && (best < 0 || chance[cell] > chance[best]))
            {
                best = cell;
            }
        }

        return (best % _boardSize, best / _boardSize);
    }

    public void Observe(int x, int y, bool hit)
    {
        var cell = (y * _boardSize) + x;
        _attacked[cell] = true;
        _fleets.RemoveAll(fleet => fleet.Ship[cell] != hit);
    }
}
