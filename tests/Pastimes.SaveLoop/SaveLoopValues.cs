namespace Pastimes.SaveLoop;

/// <summary>What the save loop writes, turn about; the crash-safety test expects to read back one of them whole.</summary>
public static class SaveLoopValues
{
    public const string Key = "hangmanSelectedCategory";

    /// <summary>Printed once the first save is on the disk.</summary>
    public const string Saving = "saving";

    // Different lengths, so a file cut short or mixed from both can't pass for either.
    public static readonly string A = new('A', 3000);

    public static readonly string B = new('B', 5000);

    /// <summary>The recent phrase saved beside each value.</summary>
    public static string PhraseFor(string value) => "Phrase " + value[0];
}
