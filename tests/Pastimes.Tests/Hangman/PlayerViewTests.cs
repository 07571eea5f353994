/*
 * Drives the Hangman screen through a TestHost and reads back what the player would see. Most
 * tests start a game on a known phrase with HangmanScreen.Playing, feed letters in with Guess,
 * then compare element texts, marks and panes with expected strings. Marked and Board turn the
 * element tree into short strings, so one equality covers the whole keyboard or phrase. Tests that
 * begin a second game queue a random draw first, then press Play Again or Enter.
 */
using Pastimes.Games.Hangman;
using Pastimes.Platform;
using Pastimes.Shell;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Hangman;

/// <summary>What a player reads off a game at a glance: the letters tried, the guesses left, a lost phrase and the line that ends it.</summary>
public sealed class PlayerViewTests
{
    /// <summary>The letters whose given mark shows, A to Z.</summary>
    private static string Marked(TestHost game, string mark) =>
        string.Concat(HangmanLayout.Letters.Where(letter => game.Find("Letter " + letter + " " + mark).ShownInTree));

    /// <summary>
    /// Marked reads the keys A to Z, so the expected strings are in alphabetical order whatever the
    /// order of guessing: "CQAZ" on CATS gives "AC" and "QZ". The "QQ" case shows that a repeated
    /// wrong letter counts once, and "Bag Bun" that a capital guess finds a small letter.
    /// </summary>
    [Theory]
    [InlineData("BAG BUN", "BX", "B", "X")]
    [InlineData("CATS", "CQAZ", "AC", "QZ")]
    [InlineData("CATS", "QQ", "", "Q")]
    [InlineData("Bag Bun", "GNY", "GN", "Y")]
    public void A_right_letter_is_underlined_and_a_wrong_one_struck_through_and_both_keys_stay_pressable(string phrase, string letters, string right, string wrong)
    {
        var game = HangmanScreen.Playing(phrase);

        game.Guess(letters);

        Assert.Equal(right, Marked(game, "Right"));
        Assert.Equal(wrong, Marked(game, "Wrong"));
        Assert.Equal(string.Concat(letters.Distinct().Order()), game.RedLetters());
        // Each distinct wrong letter moves the stage on by one, so the length of the expected
        // wrong string is also the expected stage.
        Assert.Equal(wrong.Length, game.Stage());
        foreach (var letter in letters)
        {
            Assert.True(game.TryPress("Letter " + letter), $"Letter {letter} can't be pressed");
        }
    }

    [Fact]
    public void A_new_game_starts_with_no_letter_marked()
    {
        var game = HangmanScreen.Playing("CAT");
        // One wrong letter and then the whole phrase, so both kinds of mark exist before the next
        // game has to clear them.
        game.Guess("QCAT");

        game.Random.Enqueue(0);
        game.Press("Play Again");

        Assert.Equal("", Marked(game, "Right") + Marked(game, "Wrong"));
    }

    /// <summary>
    /// Only a new wrong letter costs a guess: in "QC" the C is in CAT and the count stays at 5, and
    /// in "QQW" the second Q is free, so 6 less Q and W leaves 4. The last case uses up all six and
    /// the count must still be on show after the loss.
    /// </summary>
    [Theory]
    [InlineData("", "Wrong guesses left: 6")]
    [InlineData("Q", "Wrong guesses left: 5")]
    [InlineData("QC", "Wrong guesses left: 5")]
    [InlineData("QQW", "Wrong guesses left: 4")]
    [InlineData("QWXYZ", "Wrong guesses left: 1")]
    [InlineData("QWXYZK", "Wrong guesses left: 0")]
    public void The_wrong_guesses_left_count_down_with_each_new_wrong_letter(string letters, string shown)
    {
        var game = HangmanScreen.Playing("CAT");

        game.Guess(letters);

        Assert.Equal(shown, game.TextOf("Wrong Guesses Left"));
        Assert.True(game.IsShown("Wrong Guesses Left"));
    }

