/*
 * Checks Connect Four's rules in two-player games: where a coin lands, which buttons stay, and how
 * a line or a full board ends the game. Each test starts a game first, so that the grid has its
 * size, then sets up a position or drops coins and makes its move by button or by calling the
 * controller. Results are read from coin colours, texts, flags and the log. Drawings list the top
 * row first and buttons count from 1, while the grid and the log count from 0, with row 0 at the
 * bottom.
 */
using Pastimes.Games.ConnectFour;
using Pastimes.Platform;
using Pastimes.Tests.Support;
using ConnectFourGame = Pastimes.Games.ConnectFour.ConnectFour;

namespace Pastimes.Tests.ConnectFour;

/// <summary>The coin drop, the end-of-game test and what the board shows.</summary>
public sealed class BoardTests
{
    /// <summary>
    /// The column pressed holds no coin, two coins or five, so the new one lands in row 0, 2 or 5.
    /// Button 4 is logged as column 3, because the log counts from 0.
    /// </summary>
    [Theory]
    [InlineData(Board.Empty, 4, "columnNumber = 3 rowNumber = 0", """
        .......
        .......
        .......
        .......
        .......
        ...R...
        """)]
    [InlineData("""
        .......
        .......
        .......
        .......
        Y......
        R......
        """, 1, "columnNumber = 0 rowNumber = 2", """
        .......
        .......
        .......
        R......
        Y......
        R......
        """)]
    [InlineData("""
        .......
        ......Y
        ......R
        ......Y
        ......R
        ......Y
        """, 7, "columnNumber = 6 rowNumber = 5", """
        ......R
        ......Y
        ......R
        ......Y
        ......R
        ......Y
        """)]
    public void A_coin_falls_to_the_lowest_empty_hole_of_its_column(string before, int column, string line, string after)
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs P2");
        game.SetBoard(before);

        game.Drop(column);

