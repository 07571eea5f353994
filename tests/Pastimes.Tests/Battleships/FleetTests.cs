/*
 * Drives the Battleships screen through a test host and checks how ships land on the boards. A
 * placement test sets the size slider and the random draws first and only then presses a mode
 * button, because that press makes the boards and places both fleets. Results are read from board
 * strings (rows joined by "/", "S" for an unhit ship cell), the controller's fields, the recorded
 * random calls and the placement log, which ShipsInLog turns back into ships. The last tests call
 * the controller's cell read directly: on the board, past its edge and before a board exists.
 */
using System.Globalization;
using Pastimes.Tests.Support;
using static Pastimes.Games.Battleships.Battleships;
using static Pastimes.Match.MatchController;

namespace Pastimes.Tests.Battleships;

/// <summary>The board size, the fleet table and the random placement of both fleets.</summary>
public sealed class FleetTests
{
    /// <summary>Each step of the slider: the board it names and makes, the ship cells of its fleet, and so the share of the gauge one hit is worth.</summary>
    [Theory]
    [InlineData(1, 6, "6x6 board", 8)]
    [InlineData(2, 8, "8x8 board", 12)]
    [InlineData(3, 10, "10x10 board", 20)]
    [InlineData(4, 12, "12x12 board", 17)]
    public void Each_board_size_names_itself_makes_its_boards_and_fleet_and_a_hit_moves_the_gauge_by_one_cells_share(int step, int size, string text, int cells)
    {
        var game = TestHost.Open("Battleships");
        // A fixed seed makes the placement the same on each run. The slider has to move before the
        // mode button is pressed, since the boards take their size at that press.
        game.Random.Afterwards = new Random(step);

        game.Find("BoardSizeSlider").Slider!.Value = step;
        game.Press("P1 vs P2 (Online)");

        Assert.Equal(text, game.TextOf("BoardSizeSliderValueDisplay"));
        Assert.Equal(size, game.Controller().gameBoardCellsP1!.GetLength(0));
        Assert.Equal(size, game.Controller().gameBoardCellsP2!.GetLength(1));
        Assert.Equal(size * size, game.Find("PlayerAttackMapViewPane").Children.Count);
        // Cell names count rows and columns from 1, so on the 6 board "Defence Row 6 Column 6" is
        // the last cell, at x 5, y 5.
        Assert.NotNull(game.Runtime.Find("Defence Row " + size + " Column " + size));
        Assert.Equal(cells, game.Controller().totalNumberOfShips);

        var player1 = game.Find("Player1ProgressSliderObject").Slider!;
        var player2 = game.Find("Player2ProgressSliderObject").Slider!;
        Assert.Equal((0f, 0f), (player1.Value, player2.Value));
        // The fleet is random here, so the shot is aimed by reading player 2's board: the first
        // row with an "S" gives y, and the position of that "S" in the row gives x. The attack is
        // therefore a hit whatever the seed placed.
        var rows = game.Board(Player.P2).Split('/');
        var y = Array.FindIndex(rows, r => r.Contains('S', StringComparison.Ordinal));
        game.Attack(rows[y].IndexOf('S', StringComparison.Ordinal), y);

        // The gauge runs to 100 over the whole fleet: 8 cells give 12.5 a hit, 12 give 8.3333, 20
        // give 5 and 17 give 5.8824. The comparison is to four decimals because the slider holds a
        // float.
        Assert.Equal(100.0 / cells, player1.Value, 4);
        Assert.Equal(0, player2.Value);
    }

    [Fact]
    public void The_screen_opens_on_the_ten_board()
    {
        // No mode is pressed, so this is the size the controller holds before any game starts.
        var game = TestHost.Open("Battleships");

        Assert.Equal("10x10 board", game.TextOf("BoardSizeSliderValueDisplay"));
        Assert.Equal(10, game.Controller().gameBoardSize);
    }

