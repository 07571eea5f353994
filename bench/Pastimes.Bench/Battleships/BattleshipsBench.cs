/*
 * Measures how many shots each strategy needs to sink seeded fleets, and how long its frames take.
 * For each board size Run draws fleets through MakeFleets, lets Tune pick a setting on a separate
 * set, and passes each strategy to Play. Play makes a new shooter per game, and PlayOne drives it
 * through Think, Choose and Observe until no ship cell is left. The counts come back as a Result,
 * whose Mean decides the tuning and the closing ratios.
 */
using System.Diagnostics;
using System.Globalization;
using Pastimes.Games.Battleships;

namespace Pastimes.Bench.Battleships;

/// <summary>
/// Shots to sink a fleet, for the easy and hard levels and for the usual strategies, on fleets placed
/// as the game places them; every strategy plays the same fleets. Peers with a setting are tuned on
/// fleets of their own first and play with the setting that did best there. Besides the peers: a
/// density that also knows where the placement can put a ship (the hard level's knowledge, without
/// its whole-fleet view), and on the smallest board the exact posterior, to show what the pool's
/// sampling costs.
/// </summary>
internal static class BattleshipsBench
{
    /// <summary>Frames of the computer's 2-second pause, at 60 frames a second.</summary>
    private const int FramesPerShot = 120;

    private const int TuningGames = 400;

    /// <summary>Games played one at a time for the frame times, as the game's single thread would; the rest run in parallel.</summary>
    private const int TimedGames = 100;

    /// <summary>
    /// In rising order; Tune keeps the earlier of two equal means, so a tie goes to the lighter
    /// weight.
    /// </summary>
    private static readonly double[] HitWeights = [1.5, 2, 3, 5, 8, 15, 50, 1000];

    /// <summary>
    /// Make turns a game's seed into a new shooter, because a shooter remembers its shots and
    /// cannot serve a second fleet. Thinks is set where Think does real work; elsewhere PlayOne
    /// skips it, so empty calls do not pull the frame percentiles down.
    /// </summary>
    private sealed record Strategy(string Name, Func<int, IShooter> Make, bool Thinks = false);

