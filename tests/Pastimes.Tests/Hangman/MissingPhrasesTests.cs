using Pastimes.Desktop;
using Pastimes.Games.Hangman;
using Pastimes.Settings;
using Pastimes.Tests.Support;
using HangmanGame = Pastimes.Games.Hangman.Hangman;

namespace Pastimes.Tests.Hangman;

/// <summary>No categories installed, a stored category with no file, and stored names that try to leave the phrase folder.</summary>
public sealed class MissingPhrasesTests
{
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

    [Fact]
    public void A_stored_category_with_no_phrase_file_plays_the_empty_phrase()
    {
        var game = TestHost.Open(HangmanLayout.ScreenName, host =>
        {
            host.Resources.Files[HangmanScreen.ListName] = "Animals";
            host.Store.Entries[SaveLoad.hangmanSelectedCategoryKey] = "Dinosaurs";
        });
        Assert.Equal("Dinosaurs", game.TextOf("CategoryDisplay"));

        game.Press("Play");
        game.Advance(1);
        Assert.Equal("", game.Phrase());

        // The first letter is not in it, and what is left to find is nothing.
        game.Guess("A");
        Assert.Equal(1, game.Stage());
        Assert.True(game.IsShown("ResultPaneWin"));

        game.Press("Home");
        game.Press("Choose Category");
        game.Press("Animals");
        Assert.Equal("Animals", game.TextOf("CategoryDisplay"));
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("../../x")]
    [InlineData("Animals/../../x")]
    [InlineData("{outside}/x")]
    [InlineData("x\0")]
    public void A_stored_name_that_leaves_the_phrase_folder_reads_as_missing(string name)
    {
        using var outside = new TempFolder();
        var category = name.Replace("{outside}", outside.Path, StringComparison.Ordinal);
        var folder = Directory.CreateDirectory(outside["app"]).FullName;
        Directory.CreateDirectory(Path.Combine(folder, "HangmanPhrases"));
        File.WriteAllText(Path.Combine(folder, "HangmanPhrases", "0 - List Of Phrase Categories"), "Animals");
        File.WriteAllText(Path.Combine(folder, "HangmanPhrases", "Animals"), "CAT");
        File.WriteAllText(Path.Combine(folder, "x"), "BESIDE THE PHRASES");
        File.WriteAllText(outside["x"], "OUTSIDE THE APP");

        var game = TestHost.Open(HangmanLayout.ScreenName, host =>
        {
            host.Resources.Through = new FolderResources(host.Log, folder);
            host.Store.Entries[SaveLoad.hangmanSelectedCategoryKey] = category;
        });
        game.Press("Play");
        game.Advance(1);

        Assert.Equal("HangmanPhrases/" + category, game.Resources.Asked[^1]);
        Assert.Equal("", game.Hangman().hangmanPhraseToGuess);
        Assert.Equal("", game.Phrase());
        Assert.Empty(game.Random.Calls);
        Assert.Equal("hangmanPhrase = ", game.Log.Lines.Last(static l => l.StartsWith("hangmanPhrase", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_stored_name_reaches_the_loader_as_it_is_and_the_game_plays_what_the_loader_gives()
    {
        var game = TestHost.Open(HangmanLayout.ScreenName, host =>
        {
            host.Resources.Files[HangmanScreen.ListName] = "Animals";
            host.Resources.Files["x"] = "OUTSIDE THE FOLDER";
            host.Store.Entries[SaveLoad.hangmanSelectedCategoryKey] = "../x";
        });

        Assert.Equal(["HangmanPhrases/0 - List Of Phrase Categories", "HangmanPhrases/../x"], game.Resources.Asked);
        Assert.Equal("", game.Hangman().hangmanPhraseToGuess);
    }
}
