/*
 * Plays against the computer with its choices fixed and game time moved on by hand, to pin down
 * when it marks and what is refused meanwhile. Each number queued in Random is the square the
 * computer takes on one of its moves, so it must be queued before that move's two seconds run out.
 * Advance then carries the game just short of the two seconds or just past them. The last test
 * plays the modes for two people and checks that none of this happens there.
 */
using Pastimes.Platform;
using Pastimes.Tests.Support;
using NoughtsAndCrossesGame = Pastimes.Games.NoughtsAndCrosses.NoughtsAndCrosses;

namespace Pastimes.Tests.NoughtsAndCrosses;

/// <summary>The computer's pace: the hand-over, two seconds of thinking, then its mark.</summary>
public sealed class ComputerTurnTests
{
    [Fact]
    public void The_nought_arrives_on_the_first_frame_after_two_seconds_of_game_time()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs CPU (Hard)");
        game.Random.Enqueue(5);
        game.Press("Row 1 Cell 1");
        var thinkingFrom = game.Runtime.GameTime;

        var before = thinkingFrom;
        // The limit of 600 frames ends the loop if the mark never comes, so the test fails on the
        // text below instead of hanging.
        for (var frame = 0; frame < 600 && game.TextOf("Row 2 Cell 2") == ""; frame++)
        {
            // Read before each frame, so when the loop ends it holds the time just before the
            // frame that placed the mark. The two checks below then bracket the two-second point
            // within that one frame.
            before = game.Runtime.GameTime;
            game.Frame();
        }