    public static int Run(string[] args)
    {
        var games = 2000;
        int[] sizes = [6, 8, 10, 12];
        for (var index = 0; index < args.Length; index += 2)
        {
            // Arguments come in pairs; a flag without a value gives null, which { } does not
            // match, so it ends in the usage text and exit code 2.
            switch (args[index], index + 1 < args.Length ? args[index + 1] : null)
            {
                case ("--games", { } count):
                    games = int.Parse(count, CultureInfo.InvariantCulture);
                    break;
                case ("--sizes", { } list):
                    sizes = [.. list.Split(',').Select(size => int.Parse(size, CultureInfo.InvariantCulture))];
                    break;
                default:
                    Console.Error.WriteLine("usage: battleships [--games N] [--sizes 6,8,10,12]");
                    return 2;
            }
        }

        var clock = Stopwatch.StartNew();
        var worst = 0.0;
        var worstInformed = 0.0;
        foreach (var size in sizes)
        {
            var placer = new Fleets(size);
            var fleets = MakeFleets(placer, games, firstSeed: 1_000_000 * size);
            // Size 6 plays seeds from 6,000,000 and tunes on seeds from 6,500,000, so up to
            // 500,000 games share no seed with the tuning.
            var tuningFleets = MakeFleets(placer, TuningGames, firstSeed: (1_000_000 * size) + 500_000);
            // Must follow MakeFleets: ShipSizes is empty until Place has run.
            var shipSizes = placer.ShipSizes;
            Console.WriteLine($"board {size}x{size}: fleet {string.Join(",", shipSizes)} ({fleets[0].ShipCells} ship cells), {games} games each");

            Strategy Density(double weight, bool placeableOnly) => new(
                $"probability density, hit weight {weight}{(placeableOnly ? ", placeable spots" : "")}",
                _ => new DensityShooter(size, shipSizes, weight, placeableOnly));

            Strategy[] peers =
            [
                new("random valid square (easy)", seed => new RandomShooter(size, seed)),
                Tune(tuningFleets, [
                    new("hunt and target, parity", seed => new HuntTargetShooter(size, seed, parity: true)),
                    new("hunt and target, no parity", seed => new HuntTargetShooter(size, seed, parity: false)),
                ]),
                Tune(tuningFleets, [.. HitWeights.Select(weight => Density(weight, placeableOnly: false))]),
            ];
            var informed = Tune(tuningFleets, [.. HitWeights.Select(weight => Density(weight, placeableOnly: true))]);
            var hard = new Strategy("hard level", seed => new HardShooter(new BattleshipsHardOpponent(size, shipSizes, seed)), Thinks: true);

            Console.WriteLine($"  {"strategy",-52} {"mean",7} {"± se",5} {"median",6} {"p95",4} {"frame p50 µs",12} {"frame p99 µs",12}");
            // Min plays and prints the peers one by one as it goes through them, so this line also
            // writes their rows.
            var bestPeer = peers.Min(peer => Print(peer.Name, Play(fleets, peer)).Mean);
            var informedMean = Print(informed.Name + " *", Play(fleets, informed)).Mean;
            if (size == 6)
            {
                Print("exact posterior, likeliest cell *", Play(fleets, new("exact", _ => new ExactShooter(size, shipSizes))));
            }

            var hardMean = Print(hard.Name, Play(fleets, hard)).Mean;
            // Fewer shots are better, so 40 against 44 gives 0.909, a win for the hard level. The
            // highest ratio of the sizes is kept, so a good size cannot hide a bad one.
            worst = Math.Max(worst, hardMean / bestPeer);
            worstInformed = Math.Max(worstInformed, hardMean / informedMean);
            Console.WriteLine($"  hard ÷ best peer: {hardMean / bestPeer:F3}   hard ÷ density over placeable spots: {hardMean / informedMean:F3}   ({clock.Elapsed.TotalSeconds:F0} s so far)");
            Console.WriteLine();
        }

        Console.WriteLine("* not a peer: knows where the placement can put a ship, as the hard level does");
        Console.WriteLine($"hard-vs-density-over-placeable-spots: {worstInformed:F3}");
        Console.WriteLine($"hard-vs-best-peer: {worst:F3}");
        return 0;
    }

    /// <summary>
    /// Places the fleets one after another, since they all come from the placer's single game and
    /// random source.
    /// </summary>
    private static Fleet[] MakeFleets(Fleets placer, int games, int firstSeed) =>
        [.. Enumerable.Range(firstSeed, games).Select(placer.Place)];

    /// <summary>The strategy with the lowest mean on the tuning fleets.</summary>
    private static Strategy Tune(Fleet[] fleets, IReadOnlyList<Strategy> settings)
    {
        var best = settings[0];
        var bestMean = double.MaxValue;
        foreach (var setting in settings)
        {
            var mean = Play(fleets, setting).Mean;
            // Strictly less, so the first of equal settings stays.
            if (mean < bestMean)
            {
                (best, bestMean) = (setting, mean);
            }
        }

        return best;
    }

    private sealed class Result(int[] shots, FrameTimes frames)
    {
        public double Mean { get; } = shots.Average();

        /// <summary>
        /// The sample variance (divisor n - 1) over n, then the root: shots 10 and 14 have mean 12
        /// and squares summing to 8, so 8 / 1 / 2 = 4 gives 2.
        /// </summary>
        public double StandardError { get; } = Math.Sqrt(shots.Select(s => Math.Pow(s - shots.Average(), 2)).Sum() / (shots.Length - 1) / shots.Length);

        public double Median { get; } = Figures.Median(shots.Select(s => (double)s));

        public double Percentile95 { get; } = Figures.Percentile(shots.Select(s => (double)s), 0.95);

        public FrameTimes Frames { get; } = frames;
    }

