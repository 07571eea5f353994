/*
 * Plays whole games and checks that the accessibility tree's tables, phrase and keys read what the
 * game holds. The board tests press a move, let the game settle, take a new snapshot through Table
 * and compare it with names worked out here from the test's own record or the game's cells. Seeded
 * streams choose the moves in the longer games, so a run can be repeated. The order of a table's
 * children is part of the check, because whole sequences are compared. Hangman is read through
 * Phrase and Key instead, which find their nodes by how the names begin.
 */
using Pastimes.Games.ConnectFour;
using Pastimes.Platform;
using Pastimes.Shell;
using Pastimes.Tests.Hangman;
using Pastimes.Tests.Support;
using BattleshipsGame = Pastimes.Games.Battleships.Battleships;
using ConnectFourGame = Pastimes.Games.ConnectFour.ConnectFour;

namespace Pastimes.Tests.Accessibility;

/// <summary>
/// The boards as tables a listener reads: after every move of a seeded game, every cell's name
/// says what the game holds there, in the screen's own rows and columns.
/// </summary>
public sealed class BoardReadingTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Noughts_and_crosses_squares_read_their_marks_after_every_move(int run)
    {
        var random = TestSeed.For(run);
        var game = TestHost.Open(ScreenNames.NoughtsAndCrosses);
        game.Press("P1 vs P2");
        // The test's own record of the game, with null for a free square, so the expected names
        // don't come from the game's state.
        var marks = new string[3, 3];
        var mark = "cross";
        // The game must end by the ninth move at the latest: with no square free, the pick below
        // would index an empty array and throw.
        while (game.Controller<Pastimes.Games.NoughtsAndCrosses.NoughtsAndCrosses>().gameInProgress)
        {
            var free = Enumerable.Range(0, 9).Where(i => marks[i / 3, i % 3] is null).ToArray();
            var square = free[random.Next(free.Length)];
            marks[square / 3, square % 3] = mark;
            // Square 5 is row index 1 and column index 2, which is pressed as "Row 2 Cell 3".
            game.Press("Row " + ((square / 3) + 1) + " Cell " + ((square % 3) + 1));
            mark = mark == "cross" ? "nought" : "cross";

            var board = Table(game, "Board");
            var expected = Enumerable.Range(0, 9).Select(i => $"Row {(i / 3) + 1}, column {(i % 3) + 1}: {marks[i / 3, i % 3] ?? "empty"}");
            Assert.Equal(expected, board.Select(static cell => cell.Name));
        }

        // The loop has ended, so this reads the finished board, which must still be a table of
        // cells.
        Assert.All(Table(game, "Board"), static cell => Assert.Equal(AccessRole.TableCell, cell.Role));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Connect_four_columns_read_their_coins_after_every_drop_full_or_not(int run)
    {
        var random = TestSeed.For(run);
        var game = TestHost.Open(ScreenNames.ConnectFour);
        game.Press("P1 vs P2");
        var controller = game.Controller<ConnectFourGame>();

        // Column 1 filled first, so a full column is read in every game.
        var drops = 0;
        while (controller.gameInProgress)
        {
            var open = Enumerable.Range(0, ConnectFourLayout.Columns).Where(c => controller.GetTopEmptyRowNumber(c) >= 0).ToArray();
            // The first six drops go into column 1. The players alternate, so its colours
            // alternate too and nobody can win before it is full. After that a random column with
            // room is taken.
            var column = drops < 6 && controller.GetTopEmptyRowNumber(0) >= 0 ? 0 : open[random.Next(open.Length)];
            game.Press(ConnectFourLayout.DropButtonName(column));
            // Gives the coin time to land and the turn time to pass before the table is read.
            game.Advance(seconds: 1);
            drops++;

            var cells = Table(game, "Board");
            // The table has one cell for each column, not for each square: the name gives the
            // count and the description lists the coins.
            Assert.Equal(Enumerable.Range(0, ConnectFourLayout.Columns).Select(c => Column(controller, c)), cells.Select(static cell => (cell.Name, cell.Description)));
        }

        Assert.StartsWith("Column 1: full, six coins", Table(game, "Board")[0].Name, StringComparison.Ordinal);
    }

    [Fact]
    public void A_connect_four_column_says_how_many_coins_and_where_the_next_lands()
    {
        var game = TestHost.Open(ScreenNames.ConnectFour);
        game.Press("P1 vs P2");
        foreach (var column in new[] { 4, 4, 4 })
        {
            game.Press("Drop " + column);
            game.Advance(seconds: 1);
        }

        // Three coins fill rows 1 to 3, so the next lands in row 4. Player 1 is red and starts,
        // which gives red, yellow, red from the bottom.
        var fourth = Table(game, "Board")[3];
        Assert.Equal("Column 4: three coins, next coin lands in row 4", fourth.Name);
        Assert.Equal("From the bottom: red, yellow, red", fourth.Description);
    }

    [Theory]
    [InlineData("P1 vs CPU (Easy)", 0)]
    [InlineData("P1 vs CPU (Hard)", 1)]
    public void Battleships_maps_read_each_square_after_every_shot_of_both_sides(string mode, int run)
    {
        var random = TestSeed.For(run);
        var game = TestHost.Open(ScreenNames.Battleships);
        // The game draws from a stream 100 away from the test's own, so its draws and the shuffle
        // of shots don't shift one another.
        game.Random.Afterwards = TestSeed.For(run + 100);
        game.Find("BoardSizeSlider").Slider!.Value = 1;
        game.Press(mode);
        game.Frame();
        var controller = game.Controller<BattleshipsGame>();
        var size = controller.numberOfColumns;
        // All squares in a shuffled order, fixed once by ToList. Taking them from the end means no
        // square is fired at twice.
        var unfired = Enumerable.Range(0, size * size).OrderBy(_ => random.Next()).ToList();

        while (controller.gameInProgress)
        {
            var cell = unfired[^1];
            unfired.RemoveAt(unfired.Count - 1);
            game.Press($"Attack Row {(cell / size) + 1} Column {(cell % size) + 1}");
            // Checked right after the player's shot, then again once the computer has had time to
            // answer. The shot that ends the game is covered too, when ships left unfound are read
            // out.
            CheckMaps(game, controller, size);
            game.Advance(seconds: 2.05);
            CheckMaps(game, controller, size);
        }
    }

    [Fact]
    public void Hangman_reads_its_phrase_as_letters_and_blanks_and_each_key_as_right_wrong_or_not_guessed()
    {
        var game = HangmanScreen.Playing("CAT NAP");

        // The comma marks the gap between the words, and the space is not counted: CAT NAP has 6
        // letters to find.
        Assert.Equal("Phrase: blank blank blank, blank blank blank, 6 letters to find", Phrase(game));
        Assert.Equal("Q: not guessed", Key(game, 'Q'));

        game.Guess("C");
        game.Guess("T");
        game.Guess("E");
        // C and T each fill one blank and E fills none, so 6 becomes 4.
        Assert.Equal("Phrase: C blank T, blank blank blank, 4 letters to find", Phrase(game));
        Assert.Equal(("C: right", "T: right", "E: wrong", "Q: not guessed"), (Key(game, 'C'), Key(game, 'T'), Key(game, 'E'), Key(game, 'Q')));

        game.Guess("A");
        // A stands in both words, so one guess fills two blanks and 4 becomes 2.
        Assert.Equal("Phrase: C A T, blank A blank, 2 letters to find", Phrase(game));
        game.Guess("N");
        game.Guess("P");

        Assert.Equal("Phrase: C A T, N A P, no letters to find", Phrase(game));
    }

    private static void CheckMaps(TestHost game, BattleshipsGame controller, int size)
    {
        var over = !controller.gameInProgress;
        // Player 2's board is read as enemy waters and player 1's as the own fleet, whichever side
        // fired last.
        Assert.Equal(Expected(controller.gameBoardCellsP2!, size, attack: true, over), Table(game, "Map of enemy waters").Select(static c => c.Name));
        Assert.Equal(Expected(controller.gameBoardCellsP1!, size, attack: false, over), Table(game, "Map of your fleet").Select(static c => c.Name));
    }

    private static IEnumerable<string> Expected(BattleshipsGame.CellStatus[,] board, int size, bool attack, bool over) =>
        Enumerable.Range(0, size * size).Select(i =>
        {
            var (row, column) = (i / size, i % size);
            // The order of the arms matters. An unhit ship reads "ship" on the own map, and on the
            // enemy map "ship never found" once the game is over. Until then it falls through to
            // "not fired at", the same words as empty water, so the table gives no ship away.
            var status = board[column, row] switch
            {
                BattleshipsGame.CellStatus.Miss => "miss",
                BattleshipsGame.CellStatus.ShipHit => "hit",
                BattleshipsGame.CellStatus.ShipNotHit when !attack => "ship",
                BattleshipsGame.CellStatus.ShipNotHit when over => "ship never found",
                _ => attack ? "not fired at" : "water",
            };
            return $"Row {row + 1}, column {column + 1}: {status}";
        });

    /// <summary>What a column holds, worked out from the game's board here rather than by the game's own words.</summary>
    private static (string Name, string Description) Column(ConnectFourGame game, int column)
    {
        string[] counts = ["no coins", "one coin", "two coins", "three coins", "four coins", "five coins", "six coins"];
        // Row 0 is the bottom. Coins stack without gaps, so the first empty cell ends the column.
        var coins = Enumerable.Range(0, ConnectFourLayout.Rows).TakeWhile(row => game.gameBoardCells[column, row] != ConnectFourGame.CellStatus.Empty)
            .Select(row => game.gameBoardCells[column, row] == ConnectFourGame.CellStatus.P1 ? "red" : "yellow").ToList();
        // With three coins in rows 0 to 2, the next lands in row index 3, told as row 4. A full
        // column has no next row to tell.
        var name = $"Column {column + 1}: " + (coins.Count == ConnectFourLayout.Rows ? "full, six coins" : $"{counts[coins.Count]}, next coin lands in row {coins.Count + 1}");
        return (name, coins.Count == 0 ? "Empty" : "From the bottom: " + string.Join(", ", coins));
    }

    /// <summary>
    /// Takes a new snapshot on each call, so the cells are as the game stands now, and checks that
    /// the named node really is a table.
    /// </summary>
    private static List<AccessNode> Table(TestHost game, string name)
    {
        var snapshot = AccessTree.Snapshot(game);
        var table = AccessTree.Named(snapshot, name);
        Assert.Equal(AccessRole.Table, table.Role);
        return [.. snapshot.ChildrenOf(table)];
    }

    private static string Phrase(TestHost game) =>
        AccessTree.All(AccessTree.Snapshot(game)).Single(static n => n.Name.StartsWith("Phrase: ", StringComparison.Ordinal)).Name;

    /// <summary>
    /// The state follows the colon and changes with guesses, so only the letter before it is
    /// matched. Single fails if two buttons answer to the same letter.
    /// </summary>
    private static string Key(TestHost game, char letter) =>
        AccessTree.All(AccessTree.Snapshot(game)).Single(n => n.Role == AccessRole.PushButton && n.Name.StartsWith(letter + ": ", StringComparison.Ordinal)).Name;
}
