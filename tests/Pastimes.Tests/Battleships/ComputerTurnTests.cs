/*
 * Plays Battleships against the computer through the game's screen and checks when, where and how
 * often it shoots. Fleet.Start scripts the draws that place both fleets, so the tests that use it
 * know each board in advance. A press fires player 1's shot and passes the turn, and advancing the
 * clock then brings the computer's answer. Results are read from the boards, the log and the
 * scripted random source, whose Remaining of 0 shows that every queued draw was used.
 */
using Pastimes.Tests.Support;
using static Pastimes.Games.Battleships.Battleships;
using static Pastimes.Match.MatchController;
using BattleshipsGame = Pastimes.Games.Battleships.Battleships;

namespace Pastimes.Tests.Battleships;

/// <summary>The computer's shots: their targets, and what the player can do meanwhile.</summary>
public sealed class ComputerTurnTests
{
    [Fact]
    public void Presses_during_the_computers_turn_change_nothing()
    {
        var game = Fleet.Start("P1 vs CPU (Easy)");
        game.Attack(4, 4);
        game.Frame();
        var lines = game.Log.Lines.Count;

        // (0, 1) is an unhit ship cell and (4, 4) the miss just made, so a press that got through
        // would turn the first into an X.
        game.Attack(0, 1);
        game.Attack(4, 4);

        Assert.Equal("..SS../S...../S...../SSSS../....o./......", game.Board(Player.P2));
        Assert.Equal(lines, game.Log.Lines.Count);
    }

    [Theory]
    [InlineData("P1 vs CPU (Easy)", 1)]
    [InlineData("P1 vs CPU (Hard)", 2)]
    [InlineData("P1 vs CPU (Easy)", 3)]
    [InlineData("P1 vs CPU (Hard)", 4)]
    public void Over_a_whole_game_the_computer_fires_once_a_turn_at_a_fresh_cell_of_player_ones_board(string mode, int step)
    {
        var game = TestHost.Open("Battleships");
        game.Random.Afterwards = new Random(step);
        game.Find("BoardSizeSlider").Slider!.Value = step;
        game.Press(mode);
        var controller = game.Controller();

        for (var turn = 0; controller.gameInProgress; turn++)
        {
            var p1Before = game.Board(Player.P1);
            var p2Before = game.Board(Player.P2);
            // Player 1 walks the board row by row: on 6 columns, turn 7 gives x 1, y 1, which is
            // Attack Row 2 Column 2.
            game.Press(Fleet.AttackCell(turn % controller.numberOfColumns, turn / controller.numberOfColumns));
            Assert.Equal(1, Changes(p2Before, game.Board(Player.P2)));
            Assert.Equal(p1Before, game.Board(Player.P1));
            if (!controller.gameInProgress)
            {
                break;
            }

            game.Advance(seconds: 2.05);
            // A repeat shot would leave the text unchanged and count 0, two shots would count 2.
            Assert.Equal(1, Changes(p1Before, game.Board(Player.P1)));
            // p2Before was read before player 1's press, so that press's one change is taken off.
            Assert.Equal(0, Changes(p2Before, game.Board(Player.P2)) - 1);
            AssertFlagsAtRest(game);
        }

        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("In Move. currentCellStatus", StringComparison.Ordinal));
    }

    [Fact]
    public void The_hard_level_gets_its_own_seed_once_both_fleets_are_placed()
    {
        var game = TestHost.Open("Battleships");
        game.Find("BoardSizeSlider").Slider!.Value = 1;
        game.Script(Fleet.SmallP1, Fleet.SmallP2);
        // Six ships take three draws each, so the seed must be queued after those 18, as the
        // nineteenth.
        game.Random.Enqueue(12345);

        game.Press("P1 vs CPU (Hard)");

        Assert.Equal((0, int.MaxValue), game.Random.Calls[^1]);
        Assert.Equal(0, game.Random.Remaining);
    }

    [Theory]
    [InlineData("P1 vs CPU (Easy)", false)]
    [InlineData("P1 vs CPU (Hard)", true)]
    public void Only_the_hard_level_keeps_frames_coming_through_its_pause_to_think_in(string mode, bool thinks)
    {
        var game = Fleet.Start(mode);
        game.Advance(seconds: 0.1);
        game.Attack(4, 4);
        game.Frame();
        game.Frame();

        var rest = game.Runtime.IdleFor();

        // Zero asks for the next frame at once; the easy level must give a positive rest no longer
        // than CPUMoveDelay.
        Assert.Equal(thinks, rest == 0);
        Assert.InRange(rest!.Value, 0, BattleshipsGame.CPUMoveDelay);
    }

    [Theory]
    [InlineData(new[] { 1, 4, 4, 2 }, 50, 1, 4, false)]
    [InlineData(new[] { 1, 4, 4, 2 }, 101, 4, 2, true)]
    [InlineData(new int[0], 101, 0, 0, true)]
    public void With_few_cells_left_the_computer_finds_the_last_one_of_a_column_by_column_scan(int[] unattacked, int missedDraws, int x, int y, bool scanned)
    {
        var game = Fleet.Start("P1 vs CPU (Easy)");
        game.Attack(4, 4);
        var board = game.Controller().gameBoardCellsP1!;
        for (var cx = 0; cx < 6; cx++)
        {
            for (var cy = 0; cy < 6; cy++)
            {
                board[cx, cy] = board[cx, cy] == CellStatus.ShipNotHit ? CellStatus.ShipHit : CellStatus.Miss;
            }
        }

        // One ship cell, first in the scan, stays unhit.
        board[0, 0] = CellStatus.ShipNotHit;
        for (var i = 0; i < unattacked.Length; i += 2)
        {
            board[unattacked[i], unattacked[i + 1]] = CellStatus.Empty;
        }

        // (3, 3) is already marked a miss, so each of these pairs is refused. After 50 the queued
        // (1, 4) is taken. After 101 nothing more is queued, and the scan passes (0, 0) and (1, 4)
        // to end at (4, 2), or ends at (0, 0) when no empty cell is left.
        for (var draw = 0; draw < missedDraws; draw++)
        {
            game.Random.Enqueue(3, 3);
        }

        if (missedDraws < 101)
        {
            game.Random.Enqueue(x, y);
        }

        game.Advance(seconds: 2.05);

        var expected = unattacked.Length == 0 ? (0, 0) : (x, y);
        Assert.Equal(unattacked.Length == 0 ? CellStatus.ShipHit : CellStatus.Miss, board[expected.Item1, expected.Item2]);
        Assert.Equal(scanned, game.Log.Lines.Contains("Unable to pick a valid attack square."));
        Assert.Equal(0, game.Random.Remaining);
    }

    private static int Changes(string before, string after) => before.Zip(after).Count(pair => pair.First != pair.Second);

    private static void AssertFlagsAtRest(TestHost game)
    {
        var controller = game.Controller();
        Assert.True(controller.humanPlayerMove);
        Assert.False(controller.cpuMoveInProgress);
    }
}
