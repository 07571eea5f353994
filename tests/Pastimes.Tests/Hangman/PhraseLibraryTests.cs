/*
 * Checks what Hangman makes of its text files: which lines of the category list and of a phrase
 * file count, what a draw gives, and how finished phrases enter the stored history. Resources,
 * stored entries and draws are set up before the screen opens, since opening already settles the
 * category and draws a phrase; queued draws must follow that order. The tests then call
 * PickRandomHangmanPhrase or press buttons, and compare the recorded random calls, where the upper
 * bound is the number of candidates. Later tests cover the rows and scrolling of the category
 * pane, and a choice that outlives a restart.
 */
using System.Numerics;
using Pastimes.Desktop;
using Pastimes.Games.Hangman;
using Pastimes.Platform;
using Pastimes.Settings;
using Pastimes.Shell;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Hangman;

/// <summary>The category list and phrase files as the game reads them, the category choice and the history.</summary>
public sealed class PhraseLibraryTests
{
    /// <summary>
    /// Gives each listed category the single phrase MOON, and Animals three, so the range of a draw
    /// tells a phrase of Animals, (0, 3), from a phrase of another category, (0, 1). With a stored
    /// category that can be played, opening takes one draw, for the phrase; with null it takes two,
    /// the category first.
    /// </summary>
    private static TestHost OpenWith(string categoryList, string? storedCategory = "Animals", params int[] draws) =>
        TestHost.Open(HangmanLayout.ScreenName, host =>
        {
            host.Resources.Files[HangmanScreen.ListName] = categoryList;
            foreach (var category in categoryList.Split('\n'))
            {
                host.Resources.Files["HangmanPhrases/" + category.TrimEnd('\r')] = "MOON";
            }

            // Set after the loop, which would otherwise overwrite it with MOON.
            host.Resources.Files["HangmanPhrases/Animals"] = "CAT\nDOG\nHEN";
            if (storedCategory is not null)
            {
                host.Store.Entries[SaveLoad.hangmanSelectedCategoryKey] = storedCategory;
            }

            host.Random.Enqueue(draws);
        });

    /// <summary>Lists as a player's editor leaves them: a final line feed, Windows line ends, blank and over-long lines.</summary>
    public static TheoryData<string, string, string[]> EditedLists => new()
    {
        { "three lines", "Animals\nFood\nSpace", ["Animals", "Food", "Space"] },
        { "a final line feed", "Animals\nFood\nSpace\n", ["Animals", "Food", "Space"] },
        { "one line", "Animals", ["Animals"] },
        { "Windows line ends", "Animals\r\nFood\r\n", ["Animals", "Food"] },
        { "blank lines", "\nAnimals\n\n  \n\t\nFood", ["Animals", "Food"] },
        { "a byte-order mark", "\uFEFFAnimals\nFood", ["Animals", "Food"] },
        { "old Mac line ends", "Animals\rFood\rSpace\r", ["Animals", "Food", "Space"] },
        { "line ends of all kinds", "Animals\rFood\r\nSpace\nSport", ["Animals", "Food", "Space", "Sport"] },
        { "a name too long to show", "Animals\n" + new string('A', 31) + "\n" + new string('B', 30), ["Animals", new string('B', 30)] },
        { "three hundred thousand line feeds", "Animals" + new string('\n', 300_000), ["Animals"] },
    };

    /// <summary>
    /// The list keeps a name whether or not it has a phrase file: in the old Mac case Food and
    /// Space have none and are still expected. Thirty characters is the longest name kept, so the
    /// 31 A's go and the 30 B's stay.
    /// </summary>
    [Theory]
    [MemberData(nameof(EditedLists))]
    public void The_category_list_holds_each_named_line_in_file_order(string what, string text, string[] categories)
    {
        var game = OpenWith(text, draws: 0);

        Assert.True(categories.SequenceEqual(game.Hangman().categoryList), what);
    }

