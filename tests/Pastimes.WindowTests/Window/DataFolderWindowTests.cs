using Pastimes.Desktop;
using Pastimes.Settings;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>The players' package with its data folder moved from under it, and a second copy started on the folder's old name.</summary>
[Trait("Category", "Window")]
public sealed class DataFolderWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly TempFolder _parent = new();

    public void Dispose() => _parent.Dispose();

    [SkippableFact]
    public void A_data_folder_moved_away_takes_no_more_saves_and_a_second_copy_on_its_name_keeps_its_own()
    {
        var layout = Layout.Of("Hangman");
        var data = _parent["data"];
        var moved = _parent["data.bak"];
        using var first = AppWindow.Open(display, "Hangman", dataDirectory: data);
        first.WaitForLog(l => l.StartsWith("First frame after", StringComparison.Ordinal), "the first frame");
        Assert.True(Tools.WaitUntil(() => File.Exists(Path.Combine(data, FileStore.FileName)), TimeSpan.FromSeconds(15)), "The first copy never saved");

        // A random category may be the one selected, which saves nothing: drawn until one is saved.
        Directory.Move(data, moved);
        string[] MovedLog() => File.ReadAllLines(Path.Combine(moved, FileDebugLog.FileName));
        bool Shown() => MovedLog().Contains("Notice shown: " + FileStore.FolderLostText);
        for (var draw = 0; draw < 10 && !Shown(); draw++)
        {
            first.Click(layout["Choose Category"]);
            first.Click(layout["Random Category"]);
            Tools.WaitUntil(Shown, TimeSpan.FromSeconds(1));
        }

        Assert.True(Shown(), "The loss was never shown. Log:\n" + string.Join('\n', MovedLog()));
        Assert.False(Directory.Exists(data), "The first copy made the folder again by its old name");

        // A second copy may take the name now; the first never writes there.
        using var second = AppWindow.Open(display, "Hangman", dataDirectory: data);
        second.WaitForLog(l => l.StartsWith("First frame after", StringComparison.Ordinal), "the second copy's first frame");
        Assert.True(Tools.WaitUntil(() => StoredCategory(data) is not null, TimeSpan.FromSeconds(15)), "The second copy never saved");
        var secondsOwn = File.ReadAllBytes(Path.Combine(data, FileStore.FileName));
        second.Activate(0, 0);
        first.Activate(640, 360);
        for (var draw = 0; draw < 4; draw++)
        {
            first.Click(layout["Choose Category"]);
            first.Click(layout["Random Category"]);
        }

        // Nothing the first copy does here is logged where the test can see it; a second is ample for four clicks' saves.
        Thread.Sleep(1000);
        Assert.Equal(secondsOwn, File.ReadAllBytes(Path.Combine(data, FileStore.FileName)));
        Assert.Single(MovedLog(), l => l.StartsWith(FileStore.FolderLostText, StringComparison.Ordinal));
        Assert.Single(MovedLog(), l => l.StartsWith("Notice shown: ", StringComparison.Ordinal));
    }

    /// <summary>The category in the store, read from a copy: a store opened in the running app's folder would tidy away the save it is writing.</summary>
    private static string? StoredCategory(string folder)
    {
        var stored = Path.Combine(folder, FileStore.FileName);
        if (!File.Exists(stored))
        {
            return null;
        }

        using var copy = new TempFolder();
        File.Copy(stored, copy[FileStore.FileName]);
        return new FileStore(copy.Path, new CapturedLog(), new ManualClock()).Get(SaveLoad.hangmanSelectedCategoryKey);
    }
}
