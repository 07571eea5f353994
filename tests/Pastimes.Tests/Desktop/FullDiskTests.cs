/*
 * Runs the store, the screenshot writer and the debug log against a small disk that the tests fill
 * and free at will. Each test calls Require before it touches the disk, fills it, attempts a write
 * and looks at what is left, then frees it and checks that the write lands. The disk belongs to
 * the test instance, and xUnit makes a new instance for each test, so no test sees another's
 * filler.
 */
using System.Text.Json;
using Pastimes.Desktop;
using Pastimes.Tests.Support;
using Raylib_cs;

namespace Pastimes.Tests.Desktop;

/// <summary>A real disk with no room left: nothing the player had saved is lost, and nothing claims to be saved that isn't.</summary>
[Trait("Category", "Root")]
public sealed class FullDiskTests : IDisposable
{
    private readonly SmallDisk _disk = new();

    public void Dispose() => _disk.Dispose();

    [SkippableFact]
    public void A_save_on_a_full_disk_keeps_the_last_store_whole_and_lands_once_there_is_room()
    {
        _disk.Require();
        var log = new CapturedLog();
        var store = new FileStore(_disk.Path, log, new ManualClock());
        store.Set("hangmanSelectedCategory", "Animals");
        store.Flush();
        _disk.Fill();

        store.Set("hangmanSelectedCategory", "Space");
        store.Flush();

        Assert.Contains(log.Lines, line => line.StartsWith("The store could not be saved", StringComparison.Ordinal));
        Assert.Equal("Animals", Saved("hangmanSelectedCategory"));
        // Comparing the whole listing also shows that the failed save left no half-written file
        // beside the store.
        Assert.Equal(["filler", FileStore.FileName], Names());

        _disk.Free();
        // Nothing is set again here, so this flush has to write the change that the failed flush
        // could not.
        store.Flush();

        Assert.Equal("Space", Saved("hangmanSelectedCategory"));
        Assert.Equal([FileStore.FileName], Names());
    }

    [SkippableFact]
    public void A_screenshot_on_a_full_disk_is_reported_not_saved_and_leaves_nothing()
    {
        _disk.Require();
        // Made while there is still room, so the failure below comes from writing the picture and
        // not from making its folder.
        Directory.CreateDirectory(_disk["screenshots"]);
        var image = Raylib.GenImageGradientLinear(640, 360, 45, Color.SkyBlue, Color.Gold);
        try
        {
            _disk.Fill();

            var problem = ScreenshotFile.Save(_disk["screenshots"], "shot.png", path => Raylib.ExportImage(image, path));

            Assert.NotNull(problem);
            Assert.Empty(Directory.GetFileSystemEntries(_disk["screenshots"]));

            _disk.Free();
            Assert.Null(ScreenshotFile.Save(_disk["screenshots"], "shot.png", path => Raylib.ExportImage(image, path)));
            Assert.True(ScreenshotFile.IsWholePng(Path.Combine(_disk["screenshots"], "shot.png")));
        }
        finally
        {
            // The image lives in native memory, which the garbage collector does not free, even
            // when an assertion throws.
            Raylib.UnloadImage(image);
        }
    }

    [SkippableFact]
    public void Lines_logged_while_the_disk_is_full_are_written_once_there_is_room()
    {
        _disk.Require();
        using var log = new FileDebugLog(_disk.Path);
        log.Write("before");
        _disk.Fill();

        log.Write("while full");
        _disk.Free();
        log.Write("after");

        // The log is still open here, so the lines must reach the file without waiting for
        // Dispose.
        Assert.Equal(["before", "while full", "after"], File.ReadAllLines(_disk[FileDebugLog.FileName]));
    }

    private string? Saved(string key) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(_disk[FileStore.FileName]))!.GetValueOrDefault(key);

    private string[] Names() => [.. Directory.GetFileSystemEntries(_disk.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];
}
