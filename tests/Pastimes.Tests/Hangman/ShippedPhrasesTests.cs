/*
 * Checks the phrase files in the HangmanPhrases folder beside the running tests. FileNames gives
 * the theories one case per file, and Lines is the one reader they all go through. The category
 * list lies in the same folder, and its lines are the names of the other files, so the last two
 * tests compare list and folder from both sides.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Pastimes.Tests.Hangman;

/// <summary>
/// Every phrase file shipped beside the program, held to the exact form the game reads: lines split
/// at line feeds and nothing else, so a stray carriage return, empty line or final line feed would
/// reach the player as a phrase that can never be guessed.
/// </summary>
public sealed partial class ShippedPhrasesTests
{
    private const string ListName = "0 - List Of Phrase Categories";

    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "HangmanPhrases");

    public static TheoryData<string> Files => [.. FileNames()];

    /// <summary>
    /// Sorted because the directory listing promises no order, and the comparison with the category
    /// list needs one.
    /// </summary>
    private static string[] FileNames() =>
        [.. Directory.GetFiles(Folder).Select(static f => Path.GetFileName(f)).Order(StringComparer.Ordinal)];

    /// <summary>
    /// Works on raw bytes because a text reader would swallow a byte order mark and hide bad bytes.
    /// Splitting at line feeds alone leaves a carriage return in its line, and a final line feed
    /// gives an empty last entry, for the callers to find.
    /// </summary>
    private static string[] Lines(string file)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Folder, file));
        Assert.False(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble), $"{file} begins with a byte order mark");
        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes).Split('\n');
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_file_has_one_entry_per_line_with_nothing_stray(string file)
    {
        var lines = Lines(file);

        // An empty file splits into one empty string, not into none.
        Assert.NotEqual([""], lines);
        for (var i = 0; i < lines.Length; i++)
        {
            var where = $"{file}, line {i + 1}: '{lines[i]}'";
            Assert.False(lines[i].Contains('\r'), where + " holds a carriage return");
            Assert.False(lines[i] == "", where + (i == lines.Length - 1 ? " is empty: the file ends in a line feed" : " is empty"));
            Assert.False(lines[i] != lines[i].Trim() || lines[i].Contains("  ", StringComparison.Ordinal), where + " has a stray blank");
        }

        // No entry may occur twice, compared with case.
        Assert.Equal(lines.Length, lines.Distinct(StringComparer.Ordinal).Count());
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_phrase_holds_only_the_letters_on_the_buttons_and_single_blanks(string file)
    {
        // The list holds file names, not phrases, so its case passes without a check.
        if (file == ListName)
        {
            return;
        }

        Assert.All(Lines(file), phrase => Assert.Matches(Phrase(), phrase));
    }

    [Fact]
    public void There_are_at_least_ten_categories_each_with_a_file_of_at_least_fifty_phrases()
    {
        var categories = Lines(ListName);

        Assert.True(categories.Length >= 10, $"only {categories.Length} categories");
        Assert.All(categories, category =>
        {
            // Checked before Lines reads the file, so a missing one fails with this message and
            // not with an exception.
            Assert.True(File.Exists(Path.Combine(Folder, category)), $"'{category}' has no phrase file");
            Assert.True(Lines(category).Length >= 50, $"'{category}' has only {Lines(category).Length} phrases");
        });
    }

    [Fact]
    public void Every_phrase_file_is_in_the_category_list()
    {
        var phraseFiles = FileNames().Where(static f => f != ListName);

        // Both sides are in ordinal order, so an unlisted file, an entry without a file or a
        // repeated entry makes them differ.
        Assert.Equal(phraseFiles, Lines(ListName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Words of capitals with one blank between them: "BAG BUN" matches, while "Bag", "BAG  BUN"
    /// and "DON'T" do not.
    /// </summary>
    [GeneratedRegex("^[A-Z]+( [A-Z]+)*$")]
    private static partial Regex Phrase();
}
