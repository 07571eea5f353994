namespace Pastimes.Games.Battleships;

/// <summary>
/// The hard computer player. It knows what any player at the table knows: the board size, the fleet,
/// how fleets are placed, and what its own shots found. It keeps a pool of whole fleets that agree with
/// those shots, drawn as the placement itself draws them, and shoots where a ship is most likely.
/// </summary>
/// <remarks>
/// Fleets are placed one ship at a time, largest first, each uniformly among the spots that do not
/// overlap the ships before it; a ship's front never reaches the last two cells along its axis. So a
/// fleet's chance is the product over its ships of one over the number of free spots that ship had.
/// The pool is a set of Markov chains over fleets with that chance as their target (Markov chain
/// Monte Carlo), each step a Metropolis–Hastings move of one ship. A hit left uncovered is allowed
/// but costs a factor <see cref="UncoveredHitFactor"/>, which lets a chain hand a run of hits from
/// one ship to another; the estimate counts only fleets that cover every hit. The work is done a slice at a time in <see cref="Think"/>; <see cref="Choose"/> only reads.
/// </remarks>
public sealed class BattleshipsHardOpponent
{
    private const int PoolSize = 64;

    /// <summary>What a hit left uncovered costs a chain's fleet: lower mixes more slowly, higher wastes more samples.</summary>
    private const double UncoveredHitFactor = 0.2;

    /// <summary>Chain sweeps (one step for every ship) per call of <see cref="Think"/>.</summary>
    private const int SweepsPerThink = 24;

    /// <summary>Chain sweeps after each shot; further calls of <see cref="Think"/> do nothing until the next shot.</summary>
    private const int SweepsPerShot = 960;

    private readonly int _size;
    private readonly int[] _shipSizes;
    private readonly CellSet[][] _spots;
    private readonly Random _random;

    private CellSet _hits;
    private CellSet _misses;

    // The pool: for each chain, each ship's spot (an index into its size's spots) and cells, the fleet's
    // cells, and each ship's count of free spots when it was placed.
    private readonly int[][] _chainSpot;
    private readonly CellSet[][] _chainShip;
    private readonly CellSet[] _chainFleet;
    private readonly int[][] _chainFreeSpots;

    // The estimate since the last shot: each step adds, for the ship it moves, the chance of each of its
    // spots given the other ships, and the chance that the fleet covers every hit.
    private readonly double[][] _spotWeight;
    private double _sampleWeight;

    private bool _repairPending;
    private int _sweepsSinceShot;
    private int _nextChain;
    private readonly double[] _candidateWeight;
    private readonly int[] _candidateSpot;
    private readonly bool[] _candidateCovers;
    private readonly double[] _uncoveredFactor;

    public BattleshipsHardOpponent(int boardSize, IReadOnlyList<int> shipSizes, int seed)
    {
        if (boardSize < 1 || boardSize * boardSize > 192)
        {
            throw new ArgumentOutOfRangeException(nameof(boardSize));
        }

        _size = boardSize;
        _shipSizes = [.. shipSizes];
        _random = new Random(seed);
        _spots = new CellSet[_shipSizes.Length == 0 ? 1 : _shipSizes.Max() + 1][];
        foreach (var length in _shipSizes)
        {
            _spots[length] ??= Spots(boardSize, length);
        }

        var mostSpots = _spots.Max(spots => spots?.Length ?? 0);
        _candidateWeight = new double[mostSpots];
        _candidateSpot = new int[mostSpots];
        _candidateCovers = new bool[mostSpots];

        var ships = _shipSizes.Length;
        _chainSpot = new int[PoolSize][];
        _chainShip = new CellSet[PoolSize][];
        _chainFleet = new CellSet[PoolSize];
        _chainFreeSpots = new int[PoolSize][];
        for (var chain = 0; chain < PoolSize; chain++)
        {
            _chainSpot[chain] = new int[ships];
            _chainShip[chain] = new CellSet[ships];
            _chainFreeSpots[chain] = new int[ships];
            PlaceFleet(chain);
        }

        _spotWeight = new double[_spots.Length][];
        for (var length = 0; length < _spots.Length; length++)
        {
            _spotWeight[length] = new double[_spots[length]?.Length ?? 0];
        }

        _uncoveredFactor = new double[boardSize * boardSize + 1];
        for (var uncovered = 0; uncovered < _uncoveredFactor.Length; uncovered++)
        {
            _uncoveredFactor[uncovered] = Math.Pow(UncoveredHitFactor, uncovered);
        }
    }

    /// <summary>The result of one of its own shots.</summary>
    public void Observe(int x, int y, bool hit)
    {
        var cell = Bit(x, y);
        if (hit)
        {
            _hits |= cell;
        }
        else
        {
            _misses |= cell;
        }

        _repairPending = true;
        _sweepsSinceShot = 0;
        ClearEstimate();
    }

