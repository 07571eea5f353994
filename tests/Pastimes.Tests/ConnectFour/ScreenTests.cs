/*
 * Drives the Connect Four screen through a TestHost: tests press buttons by name, send keys and
 * pointer moves, step time, then read back shown elements, texts, coins and log lines. Each test
 * opens its own host, so no game carries over to the next. Columns count from 1 in Drop and in the
 * button names, but from 0, with row 0 at the bottom, in cells, coins and the private helpers.
 * Board drawings put the top row first, so their last line is the bottom row. The faint coin and
 * the winning marks have no names here; helpers reach them by their position among an element's
 * children.
 */
using System.Numerics;
using Pastimes.Games.ConnectFour;
using Pastimes.Platform;
using Pastimes.Shell;
using Pastimes.Tests.Support;
using ConnectFourGame = Pastimes.Games.ConnectFour.ConnectFour;

namespace Pastimes.Tests.ConnectFour;

/// <summary>The screen around the board: its panes and buttons, the keyboard, the pointer, and what the board shows besides the coins.</summary>
public sealed class ScreenTests
{
    [Fact]
    public void The_start_menus_card_opens_the_screen_on_its_start_pane()
    {
        var game = TestHost.Open(ScreenNames.StartMenu);
        game.Press("ConnectFour");
        // The card's press takes PressSeconds to play out, so the screen is read only a little
        // after that time.
        game.Advance(StartMenuLayout.PressSeconds + 0.1);

        Assert.Equal("Connect Four", game.Runtime.CurrentScreenName);
        Assert.True(game.IsShown("StartPane"));
        Assert.False(game.IsShown("GamePane"));
        // No mode has been chosen yet, so the drop buttons must not be pressable.
        Assert.False(game.TryPress("Drop 1"));
    }

    [Fact]
    public void The_start_pane_opens_on_the_first_mode_and_Tab_walks_the_modes_and_network_play_before_Menu_and_How_to_play()
    {
        var game = TestHost.Open(Board.Screen);
        var focused = new List<string?> { game.Runtime.Focused?.Name };

        // Seven controls take the focus in turn, so the seventh Tab wraps round to the first mode
        // and the list ends up with eight names.
        for (var i = 0; i < 7; i++)
        {
            game.Key(Key.Tab);
            focused.Add(game.Runtime.Focused?.Name);
        }

        Assert.Equal(["P1 vs CPU (Easy)", "P1 vs CPU (Hard)", "P1 vs P2", "P1 vs P2 (Online)", "Play Over The Network", "Menu", "How To Play", "P1 vs CPU (Easy)"], focused);
    }

    /// <summary>The holes whose coin wears the last-move ring, as "column,row" counted from 1 (row 1 at the bottom).</summary>
    private static List<string> Ringed(TestHost game) =>
        [.. from column in Enumerable.Range(0, ConnectFourLayout.Columns)
            from row in Enumerable.Range(0, ConnectFourLayout.Rows)
            where game.IsShown(ConnectFourLayout.CellName(column, row) + " Last Move")
            select (column + 1) + "," + (row + 1)];

    [Fact]
    public void The_coin_dropped_last_wears_a_ring_until_the_next_drop_and_a_new_game_has_none()
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs P2");
        game.Frame();
        Assert.Empty(Ringed(game));

        // Drop counts from 1 and Ringed adds 1 to its zero-based cells, so the first coin in this
        // column reads "4,1" and the one on top of it "4,2".
        game.Drop(4);
        game.Frame();
        Assert.Equal(["4,1"], Ringed(game));
        game.Drop(4);
        game.Frame();
        Assert.Equal(["4,2"], Ringed(game));

        // The ring is the coin's own, so it falls with it.
        var ring = game.Find(ConnectFourLayout.CellName(3, 1) + " Last Move");
        Assert.Equal(game.Coin(3, 1), ring.Parent);

        // Each player has one coin in column 4, so player 1 is to move again and makes the first,
        // third, fifth and seventh of these drops: four coins up column 1, the last of them in row
        // 4.
        game.Drop(1, 2, 1, 2, 1, 2, 1);
        game.Frame();
        Assert.Equal("Player 1 won!", game.TextOf("TurnInfoDisplay"));
        Assert.Equal(["1,4"], Ringed(game));

