/*
 * Checks what Hangman does when categories or their phrase files are missing, blank or outside the
 * phrase folder. Each test fills the host's resources, store and queued draws in the TestHost.Open
 * callback, because the screen reads the list, the phrase files and the stored category as it
 * opens. The tests then press buttons and read the panes, the log and the arguments of the random
 * calls, whose upper bound tells how many candidates a draw had. Two tests change the files after
 * opening, to show that they are read again when a category is played or picked.
 */
using Pastimes.Desktop;
using Pastimes.Games.Hangman;
using Pastimes.Settings;
using Pastimes.Tests.Support;
using HangmanGame = Pastimes.Games.Hangman.Hangman;

namespace Pastimes.Tests.Hangman;

/// <summary>No categories installed, a stored category that can't be played, and names that try to leave the phrase folder.</summary>
public sealed class MissingPhrasesTests
{
    /// <summary>
    /// The first column only labels a failure. Null leaves the list file out altogether, and the
    /// other two give a list with no named line.
    /// </summary>
    public static TheoryData<string, string?> NoCategories => new()
    {
        { "no category list", null },
        { "an empty category list", "" },
        { "a list of empty lines", "\n\n" },
    };

    [Theory]
    [MemberData(nameof(NoCategories))]
    public void With_no_categories_the_home_pane_says_so_and_nothing_starts(string what, string? list)
    {
        var game = TestHost.Open(HangmanLayout.ScreenName, host =>
        {
            if (list is not null)
            {
                host.Resources.Files[HangmanScreen.ListName] = list;
            }
        });

        Assert.Equal(HangmanGame.NoCategoriesText, game.TextOf("CategoryDisplay"));
        game.Press("Play");
        game.Advance(1);
        game.Press("Choose Category");
        game.Press("Random Category");

        Assert.True(game.IsShown("StartPane"), what);
        Assert.False(game.IsShown("HangmanGamePane"));
        Assert.False(game.Hangman().gameInProgress);
        Assert.Equal(HangmanGame.NoCategoriesText, game.TextOf("CategoryDisplay"));
        Assert.Equal("", GameSettings.hangmanSelectedCategory);
        Assert.Empty(game.Random.Calls);
        Assert.Contains("In StartGame. " + HangmanGame.NoCategoriesText, game.Log.Lines);
    }

    /// <summary>
    /// The first and last names are absent from the list the test installs; the middle three are
    /// listed but have nothing to play.
    /// </summary>
    public static TheoryData<string, string> UnplayableStoredCategories => new()
    {
        { "a category the list no longer names", "Plants" },
        { "a listed category with no phrase file", "Dinosaurs" },
        { "a listed category whose file is empty", "Empty" },
        { "a listed category whose file holds blank lines", "Blank" },
        { "a name that leaves the phrase folder", "../x" },
    };

    [Theory]
    [MemberData(nameof(UnplayableStoredCategories))]
    public void A_stored_category_that_cant_be_played_is_replaced_by_a_random_one_with_a_log_line(string what, string stored)
    {
        var game = TestHost.Open(HangmanLayout.ScreenName, host =>
        {
            host.Resources.Files[HangmanScreen.ListName] = "Dinosaurs\nEmpty\nBlank\nAnimals";
            host.Resources.Files["HangmanPhrases/Empty"] = "";
            host.Resources.Files["HangmanPhrases/Blank"] = "\n \n\r\n";
            host.Resources.Files["HangmanPhrases/Animals"] = "CAT";
            // The file that ../x would reach from inside HangmanPhrases.
            host.Resources.Files["x"] = "OUTSIDE THE FOLDER";
            host.Store.Entries[SaveLoad.hangmanSelectedCategoryKey] = stored;
            // The first draw picks the category and the second its phrase.
            host.Random.Enqueue(0, 0);
        });

        // The draw is among the categories with phrases only.
        Assert.Contains($"The stored category '{stored}' is not in the list or has no phrases; a random one is chosen.", game.Log.Lines);
        // The upper bound is exclusive: of the four listed categories just Animals has a phrase,
        // so the range is 0 to 1.
        Assert.Equal((0, 1), game.Random.Calls[0]);
        Assert.Equal("Animals", game.TextOf("CategoryDisplay"));
        Assert.Equal("Animals", game.Store.Entries[SaveLoad.hangmanSelectedCategoryKey]);
        if (stored is "Plants" or "../x")
        {
            // A name the list doesn't hold is never read.
            Assert.DoesNotContain("HangmanPhrases/" + stored, game.Resources.Asked);
        }

        game.PressPlay();
        Assert.True(game.Hangman().gameInProgress, what);
        Assert.Equal("___", game.Phrase());
    }