    [Fact]
    public void Names_too_long_to_show_are_left_out_with_one_log_line()
    {
        var game = OpenWith("Animals\n" + new string('A', 10_000) + "\n" + new string('B', 31), draws: 0);

        Assert.Equal(["Animals"], game.Hangman().categoryList);
        Assert.Single(game.Log.Lines, "Left out 2 category names of more than 30 characters.");
    }

    /// <summary>
    /// Blank lines must not count as phrases. In the fifth case the lines are empty, CAT, empty,
    /// DOG, a space and HEN: draw 1 gives DOG, where an index over the raw lines would give CAT.
    /// </summary>
    [Theory]
    [InlineData("CAT\nDOG\nHEN", 0, "CAT")]
    [InlineData("CAT\nDOG\nHEN", 2, "HEN")]
    [InlineData("CAT\nDOG\nHEN\n", 2, "HEN")]
    [InlineData("CAT\r\nDOG\r\nHEN\r\n", 1, "DOG")]
    [InlineData("\nCAT\n\nDOG\n \nHEN", 1, "DOG")]
    [InlineData("ONLY ONE", 0, "ONLY ONE")]
    [InlineData("CAT\rDOG\rHEN", 2, "HEN")]
    [InlineData("\uFEFFCAT\nDOG\nHEN", 0, "CAT")]
    public void A_phrase_is_drawn_from_every_phrase_of_the_file_each_once(string phrases, int draw, string phrase)
    {
        var game = HangmanScreen.Open("UNUSED");
        // Replaced after opening: PickRandomHangmanPhrase reads the file when called, so UNUSED
        // doesn't come back.
        game.Resources.Files["HangmanPhrases/Animals"] = phrases;
        game.Random.Enqueue(draw);

        Assert.Equal(phrase, game.Hangman().PickRandomHangmanPhrase("Animals"));
        Assert.Equal((0, 3 - (phrase == "ONLY ONE" ? 2 : 0)), game.Random.Calls[^1]);
        Assert.Equal("hangmanPhrase = " + phrase, game.Log.Lines[^1]);
    }

    /// <summary>
    /// Forty characters is the limit: the 10,000 A's and the 41 B's are dropped before the draw,
    /// which then has CAT alone to choose from.
    /// </summary>
    [Fact]
    public void A_phrase_too_long_for_the_card_is_never_drawn()
    {
        var game = HangmanScreen.Open("UNUSED");
        game.Resources.Files["HangmanPhrases/Animals"] = new string('A', 10_000) + "\nCAT\n" + new string('B', 41);
        game.Random.Enqueue(0);

        Assert.Equal("CAT", game.Hangman().PickRandomHangmanPhrase("Animals"));
        Assert.Equal((0, 1), game.Random.Calls[^1]);
        Assert.Contains("Left out 2 phrases of more than 40 characters.", game.Log.Lines);
    }

    /// <summary>A font that has no glyph for emoji, as the app's fonts have none.</summary>
    private sealed class NoEmojiFonts : ITextWidths
    {
        public float Width(ReadOnlySpan<char> line, FontFace font, float size) => line.Length * size / 2;

        /// <summary>
        /// Control characters are turned down by their class, emoji by their value: U+1F408 and
        /// U+1F600 lie above the limit of U+1F000.
        /// </summary>
        public bool Draws(System.Text.Rune character, FontFace font) => !System.Text.Rune.IsControl(character) && character.Value < 0x1F000;
    }