    private static Result Print(string name, Result result)
    {
        Console.WriteLine(
            $"  {name,-52} {result.Mean,7:F2} {result.StandardError,5:F2} {result.Median,6:F1} {result.Percentile95,4:F0} " +
            $"{result.Frames.Percentile(0.5),12:F1} {result.Frames.Percentile(0.99),12:F1}");
        return result;
    }

    private static Result Play(Fleet[] fleets, Strategy strategy)
    {
        var shots = new int[fleets.Length];
        var frames = new FrameTimes();
        var timed = Math.Min(TimedGames, fleets.Length);
        for (var game = 0; game < timed; game++)
        {
            shots[game] = PlayOne(fleets[game], strategy.Make(Seed(game)), strategy.Thinks, frames);
        }

        // Games here run at once, so they record no frames: FrameTimes has no locking. Each game
        // has its own shooter and writes only its own slot of shots. With no more than TimedGames
        // fleets the range is empty.
        Parallel.For(timed, fleets.Length, game => shots[game] = PlayOne(fleets[game], strategy.Make(Seed(game)), strategy.Thinks, frames: null));
        return new Result(shots, frames);
    }

    /// <summary>
    /// Depends only on the game's index, so each strategy gets the same seed for the same fleet,
    /// whichever thread plays it.
    /// </summary>
    private static int Seed(int game) => 7919 * (game + 1);

    private static int PlayOne(Fleet fleet, IShooter shooter, bool thinks, FrameTimes? frames)
    {
        var size = fleet.Size;
        var attacked = new bool[size * size];
        var left = fleet.ShipCells;
        var shots = 0;
        while (left > 0)
        {
            if (thinks)
            {
                for (var frame = 0; frame < FramesPerShot; frame++)
                {
                    var start = Stopwatch.GetTimestamp();
                    shooter.Think();
                    frames?.Record(Stopwatch.GetTimestamp() - start);
                }
            }

            // Choosing and taking in the result count as one frame, recorded beside the Think
            // frames.
            var chooseStart = Stopwatch.GetTimestamp();
            var (x, y) = shooter.Choose();
            var cell = (y * size) + x;
            // The range tests come before the lookup because a bad x can still give a valid cell:
            // on a 6 x 6 board (6, 0) becomes cell 6, which is (0, 1). Refusing repeats also
            // bounds the loop at size * size shots.
            if (x < 0 || y < 0 || x >= size || y >= size || attacked[cell])
            {
                throw new InvalidOperationException($"shot at ({x}, {y}) is outside the board or already attacked");
            }

            attacked[cell] = true;
            var hit = fleet.Ship[cell];
            shooter.Observe(x, y, hit);
            frames?.Record(Stopwatch.GetTimestamp() - chooseStart);
            shots++;
            if (hit)
            {
                left--;
            }
        }

        return shots;
    }

    /// <summary>Frame times in tenths of a microsecond, up to 50 ms; longer ones fall in the last bucket.</summary>
    private sealed class FrameTimes
    {
        private readonly long[] _counts = new long[500_000];
        private long _total;

        public void Record(long ticks)
        {
            // Multiplies before dividing to keep the fraction of a microsecond: at 1,000,000,000
            // ticks a second, 2,500 ticks fall in bucket 25, which is 2.5 µs.
            var bucket = (int)Math.Min(_counts.Length - 1, ticks * 10_000_000 / Stopwatch.Frequency);
            _counts[bucket]++;
            _total++;
        }

        public double Percentile(double fraction)
        {
            // Nearest rank: 0.99 of 250 samples is the 248th. The answer is the middle of the
            // bucket that reaches it, so bucket 25 reads as 2.55 µs.
            var rank = (long)Math.Ceiling(fraction * _total);
            var seen = 0L;
            for (var bucket = 0; bucket < _counts.Length; bucket++)
            {
                seen += _counts[bucket];
                if (seen >= rank)
                {
                    return (bucket + 0.5) / 10;
                }
            }

            // Reached only with a fraction above 1, as the buckets add up to _total.
            return _counts.Length / 10.0;
        }
    }
}
