using System.Diagnostics;
using Pastimes.Games.Battleships;

namespace Pastimes.Bench.Battleships;

/// <summary>
/// Shots to sink a fleet, for the easy and hard levels and for the usual strategies, on fleets placed
/// as the game places them; each strategy plays the same fleets. Peers with a setting are tuned on
/// fleets of their own first, and play with the setting that did best there.
/// </summary>
internal static class BattleshipsBench
{
    /// <summary>Frames of the computer's 2-second pause, at 60 frames a second.</summary>
    private const int FramesPerShot = 120;

    private const int TuningGames = 400;

    private sealed record Strategy(string Name, Func<int, int, IShooter> Make);

    public static int Run(string[] args)
    {
        var games = 2000;
        int[] sizes = [6, 8, 10, 12];
        var only = "";
        for (var index = 0; index + 1 < args.Length; index += 2)
        {
            switch (args[index])
            {
                case "--games":
                    games = int.Parse(args[index + 1], System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case "--sizes":
                    sizes = [.. args[index + 1].Split(',').Select(int.Parse)];
                    break;
                case "--only":
                    only = args[index + 1];
                    break;
                default:
                    Console.Error.WriteLine("usage: battleships [--games N] [--sizes 6,8,10,12] [--only hard]");
                    return 2;
            }
        }

        var clock = Stopwatch.StartNew();
        var worst = 0.0;
        foreach (var size in sizes)
        {
            var shipSizes = Fleets.ShipSizes(size);
            var fleets = MakeFleets(size, games, firstSeed: 1_000_000 * size);
            var tuningFleets = MakeFleets(size, TuningGames, firstSeed: (1_000_000 * size) + 500_000);
            Console.WriteLine($"board {size}x{size}: fleet {string.Join(",", shipSizes)} ({fleets[0].ShipCells} ship cells), {games} games each");
            Console.WriteLine($"  {"strategy",-44} {"mean",8} {"± se",6} {"median",7} {"p95",5} {"frame p50 µs",13} {"frame p99 µs",13}");

            var peers = new List<Strategy>();
            if (only is "" or "peers")
            {
                peers.Add(new Strategy("random valid square (easy)", (_, seed) => new RandomShooter(size, seed)));
                peers.Add(Tune(tuningFleets, [
                    new Strategy("hunt and target, parity", (_, seed) => new HuntTargetShooter(size, seed, parity: true)),
                    new Strategy("hunt and target, no parity", (_, seed) => new HuntTargetShooter(size, seed, parity: false)),
                ]));
                var densities = new List<Strategy>();
                foreach (var placedOnly in new[] { false, true })
                {
                    foreach (var weight in new[] { 1.5, 2, 3, 5, 8, 15, 50, 1000 })
                    {
                        var spots = placedOnly ? "placeable spots" : "all spots";
                        densities.Add(new Strategy(
                            $"probability density, hit weight {weight}, {spots}",
                            (_, _) => new DensityShooter(size, shipSizes, weight, placedOnly)));
                    }
                }

                peers.Add(Tune(tuningFleets, densities));
            }

            var results = new List<(Strategy Strategy, Result Result)>();
            foreach (var peer in peers)
            {
                results.Add((peer, Play(fleets, peer)));
                Print(peer.Name, results[^1].Result);
            }

            if (only is "" or "hard")
            {
                var hard = new Strategy("hard level", (_, seed) => new HardShooter(new BattleshipsHardOpponent(size, shipSizes, seed)));
                var hardResult = Play(fleets, hard);
                Print(hard.Name, hardResult);
                if (results.Count > 0)
                {
                    var bestPeer = results.Min(result => result.Result.Mean);
                    var ratio = hardResult.Mean / bestPeer;
                    worst = Math.Max(worst, ratio);
                    Console.WriteLine($"  hard ÷ best peer: {ratio:F3}");
                }
            }

            Console.WriteLine($"  ({clock.Elapsed.TotalSeconds:F0} s so far)");
            Console.WriteLine();
        }

        Console.WriteLine($"hard-vs-best-peer: {worst:F3}");
        return 0;
    }

    private static Fleet[] MakeFleets(int size, int games, int firstSeed)
    {
        var fleets = new Fleet[games];
        for (var game = 0; game < games; game++)
        {
            fleets[game] = Fleets.Place(size, new SeededRandom(firstSeed + game));
        }

        return fleets;
    }

    /// <summary>The strategy with the lowest mean on the tuning fleets.</summary>
    private static Strategy Tune(Fleet[] fleets, IReadOnlyList<Strategy> settings)
    {
        var best = settings[0];
        var bestMean = double.MaxValue;
        foreach (var setting in settings)
        {
            var mean = Play(fleets, setting).Mean;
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

        public double StandardError { get; } = Math.Sqrt(shots.Select(s => Math.Pow(s - shots.Average(), 2)).Sum() / (shots.Length - 1) / shots.Length);

        public double Median { get; } = Figures.Median(shots.Select(s => (double)s));

        public double Percentile95 { get; } = Figures.Percentile(shots.Select(s => (double)s), 0.95);

        public FrameTimes Frames { get; } = frames;
    }

    private static void Print(string name, Result result) =>
        Console.WriteLine(
            $"  {name,-44} {result.Mean,8:F2} {result.StandardError,6:F2} {result.Median,7:F1} {result.Percentile95,5:F0} " +
            $"{result.Frames.Percentile(0.5),13:F1} {result.Frames.Percentile(0.99),13:F1}");

    private static Result Play(Fleet[] fleets, Strategy strategy)
    {
        var shots = new int[fleets.Length];
        var frames = new FrameTimes();
        Parallel.For(
            0,
            fleets.Length,
            () => new FrameTimes(),
            (game, _, local) =>
            {
                shots[game] = PlayOne(fleets[game], strategy.Make(game, 7919 * (game + 1)), strategy.Name.StartsWith("hard", StringComparison.Ordinal), local);
                return local;
            },
            local =>
            {
                lock (frames)
                {
                    frames.Add(local);
                }
            });
        return new Result(shots, frames);
    }

    private static int PlayOne(Fleet fleet, IShooter shooter, bool thinks, FrameTimes frames)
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
                    frames.Record(Stopwatch.GetTimestamp() - start);
                }
            }

            var chooseStart = Stopwatch.GetTimestamp();
            var (x, y) = shooter.Choose();
            var cell = (y * size) + x;
            if (x < 0 || y < 0 || x >= size || y >= size || attacked[cell])
            {
                throw new InvalidOperationException($"shot at ({x}, {y}) is outside the board or already attacked");
            }

            attacked[cell] = true;
            var hit = fleet.Ship[cell];
            shooter.Observe(x, y, hit);
            frames.Record(Stopwatch.GetTimestamp() - chooseStart);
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
            var bucket = (int)Math.Min(_counts.Length - 1, ticks * 10_000_000 / Stopwatch.Frequency);
            _counts[bucket]++;
            _total++;
        }

        public void Add(FrameTimes other)
        {
            for (var bucket = 0; bucket < _counts.Length; bucket++)
            {
                _counts[bucket] += other._counts[bucket];
            }

            _total += other._total;
        }

        public double Percentile(double fraction)
        {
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

            return _counts.Length / 10.0;
        }
    }
}