    /// <summary>
    /// Dropping a character leaves its neighbours as they are: the spaces on both sides of the
    /// emoji stay, so the second phrase has two in a row, and the third keeps its final space.
    /// </summary>
    [Theory]
    [InlineData("BIG\tCAT", "BIGCAT", "U+0009")]
    [InlineData("BIG 😀 CAT", "BIG  CAT", "U+1F600")]
    [InlineData("A\u0007B\u001bC 🐈", "ABC ", "U+0007 U+001B U+1F408")]
    public void Characters_the_font_cant_draw_are_dropped_from_a_phrase_with_a_log_line(string written, string phrase, string said)
    {
        var game = TestHost.Open(HangmanLayout.ScreenName, host =>
        {
            host.TextWidths = new NoEmojiFonts();
            host.Resources.Files[HangmanScreen.ListName] = "Animals";
            host.Resources.Files["HangmanPhrases/Animals"] = written;
            host.Store.Entries[SaveLoad.hangmanSelectedCategoryKey] = "Animals";
            host.Random.Enqueue(0);
        });

        Assert.Equal(phrase, game.Hangman().hangmanPhraseToGuess);
        Assert.Contains("Left out of phrases the characters the font can't draw: " + said, game.Log.Lines);
    }

    [Fact]
    public void A_category_with_no_phrase_file_gives_the_empty_phrase()
    {
        var game = HangmanScreen.Open("CAT");
        var draws = game.Random.Calls.Count;

        Assert.Equal("", game.Hangman().PickRandomHangmanPhrase("Plants"));
        Assert.Equal("hangmanPhrase = ", game.Log.Lines[^1]);
        Assert.Equal(draws, game.Random.Calls.Count);
    }

    /// <summary>
    /// The store holds the history as one string joined with &amp;. Twenty entries are already
    /// there, so CAT in front pushes P19 out and leaves P0 to P18 behind it.
    /// </summary>
    [Fact]
    public void A_finished_game_puts_its_phrase_first_moves_the_rest_on_and_saves()
    {
        var stored = string.Join('&', Enumerable.Range(0, 20).Select(i => "P" + i));
        var game = TestHost.Open(HangmanLayout.ScreenName, host =>
        {
            host.Resources.Files[HangmanScreen.ListName] = "Animals";
            host.Resources.Files["HangmanPhrases/Animals"] = "CAT";
            host.Store.Entries[SaveLoad.hangmanRecentPhrasesKey] = stored;
            host.Store.Entries[SaveLoad.hangmanSelectedCategoryKey] = "Animals";
            host.Random.Enqueue(0);
        });
        game.PressPlay();
        // Taken after Play, so that whatever opening and starting flushed is left out and the one
        // flush counted is the finished game's.
        var flushes = game.Store.Flushes;

        game.Guess("CAT");

        Assert.Equal(["CAT", .. Enumerable.Range(0, 19).Select(i => "P" + i)], HangmanScreen.History);
        Assert.Equal("CAT&" + string.Join('&', Enumerable.Range(0, 19).Select(i => "P" + i)), game.Store.Entries[SaveLoad.hangmanRecentPhrasesKey]);
        Assert.Equal(flushes + 1, game.Store.Flushes);
    }

    /// <summary>
    /// The first game is won and the second lost, so a phrase enters the history either way. The
    /// category has one phrase, which is why it comes back at once.
    /// </summary>
    [Fact]
    public void The_same_phrase_twice_stands_twice()
    {
        var game = HangmanScreen.Playing("CAT");
        game.Guess("CAT");
        game.Random.Enqueue(0);
        game.Press("Play Again");

        game.Guess("QWXYZK");

        Assert.Equal(["CAT", "CAT", .. Enumerable.Repeat("(no text)", 18)], HangmanScreen.History);
    }