        Assert.Equal(Board.Normal(after), game.Coins());
        // Single also fails when one press logs more than one drop.
        Assert.Equal(line, game.Log.Lines.Single(l => l.StartsWith("columnNumber = ", StringComparison.Ordinal)));
        Assert.Equal("Player 2's turn", game.TextOf("TurnInfoDisplay"));
    }

    /// <summary>
    /// MakeMove is called directly, with the column as text counted from 1, because the button of a
    /// full column is hidden and could not be pressed.
    /// </summary>
    [Fact]
    public void A_full_column_takes_no_coin_and_says_so()
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs P2");
        const string full = """
            .Y.....
            .R.....
            .Y.....
            .R.....
            .Y.....
            .R.....
            """;
        game.SetBoard(full);

        game.Controller<ConnectFourGame>().MakeMove("2", ConnectFourGame.CellStatus.P1);
        // Coins reads colours and not the grid, so the screen is refreshed before the test looks
        // for a stray coin.
        game.Controller<ConnectFourGame>().UpdateBoard();

        // Row -1 reports that the column had no empty hole.
        Assert.Equal("columnNumber = 1 rowNumber = -1", game.Log.Lines[^1]);
        Assert.Equal(Board.Normal(full), game.Coins());
    }

    /// <summary>
    /// The players' coins alternate, so six in one column never make a line of four. The sixth is
    /// player 2's, which brings the turn back to player 1.
    /// </summary>
    [Fact]
    public void The_sixth_coin_of_a_column_hides_its_button_and_the_five_before_it_do_not()
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs P2");

        game.Drop(3, 3, 3, 3, 3);
        Assert.True(game.IsShown("Drop 3"));

        game.Drop(3);

        Assert.False(game.IsShown("Drop 3"));
        Assert.All([1, 2, 4, 5, 6, 7], column => Assert.True(game.IsShown("Drop " + column)));
        Assert.Equal("Player 1's turn", game.TextOf("TurnInfoDisplay"));
        Assert.False(game.TryPress("Drop 3"));
    }

    /// <summary>
    /// An entry holds the position, the player to move, the column pressed, the line messages in
    /// order, the result and the score. A message names the line's fourth coin, counted rightwards
    /// or upwards: with coins in columns 2 to 4, the drop into column 5 reports column 5.
    /// FullButOne depends on the mover: a red coin at the top left has Y beside and below it and a
    /// diagonal of R, R, Y, so the game is drawn, while a yellow one completes four Y.
    /// </summary>
    public static TheoryData<string, int, int, string[], string, string> Endings => new()
    {
        {
            """
            .......
            .......
            .......
            .......
            .......
            ..RRR..
            """, 1, 6, ["Horizontal line found. column = 5 row = 0"], "Player 1 won!", "1-0"
        },
        {
            // Five in a row is one line, logged at its fourth coin.
            """
            .......
            .......
            .......
            .......
            .......
            RR.RR..
            """, 1, 3, ["Horizontal line found. column = 3 row = 0"], "Player 1 won!", "1-0"
        },
        {
            // Two lines at once: both logged, one win.
            """
            .......
            .......
            RRR....
            YYYR...
            RYRR...
            YRYR...
            """, 1, 4, ["Horizontal line found. column = 3 row = 3", "Vertical line found. column = 3 row = 3"], "Player 1 won!", "1-0"
        },
        {
            """
            .......
            .......
            ...Y...
            ...Y...
            ...Y...
            ...R...
            """, 2, 4, ["Vertical line found. column = 3 row = 4"], "Player 2 won!", "0-1"
        },
        {
            // Up and to the right, from (0, 2) to (3, 5): diagonals are not logged.
            """
            .......
            ..RY...
            .RYR...
            RRYY...
            YRRY...
            YYRR...
            """, 1, 4, [], "Player 1 won!", "1-0"
        },
        {
            // Down and to the right, from (3, 5) to (6, 2).
            """
            ...R...
            ...YR..
            ...RYR.
            ...YRY.
            ...RYRR
            ...YRYY
            """, 1, 7, [], "Player 1 won!", "1-0"
        },
        { Board.FullButOne, 1, 1, [], "The game was a draw...", "0-0" },
        { Board.FullButOne, 2, 1, ["Horizontal line found. column = 3 row = 5"], "Player 2 won!", "0-1" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_last_coin_ends_the_game_by_a_line_or_a_full_board(string board, int mover, int column, string[] logged, string result, string score)
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs P2");
        game.SetBoard(board);
        // SetBoard writes cells only and leaves the turn with player 1, so the mover is set by
        // hand. The cast needs the enum to hold player 1 as 0 and player 2 as 1.
        game.Controller<ConnectFourGame>().currentPlayer = (ConnectFourGame.Player)(mover - 1);

        game.Drop(column);

        Assert.Equal(logged, game.Log.Lines.Where(static l => l.Contains(" line found.", StringComparison.Ordinal)));
        Assert.Equal(result, game.TextOf("TurnInfoDisplay"));
        Assert.Equal(score, game.TextOf("ScoreDisplay"));
        Assert.False(game.Controller<ConnectFourGame>().gameInProgress);
        Assert.All(Enumerable.Range(1, 7), c => Assert.False(game.IsShown("Drop " + c)));
        // Starting the game logs a turn check too, so the lines before the drop are skipped. After
        // the drop there must be none, as a finished game has no next turn.
        Assert.DoesNotContain("In CheckForCPUTurn", game.Log.Lines.SkipWhile(static l => !l.StartsWith("columnNumber = ", StringComparison.Ordinal)));
    }

    /// <summary>The twelve diagonals of four or more cells, by their first cell and direction.</summary>
    public static TheoryData<int, int, int> Diagonals => new()
    {
        { 0, 2, 1 }, { 0, 1, 1 }, { 0, 0, 1 }, { 1, 0, 1 }, { 2, 0, 1 }, { 3, 0, 1 },
        { 3, 5, -1 }, { 2, 5, -1 }, { 1, 5, -1 }, { 0, 5, -1 }, { 0, 4, -1 }, { 0, 3, -1 },
    };

    /// <summary>
    /// The coins lie at the far end of the diagonal, so the check has to go on past empty cells at
    /// its start. They may hang in the air, because they are written straight into the grid.
    /// </summary>
    [Theory]
    [MemberData(nameof(Diagonals))]
    public void Four_coins_at_the_far_end_of_any_diagonal_win(int startColumn, int startRow, int direction)
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs P2");
        var controller = game.Controller<ConnectFourGame>();
        var diagonal = new List<(int Column, int Row)>();
        // Goes one column right and one row up or down until it leaves the board: from (0, 0)
        // upwards six cells, ending at (5, 5), and from (3, 5) downwards four, ending at (6, 2).
        for (var (column, row) = (startColumn, startRow); column < 7 && row is >= 0 and < 6; column++, row += direction)
        {
            diagonal.Add((column, row));
        }

        // Three are not enough; the fourth, at the diagonal's end, makes the line.
        foreach (var (column, row) in diagonal[^4..^1])
        {
            // On the diagonal from (0, 0) these are (2, 2), (3, 3) and (4, 4), and the fourth coin
            // goes to (5, 5).
            controller.gameBoardCells[column, row] = ConnectFourGame.CellStatus.P2;
        }

        Assert.False(controller.CheckForDiagonalWin(startColumn, startRow, ConnectFourGame.CellStatus.P2, direction));
        controller.gameBoardCells[diagonal[^1].Column, diagonal[^1].Row] = ConnectFourGame.CellStatus.P2;
        Assert.True(controller.CheckForDiagonalWin(startColumn, startRow, ConnectFourGame.CellStatus.P2, direction));
        Assert.False(controller.CheckForDiagonalWin(startColumn, startRow, ConnectFourGame.CellStatus.P1, direction));

        // The current player is made to agree with the coins that are checked. CheckForEndGame is
        // not told where the diagonal starts and has to find it by itself.
        controller.currentPlayer = ConnectFourGame.Player.P2;
        controller.CheckForEndGame(ConnectFourGame.CellStatus.P2);
        Assert.Equal("Player 2 won!", game.TextOf("TurnInfoDisplay"));
    }

    /// <summary>
    /// Red already has four in row 0, but the check is made for yellow, which has only three there,
    /// so the game has to go on.
    /// </summary>
    [Fact]
    public void Only_the_movers_coins_are_looked_at()
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs P2");
        game.SetBoard("""
            .......
            .......
            .......
            R......
            R......
            RRRRYYY
            """);
        var controller = game.Controller<ConnectFourGame>();
        // A horizontal line is logged when it is found, so an unchanged count shows that red's
        // line was not reported either.
        var logged = game.Log.Lines.Count;

        controller.CheckForEndGame(ConnectFourGame.CellStatus.P2);

        Assert.True(controller.gameInProgress);
        Assert.Equal(logged, game.Log.Lines.Count);
        Assert.Equal("Player 1's turn", game.TextOf("TurnInfoDisplay"));
    }

    /// <summary>
    /// The drops put red at (0, 0) and (0, 1) and yellow at (1, 0). With columns and rows swapped,
    /// yellow would show above the first red coin, so this position tells the two layouts apart.
    /// </summary>
    [Fact]
    public void The_grid_is_shown_row_by_row_in_the_picture_on_each_cells_first_child()
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs P2");

        game.Drop(1, 2, 1);

        var coin = game.Coin(0, 1).Image!.Colour;
        // The colours are written out as numbers, because Coins compares with the game's own
        // constants and would not notice a change to them. An empty hole is white with alpha 0, so
        // nothing shows.
        Assert.Equal(new Colour(255, 0, 0, 255), game.Coin(0, 0).Image!.Colour);
        Assert.Equal(new Colour(255, 0, 0, 255), coin);
        Assert.Equal(new Colour(255, 235, 4, 255), game.Coin(1, 0).Image!.Colour);
        Assert.Equal(new Colour(255, 255, 255, 0), game.Coin(1, 1).Image!.Colour);
        // Column1 holds the cells themselves, not the coins inside them, and its index 0 is the
        // bottom row.
        Assert.Same(game.Find(ConnectFourLayout.CellName(0, 0)), game.Controller<ConnectFourGame>().Column1[0]);
    }
}