    /// <summary>A bounded slice of work on the pool.</summary>
    public void Think()
    {
        if (_repairPending)
        {
            Repair();
            _repairPending = false;
            return;
        }

        for (var sweep = 0; sweep < SweepsPerThink && _sweepsSinceShot < SweepsPerShot; sweep++, _sweepsSinceShot++)
        {
            Sweep(_nextChain);
            _nextChain = (_nextChain + 1) % PoolSize;
        }
    }

    /// <summary>The unattacked cell most likely to hold a ship.</summary>
    public (int X, int Y) Choose()
    {
        var chance = _sampleWeight > 0 ? EstimateFromSamples() : EstimateFromPool() ?? EstimateFromSpots();
        var attacked = _hits | _misses;
        var best = -1;
        for (var cell = 0; cell < chance.Length; cell++)
        {
            if (!attacked.Contains(cell) && (best < 0 || chance[cell] > chance[best]))
            {
                best = cell;
            }
        }

        // Every cell attacked: nothing valid is left, so the first cell stands in.
        return best < 0 ? (0, 0) : (best % _size, best / _size);
    }

    private static CellSet[] Spots(int boardSize, int length)
    {
        // Fronts run from 0 up to but not including size − length − 1, as the placement draws them.
        var fronts = Math.Max(0, boardSize - length - 1);
        var spots = new List<CellSet>();
        for (var front = 0; front < fronts; front++)
        {
            for (var across = 0; across < boardSize; across++)
            {
                var down = CellSet.Empty;
                var along = CellSet.Empty;
                for (var offset = 0; offset < length; offset++)
                {
                    down |= CellSet.Of(((front + offset) * boardSize) + across);
                    along |= CellSet.Of((across * boardSize) + front + offset);
                }

                spots.Add(down);
                spots.Add(along);
            }
        }

        return [.. spots];
    }

    private CellSet Bit(int x, int y) => CellSet.Of((y * _size) + x);

    private int FreeSpots(int length, CellSet taken)
    {
        var free = 0;
        foreach (var spot in _spots[length])
        {
            if (!spot.Overlaps(taken))
            {
                free++;
            }
        }

        return free;
    }

    /// <summary>A fresh fleet for a chain, placed as the game places one, avoiding known water.</summary>
    private void PlaceFleet(int chain)
    {
        var taken = CellSet.Empty;
        for (var ship = 0; ship < _shipSizes.Length; ship++)
        {
            var length = _shipSizes[ship];
            var spots = _spots[length];
            _chainFreeSpots[chain][ship] = FreeSpots(length, taken);
            var count = 0;
            for (var index = 0; index < spots.Length; index++)
            {
                if (!spots[index].Overlaps(taken | _misses))
                {
                    _candidateSpot[count++] = index;
                }
            }

            if (count == 0)
            {
                // No room left: the ship keeps no cells, as a ship the placement could not fit.
                _chainSpot[chain][ship] = -1;
                _chainShip[chain][ship] = CellSet.Empty;
                continue;
            }

            var chosen = _candidateSpot[_random.Next(count)];
            _chainSpot[chain][ship] = chosen;
            _chainShip[chain][ship] = spots[chosen];
            taken |= spots[chosen];
        }

        _chainFleet[chain] = taken;
    }

    private bool Agrees(int chain) => !_chainFleet[chain].Overlaps(_misses) && (_hits - _chainFleet[chain]).IsEmpty;

    /// <summary>After a shot: ships on known water move off it, and chains that miss a hit take up an agreeing one.</summary>
    private void Repair()
    {
        for (var chain = 0; chain < PoolSize; chain++)
        {
            for (var ship = 0; ship < _shipSizes.Length; ship++)
            {
                if (_chainShip[chain][ship].Overlaps(_misses))
                {
                    Step(chain, ship, accumulate: false);
                }
            }
        }

        var agreeing = new List<int>();
        for (var chain = 0; chain < PoolSize; chain++)
        {
            if (Agrees(chain))
            {
                agreeing.Add(chain);
            }
        }

        if (agreeing.Count == 0)
        {
            return;
        }

        for (var chain = 0; chain < PoolSize; chain++)
        {
            if (!Agrees(chain))
            {
                Copy(agreeing[_random.Next(agreeing.Count)], chain);
            }
        }
    }

    private void Copy(int from, int to)
    {
        Array.Copy(_chainSpot[from], _chainSpot[to], _shipSizes.Length);
        Array.Copy(_chainShip[from], _chainShip[to], _shipSizes.Length);
        Array.Copy(_chainFreeSpots[from], _chainFreeSpots[to], _shipSizes.Length);
        _chainFleet[to] = _chainFleet[from];
    }

    private void Sweep(int chain)
    {
        for (var ship = 0; ship < _shipSizes.Length; ship++)
        {
            Step(chain, ship, accumulate: true);
        }
    }