    /// <summary>
    /// A category of <paramref name="phrases"/> phrases P0, P1, ..., a history holding P0 to P(n - 1):
    /// the draw runs over the phrases not in the history while there are more phrases than it holds.
    /// </summary>
    [Theory]
    [InlineData(21, 20, 0, "P20", 1)]
    [InlineData(25, 5, 0, "P5", 20)]
    [InlineData(25, 20, 4, "P24", 5)]
    [InlineData(20, 20, 7, "P7", 20)]
    [InlineData(3, 2, 0, "P0", 3)]
    public void A_phrase_of_the_history_is_not_drawn_again_while_the_category_has_more_phrases_than_it_holds(
        int phrases, int played, int draw, string phrase, int choices)
    {
        // What counts is the twenty slots of the history, not how many are in use: with 3 phrases
        // and 2 played the draw still runs over all 3, and with 20 and 20 over all 20. With 25
        // phrases and 20 played, P20 to P24 are left, so draw 4 gives P24.
        var game = TestHost.Open(HangmanLayout.ScreenName, host =>
        {
            host.Resources.Files[HangmanScreen.ListName] = "Animals";
            host.Resources.Files["HangmanPhrases/Animals"] = string.Join('\n', Enumerable.Range(0, phrases).Select(i => "P" + i));
            host.Store.Entries[SaveLoad.hangmanRecentPhrasesKey] = string.Join('&', Enumerable.Range(0, played).Select(i => "P" + i));
            host.Store.Entries[SaveLoad.hangmanSelectedCategoryKey] = "Animals";
            host.Random.Afterwards = new Random(1);
        });
        game.Random.Enqueue(draw);

        Assert.Equal(phrase, game.Hangman().PickRandomHangmanPhrase("Animals"));
        Assert.Equal((0, choices), game.Random.Calls[^1]);
    }

    [Fact]
    public void Forty_games_in_a_shipped_category_bring_no_phrase_back_within_twenty_games()
    {
        var game = TestHost.Open(HangmanLayout.ScreenName, host =>
        {
            HangmanScreen.UseShippedPhrases(host);
            // Has to follow UseShippedPhrases, which sets Afterwards to a generator of its own.
            host.Random.Afterwards = TestSeed.For(19);
            host.Store.Entries[SaveLoad.hangmanSelectedCategoryKey] = "School Days";
        });
        var played = new List<string>();
        for (var round = 0; round < 40; round++)
        {
            game.Press(round == 0 ? "Play" : "Play Again");
            game.Advance(StartMenuLayout.PressSeconds + 0.05);
            played.Add(game.Hangman().hangmanPhraseToGuess);
            // A phrase enters the history when its game ends, so the game is played out by
            // pressing letters in order until it's won or lost. The result pane then covers the
            // letters, hence the break.
            foreach (var letter in HangmanLayout.Letters)
            {
                if (!game.Hangman().gameInProgress)
                {
                    break;
                }

                game.Press("Letter " + letter);
            }
        }

        for (var i = 1; i < played.Count; i++)
        {
            // Compares with at most the twenty games before: for i = 25 those are indexes 5 to 24,
            // for i = 3 indexes 0 to 2.
            var before = Math.Max(0, i - 20);
            Assert.True(
                !played.GetRange(before, i - before).Contains(played[i]),
                $"Game {i + 1} replays '{played[i]}' within 20 games; {TestSeed.Replay(nameof(Forty_games_in_a_shipped_category_bring_no_phrase_back_within_twenty_games))}");
        }
    }

    /// <summary>
    /// With 1 stored the result is CAT, P0 and 18 empty slots; with 20 or 10,000 it's CAT and P0 to
    /// P18, and whatever lay beyond is gone.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    [InlineData(10_000)]
    public void A_stored_history_of_any_length_is_held_to_twenty_newest_first(int stored)
    {
        var game = TestHost.Open(HangmanLayout.ScreenName, host =>
        {
            host.Resources.Files[HangmanScreen.ListName] = "Animals";
            host.Resources.Files["HangmanPhrases/Animals"] = "CAT";
            host.Store.Entries[SaveLoad.hangmanRecentPhrasesKey] = string.Join('&', Enumerable.Range(0, stored).Select(i => "P" + i));
            host.Store.Entries[SaveLoad.hangmanSelectedCategoryKey] = "Animals";
            host.Random.Enqueue(0);
        });
        game.PressPlay();

        game.Guess("CAT");

        var kept = Enumerable.Range(0, Math.Min(stored, 19)).Select(i => "P" + i);
        Assert.Equal(["CAT", .. kept, .. Enumerable.Repeat("(no text)", 19 - kept.Count())], HangmanScreen.History);
    }