    /// <summary>
    /// Listed names alone aren't enough: with one file missing and the other blank, the screen ends
    /// in the same state as with no list, and makes no draw.
    /// </summary>
    [Fact]
    public void With_no_category_that_has_phrases_the_home_pane_says_so_and_nothing_starts()
    {
        var game = TestHost.Open(HangmanLayout.ScreenName, host =>
        {
            host.Resources.Files[HangmanScreen.ListName] = "Dinosaurs\nEmpty";
            host.Resources.Files["HangmanPhrases/Empty"] = "\n";
            host.Store.Entries[SaveLoad.hangmanSelectedCategoryKey] = "Dinosaurs";
        });

        game.Press("Play");
        game.Advance(1);

        Assert.False(game.Hangman().gameInProgress);
        Assert.True(game.IsShown("StartPane"));
        Assert.Equal(HangmanGame.NoCategoriesText, game.TextOf("CategoryDisplay"));
        Assert.Empty(game.Random.Calls);
    }

    /// <summary>A phrase file emptied, removed or made unreadable while the screen is open: Play says so and another category is chosen.</summary>
    [Theory]
    [InlineData("removed")]
    [InlineData("emptied")]
    [InlineData("left with blank lines")]
    public void Play_on_a_category_whose_file_went_says_so_on_the_pane_and_selects_another(string how)
    {
        var game = TestHost.Open(HangmanLayout.ScreenName, host =>
        {
            host.Resources.Files[HangmanScreen.ListName] = "Dinosaurs\nAnimals\nFilms";
            host.Resources.Files["HangmanPhrases/Dinosaurs"] = "T REX";
            host.Resources.Files["HangmanPhrases/Animals"] = "CAT";
            host.Resources.Files["HangmanPhrases/Films"] = "JAWS";
            host.Store.Entries[SaveLoad.hangmanSelectedCategoryKey] = "Dinosaurs";
            // Serves the phrase made ready at opening, T REX. Play has to read the file again all
            // the same, or the changes below would go unnoticed.
            host.Random.Enqueue(0);
        });
        Assert.Equal(HangmanGame.KeyboardHintText, game.TextOf("Keyboard Hint"));
        switch (how)
        {
            case "removed":
                game.Resources.Files.Remove("HangmanPhrases/Dinosaurs");
                break;
            case "emptied":
                game.Resources.Files["HangmanPhrases/Dinosaurs"] = "";
                break;
            default:
                game.Resources.Files["HangmanPhrases/Dinosaurs"] = "\r\n \n";
                break;
        }

        // Dinosaurs is out, which leaves Animals and Films: a draw of 1 from the range 0 to 2
        // gives Films.
        game.Random.Enqueue(1);
        game.Press("Play");
        game.Advance(1);

        Assert.False(game.Hangman().gameInProgress);
        Assert.True(game.IsShown("StartPane"));
        Assert.Equal(HangmanGame.NoPhrasesText, game.TextOf("Keyboard Hint"));
        // A phrase draw from Films would be (0, 1), so ending on (0, 2) shows that the replacement
        // is selected but not played.
        Assert.Equal((0, 2), game.Random.Calls[^1]);
        Assert.Equal("Films", game.TextOf("CategoryDisplay"));
        Assert.Equal("Films", game.Store.Entries[SaveLoad.hangmanSelectedCategoryKey]);

        // Never picked at random again in this visit, and the next Play plays.
        game.Random.Enqueue(0);
        game.Press("Choose Category");
        game.Press("Random Category");
        // Still two candidates after a second choice, so Dinosaurs stays out of the draw; 0 now
        // gives Animals.
        Assert.Equal((0, 2), game.Random.Calls[^1]);
        game.Random.Enqueue(0);
        game.PressPlay();
        Assert.True(game.Hangman().gameInProgress);
        Assert.Equal(HangmanGame.KeyboardHintText, game.TextOf("Keyboard Hint"));
    }

