/*
 * Checks that SaveLoad carries the two Hangman settings to the key-value store and back. Each test
 * puts values in the static GameSettings or straight into the in-memory store, calls SaveData or
 * LoadData, then looks at the result. The constructor must reset the settings and connect a fresh
 * store first, since xUnit builds a new instance for each test while static state lives on between
 * them.
 */
using Pastimes.Settings;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Settings;

/// <summary>The two Hangman entries of the persistent store, loaded into and saved from the settings.</summary>
public sealed class StoreTests
{
    private readonly MemoryStore _store = new();

    public StoreTests()
    {
        StartUpValues.Reset();
        SaveLoad.Connect(_store, new ManualClock());
    }

    private static string?[] TwentySlotsWith(params string[] phrases)
    {
        // Slots past the given phrases stay null, which differs from an empty text. More than
        // twenty phrases would make CopyTo throw.
        var list = new string?[20];
        phrases.CopyTo(list, 0);
        return list;
    }

    /// <summary>The list as it stands, with a slot that holds no text shown apart from the empty text.</summary>
    private static IEnumerable<string> Slots() => GameSettings.hangmanRecentPhrases!.Select(static slot => slot ?? "(no text)");

    [Fact]
    public void Saving_writes_both_entries_and_flushes_them()
    {
        GameSettings.hangmanRecentPhrases = TwentySlotsWith("CAT", "DOG", "HEN");
        GameSettings.hangmanSelectedCategory = "Animals";

        SaveLoad.SaveData();

        // Twenty slots need nineteen separators: two stand between the three phrases and seventeen
        // follow HEN, because null slots are written as nothing.
        Assert.Equal("CAT&DOG&HEN" + new string('&', 17), _store.Entries["hangmanRecentPhrases"]);
        Assert.Equal("Animals", _store.Entries["hangmanSelectedCategory"]);
        Assert.Equal(1, _store.Flushes);
    }

    [Fact]
    public void Every_save_writes_both_entries_again_and_flushes_again()
    {
        GameSettings.hangmanRecentPhrases = TwentySlotsWith("CAT");
        SaveLoad.SaveData();
        // With the entries gone and the settings unchanged, the second save must write both again
        // to bring the count back to two.
        _store.Entries.Clear();

        SaveLoad.SaveData();

        Assert.Equal(2, _store.Entries.Count);
        Assert.Equal(2, _store.Flushes);
    }

    [Fact]
    public void A_saved_list_loads_back_with_empty_texts_in_its_unfilled_slots()
    {
        GameSettings.hangmanRecentPhrases = TwentySlotsWith("CAT", "DOG", "HEN");
        SaveLoad.SaveData();
        GameSettings.hangmanRecentPhrases = null;

        SaveLoad.LoadData();

        Assert.Equal(["CAT", "DOG", "HEN", .. Enumerable.Repeat("", 17)], Slots());
    }

    [Fact]
    public void A_stored_list_of_five_replaces_a_list_of_twenty_and_keeps_twenty_slots()
    {
        _store.Entries["hangmanRecentPhrases"] = "A&B&C&D&E";
        GameSettings.hangmanRecentPhrases = TwentySlotsWith("CAT");

        SaveLoad.LoadData();

        // Five stored texts fill the first five slots and the other fifteen are null, whereas a
        // full list of twenty loads its blank fields as empty texts.
        Assert.Equal(["A", "B", "C", "D", "E", .. Enumerable.Repeat("(no text)", 15)], Slots());
    }

    [Fact]
    public void An_empty_category_saves_as_an_empty_entry_and_loads_back_empty()
    {
        GameSettings.hangmanRecentPhrases = TwentySlotsWith();
        GameSettings.hangmanSelectedCategory = "";
        SaveLoad.SaveData();
        GameSettings.hangmanSelectedCategory = "Animals";

        SaveLoad.LoadData();

        Assert.Equal("", _store.Entries["hangmanSelectedCategory"]);
        Assert.Equal("", GameSettings.hangmanSelectedCategory);
    }

    [Fact]
    public void Missing_entries_leave_the_settings_as_they_were()
    {
        var list = TwentySlotsWith("CAT");
        GameSettings.hangmanRecentPhrases = list;
        GameSettings.hangmanSelectedCategory = "Animals";

        SaveLoad.LoadData();

        // Compares references, so a load that built an equal copy would fail here.
        Assert.Same(list, GameSettings.hangmanRecentPhrases);
        Assert.Equal("Animals", GameSettings.hangmanSelectedCategory);
    }

    [Fact]
    public void Saving_before_any_list_exists_writes_nothing()
    {
        // The list is still null after the reset, and that keeps the category from being written
        // too.
        GameSettings.hangmanSelectedCategory = "Animals";

        SaveLoad.SaveData();

        Assert.Empty(_store.Entries);
        Assert.Equal(0, _store.Flushes);
    }
}
