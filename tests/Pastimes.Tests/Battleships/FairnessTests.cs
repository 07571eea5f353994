using Pastimes.Tests.Support;
using Xunit.Abstractions;
using static Pastimes.Match.MatchController;

namespace Pastimes.Tests.Battleships;

/// <summary>
/// The computer never looks at player 1's fleet: its shots follow from its own draws and from what its
/// own shots found, on both levels. Every game here is played through the Battleships screen, on the 6
/// board, whose fleets are few enough to count.
/// </summary>
public sealed class FairnessTests(ITestOutputHelper output)
{
    private const string Easy = "P1 vs CPU (Easy)";
    private const string Hard = "P1 vs CPU (Hard)";
    private const int Board = 6;

    /// <summary>
    /// The runtime's longest step, a slow machine's pace: the hard level thinks less in each pause, which
    /// changes how well it aims but not what it knows, and a game takes a third of the time.
    /// </summary>
    private const double SlowFrameSeconds = 0.25;

    /// <summary>Pairs of draws for player 1's fleet that put its ships on the same cells.</summary>
    private static readonly Dictionary<string, (Ship[] One, Ship[] Other)> SameCells = new()
    {
        ["the two cruisers swapped"] = (Fleet.SmallP1, [Fleet.SmallP1[1], Fleet.SmallP1[0], Fleet.SmallP1[2]]),

        // Each refused try lands on a ship already placed and costs the placement three draws.
        ["refused tries first"] = (Fleet.SmallP1, [Fleet.SmallP1[0], Ship.Down(0, 0), Fleet.SmallP1[1], Ship.Down(1, 5), Fleet.SmallP1[2]]),

        // A block two rows deep and four columns wide, cut into ships the other way round.
        ["the same cells in other ships"] = (
            [Ship.Across(0, 0), Ship.Across(0, 1), Ship.Down(0, 3)],
            [Ship.Across(1, 0), Ship.Across(1, 1), Ship.Down(0, 0)]),
    };

