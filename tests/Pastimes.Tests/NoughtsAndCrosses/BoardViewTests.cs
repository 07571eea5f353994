/*
 * Plays Noughts And Crosses through a test host and checks what the screen shows after each move.
 * Play opens the game, picks a mode and marks the squares in turn; Lit and Underlined then read
 * the highlight and the last-move bar back off the elements. A frame has to run between a press
 * and a look at the board, so Play and the tests put one after their presses. Squares are numbered
 * 1 to 9, left to right and top to bottom, and in two-player games the listed moves alternate
 * between X and O, X first.
 */
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.NoughtsAndCrosses;

/// <summary>What the board and the sidebar show as a game goes: the winning line, a resting board, who is playing, what Quit does.</summary>
public sealed class BoardViewTests
{
    /// <summary>
    /// With no squares given, this returns the empty board of a game just started in that mode.
    /// </summary>
    private static TestHost Play(string mode, params int[] squares)
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press(mode);
        game.Frame();
        foreach (var square in squares)
        {
            game.Press(Board.Square(square));
            game.Frame();
        }

        return game;
    }

    /// <summary>The lit squares drawn like the marks: "*" lit, "." not.</summary>
    private static string Lit(TestHost game)
    {
        var rows = new string[3];
        for (var number = 1; number <= 9; number++)
        {
            // Whole-number division picks the row: 3 gives 0, 4 gives 1 and 9 gives 2. A square
            // without an image compares as null and so counts as unlit.
            rows[(number - 1) / 3] += game.Find(Board.Square(number)).Image?.Colour == Theme.Highlight ? "*" : ".";
        }

        return string.Join("/", rows);
    }

    /// <summary>
    /// The last case stops after two moves, so it checks that nothing is lit while the game is
    /// still open.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 4, 2, 5, 3 }, "***/.../...")]
    [InlineData(new[] { 1, 2, 4, 3, 7 }, "*../*../*..")]
    [InlineData(new[] { 3, 1, 5, 2, 7 }, "..*/.*./*..")]
    [InlineData(new[] { 1, 2 }, ".../.../...")]
    public void The_winning_three_light_up_once_the_game_is_won(int[] squares, string lit)
    {
        var game = Play("P1 vs P2", squares);

        Assert.Equal(lit, Lit(game));
    }

    /// <summary>The square whose mark the bar sits under, 1 to 9, or 0 when it is hidden.</summary>
    private static int Underlined(TestHost game)
    {
        var bar = game.Find("Last Move Mark");
        if (!bar.ShownInTree)
        {
            return 0;
        }

        // Finds the square by position alone, so a bar lying between squares, or over two, fails
        // the count below.
        var under = Enumerable.Range(1, 9).Where(n => Contains(game.Find(Board.Square(n)), bar.WorldCentre)).ToList();
        Assert.Single(under);
        var square = game.Find(Board.Square(under[0]));
        // Y grows upwards here, so a lower Y is further down the screen.
        Assert.True(bar.WorldCentre.Y < square.WorldCentre.Y - 30, "the bar sits under the mark, not over it");
        Assert.Equal(game.TextOf(Board.Square(under[0])) == "O" ? Theme.Nought : Theme.Cross, bar.Image!.Colour);
        return under[0];
    }

    /// <summary>
    /// Both comparisons are strict: a point exactly on an edge lies in no square.
    /// </summary>
    private static bool Contains(Element square, System.Numerics.Vector2 point) =>
        MathF.Abs(point.X - square.WorldCentre.X) < square.Size.X / 2 && MathF.Abs(point.Y - square.WorldCentre.Y) < square.Size.Y / 2;

    [Fact]
    public void The_mark_placed_last_is_underlined_until_the_next_and_a_new_game_starts_without_one()
    {
        var game = Play("P1 vs P2");
        Assert.Equal(0, Underlined(game));

        game.PressSquares(5);
        game.Frame();
        Assert.Equal(5, Underlined(game));
        game.PressSquares(1);
        game.Frame();
        Assert.Equal(1, Underlined(game));

        // X already has 5 and O has 1, so these make X 5, 6, 4 and O 1, 2: row 2 is won by the
        // mark on 4, which must still be underlined.
        game.PressSquares(6, 2, 4);
        game.Frame();
        Assert.Equal("Player 1 won!", game.TextOf("TurnInfoDisplay"));
        Assert.Equal(4, Underlined(game));

        game.Press("Play Again");
        game.Frame();
        Assert.Equal(0, Underlined(game));
    }

    [Fact]
    public void The_computers_nought_is_underlined_once_it_lands()
    {
        var game = Play("P1 vs CPU (Easy)", 1);
        // Queued after the human's move but before the two seconds are up, which is when the
        // computer draws its square.
        game.Random.Enqueue(9);

        game.Advance(seconds: 2.05);

        Assert.Equal("X../.../..O", game.Marks());
        Assert.Equal(9, Underlined(game));
    }

    /// <summary>A last mark can finish two lines at once: both light up.</summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3, 4, 7, 6, 9, 8, 5 }, new[] { 1, 3, 5, 7, 9 })]
    [InlineData(new[] { 2, 5, 3, 6, 4, 8, 7, 9, 1 }, new[] { 1, 2, 3, 4, 7 })]
    public void Every_line_the_last_mark_finished_lights_up(int[] moves, int[] lit)
    {
        var game = Play("P1 vs P2", moves);
        game.Frame();

        // Takes a square as lit if it has any image, so the squares outside the lines must have
        // none. The range makes the result ascending, as the expected lists are.
        var shown = Enumerable.Range(1, 9).Where(n => game.Find(Board.Square(n)).Image is not null).ToArray();
        Assert.Equal(lit, shown);
    }

    /// <summary>
    /// In each case the last number is the move that ends the game. With six moves it is O that
    /// finishes, as in 4, 1, 5, 2, 7, 3, where O holds 1, 2 and 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 4, 2, 5, 3 }, "Three in a row across row 1")]
    [InlineData(new[] { 4, 1, 5, 2, 7, 3 }, "Three in a row across row 1")]
    [InlineData(new[] { 1, 2, 4, 3, 7 }, "Three in a row down column 1")]
    [InlineData(new[] { 2, 1, 5, 3, 8 }, "Three in a row down column 2")]
    [InlineData(new[] { 1, 2, 5, 3, 9 }, "Three in a row on the diagonal")]
    [InlineData(new[] { 3, 1, 5, 2, 7 }, "Three in a row on the other diagonal")]
    [InlineData(new[] { 1, 2, 3, 5, 4, 6, 8, 7, 9 }, "Board full, no line of three")]
    [InlineData(new[] { 1, 2, 3, 4, 7, 6, 9, 8, 5 }, "Three in a row on both diagonals")]
    [InlineData(new[] { 2, 5, 3, 6, 4, 8, 7, 9, 1 }, "Three in a row across row 1 and down column 1")]
    public void The_end_says_in_one_line_how_the_game_ended_and_the_next_game_hides_it(int[] squares, string howItEnded)
    {
        // Everything but the last move, to show the line is still hidden one move before the end.
        var game = Play("P1 vs P2", squares[..^1]);
        Assert.False(game.IsShown("How It Ended"));

        game.PressSquares(squares[^1]);
        game.Frame();

        Assert.True(game.IsShown("How It Ended"));
        Assert.Equal(howItEnded, game.TextOf("How It Ended"));
        Assert.Contains(game.TextOf("TurnInfoDisplay"), new[] { "Player 1 won!", "Player 2 won!", "The game was a draw..." });
        game.Press("Play Again");
        game.Frame();
        Assert.False(game.IsShown("How It Ended"));
    }

    [Fact]
    public void A_finished_board_shows_no_hover_and_Play_again_brings_it_back()
    {
        var game = Play("P1 vs P2", 1, 4, 2, 5, 3);
        // Covers 6 to 9 too, which are still empty: the end of the game stills the whole board,
        // not just the marked squares.
        Assert.All(Enumerable.Range(1, 9), n => Assert.False(game.Find(Board.Square(n)).Button!.Responsive));

        game.Press("Play Again");
        game.Frame();

        Assert.Equal(".../.../...", Lit(game));
        Assert.All(Enumerable.Range(1, 9), n => Assert.True(game.Find(Board.Square(n)).Button!.Responsive));
    }

    [Fact]
    public void A_keyboard_player_who_ends_the_game_lands_on_Play_again()
    {
        var game = Play("P1 vs P2", 1, 4, 2, 5);

        // X holds 1 and 2, so the digit 3 completes the top row without a click.
        game.Key(Key.Digit3);
        game.Frame();

        Assert.Equal("Player 1 won!", game.TextOf("TurnInfoDisplay"));
        Assert.Equal("Play Again", game.Runtime.Focused?.Name);
    }

    [Fact]
    public void The_in_game_Quit_says_it_ends_the_match()
    {
        // Player 1 wins this game, so the score of 0 at the end shows that Quit cleared it.
        var game = Play("P1 vs P2", 1, 4, 2, 5, 3);
        Assert.Equal("End match", game.TextOf("Quit"));

        game.Press("Quit");

        Assert.True(game.IsShown("StartPane"));
        Assert.Equal(0, game.Controller<Games.NoughtsAndCrosses.NoughtsAndCrosses>().player1Score);
    }
}
