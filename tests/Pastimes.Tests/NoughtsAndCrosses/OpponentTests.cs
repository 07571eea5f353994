/*
 * Checks which square the computer picks, mostly by calling SelectCPUNextMoveSquare on a prepared
 * board with queued draws. Both levels draw squares until a free one comes up, and after fifty
 * misses they fall back on a scan of the board. The easy level keeps that square, while the hard
 * level lets a winning line, and failing that a blocking one, override it. The draws are spent
 * either way, so tests count them as well as the result. Two tests at the end play through clicks
 * and game time to show the same choice in a running game.
 */
using Pastimes.Tests.Support;
using NoughtsAndCrossesGame = Pastimes.Games.NoughtsAndCrosses.NoughtsAndCrosses;

namespace Pastimes.Tests.NoughtsAndCrosses;

/// <summary>
/// The computer's choice of square. Most positions are written straight onto the board: reaching
/// each through scripted games would bury the one choice under a dozen moves.
/// </summary>
public sealed class OpponentTests
{
    /// <summary>Fifty draws, none of them on square 2, 5 or 6, which the positions below leave free.</summary>
    private static readonly int[] FiftyMisses = [.. Enumerable.Range(0, 50).Select(i => new[] { 1, 3, 4, 7, 8, 9 }[i % 6])];

    /// <summary>
    /// Squares 2 and 6 are free, and the lines through them each hold one X and one O. The hard
    /// level finds nothing to win or block here, so it has to use the draw or the scan.
    /// </summary>
    private const string TwoFree = "X.O/OX./XOX";
    /// <summary>
    /// Only the centre is free, and its four lines are likewise split between X and O.
    /// </summary>
    private const string OneFree = "XOX/O.X/OXO";

    /// <summary>
    /// Each draw names a free square other than the expected one, except in the last two rows,
    /// where the draw itself decides. In "XX./XO./..O" X threatens both square 3 along row 1 and
    /// square 7 down column 1, and the row is answered first.
    /// </summary>
    [Theory]
    // Its own line beats blocking the person's.
    [InlineData("OO./XX./...", 9, "Row 1 Cell 3")]
    [InlineData("XX./OO./X..", 8, "Row 2 Cell 3")]
    // Blocking, with nothing to win.
    [InlineData(".../.O./X.X", 1, "Row 3 Cell 2")]
    [InlineData("OOX/.X./...", 9, "Row 3 Cell 1")]
    // The earlier line of the table wins: row before column, column 2 before column 3 and the diagonals.
    [InlineData("XX./XO./..O", 6, "Row 1 Cell 3")]
    [InlineData("XOO/XOO/...", 7, "Row 3 Cell 2")]
    [InlineData(".../OXO/.XX", 1, "Row 3 Cell 1")]
    // The free square may sit anywhere in its line.
    [InlineData(".OO/.X./X..", 6, "Row 1 Cell 1")]
    [InlineData("O.X/X../..O", 2, "Row 2 Cell 2")]
    // No line of two: the drawn square, with no liking for the centre or the corners.
    [InlineData("X../.../...", 8, "Row 3 Cell 2")]
    [InlineData(TwoFree, 2, "Row 1 Cell 2")]
    public void The_hard_level_wins_else_blocks_else_takes_the_drawn_square(string marks, int draw, string expected)
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs CPU (Hard)");
        // The marks must go on after the mode is pressed, because starting a game clears the
        // board.
        game.SetMarks(marks);
        game.Random.Enqueue(draw);

        var square = game.Controller<NoughtsAndCrossesGame>().SelectCPUNextMoveSquare();