    /// <summary>
    /// Slider step and ship lengths in the order they are placed; the order matters because the log
    /// is compared with it ship by ship. The sums are the cell counts of the test above: 8, 12, 20
    /// and 17. The 12 board carries one ship of 3 fewer than the 10 board.
    /// </summary>
    public static TheoryData<int, int[]> Fleets => new()
    {
        { 1, [3, 3, 2] },
        { 2, [4, 3, 3, 2] },
        { 3, [5, 4, 3, 3, 3, 2] },
        { 4, [5, 4, 3, 3, 2] },
    };

    /// <summary>
    /// Over many starts, each ship read from the placement log (its cells lie between its "In
    /// PlaceShip" and "End of PlaceShip") is a straight run of its size, clear of every other ship
    /// and of the last two rows or columns along its length; every lane across is used.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fleets))]
    public void Every_fleet_is_whole_straight_apart_and_clear_of_the_far_edges(int step, int[] sizes)
    {
        var game = TestHost.Open("Battleships");
        game.Random.Afterwards = new Random(step);
        game.Find("BoardSizeSlider").Slider!.Value = step;
        var n = game.Controller().gameBoardSize;
        var lanesDown = new HashSet<int>();
        var lanesAcross = new HashSet<int>();

        for (var start = 0; start < 150; start++)
        {
            // The log is emptied before each start so that the ships parsed below belong to this
            // placement alone. The first start needs a mode button; the later ones reuse the
            // running game through "Play Again".
            game.Log.Lines.Clear();
            game.Press(start == 0 ? "P1 vs P2 (Online)" : "Play Again");
            game.Frame();
            var ships = ShipsInLog(game.Log.Lines);

            // Player 1's whole fleet is logged before player 2's, with one "In PlaceShip" line for
            // each ship. A ship left out or logged twice would break this sequence.
            Assert.Equal([.. Enumerable.Repeat(Player.P1, sizes.Length), .. Enumerable.Repeat(Player.P2, sizes.Length)], ships.Select(s => s.Owner));
            foreach (var owner in new[] { Player.P1, Player.P2 })
            {
                var fleet = ships.Where(s => s.Owner == owner).ToList();
                Assert.Equal(sizes, fleet.Select(s => s.Cells.Count));
                var cells = fleet.SelectMany(s => s.Cells).ToList();
                // Three counts must agree: no cell is shared within the fleet, the controller's
                // total matches, and the board itself shows as many ship cells as the log claims.
                Assert.Equal(cells.Count, cells.Distinct().Count());
                Assert.Equal(game.Controller().totalNumberOfShips, cells.Count);
                Assert.Equal(cells.Count, game.Board(owner).Count(c => c == 'S'));
                // A ship across ends by column n - 3 and a ship down by row n - 3, so neither can
                // enter the 2 by 2 corner where both coordinates are n - 2 or more. On the 6 board
                // those are the cells with x and y both 4 or 5.
                Assert.DoesNotContain(cells, c => c.X >= n - 2 && c.Y >= n - 2);
                foreach (var ship in fleet)
                {
                    // The shortest ship has two cells, so a shared x can only mean that it lies
                    // down the board. The coordinate that changes is then compared with a rising
                    // run from its first value, which also requires the cells to be logged from
                    // front to rear.
                    var down = ship.Cells.All(c => c.X == ship.Cells[0].X);
                    var along = down ? ship.Cells.Select(c => c.Y).ToList() : ship.Cells.Select(c => c.X).ToList();
                    Assert.True(down || ship.Cells.All(c => c.Y == ship.Cells[0].Y), "A bent ship");
                    Assert.Equal(Enumerable.Range(along[0], along.Count), along);
                    // On the 6 board the last allowed index is 3, so a ship of 3 can start at 0 or
                    // 1 and a ship of 2 at 0, 1 or 2.
                    Assert.True(along[^1] <= n - 3, $"A ship reaches the last two {(down ? "rows" : "columns")}");
                    (down ? lanesDown : lanesAcross).Add(down ? ship.Cells[0].X : ship.Cells[0].Y);
                }
            }
        }

        // The limit on the far edge applies only along a ship. Over the 150 starts each column
        // holds some ship lying down and each row some ship lying across, the last two included.
        Assert.Equal(n, lanesDown.Count);
        Assert.Equal(n, lanesAcross.Count);
    }