    public static TheoryData<string, string> LevelsAndPlacings()
    {
        var cases = new TheoryData<string, string>();
        foreach (var mode in new[] { Easy, Hard })
        {
            foreach (var placing in SameCells.Keys)
            {
                cases.Add(mode, placing);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(LevelsAndPlacings))]
    public void The_same_fleet_placed_by_other_draws_gets_the_same_shots(string mode, string placing)
    {
        var (one, other) = SameCells[placing];
        var random = TestSeed.For(1);
        var p2 = Fleet.Draw(random, Board);
        var (hardSeed, computerSeed) = (random.Next(), random.Next());

        var first = Play(mode, one, p2, hardSeed, computerSeed, TestHost.FrameSeconds);
        var second = Play(mode, other, p2, hardSeed, computerSeed, TestHost.FrameSeconds);

        Assert.Equal(first.Board, second.Board);
        Assert.NotEqual(first.Draws, second.Draws);
        Assert.True(
            first.Shots.SequenceEqual(second.Shots),
            $"{mode}, {placing}: {Describe(first.Shots, second.Shots)}; {TestSeed.Replay(nameof(The_same_fleet_placed_by_other_draws_gets_the_same_shots))}");
    }

    [Theory]
    [InlineData(Easy, 2)]
    [InlineData(Hard, 3)]
    public void Fleets_alike_in_every_cell_shot_so_far_get_the_same_next_shot(string mode, int stream)
    {
        // Fleets that differ in the submarine alone. The shots must agree up to the first one at a cell where
        // the fleets differ, that one included: it was chosen before its answer came. A peek at either fleet
        // that lands on the submarine, or that picks among the ship cells left, shows as a different shot.
        const int Pairs = 24;
        var sizes = Fleet.ShipSizes(Board);
        var random = TestSeed.For(stream);
        var compared = 0;
        for (var pair = 0; pair < Pairs; pair++)
        {
            var one = Fleet.Draw(random, Board);
            var rest = one[..^1].SelectMany((ship, i) => ship.Cells(sizes[i])).ToHashSet();
            var submarine = one[^1].Cells(sizes[^1]).ToHashSet();
            Ship moved;
            do
            {
                moved = Fleet.DrawClear(random, Board, sizes[^1], rest);
            }
            while (submarine.SetEquals(moved.Cells(sizes[^1])));

            var differ = submarine.ToHashSet();
            differ.SymmetricExceptWith(moved.Cells(sizes[^1]));
            var p2 = Fleet.Draw(random, Board);
            var (hardSeed, computerSeed) = (random.Next(), random.Next());

            var first = Play(mode, one, p2, hardSeed, computerSeed, SlowFrameSeconds).Shots;
            var second = Play(mode, [.. one[..^1], moved], p2, hardSeed, computerSeed, SlowFrameSeconds).Shots;

            for (var shot = 0; shot < Math.Min(first.Count, second.Count); shot++)
            {
                Assert.True(
                    (first[shot].X, first[shot].Y) == (second[shot].X, second[shot].Y),
                    $"{mode}, pair {pair}: shot {shot + 1} differs though the fleets agree on every cell shot before it: {Describe(first, second)}; {TestSeed.Replay(nameof(Fleets_alike_in_every_cell_shot_so_far_get_the_same_next_shot))}");
                compared++;
                if (differ.Contains((first[shot].X, first[shot].Y)))
                {
                    break;
                }
            }
        }

        output.WriteLine($"{mode}: {compared} shots compared over {Pairs} pairs of fleets");
    }

    [Fact]
    public void The_hard_levels_hits_agree_with_the_chances_its_own_shots_give()
    {
        // For each shot, p is the chance that its cell holds a ship given only what the computer's shots
        // found before it. A fair player's hits then total the sum of p, give or take the square root of
        // the sum of p(1 - p), however it picks its cells; one that peeks hits more often than that.
        const int Games = 300;
        const double Bound = 4;
        var random = TestSeed.For(4);
        var (hits, expected, variance, shots) = (0, 0.0, 0.0, 0);
        for (var played = 0; played < Games; played++)
        {
            var game = TestHost.Open("Battleships");
            game.Random.Afterwards = new Random(random.Next());
            game.Find("BoardSizeSlider").Slider!.Value = 1;
            game.Press(Hard);
            Assert.Equal(Fleet.ShipSizes(Board).Sum(), game.Controller().totalNumberOfShips);

            var chances = new FleetChances(Board);
            foreach (var shot in game.ComputerShots(SlowFrameSeconds))
            {
                var p = chances.ShipChance(shot.X, shot.Y);
                expected += p;
                variance += p * (1 - p);
                hits += shot.Hit ? 1 : 0;
                shots++;
                chances.Observe(shot.X, shot.Y, shot.Hit);
            }
        }

        var z = (hits - expected) / Math.Sqrt(variance);
        var figures = $"{Games} games, {shots} shots: {hits} hits against {expected:F1} expected, sd {Math.Sqrt(variance):F1}, z = {z:F2}";
        output.WriteLine(figures);
        Assert.True(
            Math.Abs(z) <= Bound,
            $"The hard level's hits stray from what its own shots could tell it: {figures}; {TestSeed.Replay(nameof(The_hard_levels_hits_agree_with_the_chances_its_own_shots_give))}");
    }

    /// <summary>One game on the 6 board with player 1's fleet placed by the given draws; its board, those draws, and the computer's shots.</summary>
    private static (string Board, int[] Draws, List<Shot> Shots) Play(string mode, Ship[] p1, Ship[] p2, int hardSeed, int computerSeed, double frameSeconds)
    {
        var game = TestHost.Open("Battleships");
        game.Find("BoardSizeSlider").Slider!.Value = 1;
        game.Script(p1, p2);
        if (mode == Hard)
        {
            game.Random.Enqueue(hardSeed);
        }

        // The script ends with the placement (and the hard level's seed), so the computer's own draws
        // (the easy level's squares) come from here, the same whatever the placement drew.
        game.Random.Afterwards = new Random(computerSeed);
        game.Press(mode);
        Assert.Equal(0, game.Random.Remaining);
        return (game.Board(Player.P1), [.. p1.SelectMany(ship => ship.Draws)], game.ComputerShots(frameSeconds));
    }

    private static string Describe(List<Shot> first, List<Shot> second) =>
        $"[{string.Join(" ", first.Select(s => $"{s.X},{s.Y}"))}] against [{string.Join(" ", second.Select(s => $"{s.X},{s.Y}"))}]";
}