        game.Press("Play Again");
        game.Frame();
        Assert.Empty(Ringed(game));
    }

    [Fact]
    public void The_computers_coin_wears_the_ring_once_dropped()
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs CPU (Easy)");
        game.Drop(1);
        // The queued number becomes the computer's choice of column, counted from 0, so 6 means
        // column 7. It must be queued before time is stepped, because the computer moves about two
        // seconds after the player.
        game.Random.Enqueue(6);

        game.Advance(seconds: 2.05);

        Assert.Equal(["7,1"], Ringed(game));
    }

    /// <summary>
    /// Player 1 makes the odd drops and player 2 the even ones. In the third case player 2 wins,
    /// with the second, fourth, sixth and tenth drops all in column 1, which is why the test checks
    /// only that the text ends in "won!". In the slant case player 1 holds column 1 row 1, column 2
    /// row 2 and column 3 row 3, and the eleventh drop adds column 4 row 4.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 1, 2, 1, 2, 1 }, "Four in a row up column 1")]
    [InlineData(new[] { 1, 1, 2, 2, 3, 3, 4 }, "Four in a row across row 1")]
    [InlineData(new[] { 7, 1, 2, 1, 2, 1, 2, 7, 6, 1 }, "Four in a row up column 1")]
    [InlineData(new[] { 1, 2, 3, 4, 2, 1, 4, 3, 1, 6, 2, 7, 3, 6, 4 }, "Four in a row across row 3")]
    [InlineData(new[] { 1, 2, 2, 3, 4, 3, 3, 4, 4, 5, 4 }, "Four in a row on a slant")]
    public void The_end_says_which_line_of_four_won_and_the_next_game_hides_it(int[] columns, string howItEnded)
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs P2");
        // Everything but the winning drop is played first, to show that the line stays hidden
        // while the game is still open.
        game.Drop(columns[..^1]);
        game.Frame();
        Assert.False(game.IsShown("How It Ended"));

        game.Drop(columns[^1]);
        game.Frame();

        Assert.EndsWith("won!", game.TextOf("TurnInfoDisplay"), StringComparison.Ordinal);
        Assert.True(game.IsShown("How It Ended"));
        Assert.Equal(howItEnded, game.TextOf("How It Ended"));
        game.Press("Play Again");
        game.Frame();
        Assert.False(game.IsShown("How It Ended"));
    }

    [Fact]
    public void A_drawn_game_says_the_board_is_full()
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs P2");
        // The one hole left is at the top of column 1. Player 1 fills it without making a line,
        // but player 2 would win along the top row with it, so the draw depends on player 1 having
        // the turn.
        game.SetBoard(Board.FullButOne);

        game.Drop(1);
        game.Frame();

        Assert.Equal("The game was a draw...", game.TextOf("TurnInfoDisplay"));
        Assert.Equal("Board full, no line of four", game.TextOf("How It Ended"));
    }

    [Fact]
    public void A_won_game_hides_all_seven_buttons_and_play_again_brings_them_back_with_an_empty_board_and_the_other_starter()
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs P2");
        Assert.Equal("P1 vs P2", game.TextOf("GameInfoDisplay"));
        Assert.Equal("0-0", game.TextOf("ScoreDisplay"));

        // Player 1 wins with the fourth coin in column 1. No column is full at that point, so the
        // buttons vanish because the game is over and not because their columns are.
        game.Drop(1, 2, 1, 2, 1, 2, 1);
        Assert.Equal("Player 1 won!", game.TextOf("TurnInfoDisplay"));
        Assert.Equal("1-0", game.TextOf("ScoreDisplay"));
        Assert.All(Enumerable.Range(1, 7), column => Assert.False(game.IsShown("Drop " + column)));

        game.Press("Play Again");

        Assert.All(Enumerable.Range(1, 7), column => Assert.True(game.IsShown("Drop " + column)));
        Assert.Equal(Board.Normal(Board.Empty), game.Coins());
        // Player 1 began the last game, so player 2 begins this one and the next coin is yellow.
        Assert.Equal("Player 2's turn", game.TextOf("TurnInfoDisplay"));
        game.Drop(4);
        Assert.Equal("...Y...", game.Coins().Split('\n')[^1]);

        // Quitting ends the whole match: the score returns to 0-0 and player 1 starts again, where
        // Play Again handed the start to player 2.
        game.Press("Quit");
        Assert.True(game.IsShown("StartPane"));
        game.Press("P1 vs P2");
        Assert.Equal("0-0", game.TextOf("ScoreDisplay"));
        Assert.Equal("Player 1's turn", game.TextOf("TurnInfoDisplay"));
    }

    [Theory]
    [InlineData(Key.Digit1, 1)]
    [InlineData(Key.Digit4, 4)]
    [InlineData(Key.Digit7, 7)]
    public void A_number_key_presses_its_columns_button(Key key, int column)
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs P2");

        game.Key(key);

        // The log counts columns from 0, so Digit4 is logged as column 3. Single fails both when
        // the key dropped nothing and when it dropped more than one coin.
        Assert.Equal("columnNumber = " + (column - 1) + " rowNumber = 0", game.Log.Lines.Single(static l => l.StartsWith("columnNumber", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_hidden_button_does_nothing_from_the_keyboard()
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs P2");
        // Six coins fill column 3, which hides its button. Six is even, so player 1 is to move,
        // and must still be after both keys. Digit8 is tried as well because the board has no
        // eighth column.
        game.Drop(3, 3, 3, 3, 3, 3);
        var before = game.Log.Lines.Count;

        game.Key(Key.Digit3);
        game.Key(Key.Digit8);

        Assert.Equal(before, game.Log.Lines.Count);
        Assert.Equal("Player 1's turn", game.TextOf("TurnInfoDisplay"));
    }

    [Fact]
    public void The_arrows_move_the_highlighted_column_and_Down_Enter_or_Space_drop_into_it()
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs P2");
        game.Frame();
        // A new game highlights the middle column, and the arrows count from there: right to 5,
        // then three times left to 2.
        Assert.Equal("Drop 4", game.Runtime.Focused?.Name);

        game.Key(Key.Right);
        Assert.Equal("Drop 5", game.Runtime.Focused?.Name);
        game.Key(Key.Left);
        game.Key(Key.Left);
        game.Key(Key.Left);
        Assert.Equal("Drop 2", game.Runtime.Focused?.Name);
        Assert.Equal((1, 0), LandingCell(game));

        // Each of the three keys drops one coin into column 2, and the turns alternate, so red,
        // yellow and red stack up from the bottom and the faint coin rises from row 0 to row 3.
        game.Key(Key.Down);
        game.Key(Key.Enter);
        game.Key(Key.Space);

        Assert.Equal(".R.....\n.Y.....\n.R.....", string.Join("\n", game.Coins().Split('\n')[^3..]));
        Assert.Equal("Drop 2", game.Runtime.Focused?.Name);
        Assert.Equal((1, 3), LandingCell(game));
    }

    [Fact]
    public void The_arrows_move_on_from_a_button_that_its_column_filling_has_hidden()
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs P2");
        // Five coins leave one hole in column 4. Right and Left bring the highlight back to its
        // button, and Down then drops the sixth coin, hiding the button while it is highlighted.
        game.Drop(4, 4, 4, 4, 4);
        game.Key(Key.Right);
        game.Key(Key.Left);
        game.Key(Key.Down);
        Assert.False(game.IsShown("Drop 4"));

        // From the hidden button Down must drop nothing, and Right must still step to column 5
        // instead of losing its place.
        game.Key(Key.Down);
        game.Key(Key.Right);

        Assert.Equal("Drop 5", game.Runtime.Focused?.Name);
        // Row 5 is the top hole, so one such line shows that only the first Down dropped a coin.
        Assert.Equal(1, game.Log.Lines.Count(static l => l.StartsWith("columnNumber = 3 rowNumber = 5", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_pointer_over_a_column_shows_a_faint_coin_of_the_player_to_move_where_a_drop_would_land()
    {
        var game = TestHost.Open(Board.Screen);
        // The same spot is tried before a mode is chosen, when there is no game to drop into.
        game.PointerMove(Cell(game, 2, 4));
        Assert.Null(LandingCell(game));

        game.Press("P1 vs P2");
        game.PointerMove(Cell(game, 2, 4));
        // The pointer is over row 4, yet the faint coin shows in row 0, because that is where a
        // coin falls in an empty column.
        Assert.Equal((2, 0), LandingCell(game));
        // The alpha is taken from the colour under test, so this compares only red, green and
        // blue. The range on the next line then checks that the coin is see-through but still
        // visible.
        Assert.Equal(ConnectFourGame.P1Colour with { A = LandingColour(game).A }, LandingColour(game));
        Assert.InRange(LandingColour(game).A, 40, 160);

        game.PointerMove(game.Find("Drop 6").WorldCentre);
        Assert.Equal((5, 0), LandingCell(game));
        game.Drop(6);
        game.Frame();
        // The pointer has not moved since the last check; the drop alone raises the landing cell
        // by one row and changes its colour to player 2's.
        Assert.Equal((5, 1), LandingCell(game));
        Assert.Equal(ConnectFourGame.P2Colour with { A = LandingColour(game).A }, LandingColour(game));

        game.PointerMove(new Vector2(500, 0));
        Assert.Null(LandingCell(game));
    }

    [Fact]
    public void Whichever_moved_last_the_pointer_or_the_keyboard_aims_the_faint_coin()
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs P2");
        game.PointerMove(Cell(game, 6, 0));
        Assert.Equal((6, 0), LandingCell(game));

        // The arrows start from the highlighted column, not from the pointer. Two steps left of
        // index 3, the middle, give 1; counted from the pointer's column 6 they would give 4.
        game.Key(Key.Left);
        game.Key(Key.Left);
        Assert.Equal((1, 0), LandingCell(game));

        game.PointerMove(Cell(game, 5, 0));
        Assert.Equal((5, 0), LandingCell(game));
    }

    [Fact]
    public void No_faint_coin_shows_while_the_computer_is_to_move_or_once_the_game_is_over()
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs CPU (Easy)");
        game.PointerMove(Cell(game, 0, 0));
        Assert.Equal((0, 0), LandingCell(game));

        // The 6 sends the computer's coin to column 7, so column 1 holds just the player's own
        // coin when the faint one returns there, in row 1.
        game.Random.Enqueue(6);
        game.Click(Cell(game, 0, 3));
        Assert.Null(LandingCell(game));
        // The computer moves between 1.9 and 2.1 seconds after the click, so the two steps check
        // the board on either side of its move.
        game.Advance(seconds: 1.9);
        Assert.Null(LandingCell(game));
        game.Advance(seconds: 0.2);
        Assert.Equal((0, 1), LandingCell(game));

        game.SetBoard("""
            .......
            .......
            R......
            R......
            R......
            R.....Y
            """);
        // The board was set by hand, so no winning drop has ended the game. The end check is
        // called directly for player 1, whose four coins stand in column 1.
        game.Controller<ConnectFourGame>().CheckForEndGame(ConnectFourGame.CellStatus.P1);
        game.Frame();
        Assert.Null(LandingCell(game));
    }

    [Fact]
    public void A_click_on_a_columns_holes_drops_a_coin_there_as_its_button_would()
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs P2");

        // The top hole is clicked, but the coin belongs at the bottom: a click chooses the column,
        // not the row.
        game.Click(Cell(game, 4, 5));
        // A press over one column released over another is no click, so the bottom row keeps its
        // single coin and player 2 keeps the turn.
        game.PointerDown(Cell(game, 1, 2));
        game.PointerUp(Cell(game, 2, 2));

        Assert.Equal("....R..", game.Coins().Split('\n')[^1]);
        Assert.Equal("Player 2's turn", game.TextOf("TurnInfoDisplay"));
    }

    [Fact]
    public void A_new_coin_falls_into_its_hole_while_the_board_and_the_turn_have_already_moved_on()
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs P2");

        // An empty hole parks its coin where falls start: at the top, above the frame.
        var coin = game.Coin(4, 0);
        // Position is measured from the coin's own hole and is zero once it has landed. The top
        // row lies five pitches above row 0, so a start beyond 5.5 pitches is higher than the
        // whole board.
        var start = coin.Position.Y;
        Assert.True(start > 5.5f * ConnectFourLayout.Pitch, $"The coin starts its fall from {start}");

        // The click's own frame shows the coin just begun on its fall, not in its hole.
        game.Drop(5);
        Assert.Equal(ConnectFourGame.P1Colour, coin.Image!.Colour);
        Assert.Equal("Player 2's turn", game.TextOf("TurnInfoDisplay"));
        Assert.InRange(coin.Position.Y, start - 5, start);
        game.Advance(seconds: 0.1);
        // After a tenth of a second the coin has clearly left its start but has not reached its
        // hole.
        Assert.InRange(coin.Position.Y, 0.1f, start - 1);

        // The first coin is still in the air, yet the second drop is accepted at once and already
        // counts as yellow in the row above.
        game.Drop(5);
        Assert.Equal("....Y..", game.Coins().Split('\n')[^2]);
        game.Advance(seconds: 1);
        Assert.Equal(Vector2.Zero, coin.Position);
        Assert.Equal(Vector2.Zero, game.Coin(4, 1).Position);

        game.Press("Play Again");
        game.Advance(seconds: 0.1);
        // Clearing the board sends the landed coin back up to its starting height, ready to fall
        // again.
        Assert.Equal(start, coin.Position.Y);
    }

    [Fact]
    public void After_a_win_the_coins_of_the_winning_lines_are_marked_until_the_next_game()
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs P2");
        // Player 1's drop into column 4 lands in row 3 and completes two lines at once: row 3
        // across columns 0 to 3, and column 3 from row 0 to row 3. They share the cell just
        // filled, so seven coins are marked, not eight.
        game.SetBoard("""
            .......
            .......
            RRR....
            YYYR...
            RYRR...
            YRYR...
            """);

        game.Drop(4);
        // The marks wait for the winning coin to land, so none shows straight after the drop.
        Assert.Empty(Marked(game));
        game.Advance(seconds: 1);

        Assert.Equal([(0, 3), (1, 3), (2, 3), (3, 0), (3, 1), (3, 2), (3, 3)], Marked(game));

        game.Press("Play Again");
        game.Frame();
        Assert.Empty(Marked(game));
    }

    /// <summary>
    /// The mover is 1 or 2 and the column counts from 1. In the first case player 1 drops into
    /// column 6, next to three reds in columns 3 to 5, so columns 3 to 6 are marked. The last two
    /// cases fill the same hole at the top of column 1: for player 1 that is a draw with nothing
    /// marked, for player 2 a line of four along the top row.
    /// </summary>
    public static TheoryData<string, int, int, string> WinningLines => new()
    {
        // the board, who drops into which column, and the coins marked once it has landed ("#")
        {
            """
            .......
            .......
            .......
            .......
            .......
            ..RRR..
            """, 1, 6, """
            .......
            .......
            .......
            .......
            .......
            ..####.
            """
        },
        {
            // Five across: all five.
            """
            .......
            .......
            .......
            .......
            .......
            RR.RR..
            """, 1, 3, """
            .......
            .......
            .......
            .......
            .......
            #####..
            """
        },
        {
            """
            .......
            .......
            ...Y...
            ...Y...
            ...Y...
            ...R...
            """, 2, 4, """
            .......
            ...#...
            ...#...
            ...#...
            ...#...
            .......
            """
        },
        {
            // Up and to the right; the red threes beside it stay unmarked.
            """
            .......
            ..RY...
            .RYR...
            RRYY...
            YRRY...
            YYRR...
            """, 1, 4, """
            ...#...
            ..#....
            .#.....
            #......
            .......
            .......
            """
        },
        {
            // Down and to the right.
            """
            ...R...
            ...YR..
            ...RYR.
            ...YRY.
            ...RYRR
            ...YRYY
            """, 1, 7, """
            ...#...
            ....#..
            .....#.
            ......#
            .......
            .......
            """
        },
        { Board.FullButOne, 1, 1, Board.Empty },
        {
            Board.FullButOne, 2, 1, """
            ####...
            .......
            .......
            .......
            .......
            .......
            """
        },
    };

    [Theory]
    [MemberData(nameof(WinningLines))]
    public void The_marked_coins_are_those_of_the_lines_that_won(string board, int mover, int column, string marked)
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs P2");
        game.SetBoard(board);
        // The game has just begun with player 1 to move, so cases won by player 2 need the turn
        // set by hand. The enum counts from 0, hence the subtraction.
        game.Controller<ConnectFourGame>().currentPlayer = (ConnectFourGame.Player)(mover - 1);

        game.Drop(column);
        game.Advance(seconds: 1);

        Assert.Equal(Board.Normal(marked), MarkedDrawing(game));
    }

    [Fact]
    public void A_click_on_a_full_column_drops_nothing_and_keeps_the_turn()
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs P2");
        // Six coins fill the column and hide its button. Player 1 dropped the first, so its bottom
        // coin is red, and after an even number the turn is player 1's again.
        game.Drop(1, 1, 1, 1, 1, 1);
        game.Advance(seconds: 2);
        var full = game.Coins();
        Assert.Equal("Player 1's turn", game.TextOf("TurnInfoDisplay"));

        Assert.False(game.IsShown("Drop 1"));
        // The holes stay under the pointer after the button has gone, so both the top and the
        // bottom one are clicked.
        game.Click(Cell(game, 0, ConnectFourLayout.Rows - 1));
        game.Click(Cell(game, 0, 0));
        game.Advance(seconds: 2);

        Assert.Equal(full, game.Coins());
        Assert.Equal("Player 1's turn", game.TextOf("TurnInfoDisplay"));
        // A drop elsewhere shows that the turn really stayed with player 1: the new coin is red,
        // beside the red one at the bottom of column 1.
        game.Drop(2);
        game.Advance(seconds: 2);
        Assert.Equal("RR.....", game.Coins().Split('\n')[^1]);
    }

    /// <summary>
    /// Gives the centre of a hole, column and row counted from 0, in the coordinates that the
    /// pointer calls take.
    /// </summary>
    private static Vector2 Cell(TestHost game, int column, int row) => game.Find(ConnectFourLayout.CellName(column, row)).WorldCentre;

    /// <summary>The cell whose faint coin shows, or null when none does.</summary>
    private static (int Column, int Row)? LandingCell(TestHost game)
    {
        // Looks at the holes column by column, from the bottom up, and returns the first whose
        // faint coin shows.
        for (var column = 0; column < ConnectFourLayout.Columns; column++)
        {
            for (var row = 0; row < ConnectFourLayout.Rows; row++)
            {
                if (Landing(game, column, row).ShownInTree)
                {
                    return (column, row);
                }
            }
        }

        return null;
    }

    /// <summary>
    /// The pattern does not match null, so asking for the colour when no faint coin shows fails
    /// with this message.
    /// </summary>
    private static Colour LandingColour(TestHost game) =>
        LandingCell(game) is var (column, row) ? Landing(game, column, row).Image!.Colour : throw new InvalidOperationException("No faint coin shows.");

    /// <summary>
    /// The faint coin is the hole's second child. Changing the order of a hole's children breaks
    /// this lookup.
    /// </summary>
    private static Element Landing(TestHost game, int column, int row) => game.Find(ConnectFourLayout.CellName(column, row)).Children[1];

    /// <summary>The board drawn as <see cref="Board"/> draws it, with "#" for a marked coin and "." for any other hole.</summary>
    private static string MarkedDrawing(TestHost game)
    {
        var marked = Marked(game);
        var lines = new string[ConnectFourLayout.Rows];
        for (var row = 0; row < ConnectFourLayout.Rows; row++)
        {
            for (var column = 0; column < ConnectFourLayout.Columns; column++)
            {
                // Row 0 is at the bottom but the drawing starts at the top, so row 0 goes into the
                // last line. The entries start as null, which string concatenation treats as
                // empty.
                lines[ConnectFourLayout.Rows - 1 - row] += marked.Contains((column, row)) ? "#" : ".";
            }
        }

        return string.Join("\n", lines);
    }

    /// <summary>
    /// Lists the marked cells by column and then by row, the order in which the test of the two
    /// winning lines expects them.
    /// </summary>
    private static List<(int Column, int Row)> Marked(TestHost game)
    {
        var marked = new List<(int, int)>();
        for (var column = 0; column < ConnectFourLayout.Columns; column++)
        {
            for (var row = 0; row < ConnectFourLayout.Rows; row++)
            {
                // The mark is the first child of the coin itself, unlike the faint coin, which
                // hangs from the hole.
                if (game.Coin(column, row).Children[0].ShownInTree)
                {
                    marked.Add((column, row));
                }
            }
        }

        return marked;
    }
}
