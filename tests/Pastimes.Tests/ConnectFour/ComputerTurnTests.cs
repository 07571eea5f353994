/*
 * Plays scripted Connect Four games through TestHost and checks when the computer is asked to
 * move, how long it waits and what becomes of input meanwhile. Each test opens the screen, presses
 * a mode button, then mixes coin drops with Advance, which moves the game's time on. Results are
 * read from the log lines, the TurnInfoDisplay text and the board as Coins draws it. A test that
 * needs the computer in a certain column queues a zero-based number in game.Random before the wait
 * runs out.
 */
using Pastimes.Platform;
using Pastimes.Tests.Support;
using ConnectFourGame = Pastimes.Games.ConnectFour.ConnectFour;

namespace Pastimes.Tests.ConnectFour;

/// <summary>The computer's pace, the turn check after every move, and moves left pending by Quit or Play again.</summary>
public sealed class ComputerTurnTests
{
    [Theory]
    [InlineData("P1 vs P2")]
    [InlineData("P1 vs P2 (Online)")]
    public void Two_people_get_the_turn_check_after_every_move_that_does_not_end_the_game_and_never_the_computer(string mode)
    {
        var game = TestHost.Open(Board.Screen);
        game.Press(mode);
        // Starting the game already runs the turn check once, before any coin falls; that is the 1
        // in the counts below.
        Assert.Equal(["In CheckForCPUTurn"], game.Log.Lines.Where(IsTurnLine));
        var shown = new List<string>();

        // Three coins each in columns 1 and 2 end nothing, so the later drop into column 1 makes
        // four upright and wins.
        int[] moves = [1, 2, 1, 2, 1, 2];
        foreach (var column in moves)
        {
            game.Drop(column);
            // Longer than the computer's two seconds, so a move of its own would have reached the
            // log by now.
            game.Advance(seconds: 2.5);
            shown.Add(game.TextOf("TurnInfoDisplay"));
        }

        Assert.Equal(1 + moves.Length, game.Log.Lines.Count(static l => l == "In CheckForCPUTurn"));
        Assert.Equal(["Player 2's turn", "Player 1's turn"], shown.Distinct());
        game.Drop(1);
        Assert.Equal("Player 1 won!", game.TextOf("TurnInfoDisplay"));
        // Still 7 after the seventh drop: the winning coin brings no further turn check.
        Assert.Equal(1 + moves.Length, game.Log.Lines.Count(static l => l == "In CheckForCPUTurn"));
        Assert.DoesNotContain("In MoveCPU", game.Log.Lines);
        Assert.Empty(game.Random.Calls);
    }

    [Fact]
    public void The_computer_thinks_for_two_seconds_then_drops_its_coin()
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs CPU (Easy)");
        // Counted from 0, so 2 is the third column; the log below shows it first as 3, then as 2.
        game.Random.Enqueue(2);

        // The drop's own frame hands the turn over and shows the computer thinking.
        game.Drop(4);
        Assert.Equal(["In CheckForCPUTurn", "In MoveCPU", "In MoveCPUWithDelays"], game.Log.Lines[^3..]);
        Assert.Equal("CPU is thinking...", game.TextOf("TurnInfoDisplay"));
        game.Advance(seconds: 1.9);
        // The column is drawn only when the wait is over, so the random source hasn't been asked
        // yet.
        Assert.Empty(game.Random.Calls);

        game.Advance(seconds: 0.12);
        Assert.Equal(Board.Normal("""
            .......
            .......
            .......
            .......
            .......
            ..YR...
            """), game.Coins());
        Assert.Equal(
            ["Random column picked", "In MoveCPUWithDelays. columnNumber = 3", "columnNumber = 2 rowNumber = 0", "In CheckForCPUTurn"],
            game.Log.Lines[^4..]);
        Assert.Equal("Player 1's turn", game.TextOf("TurnInfoDisplay"));
        AssertFlagsAtRest(game);
    }

    [Fact]
    public void When_the_computer_starts_its_routine_runs_inside_the_game_start_and_drops_come_to_nothing_until_its_coin()
    {
        var game = WonFirstGameAgainstTheEasyComputer();
        var before = game.Log.Lines.Count;

        game.Press("Play Again");
        Assert.Equal(["In CheckForCPUTurn", "In MoveCPU", "In MoveCPUWithDelays"], game.Log.Lines[before..]);
        Assert.Equal("CPU is thinking...", game.TextOf("TurnInfoDisplay"));

        // A button and a number key are both tried during the wait, and neither may leave a coin.
        game.Drop(1);
        game.Advance(seconds: 1.5);
        game.Key(Key.Digit2);
        Assert.Equal(Board.Normal(Board.Empty), game.Coins());

        game.Random.Enqueue(6);
        // With the 1.5 seconds above this makes 2.1, just past the computer's wait.
        game.Advance(seconds: 0.6);
        Assert.Equal("In MoveCPUWithDelays. columnNumber = 7", game.Log.Lines.Last(static l => l.StartsWith("In MoveCPUWithDelays. ", StringComparison.Ordinal)));
        Assert.Equal("......Y", game.Coins().Split('\n')[^1]);
        Assert.Equal("Player 1's turn", game.TextOf("TurnInfoDisplay"));
    }

    [Fact]
    public void A_column_filled_by_the_computer_loses_its_button()
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs CPU (Easy)");
        // Column 7 has five coins and one hole left, at the top, which the queued 6 makes the
        // computer fill.
        game.SetBoard("""
            .......
            ......Y
            ......R
            ......Y
            ......R
            ......Y
            """);
        game.Random.Enqueue(6);

        game.Drop(1);
        game.Advance(seconds: 2.1);

        // The drawing starts with the top row, so index 6 is the top hole of column 7.
        Assert.Equal("Y", game.Coins()[6..7]);
        Assert.False(game.IsShown("Drop 7"));
        Assert.True(game.IsShown("Drop 1"));
    }

    /// <summary>The person wins the first game upright in column 1, while the computer drops into column 2.</summary>
    private static TestHost WonFirstGameAgainstTheEasyComputer()
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs CPU (Easy)");
        for (var move = 0; move < 3; move++)
        {
            // The queued 1 is column 2. Three coins there stay one short of a win, so the person's
            // fourth in column 1 comes first.
            game.Random.Enqueue(1);
            game.Drop(1);
            game.Advance(seconds: 2.1);
        }

        game.Drop(1);
        Assert.Equal("Player 1 won!", game.TextOf("TurnInfoDisplay"));
        return game;
    }

    private static bool IsTurnLine(string line) => line.StartsWith("In CheckForCPUTurn", StringComparison.Ordinal) || line.StartsWith("In MoveCPU", StringComparison.Ordinal);

    private static void AssertFlagsAtRest(TestHost game)
    {
        var controller = game.Controller<ConnectFourGame>();
        Assert.True(controller.humanPlayerMove);
        Assert.False(controller.cpuMoveInProgress);
    }
}