    [Fact]
    public void A_ship_on_its_own_fleet_tries_again_while_the_other_fleet_may_lie_on_the_same_cells()
    {
        var game = TestHost.Open("Battleships");
        game.Find("BoardSizeSlider").Slider!.Value = 1;
        // Ship arguments are the front position, then the lane. Player 1's second ship, Across(1,
        // 0), would cover x 1 to 3 of row 0 and meets the first ship at x 1 and 2, so the next
        // draws, Down(0, 5), are used for it instead. Player 2's first ship repeats player 1's
        // cells and is accepted.
        game.Script([Ship.Across(0, 0), Ship.Across(1, 0), Ship.Down(0, 5), Ship.Across(0, 5)], [Ship.Across(0, 0), Ship.Down(1, 1), Ship.Down(1, 2)]);

        game.Press("P1 vs P2");

        Assert.Equal(Fleet.SmallP1Board, game.Board(Player.P1));
        Assert.Equal("SSS.../.SS.../.SS.../.S..../....../......", game.Board(Player.P2));
        // Nothing left in the queue shows that the rejected try used up its own draws and that no
        // other ship needed a second try.
        Assert.Equal(0, game.Random.Remaining);
    }

    [Fact]
    public void Placing_logs_the_owner_each_vertical_draw_and_every_cell()
    {
        var game = TestHost.Open("Battleships");
        game.Find("BoardSizeSlider").Slider!.Value = 1;
        game.Script(Fleet.SmallP1, Fleet.SmallP2);

        game.Press("P1 vs CPU (Easy)");

        // Only the ship lying down logs its front, rear and column before its cells; the ship
        // across goes straight to them.
        Assert.Equal(
            [
                "In PlaceShip. player = P1",
                "In PlaceShipCell. xPosition = 0 yPosition = 0 player = P1",
                "In PlaceShipCell. xPosition = 1 yPosition = 0 player = P1",
                "In PlaceShipCell. xPosition = 2 yPosition = 0 player = P1",
                "End of PlaceShip",
                "In PlaceShip. player = P1",
                "shipFrontPosition = 0 shipRearPosition = 2",
                "xPosition = 5",
                "In PlaceShipCell. xPosition = 5 yPosition = 0 player = P1",
            ],
            game.Log.Lines.SkipWhile(l => !l.StartsWith("In PlaceShip.", StringComparison.Ordinal)).Take(9));
        // Each ship draws three times: direction, front, lane, with the upper bound excluded. The
        // front's bound is the board size less the length less 1: 6 - 3 - 1 = 2 for the ships of
        // 3, and 6 - 2 - 1 = 3 for the ship of 2.
        Assert.Equal([(0, 2), (0, 2), (0, 6), (0, 2), (0, 2), (0, 6), (0, 2), (0, 3), (0, 6)], game.Random.Calls.Take(9));
    }

    /// <summary>
    /// After 100 failures the 101st try takes Down(0, 5) and the fleet is whole: 3 + 3 + 2 = 8.
    /// After 101 failures the second ship is dropped and those same draws serve the ship of 2,
    /// which leaves 3 + 2 = 5.
    /// </summary>
    [Theory]
    [InlineData(100, 8)]
    [InlineData(101, 5)]
    public void A_ship_gets_a_hundred_and_one_tries_before_it_is_left_out(int failedTries, int p1Cells)
    {
        var game = TestHost.Open("Battleships");
        game.Find("BoardSizeSlider").Slider!.Value = 1;
        game.Random.Enqueue(Ship.Across(0, 0).Draws);
        for (var i = 0; i < failedTries; i++)
        {
            game.Random.Enqueue(Ship.Across(1, 0).Draws);
        }

        game.Random.Enqueue([.. Ship.Down(0, 5).Draws, .. Ship.Across(0, 5).Draws]);
        // The seeded generator supplies the draws for player 2's ships once the queue is empty.
        game.Random.Afterwards = new Random(3);

        game.Press("P1 vs P2 (Online)");

        Assert.Equal(p1Cells, game.Board(Player.P1).Count(c => c == 'S'));
        Assert.Equal(p1Cells == 5 ? 1 : 0, game.Log.Lines.Count(l => l == "Unable to place ship."));
        Assert.Equal("Player 1's turn", game.TextOf("TurnInfoDisplay"));
    }