    [Fact]
    public void A_lost_phrase_shows_whole_with_the_letters_never_found_picked_out()
    {
        var game = HangmanScreen.Playing("CAT DOG");
        game.Guess("CO");
        Assert.Equal("C__ _O_", Board(game, out _));

        // Six distinct letters, none in the phrase, end the game. C and O were found earlier, so
        // the pattern ".** *.*" leaves those two plain and picks out A, T, D and G.
        game.Guess("QWXYZK");

        Assert.True(game.IsShown("ResultPaneLose"));
        Assert.Equal("CAT DOG", game.Phrase());
        Assert.Equal("CAT DOG", Board(game, out var pickedOut));
        Assert.Equal(".** *.*", pickedOut);
    }

    [Fact]
    public void A_won_phrase_picks_out_nothing()
    {
        var game = HangmanScreen.Playing("Bag Bun");

        // Five capitals fill six cells, since B stands in both words, and the board must keep the
        // phrase's own small letters.
        game.Guess("bagun".ToUpperInvariant());

        Assert.True(game.IsShown("ResultPaneWin"));
        Assert.Equal("Bag Bun", Board(game, out var pickedOut));
        Assert.Equal("... ...", pickedOut);
    }

    /// <summary>Each word's cells in one row, every cell on the board, the letters as large as fits and never below the legible size.</summary>
    [Theory]
    [InlineData("CAT", 76, 1)]
    [InlineData("THE QUICK BROWN FOX", 76, 2)]
    [InlineData("A VERY LONG PHRASE THAT FILLS THE CARD", 60, 3)]
    [InlineData("ABCDEFGHIJKLMNOPQRS XYZ ABCDEFG ABCD", 44, 2)]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZABCDEFGHIJKLMN", 43, 3)]
    public void The_phrase_board_breaks_rows_between_words_and_keeps_every_cell_on_the_board(string phrase, float size, int rows)
    {
        var game = HangmanScreen.Playing(phrase);

        var board = game.Find("HangmanPhraseBoard");
        // The board's children run in step with the phrase's characters, one each from index 0.
        // The filter drops the hidden cells of the spaces, leaving only letters to measure.
        var cells = board.Children.Take(phrase.Length).Where(static c => c.Shown).ToList();
        Assert.All(cells, cell => Assert.Equal(size, cell.Text!.Size));
        Assert.Equal(rows, cells.Select(static c => c.Position.Y).Distinct().Count());
        // Whole cells that fit across the board at the size chosen. A word longer than this has to
        // break, so the loop leaves it out, as it does the single 40-letter word that takes three
        // rows.
        var perRow = (int)(board.Size.X / cells[0].Size.X);
        foreach (var word in phrase.Split(' ').Where(w => w.Length <= perRow))
        {
            var start = phrase.IndexOf(word, StringComparison.Ordinal);
            // A word's index in the phrase is also the index of its first cell: QUICK starts at 4
            // in "THE QUICK BROWN FOX", so children 4 to 8 must share one Y.
            Assert.Single(board.Children.Skip(start).Take(word.Length).Select(static c => c.Position.Y).Distinct());
        }

        Assert.All(cells, cell =>
        {
            // Positions are cell centres measured from the board's centre, so half a cell is taken
            // off or added to reach each edge, and the board runs from minus half its size to plus
            // half.
            Assert.InRange(cell.Position.X - (cell.Size.X / 2), -board.Size.X / 2, board.Size.X / 2);
            Assert.InRange(cell.Position.X + (cell.Size.X / 2), -board.Size.X / 2, board.Size.X / 2);
            Assert.InRange(cell.Position.Y - (cell.Size.Y / 2), -board.Size.Y / 2, board.Size.Y / 2);
            Assert.InRange(cell.Position.Y + (cell.Size.Y / 2), -board.Size.Y / 2, board.Size.Y / 2);
        });
    }

