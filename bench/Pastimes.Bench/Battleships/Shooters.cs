namespace Pastimes.Bench.Battleships;

/// <summary>A player of the benchmark: it learns nothing but whether its own shots hit.</summary>
internal interface IShooter
{
    /// <summary>One frame's work while the shot is pending.</summary>
    void Think();

    (int X, int Y) Choose();

    void Observe(int x, int y, bool hit);
}

/// <summary>The easy level: up to 101 random draws for an unattacked cell, then the last one by column.</summary>
internal sealed class RandomShooter(int boardSize, int seed) : IShooter
{
    private readonly Random _random = new(seed);
    private readonly bool[] _attacked = new bool[boardSize * boardSize];

    public void Think()
    {
    }

    public (int X, int Y) Choose()
    {
        for (var draw = 0; draw < 101; draw++)
        {
            var x = _random.Next(boardSize);
            var y = _random.Next(boardSize);
            if (!_attacked[(y * boardSize) + x])
            {
                return (x, y);
            }
        }

        var last = (0, 0);
        for (var x = 0; x < boardSize; x++)
        {
            for (var y = 0; y < boardSize; y++)
            {
                if (!_attacked[(y * boardSize) + x])
                {
                    last = (x, y);
                }
            }
        }

        return last;
    }

    public void Observe(int x, int y, bool hit) => _attacked[(y * boardSize) + x] = true;
}

/// <summary>
/// Hunt and target: hunts at random over one colour of a chequerboard (every ship covers both), and
/// after a hit tries the hit's neighbours, last found first.
/// </summary>
internal sealed class HuntTargetShooter(int boardSize, int seed, bool parity) : IShooter
{
    private readonly Random _random = new(seed);
    private readonly bool[] _attacked = new bool[boardSize * boardSize];
    private readonly Stack<int> _targets = new();

    public void Think()
    {
    }

    public (int X, int Y) Choose()
    {
        while (_targets.Count > 0)
        {
            var cell = _targets.Pop();
            if (!_attacked[cell])
            {
                return (cell % boardSize, cell / boardSize);
            }
        }

        var candidates = new List<int>();
        for (var cell = 0; cell < _attacked.Length; cell++)
        {
            if (!_attacked[cell] && (!parity || ((cell % boardSize) + (cell / boardSize)) % 2 == 0))
            {
                candidates.Add(cell);
            }
        }

        if (candidates.Count == 0)
        {
            candidates.AddRange(Enumerable.Range(0, _attacked.Length).Where(cell => !_attacked[cell]));
        }

        var chosen = candidates[_random.Next(candidates.Count)];
        return (chosen % boardSize, chosen / boardSize);
    }

    public void Observe(int x, int y, bool hit)
    {
        _attacked[(y * boardSize) + x] = true;
        if (!hit)
        {
            return;
        }

        foreach (var (nx, ny) in new[] { (x, y - 1), (x - 1, y), (x, y + 1), (x + 1, y) })
        {
            if (nx >= 0 && ny >= 0 && nx < boardSize && ny < boardSize && !_attacked[(ny * boardSize) + nx])
            {
                _targets.Push((ny * boardSize) + nx);
            }
        }
    }
}

/// <summary>
/// Probability density: every spot of every ship of the fleet that covers no miss counts for its
/// cells, weighted by hitWeight to the power of the hits it runs through; the highest count is shot.
/// With placedSpotsOnly it counts only the spots the placement can draw (fronts clear of the last two
/// cells along the axis).
/// </summary>
internal sealed class DensityShooter : IShooter
{
    private readonly int _boardSize;
    private readonly int[][] _spotCells;
    private readonly bool[] _attacked;
    private readonly bool[] _hit;
    private readonly double _hitWeight;
    private readonly double[] _score;

    public DensityShooter(int boardSize, IReadOnlyList<int> shipSizes, double hitWeight, bool placedSpotsOnly)
    {
        _boardSize = boardSize;
        _hitWeight = hitWeight;
        _attacked = new bool[boardSize * boardSize];
        _hit = new bool[boardSize * boardSize];
        _score = new double[boardSize * boardSize];
        var spots = new List<int[]>();
        foreach (var length in shipSizes)
        {
            var fronts = placedSpotsOnly ? boardSize - length - 1 : boardSize - length + 1;
            for (var front = 0; front < fronts; front++)
            {
                for (var across = 0; across < boardSize; across++)
                {
                    spots.Add([.. Enumerable.Range(0, length).Select(offset => ((front + offset) * boardSize) + across)]);
                    spots.Add([.. Enumerable.Range(0, length).Select(offset => (across * boardSize) + front + offset)]);
                }
            }
        }

        _spotCells = [.. spots];
    }

    public void Think()
    {
    }

    public (int X, int Y) Choose()
    {
        Array.Clear(_score);
        foreach (var cells in _spotCells)
        {
            var weight = 1.0;
            var open = false;
            foreach (var cell in cells)
            {
                if (_hit[cell])
                {
                    weight *= _hitWeight;
                }
                else if (_attacked[cell])
                {
                    weight = 0;
                    break;
                }
                else
                {
                    open = true;
                }
            }

            if (weight > 0 && open)
            {
                foreach (var cell in cells)
                {
                    _score[cell] += weight;
                }
            }
        }

        var best = -1;
        for (var cell = 0; cell < _score.Length; cell++)
        {
            if (!_attacked[cell] && (best < 0 || _score[cell] > _score[best]))
            {
                best = cell;
            }
        }

        return (best % _boardSize, best / _boardSize);
    }

    public void Observe(int x, int y, bool hit)
    {
        _attacked[(y * _boardSize) + x] = true;
        _hit[(y * _boardSize) + x] = hit;
    }
}