        Assert.Equal("O", game.TextOf("Row 2 Cell 2"));
        Assert.True(before - thinkingFrom < 2);
        Assert.True(game.Runtime.GameTime - thinkingFrom >= 2);
    }

    [Fact]
    public void Each_computer_move_writes_one_line()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs CPU (Easy)");
        // One number for each of the two computer moves: 5 answers the first X, 9 the second.
        game.Random.Enqueue(5, 9);

        game.Press("Row 1 Cell 1");
        game.Advance(seconds: 2.1);
        game.Press("Row 1 Cell 2");
        game.Advance(seconds: 2.1);

        Assert.Equal("XX./.O./..O", game.Marks());
        Assert.Equal(2, game.Log.Lines.Count(line => line == "In MoveCPU"));
    }

    [Fact]
    public void Clicks_from_the_hand_over_to_the_computers_mark_change_nothing()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs CPU (Hard)");
        game.Press("Row 1 Cell 1");
        // Counting from here leaves out the lines already written by the mode and the first move.
        var start = game.Log.Lines.Count;

        // The three clicks fall at different moments: before any frame has run since the
        // hand-over, one frame later, and shortly before the mark is due.
        game.Press("Row 1 Cell 2");
        game.Frame();
        game.Press("Row 2 Cell 2");
        game.Advance(seconds: 1.9);
        game.Press("Row 3 Cell 1");

        Assert.Equal("X../.../...", game.Marks());
        Assert.Equal("CPU is thinking...", game.TextOf("TurnInfoDisplay"));
        // A refused click is still logged. The exact list also shows that the computer has not
        // begun its move by now.
        Assert.Equal(
            [
                "In GameSquareClicked. squareName = Row 1 Cell 2",
                "In GameSquareClicked. squareName = Row 2 Cell 2",
                "In GameSquareClicked. squareName = Row 3 Cell 1",
            ],
            game.Log.Lines[start..]);

        // Queuing this late still works, because the square is drawn when the thinking ends and
        // not when it starts.
        game.Random.Enqueue(9);
        game.Advance(seconds: 0.12);
        Assert.Equal("X../.../..O", game.Marks());
    }

    [Fact]
    public void When_the_computer_starts_nothing_is_accepted_until_its_first_mark()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs CPU (Easy)");
        // Player 1 takes 1, 2 and 3 while the computer takes 4 and 5. In the game after this win
        // the computer moves first.
        game.Random.Enqueue(4, 5);
        game.PressSquares(1);
        game.Advance(seconds: 2.1);
        game.PressSquares(2);
        game.Advance(seconds: 2.1);
        game.PressSquares(3);
        Assert.Equal("Player 1 won!", game.TextOf("TurnInfoDisplay"));

        game.Random.Enqueue(9);
        game.Press("Play Again");
        Assert.Equal("CPU is thinking...", game.TextOf("TurnInfoDisplay"));
        game.Press("Row 1 Cell 1");
        game.Frame();
        Assert.Equal("CPU is thinking...", game.TextOf("TurnInfoDisplay"));
        game.Advance(seconds: 1.9);
        // The digit keys are refused as clicks are while the computer thinks.
        game.Key(Key.Digit2);
        Assert.Equal(".../.../...", game.Marks());

        // Together with the 1.9 seconds and the single frames before it, this passes two seconds.
        // The computer's opening mark is still O.
        game.Advance(seconds: 0.12);
        Assert.Equal(".../.../..O", game.Marks());
        Assert.Equal("Player 1 place your X", game.TextOf("TurnInfoDisplay"));
        game.Press("Row 1 Cell 1");
        Assert.Equal("X../.../..O", game.Marks());
    }

    [Fact]
    public void The_computers_winning_move_ends_the_game_with_both_flags_at_rest()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs CPU (Easy)");
        game.Random.Enqueue(4, 5, 6);

        game.Press("Row 1 Cell 1");
        game.Advance(seconds: 2.1);
        game.Press("Row 1 Cell 2");
        game.Advance(seconds: 2.1);
        // Square 9 leaves X with 1, 2 and 9, which is no line, so the computer's third number, 6,
        // completes row 2.
        game.Press("Row 3 Cell 3");
        game.Advance(seconds: 2.1);

        Assert.Equal("XX./OOO/..X", game.Marks());
        Assert.Equal("Player 2 won!", game.TextOf("TurnInfoDisplay"));
        Assert.Equal("0-1", game.TextOf("ScoreDisplay"));
        AssertFlagsAtRest(game);
        Assert.False(game.Controller<NoughtsAndCrossesGame>().gameInProgress);

        // Longer than a thinking pause, so a move left pending after the win would show up as a
        // fourth draw from Random.
        game.Advance(seconds: 3);
        Assert.Equal("Player 2 won!", game.TextOf("TurnInfoDisplay"));
        Assert.Equal(3, game.Random.Calls.Count);
    }

    [Theory]
    [InlineData("P1 vs P2")]
    [InlineData("P1 vs P2 (Online)")]
    public void Two_people_never_see_the_computer_think(string mode)
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press(mode);
        Assert.Equal(mode, game.TextOf("GameInfoDisplay"));
        var shown = new List<string>();

        // X ends with 1, 2, 6, 7, 9 and O with 3, 4, 5, 8, so the board fills without a line.
        foreach (var square in new[] { 1, 3, 2, 4, 6, 5, 7, 8, 9 })
        {
            game.PressSquares(square);
            // Sampled right after the press and again after each frame, so a message shown for a
            // single frame would be caught.
            shown.Add(game.TextOf("TurnInfoDisplay"));
            for (var frame = 0; frame < 150; frame++)
            {
                game.Frame();
                shown.Add(game.TextOf("TurnInfoDisplay"));
            }
        }

        Assert.Equal("The game was a draw...", shown[^1]);
        Assert.DoesNotContain("CPU is thinking...", shown);
        Assert.DoesNotContain("In MoveCPU", game.Log.Lines);
        Assert.Empty(game.Random.Calls);
    }

    /// <summary>
    /// At rest means the board is open to a human move and no computer move is running, the state
    /// the next game begins from.
    /// </summary>
    private static void AssertFlagsAtRest(TestHost game)
    {
        var controller = game.Controller<NoughtsAndCrossesGame>();
        Assert.True(controller.humanPlayerMove);
        Assert.False(controller.cpuMoveInProgress);
    }
}