    [Fact]
    public void With_no_category_stored_the_screen_picks_one_at_random_and_stores_it()
    {
        var game = OpenWith("Animals\nFood\nSpace", storedCategory: null, draws: [2, 0]);

        Assert.Equal((0, 3), game.Random.Calls[0]);
        Assert.Equal("Space", GameSettings.hangmanSelectedCategory);
        Assert.Equal("Space", game.Store.Entries[SaveLoad.hangmanSelectedCategoryKey]);
        Assert.Equal("Space", game.TextOf("CategoryDisplay"));
    }

    [Fact]
    public void A_stored_category_is_kept_without_a_draw()
    {
        var game = OpenWith("Food\nAnimals\nSpace", storedCategory: "Animals", draws: 1);

        Assert.Equal("Animals", game.TextOf("CategoryDisplay"));
        Assert.Equal("DOG", game.Hangman().hangmanPhraseToGuess);
        // The one call is for the phrase: a draw among the three categories would have the same
        // range, but DOG is phrase 1 of Animals, so the draw went to the phrase.
        Assert.Equal([(0, 3)], game.Random.Calls);
        // The list, then each category once in list order to see which have phrases, then Animals
        // again for its phrase.
        Assert.Equal(["HangmanPhrases/0 - List Of Phrase Categories", "HangmanPhrases/Food", "HangmanPhrases/Animals", "HangmanPhrases/Space", "HangmanPhrases/Animals"], game.Resources.Asked);
    }

    [Fact]
    public void Five_categories_make_five_rows_stacked_from_the_top_of_their_container()
    {
        var game = OpenWith("Animals\nFood\nSpace\nSport\nMusic", draws: 0);
        var list = game.Find("CategoryListDisplay");
        var width = game.Find("CategoryPane").Size.X;

        Assert.Equal(new Vector2(width, 200), list.Size);
        Assert.Equal(["Animals", "Food", "Space", "Sport", "Music"], list.Children.Select(static c => c.Name));
        // Heights are taken from the middle of the container: five rows of 40 make 200, so the
        // first centre is at 100 - 20 = 80 and each next one 40 lower.
        Assert.Equal([80f, 40f, 0f, -40f, -80f], list.Children.Select(static c => c.Position.Y));
        Assert.All(list.Children, row =>
        {
            Assert.Equal(new Vector2(width, 40), row.Size);
            Assert.Equal(0, row.Position.X);
            Assert.Equal(1, row.Scale);
            Assert.Equal(row.Name, row.Text!.Value);
            Assert.Equal((Theme.MinTextSize, 1f), (row.Text.Size, row.Text.MinSize));
            Assert.Equal(Colour.Black, row.Text.Colour);
            Assert.Equal(game.Hangman().QuillcraftFont, row.Text.Font);
            Assert.Equal(TextAlign.Centre, row.Text.Align);
        });
    }

    [Fact]
    public void A_category_row_selects_its_category_closes_the_pane_and_stores_it()
    {
        var game = OpenWith("Animals\nFood\nSpace", draws: 0);
        game.Press("Choose Category");
        Assert.True(game.IsShown("CategoryPane"));

        game.Press("Space");

        Assert.False(game.IsShown("CategoryPane"));
        Assert.Equal("Space", game.TextOf("CategoryDisplay"));
        Assert.Equal("Space", game.TextOf("HangmanCategoryDisplay"));
        Assert.Equal("Space", game.Store.Entries[SaveLoad.hangmanSelectedCategoryKey]);
    }

