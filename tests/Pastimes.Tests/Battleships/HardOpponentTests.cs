using Pastimes.Games.Battleships;

namespace Pastimes.Tests.Battleships;

public class HardOpponentTests
{
    // Fleets the placement could make: "#" a ship cell, "." water, row 0 on top.
    private static readonly string[] SmallFleet =
    [
        "###...",
        ".#....",
        ".#...#",
        ".#...#",
        "......",
        "......",
    ];

    private static readonly string[] LargeFleet =
    [
        "............",
        ".#####......",
        "............",
        "..........#.",
        "...###....#.",
        "...###....#.",
        "..........#.",
        "............",
        "...........#",
        "...........#",
        "............",
        "............",
    ];

    public static TheoryData<string[], int[], int> FleetsAndSeeds()
    {
        var cases = new TheoryData<string[], int[], int>();
        foreach (var seed in new[] { 1, 2, 3 })
        {
            cases.Add(SmallFleet, [3, 3, 2], seed);
            cases.Add(LargeFleet, [5, 4, 3, 3, 2], seed);
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(FleetsAndSeeds))]
    public void Sinks_the_fleet_shooting_only_unattacked_cells(string[] fleet, int[] shipSizes, int seed)
    {
        var shots = Play(fleet, shipSizes, seed, thinksPerShot: 8);

        Assert.Equal(shots.Count, shots.Distinct().Count());
        Assert.All(shots, shot => Assert.InRange(shot.X, 0, fleet.Length - 1));
        Assert.All(shots, shot => Assert.InRange(shot.Y, 0, fleet.Length - 1));
        // Never shooting twice, any shooter ends within n² shots; one shooting at random needs nearly
        // all of them (the last of k ship cells comes at about n²·k/(k+1)). The hard level hunts.
        Assert.True(shots.Count <= fleet.Length * fleet.Length * 2 / 3, $"it took {shots.Count} shots on the {fleet.Length} board: no better than chance");
    }

    [Theory]
    [InlineData(6, 0)]
    [InlineData(8, 1)]
    [InlineData(10, 3)]
    [InlineData(12, 0)]
    [InlineData(12, 5)]
    public void Answers_that_fit_no_fleet_still_get_every_cell_once(int boardSize, int thinksPerShot)
    {
        // Random answers soon contradict every fleet (more hits than ship cells, hits where no ship can lie).
        var answers = new Random(boardSize);
        var opponent = new BattleshipsHardOpponent(boardSize, [5, 4, 3, 3, 2], seed: 7);
        var shots = new HashSet<(int, int)>();
        for (var shot = 0; shot < boardSize * boardSize; shot++)
        {
            for (var frame = 0; frame < thinksPerShot; frame++)
            {
                opponent.Think();
            }

            var (x, y) = opponent.Choose();
            Assert.InRange(x, 0, boardSize - 1);
            Assert.InRange(y, 0, boardSize - 1);
            Assert.True(shots.Add((x, y)), $"({x}, {y}) was shot twice");
            opponent.Observe(x, y, answers.Next(3) == 0);
        }
    }

    /// <summary>Plays the opponent against the fleet until every ship cell is hit.</summary>
    private static List<(int X, int Y)> Play(string[] fleet, int[] shipSizes, int seed, int thinksPerShot)
    {
        var size = fleet.Length;
        var opponent = new BattleshipsHardOpponent(size, shipSizes, seed);
        var left = fleet.Sum(row => row.Count(cell => cell == '#'));
        var shots = new List<(int X, int Y)>();
        while (left > 0 && shots.Count < size * size)
        {
            for (var frame = 0; frame < thinksPerShot; frame++)
            {
                opponent.Think();
            }

            var (x, y) = opponent.Choose();
            var hit = fleet[y][x] == '#' && !shots.Contains((x, y));
            shots.Add((x, y));
            opponent.Observe(x, y, hit);
            left -= hit ? 1 : 0;
        }

        return shots;
    }
}