    /// <summary>
    /// The win line counts distinct wrong letters, with the singular for one: in "QWCXAT" they are
    /// Q, W and X. The lose line counts letters still missing: after "CQWXYZK" on CAT DOG only C is
    /// found, which leaves A, T, D, O and G.
    /// </summary>
    [Theory]
    [InlineData("CAT", "CAT", "Win Text", "Solved with no wrong guesses")]
    [InlineData("CAT", "QCAT", "Win Text", "Solved with 1 wrong guess")]
    [InlineData("CAT", "QWCXAT", "Win Text", "Solved with 3 wrong guesses")]
    [InlineData("CAT DOG", "CQWXYZK", "Lose Text", "Lost with 5 letters never found")]
    [InlineData("CAT", "ACQWXYZK", "Lose Text", "Lost with 1 letter never found")]
    [InlineData("Bag Bun", "BAQWXYZK", "Lose Text", "Lost with 3 letters never found")]
    public void The_result_pane_says_in_one_line_how_the_game_was_won_or_lost(string phrase, string letters, string line, string shown)
    {
        var game = HangmanScreen.Playing(phrase);

        game.Guess(letters);

        Assert.True(game.IsShown(line));
        Assert.Equal(shown, game.TextOf(line));
        // The name of the expected line also decides which heading to read, so each case checks
        // that heading and line agree.
        Assert.Equal(line == "Win Text" ? "You win!" : "Out of guesses", game.TextOf(line == "Win Text" ? "Win Heading" : "Lose Heading"));
    }

    /// <summary>However the last letter came, by a click or its key, the next Enter starts another game.</summary>
    [Theory]
    [InlineData("CAT", false)]
    [InlineData("CAT", true)]
    [InlineData("QWXYZK", false)]
    [InlineData("QWXYZK", true)]
    public void Enter_on_a_result_pane_plays_again(string letters, bool typed)
    {
        var game = HangmanScreen.Playing("CAT");
        foreach (var letter in letters)
        {
            if (typed)
            {
                game.Type(letter.ToString());
            }
            else
            {
                game.Press("Letter " + letter);
            }
        }

        Assert.True(game.IsShown("ResultPane"));

        // The draw must be queued before Enter, because the key starts the new game. The three
        // blanks and the focus on Letter A then show that a fresh phrase is ready for the
        // keyboard.
        game.Random.Enqueue(0);
        game.Key(Key.Enter);
        game.Frame();

        Assert.False(game.IsShown("ResultPane"));
        Assert.True(game.Hangman().gameInProgress);
        Assert.Equal("___", game.Phrase());
        Assert.Equal("Letter A", game.Runtime.Focused?.Name);
    }

    [Fact]
    public void How_to_play_names_the_keys()
    {
        var game = HangmanScreen.Open("CAT");

        game.Press("How To Play");
        // Runs the clock a tenth of a second past the press time before the rules are read.
        game.Advance(StartMenuLayout.PressSeconds + 0.1);

        var rules = game.TextOf("Message Text");
        foreach (var key in new[] { "A TO Z", "TAB", "ARROWS", "ENTER", "ESCAPE" })
        {
            Assert.Contains(key, rules, StringComparison.Ordinal);
        }
    }

    /// <summary>The board's shown cells read as the phrase, blanks as blanks; each picked-out cell is a '*' in <paramref name="pickedOut"/>.</summary>
    private static string Board(TestHost game, out string pickedOut)
    {
        // Walks one cell for each character of the phrase and builds both strings in parallel, a
        // hidden cell giving a space in each. It also asserts as it reads, so a test that discards
        // the picked-out string still checks the cells.
        var board = game.Find("HangmanPhraseBoard");
        var length = game.Phrase().Length;
        var shown = new char[length];
        var picked = new char[length];
        for (var i = 0; i < length; i++)
        {
            var cell = board.Children[i];
            var isPicked = cell.Text!.Colour == PhraseBoard.PickedOut;
            // A picked-out cell is told by its text colour, and its first child must be shown in
            // exactly those cells, so the two signs can't drift apart.
            Assert.Equal(isPicked, cell.Children[0].ShownInTree);
            shown[i] = cell.ShownInTree ? cell.Text.Value[0] : ' ';
            picked[i] = !cell.ShownInTree ? ' ' : isPicked ? '*' : '.';
        }

        // Cells past the end of the phrase must be hidden, or stray letters would follow it on the
        // board.
        Assert.All(board.Children.Skip(length), cell => Assert.False(cell.Shown));
        pickedOut = new string(picked);
        return new string(shown);
    }
}