        Assert.Equal(expected, square?.Name);
        // One draw was made even where a line decided the square, and its range covers the nine
        // squares.
        Assert.Equal([(1, 10)], game.Random.Calls);
    }

    [Fact]
    public void The_hard_level_makes_its_random_pick_even_when_it_can_win()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs CPU (Hard)");
        game.SetMarks("OO./XX./...");
        // 1 and 4 are taken and 8 is free, so drawing stops at the third number, although square 3
        // wins outright.
        game.Random.Enqueue(1, 4, 8);

        var square = game.Controller<NoughtsAndCrossesGame>().SelectCPUNextMoveSquare();

        Assert.Equal("Row 1 Cell 3", square?.Name);
        Assert.Equal(3, game.Random.Calls.Count);
        Assert.Equal(0, game.Random.Remaining);
    }

    [Fact]
    public void The_hard_level_spends_all_fifty_draws_even_when_it_blocks()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs CPU (Hard)");
        // O has no line to finish, and X threatens only square 2. The misses avoid the free
        // squares 2, 5 and 6, so the scan would end on 6, and the block must override that.
        game.SetMarks("X.X/O../OXO");
        game.Random.Enqueue(FiftyMisses);

        var square = game.Controller<NoughtsAndCrossesGame>().SelectCPUNextMoveSquare();

        Assert.Equal("Row 1 Cell 2", square?.Name);
        Assert.Equal(50, game.Random.Calls.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void The_easy_level_can_take_any_free_square_by_a_draw(int draw)
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs CPU (Easy)");
        game.Random.Enqueue(draw);

        var square = game.Controller<NoughtsAndCrossesGame>().SelectCPUNextMoveSquare();

        Assert.Equal(Board.Square(draw), square?.Name);
    }

    [Fact]
    public void The_easy_level_pays_no_heed_to_lines()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs CPU (Easy)");
        // O could win on 3 and X threatens 6, yet the drawn 9 is taken.
        game.SetMarks("OO./XX./X..");
        game.Random.Enqueue(9);

        var square = game.Controller<NoughtsAndCrossesGame>().SelectCPUNextMoveSquare();

        Assert.Equal("Row 3 Cell 3", square?.Name);
    }

    [Fact]
    public void A_draw_on_a_taken_square_is_drawn_again()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs CPU (Easy)");
        game.SetMarks("XO./.X./...");
        // Squares 1, 5 and 2 are occupied, so the fourth draw is the first to land; each retry
        // uses the same range.
        game.Random.Enqueue(1, 5, 2, 6);

        var square = game.Controller<NoughtsAndCrossesGame>().SelectCPUNextMoveSquare();

        Assert.Equal("Row 2 Cell 3", square?.Name);
        Assert.Equal(Enumerable.Repeat((1, 10), 4), game.Random.Calls);
    }

    [Theory]
    [InlineData("P1 vs CPU (Easy)")]
    [InlineData("P1 vs CPU (Hard)")]
    public void After_fifty_misses_the_last_free_square_in_reading_order_is_taken(string mode)
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press(mode);
        game.SetMarks(TwoFree);
        // Neither 2 nor 6 is among the misses, so every draw fails. The scan keeps the last free
        // square it meets, giving 6 and not 2.
        game.Random.Enqueue(FiftyMisses);

        var square = game.Controller<NoughtsAndCrossesGame>().SelectCPUNextMoveSquare();

        Assert.Equal("Row 2 Cell 3", square?.Name);
        Assert.Equal(50, game.Random.Calls.Count);
    }

    [Theory]
    [InlineData("P1 vs CPU (Easy)", false)]
    [InlineData("P1 vs CPU (Hard)", false)]
    [InlineData("P1 vs CPU (Easy)", true)]
    [InlineData("P1 vs CPU (Hard)", true)]
    public void A_single_free_square_is_taken_whether_drawn_or_scanned(string mode, bool scanned)
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press(mode);
        game.SetMarks(OneFree);
        // The short queue misses on 9 and then hits 5; the long one forces the scan. An empty
        // queue afterwards shows that the intended path ran in full.
        game.Random.Enqueue(scanned ? FiftyMisses : [9, 5]);

        var square = game.Controller<NoughtsAndCrossesGame>().SelectCPUNextMoveSquare();

        Assert.Equal("Row 2 Cell 2", square?.Name);
        Assert.Equal(0, game.Random.Remaining);
    }

    [Fact]
    public void A_full_board_gives_no_square()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs CPU (Easy)");
        game.SetMarks("XOX/OXX/OXO");
        // No draw can land on a full board, so enough numbers must be queued for all the attempts
        // before the scan also comes up empty.
        game.Random.Enqueue(FiftyMisses);

        Assert.Null(game.Controller<NoughtsAndCrossesGame>().SelectCPUNextMoveSquare());
    }

    [Theory]
    [InlineData("P1 vs P2")]
    [InlineData("P1 vs P2 (Online)")]
    public void In_the_two_person_modes_the_computer_picks_nothing(string mode)
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press(mode);

        Assert.Null(game.Controller<NoughtsAndCrossesGame>().SelectCPUNextMoveSquare());
        // The mode is settled before any draw, so nothing has to be queued here.
        Assert.Empty(game.Random.Calls);
    }

    [Fact]
    public void In_play_the_hard_level_blocks_the_persons_row()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs CPU (Hard)");
        // 5 answers the first X. 9 is drawn on the second turn but gives way to the block on
        // square 3, so it must be queued all the same.
        game.Random.Enqueue(5, 9);

        game.Press("Row 1 Cell 1");
        game.Advance(seconds: 2.1);
        game.Press("Row 1 Cell 2");
        game.Advance(seconds: 2.1);

        Assert.Equal("XXO/.O./...", game.Marks());
        Assert.Equal("Player 1 place your X", game.TextOf("TurnInfoDisplay"));
        Assert.Equal(0, game.Random.Remaining);
    }

    [Fact]
    public void In_play_the_hard_level_opens_the_second_game_on_the_drawn_square()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs CPU (Hard)");
        // The person forks column 1 and the other diagonal; the computer blocks the column, the earlier line.
        game.Random.Enqueue(2, 3, 6);
        // The draw of 2 is used, as one X threatens nothing. X on 1 and 5 then forces O to 9, and
        // X on 7 forces O to 4, so 3 and 6 are drawn but not played. Square 3 is left open for the
        // win.
        foreach (var square in new[] { 1, 5, 7 })
        {
            game.PressSquares(square);
            game.Advance(seconds: 2.1);
        }

        game.PressSquares(3);
        Assert.Equal("XOX/OX./X.O", game.Marks());
        Assert.Equal("Player 1 won!", game.TextOf("TurnInfoDisplay"));

        // The finished game passes the start to the computer. On an empty board no line can
        // override the draw, so 8 is played as drawn.
        game.Random.Enqueue(8);
        game.Press("Play Again");
        game.Advance(seconds: 2.1);

        Assert.Equal(".../.../.O.", game.Marks());
        Assert.Equal("Player 1 place your X", game.TextOf("TurnInfoDisplay"));
    }
}