    [Fact]
    public void A_read_of_the_board_under_attack_is_of_the_other_players_own_board()
    {
        var game = Fleet.Start("P1 vs P2 (Online)");
        var controller = game.Controller();

        // The player passed in is the one attacking, so P1 reads player 2's board. The two cells
        // differ between the fleets: x 0, y 1 is a ship only on player 2's board, and x 5, y 1
        // only on player 1's.
        Assert.Equal(CellStatus.ShipNotHit, controller.CheckGameBoardCellStatus(0, 1, Player.P1));
        Assert.Equal(CellStatus.Empty, controller.CheckGameBoardCellStatus(0, 1, Player.P2));
        Assert.Equal(CellStatus.ShipNotHit, controller.CheckGameBoardCellStatus(5, 1, Player.P2));
        Assert.Equal(CellStatus.Empty, controller.CheckGameBoardCellStatus(5, 1, Player.P1));
    }

    [Theory]
    [InlineData(6, 0, Player.P1, "Error reading gameBoardCellsP2[6,0]")]
    [InlineData(0, -1, Player.P1, "Error reading gameBoardCellsP2[0,-1]")]
    [InlineData(2, 6, Player.P2, "Error reading gameBoardCellsP1[2,6]")]
    public void A_read_outside_the_board_logs_what_was_read_and_why_and_finds_water(int x, int y, Player player, string line)
    {
        var game = Fleet.Start("P1 vs P2 (Online)");
        game.Log.Lines.Clear();

        var status = game.Controller().CheckGameBoardCellStatus(x, y, player);

        Assert.Equal(CellStatus.Empty, status);
        // The expected text comes from a fresh exception, so the check doesn't depend on the
        // runtime's message language.
        Assert.Equal([line, new IndexOutOfRangeException().Message], game.Log.Lines);
    }

    [Fact]
    public void A_read_before_any_board_exists_finds_water()
    {
        var game = TestHost.Open("Battleships");

        var status = game.Controller().CheckGameBoardCellStatus(0, 0, Player.P2);

        Assert.Equal(CellStatus.Empty, status);
        // With no game started the board array is null, so the second line is the null reference
        // message. The log wasn't cleared, hence only its last two lines are compared.
        Assert.Equal(["Error reading gameBoardCellsP1[0,0]", new NullReferenceException().Message], game.Log.Lines.TakeLast(2));
    }

    private sealed record PlacedShip(Player Owner, List<(int X, int Y)> Cells);

    /// <summary>
    /// Rebuilds ships from the log: an "In PlaceShip." line opens a ship, and each cell line after
    /// it adds to the newest one, so a cell line with no ship before it would throw. The full stop
    /// in the prefix keeps "In PlaceShipCell." lines from opening ships.
    /// </summary>
    private static List<PlacedShip> ShipsInLog(List<string> lines)
    {
        const string CellLine = "In PlaceShipCell. xPosition = ";
        var ships = new List<PlacedShip>();
        foreach (var line in lines)
        {
            if (line.StartsWith("In PlaceShip. player = ", StringComparison.Ordinal))
            {
                ships.Add(new PlacedShip(Enum.Parse<Player>(line[^2..]), []));
            }
            else if (line.StartsWith(CellLine, StringComparison.Ordinal))
            {
                // Split on spaces, "In PlaceShipCell. xPosition = 5 yPosition = 0 player = P1" has
                // x as piece 4 and y as piece 7.
                var pieces = line.Split(' ');
                ships[^1].Cells.Add((int.Parse(pieces[4], CultureInfo.InvariantCulture), int.Parse(pieces[7], CultureInfo.InvariantCulture)));
            }
        }

        return ships;
    }
}