    /// <summary>
    /// A Metropolis–Hastings step on one ship of a chain: a new spot is proposed among those clear of the
    /// other ships and of known water, each weighted by the hits it leaves uncovered, then accepted or
    /// refused by how it changes the free-spot counts of the ships placed after it. With accumulate, adds
    /// the step's view of where this ship lies.
    /// </summary>
    private void Step(int chain, int ship, bool accumulate)
    {
        var length = _shipSizes[ship];
        var spots = _spots[length];
        var others = _chainFleet[chain] - _chainShip[chain][ship];
        var blocked = others | _misses;
        var uncovered = _hits - others;
        var uncoveredCount = uncovered.Count;

        var count = 0;
        var total = 0.0;
        var covering = 0;
        for (var index = 0; index < spots.Length; index++)
        {
            var spot = spots[index];
            if (spot.Overlaps(blocked))
            {
                continue;
            }

            var left = uncoveredCount - (uncovered & spot).Count;
            total += _uncoveredFactor[left];
            _candidateWeight[count] = total;
            _candidateSpot[count] = index;
            _candidateCovers[count] = left == 0;
            if (left == 0)
            {
                covering++;
            }

            count++;
        }

        if (count == 0)
        {
            return;
        }

        if (accumulate && covering > 0)
        {
            // Given the other ships, the chance that this fleet covers every hit, and where this ship lies if
            // so. Ships never share a cell, so a cell's chance is the sum of every ship's chance of lying there:
            // each ship is averaged over its spots rather than read off the sample (Rao–Blackwellisation), which
            // matters most for the ships not yet found. One sweep makes one sample, hence the share of a ship's step.
            _sampleWeight += covering / total / _shipSizes.Length;

            var perSpot = 1.0 / total;
            var weights = _spotWeight[length];
            for (var candidate = 0; candidate < count; candidate++)
            {
                if (_candidateCovers[candidate])
                {
                    weights[_candidateSpot[candidate]] += perSpot;
                }
            }
        }

        var draw = _random.NextDouble() * total;
        var pick = 0;
        while (pick < count - 1 && _candidateWeight[pick] <= draw)
        {
            pick++;
        }

        var chosen = _candidateSpot[pick];
        if (chosen == _chainSpot[chain][ship])
        {
            return;
        }

        // The acceptance ratio: the later ships' free-spot counts with this ship moved, as the fleet's chance
        // is one over their product.
        var freeSpots = _chainFreeSpots[chain];
        Span<int> moved = stackalloc int[_shipSizes.Length];
        var ratio = 1.0;
        var taken = CellSet.Empty;
        for (var earlier = 0; earlier < ship; earlier++)
        {
            taken |= _chainShip[chain][earlier];
        }

        taken |= spots[chosen];
        for (var later = ship + 1; later < _shipSizes.Length; later++)
        {
            moved[later] = FreeSpots(_shipSizes[later], taken);
            ratio *= (double)freeSpots[later] / moved[later];
            taken |= _chainShip[chain][later];
        }

        if (ratio < 1 && _random.NextDouble() >= ratio)
        {
            return;
        }

        for (var later = ship + 1; later < _shipSizes.Length; later++)
        {
            freeSpots[later] = moved[later];
        }

        _chainSpot[chain][ship] = chosen;
        _chainShip[chain][ship] = spots[chosen];
        _chainFleet[chain] = others | spots[chosen];
    }

    private static void Add(double[] chance, CellSet cells, double weight)
    {
        Span<int> buffer = stackalloc int[chance.Length];
        var count = cells.CopyTo(buffer);
        foreach (var cell in buffer[..count])
        {
            chance[cell] += weight;
        }
    }

    private void ClearEstimate()
    {
        foreach (var weights in _spotWeight)
        {
            Array.Clear(weights);
        }

        _sampleWeight = 0;
    }

    private double[] EstimateFromSamples()
    {
        var chance = new double[_size * _size];
        for (var length = 0; length < _spots.Length; length++)
        {
            var spots = _spots[length];
            if (spots is null)
            {
                continue;
            }

            var weights = _spotWeight[length];
            for (var index = 0; index < spots.Length; index++)
            {
                if (weights[index] > 0)
                {
                    Add(chance, spots[index], weights[index]);
                }
            }
        }

        return chance;
    }

    /// <summary>Before any thinking since the last shot: the pool's fleets that agree with every shot.</summary>
    private double[]? EstimateFromPool()
    {
        var chance = new double[_size * _size];
        var agreeing = 0;
        for (var chain = 0; chain < PoolSize; chain++)
        {
            if (Agrees(chain))
            {
                agreeing++;
                Add(chance, _chainFleet[chain], 1);
            }
        }

        return agreeing > 0 ? chance : null;
    }

    /// <summary>When no fleet in the pool agrees: each ship's spots clear of known water, those through hits counted more.</summary>
    private double[] EstimateFromSpots()
    {
        var chance = new double[_size * _size];
        foreach (var length in _shipSizes)
        {
            foreach (var spot in _spots[length])
            {
                if (!spot.Overlaps(_misses))
                {
                    var weight = 1 + (8 * (spot & _hits).Count);
                    Add(chance, spot, weight);
                }
            }
        }

        return chance;
    }
}
