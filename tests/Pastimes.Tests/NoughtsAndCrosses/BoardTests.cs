/*
 * Plays noughts and crosses with two people on one device and checks the board, the texts, the
 * score, the log and a few of the controller's fields. Each test opens its own TestHost, so
 * nothing carries over, and starts a game with "P1 vs P2" unless it is about the start pane.
 * PressSquares takes square numbers with crosses and noughts in turn, crosses first, and Marks
 * draws the board back as text to compare. Tests of the log note the line count first and compare
 * only what comes after it.
 */
using Pastimes.Platform;
using Pastimes.Tests.Support;
using NoughtsAndCrossesGame = Pastimes.Games.NoughtsAndCrosses.NoughtsAndCrosses;

namespace Pastimes.Tests.NoughtsAndCrosses;

/// <summary>Two people on one device: marks, wins, draws and the clicks that change nothing.</summary>
public sealed class BoardTests
{
    /// <summary>
    /// These are the eight winning lines: three rows, three columns and two diagonals. Crosses take
    /// the first, third and fifth number, so 1, 4, 2, 5, 3 puts X on 1, 2, 3 and O on 4, 5. The
    /// fifth mark is the earliest that can win.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 4, 2, 5, 3 }, "XXX/OO./...")]
    [InlineData(new[] { 4, 1, 5, 2, 6 }, "OO./XXX/...")]
    [InlineData(new[] { 7, 1, 8, 2, 9 }, "OO./.../XXX")]
    [InlineData(new[] { 1, 2, 4, 3, 7 }, "XOO/X../X..")]
    [InlineData(new[] { 2, 1, 5, 3, 8 }, "OXO/.X./.X.")]
    [InlineData(new[] { 3, 1, 6, 2, 9 }, "OOX/..X/..X")]
    [InlineData(new[] { 1, 2, 5, 3, 9 }, "XOO/.X./..X")]
    [InlineData(new[] { 3, 1, 5, 2, 7 }, "OOX/.X./X..")]
    public void Three_crosses_in_a_line_win_for_player_1(int[] moves, string board)
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs P2");

        game.PressSquares(moves);