    [Fact]
    public void The_random_button_draws_a_category_from_the_list()
    {
        var game = OpenWith("Animals\nFood\nSpace", draws: 0);
        game.Press("Choose Category");
        game.Random.Enqueue(1);

        game.Press("Random Category");

        // This is the category draw, and it stays the last call: a draw for Food's single phrase
        // would show as (0, 1), so choosing a category draws no phrase.
        Assert.Equal((0, 3), game.Random.Calls[^1]);
        Assert.Equal("Food", game.TextOf("CategoryDisplay"));
        Assert.False(game.IsShown("CategoryPane"));
    }

    [Fact]
    public void The_list_is_at_its_top_each_time_the_screen_opens()
    {
        var game = OpenWith(string.Join('\n', Enumerable.Range(1, 30).Select(i => "Category " + i)), storedCategory: "Category 1", draws: 0);
        var scroller = game.Find("Category Scroll View").ScrollView!;
        scroller.VerticalPosition = 0.2f;

        // Opening the screen again makes a phrase ready, which takes a draw.
        game.Random.Enqueue(0);
        game.Runtime.LoadScreen(HangmanLayout.ScreenName);
        game.Frame();

        // 1 is the top. The view is looked up afresh, because scroller was taken from the screen
        // before it was loaded again.
        Assert.Equal(1, game.Find("Category Scroll View").ScrollView!.VerticalPosition);
    }

    [Fact]
    public void A_long_list_scrolls_by_drag_and_wheel_without_choosing_a_row()
    {
        var game = OpenWith(string.Join('\n', Enumerable.Range(1, 30).Select(i => "Category " + i)), storedCategory: "Category 1", draws: 0);
        game.Press("Choose Category");
        var view = game.Find("Category Scroll View");
        var spare = game.Find("CategoryListDisplay").Size.Y - view.Size.Y;

        game.PointerDown(view.WorldCentre);
        game.PointerMove(view.WorldCentre + new Vector2(0, 60));
        game.PointerMove(view.WorldCentre + new Vector2(0, 210));
        game.PointerUp();

        // The position falls from 1 at the top to 0 once the list has moved by all of spare, so a
        // drag of 210 takes off 210 / spare. The 60 of the first move counts in it.
        Assert.Equal(1 - (210 / spare), view.ScrollView!.VerticalPosition, 3);
        Assert.Equal("Category 1", GameSettings.hangmanSelectedCategory);
        Assert.True(game.IsShown("CategoryPane"));

        game.Runtime.Input.Wheel = 1;
        game.PointerMove(view.WorldCentre);
        Assert.Equal(1 - ((210 - Runtime.WheelDistance) / spare), view.ScrollView.VerticalPosition, 3);
    }

    [Fact]
    public void The_chosen_category_is_still_selected_after_a_restart()
    {
        using var folder = new TempFolder();
        void UseFileStore(TestHost host)
        {
            host.Resources.Files[HangmanScreen.ListName] = "Animals\nFood\nSpace";
            host.Resources.Files["HangmanPhrases/Animals"] = "CAT";
            host.Resources.Files["HangmanPhrases/Food"] = "PIE";
            host.Resources.Files["HangmanPhrases/Space"] = "MOON";
            // Connects the game to a store on disk in place of the host's own, so both openings
            // share the folder's contents.
            SaveLoad.Connect(new FileStore(folder.Path, host.Log, host.Clock), host.Clock);
            // The first opening uses both, for a category and a phrase; the second finds a stored
            // category and uses just one.
            host.Random.Enqueue(0, 0);
        }

        var first = TestHost.Open(HangmanLayout.ScreenName, UseFileStore);
        Assert.Equal("Animals", first.TextOf("CategoryDisplay"));
        first.Press("Choose Category");
        first.Press("Space");

        // The first host isn't closed in between; this opening connects a new store to the same
        // folder and finds the choice there.
        var next = TestHost.Open(HangmanLayout.ScreenName, UseFileStore);

        Assert.Equal("Space", next.TextOf("CategoryDisplay"));
        Assert.Equal("Space", GameSettings.hangmanSelectedCategory);
        Assert.Equal([(0, 1)], next.Random.Calls); // its phrase, and no category drawn
    }
}