    /// <summary>
    /// The file goes after the list was built, so the row is still there to press. Animals is then
    /// the one category with phrases, so a draw of 0 can give nothing else.
    /// </summary>
    [Fact]
    public void A_category_row_whose_file_went_says_so_and_is_not_left_selected()
    {
        var game = TestHost.Open(HangmanLayout.ScreenName, host =>
        {
            host.Resources.Files[HangmanScreen.ListName] = "Dinosaurs\nAnimals";
            host.Resources.Files["HangmanPhrases/Dinosaurs"] = "T REX";
            host.Resources.Files["HangmanPhrases/Animals"] = "CAT";
            host.Store.Entries[SaveLoad.hangmanSelectedCategoryKey] = "Animals";
            host.Random.Enqueue(0);
        });
        game.Resources.Files.Remove("HangmanPhrases/Dinosaurs");
        game.Random.Enqueue(0);

        game.Press("Choose Category");
        game.Press("Dinosaurs");

        Assert.Equal(HangmanGame.NoPhrasesText, game.TextOf("Keyboard Hint"));
        Assert.Equal("Animals", game.TextOf("CategoryDisplay"));
        Assert.Equal("Animals", GameSettings.hangmanSelectedCategory);
    }

    /// <summary>
    /// Uses the real FolderResources on a temporary tree. From app/HangmanPhrases, ../x and
    /// Animals/../../x lead to app/x, ../../x leads to the x above app, {outside}/x becomes an
    /// absolute path, and the last name holds a null character, which no path may have. The
    /// placeholder is needed because an attribute takes constants and the folder is known only at
    /// run time.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("../../x")]
    [InlineData("Animals/../../x")]
    [InlineData("{outside}/x")]
    [InlineData("x\0")]
    public void A_listed_name_that_leaves_the_phrase_folder_reads_as_missing(string name)
    {
        using var outside = new TempFolder();
        var category = name.Replace("{outside}", outside.Path, StringComparison.Ordinal);
        var folder = Directory.CreateDirectory(outside["app"]).FullName;
        Directory.CreateDirectory(Path.Combine(folder, "HangmanPhrases"));
        File.WriteAllText(Path.Combine(folder, "HangmanPhrases", "0 - List Of Phrase Categories"), category);
        // Both targets exist, so a name that got through would yield a phrase and the checks below
        // would fail.
        File.WriteAllText(Path.Combine(folder, "x"), "BESIDE THE PHRASES");
        File.WriteAllText(outside["x"], "OUTSIDE THE APP");

        var game = TestHost.Open(HangmanLayout.ScreenName, host =>
        {
            host.Resources.Through = new FolderResources(host.Log, folder);
            host.Store.Entries[SaveLoad.hangmanSelectedCategoryKey] = category;
            host.Random.Enqueue(0);
        });
        game.Press("Play");
        game.Advance(1);

        // The loader was asked for the name, so it's the loader that turns it down, not the game's
        // reading of the list.
        Assert.Contains("HangmanPhrases/" + category, game.Resources.Asked);
        Assert.False(game.Hangman().gameInProgress);
        Assert.Equal(HangmanGame.NoCategoriesText, game.TextOf("CategoryDisplay"));
    }

    [Fact]
    public void A_listed_name_reaches_the_loader_as_it_is_and_the_game_plays_what_the_loader_gives()
    {
        var game = TestHost.Open(HangmanLayout.ScreenName, host =>
        {
            host.Resources.Files[HangmanScreen.ListName] = "../x";
            host.Resources.Files["HangmanPhrases/../x"] = "OUTSIDE THE FOLDER";
            host.Store.Entries[SaveLoad.hangmanSelectedCategoryKey] = "../x";
            host.Random.Enqueue(0);
        });

        // The category's file is read twice: once at opening to see whether it has phrases, and
        // once to draw the phrase.
        Assert.Equal(["HangmanPhrases/0 - List Of Phrase Categories", "HangmanPhrases/../x", "HangmanPhrases/../x"], game.Resources.Asked);
        Assert.Equal("OUTSIDE THE FOLDER", game.Hangman().hangmanPhraseToGuess);
    }
}