        Assert.Equal(board, game.Marks());
        Assert.Equal("Player 1 won!", game.TextOf("TurnInfoDisplay"));
        Assert.Equal("1-0", game.TextOf("ScoreDisplay"));
        Assert.False(game.Controller<NoughtsAndCrossesGame>().gameInProgress);
    }

    [Fact]
    public void Three_noughts_in_a_line_win_for_player_2()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs P2");

        // The third cross goes to 9, because 3 would have won the top row first. The noughts on 4,
        // 5 and 6 then fill the middle row with the sixth mark.
        game.PressSquares(1, 4, 2, 5, 9, 6);

        Assert.Equal("XX./OOO/..X", game.Marks());
        Assert.Equal("Player 2 won!", game.TextOf("TurnInfoDisplay"));
        Assert.Equal("0-1", game.TextOf("ScoreDisplay"));
    }

    [Fact]
    public void A_ninth_mark_that_completes_a_line_wins_and_is_no_draw()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs P2");

        // Leaves crosses on 1, 3, 5, 8 and noughts on 2, 4, 6, 7 with no line yet. A cross on 9
        // both fills the board and completes 1, 5, 9, so a win has to take precedence over a full
        // board.
        game.PressSquares(1, 2, 3, 4, 5, 7, 8, 6);
        Assert.Equal("Player 1 place your X", game.TextOf("TurnInfoDisplay"));
        game.Press("Row 3 Cell 3");

        Assert.Equal("XOX/OXO/OXX", game.Marks());
        Assert.Equal("Player 1 won!", game.TextOf("TurnInfoDisplay"));
        Assert.Equal("1-0", game.TextOf("ScoreDisplay"));
        // The starter of the next game is already switched when this one ends, before anyone
        // presses Play Again.
        Assert.Equal(NoughtsAndCrossesGame.Player.P2, game.Controller<NoughtsAndCrossesGame>().playerAtStartOfGame);
    }

    [Fact]
    public void A_ninth_mark_that_completes_no_line_draws()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs P2");

        // Crosses end up on 1, 2, 6, 7, 9 and noughts on 3, 4, 5, 8, with no line in either set.
        game.PressSquares(1, 3, 2, 4, 6, 5, 7, 8, 9);

        Assert.Equal("XXO/OOX/XOX", game.Marks());
        Assert.Equal("The game was a draw...", game.TextOf("TurnInfoDisplay"));
        Assert.Equal("0-0", game.TextOf("ScoreDisplay"));
        Assert.False(game.Controller<NoughtsAndCrossesGame>().gameInProgress);
    }

    [Fact]
    public void Clicking_an_occupied_square_changes_nothing()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs P2");
        game.Press("Row 1 Cell 1");

        // This press is player 2's, on player 1's square: it may neither replace the X nor use up
        // the turn.
        game.Press("Row 1 Cell 1");

        Assert.Equal("X../.../...", game.Marks());
        Assert.Equal("Player 2 place your O", game.TextOf("TurnInfoDisplay"));
        Assert.Equal(NoughtsAndCrossesGame.Player.P2, game.Controller<NoughtsAndCrossesGame>().currentPlayer);
    }

    [Fact]
    public void After_the_game_is_won_a_free_square_takes_no_mark()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs P2");
        // Squares 3, 7 and 8 are still free after this win, so the press on 7 below is refused
        // because the game is over and not because the square is taken.
        game.PressSquares(1, 4, 2, 5, 9, 6);

        game.Press("Row 3 Cell 1");

        Assert.Equal("XX./OOO/..X", game.Marks());
        Assert.Equal("Player 2 won!", game.TextOf("TurnInfoDisplay"));
        Assert.Equal("0-1", game.TextOf("ScoreDisplay"));
    }

    [Fact]
    public void A_click_writes_its_name_and_the_content_it_found()
    {
        var game = TestHost.Open("Noughts And Crosses");
        // Lines written while the screen opened are left out of the comparison.
        var start = game.Log.Lines.Count;

        game.Press("P1 vs P2");
        game.Press("Row 2 Cell 3");
        game.Press("Row 2 Cell 3");

        // The first press logs empty content because the square is read before its mark is
        // written; the second press finds that X.
        Assert.Equal(
            [
                "In StartGame. gamemodeString = P1 vs P2",
                "In GameSquareClicked. squareName = Row 2 Cell 3",
                "squareName = Row 2 Cell 3 gameSquareContent = ",
                "In GameSquareClicked. squareName = Row 2 Cell 3",
                "squareName = Row 2 Cell 3 gameSquareContent = X",
            ],
            game.Log.Lines[start..]);
    }

    /// <summary>
    /// Near misses: a row past the last, the wrong case, a trailing space and an empty name. The
    /// match has to be exact, with no trimming or ignoring of case.
    /// </summary>
    [Theory]
    [InlineData("Row 4 Cell 1")]
    [InlineData("row 1 cell 1")]
    [InlineData("Row 1 Cell 1 ")]
    [InlineData("")]
    public void A_name_that_is_no_square_writes_its_line_and_changes_nothing(string squareName)
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs P2");
        var start = game.Log.Lines.Count;

        // Calls the controller directly, since no square carries any of these names.
        game.Controller<NoughtsAndCrossesGame>().GameSquareClicked(squareName);

        // There is no line with gameSquareContent, because an unknown name ends the click before
        // any square is read.
        Assert.Equal(
            [
                "In GameSquareClicked. squareName = " + squareName,
                "In GameSquareClicked. Game square not detected. squareName = " + squareName,
            ],
            game.Log.Lines[start..]);
        Assert.Equal(".../.../...", game.Marks());
        Assert.Equal("Player 1 place your X", game.TextOf("TurnInfoDisplay"));
    }

    [Fact]
    public void A_square_showing_something_other_than_a_mark_writes_its_line_and_changes_nothing()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs P2");
        // Only a fault could put anything but a mark on a square, so the fixture writes it directly.
        game.SetMarks(".../.Z./...");
        // Counted after SetMarks, so that only the lines of the press are compared.
        var start = game.Log.Lines.Count;

        game.Press("Row 2 Cell 2");

        Assert.Equal(
            [
                "In GameSquareClicked. squareName = Row 2 Cell 2",
                "squareName = Row 2 Cell 2 gameSquareContent = Z",
                "In GameSquareClicked. Game square content not detected. gameSquareContent = Z",
            ],
            game.Log.Lines[start..]);
        // The Z is neither cleared nor overwritten, and player 1 keeps the turn.
        Assert.Equal(".../.Z./...", game.Marks());
        Assert.Equal("Player 1 place your X", game.TextOf("TurnInfoDisplay"));
    }

    /// <summary>
    /// Digits count the squares in reading order, three to a row: 6 is the third square of the
    /// second row, so Row 2 Cell 3.
    /// </summary>
    [Theory]
    [InlineData(Key.Digit1, "Row 1 Cell 1", "X../.../...")]
    [InlineData(Key.Digit5, "Row 2 Cell 2", ".../.X./...")]
    [InlineData(Key.Digit6, "Row 2 Cell 3", ".../..X/...")]
    [InlineData(Key.Digit9, "Row 3 Cell 3", ".../.../..X")]
    public void A_digit_key_presses_its_square_like_a_click(Key key, string square, string board)
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs P2");
        var start = game.Log.Lines.Count;

        game.Key(key);

        Assert.Equal(board, game.Marks());
        // The same log line as for a click shows that the key goes through GameSquareClicked and
        // has no path of its own.
        Assert.Equal("In GameSquareClicked. squareName = " + square, game.Log.Lines[start]);
        Assert.Equal("Player 2 place your O", game.TextOf("TurnInfoDisplay"));
    }

    [Fact]
    public void Digit_keys_do_nothing_while_the_start_pane_shows()
    {
        var game = TestHost.Open("Noughts And Crosses");
        var start = game.Log.Lines.Count;

        game.Key(Key.Digit5);

        // An unchanged line count shows that the key never reached GameSquareClicked, which logs
        // even a press it refuses; an empty board alone would not prove that.
        Assert.Equal(start, game.Log.Lines.Count);
        Assert.Equal(".../.../...", game.Marks());
    }

    [Fact]
    public void Crosses_and_noughts_show_in_their_own_colours()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs P2");

        game.PressSquares(1, 5);
        game.Frame();

        // Player 1 moves first, so square 1 holds the cross and square 5 the nought. The colour is
        // read from the text inside the square, not from the square itself.
        Assert.Equal(Theme.Cross, game.Find("Row 1 Cell 1").FindText()!.Colour);
        Assert.Equal(Theme.Nought, game.Find("Row 2 Cell 2").FindText()!.Colour);
    }
}
