/*
 * Checks that a screenshot is either saved whole or reported and removed. Save is given a folder,
 * a name and an export callback, and returns null on success or a description of the problem. The
 * tests pass callbacks that write chosen bytes, so each kind of damage can be produced without
 * drawing anything, and then look at what the folder holds.
 */
using Pastimes.Desktop;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Desktop;

public sealed class ScreenshotFileTests : IDisposable
{
    /// <summary>
    /// A real picture from the build output: the damaged cases are cut from it, so each differs
    /// from a valid file in one respect only.
    /// </summary>
    private static readonly byte[] Png = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "icon", "pastimes.png"));

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_whole_picture_is_saved_under_its_name()
    {
        var problem = ScreenshotFile.Save(_folder.Path, "shot.png", path => Write(path, Png));

        Assert.Null(problem);
        Assert.Equal(Png, File.ReadAllBytes(_folder["shot.png"]));
        // The listing shows that no working file stays beside the finished picture.
        Assert.Equal(["shot.png"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// The last 12 bytes of a PNG are its end chunk: 4 of length, 4 of type and 4 of checksum. The
    /// flipped bit keeps the length and layout, so a check of size or of the ends alone would miss
    /// it.
    /// </summary>
    public static TheoryData<string, byte[], bool> Failures => new()
    {
        { "an export that fails", Png, false },
        { "an empty file, as on a full disk", [], true },
        { "a file cut short", Png[..(Png.Length * 2 / 3)], true },
        { "a file cut just before its end chunk", Png[..^12], true },
        { "one byte changed", [.. Png[..100], (byte)(Png[100] ^ 1), .. Png[101..]], true },
        { "bytes after the end", [.. Png, 0], true },
        { "not a PNG at all", "GIF89a"u8.ToArray(), true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_picture_not_wholly_written_is_reported_and_leaves_nothing(string kind, byte[] written, bool exportSays)
    {
        // Write comes first in the condition, so the bytes are on disk even when the export then
        // says it failed, and Save has something to clean up.
        var problem = ScreenshotFile.Save(_folder.Path, "shot.png", path => Write(path, written) && exportSays);

        Assert.True(problem is not null, kind);
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_reported()
    {
        // An ordinary file takes the name, so a folder of that name cannot be created.
        File.WriteAllText(_folder["blocked"], "");

        Assert.NotNull(ScreenshotFile.Save(_folder["blocked"], "shot.png", path => Write(path, Png)));
    }

    [Fact]
    public void A_linked_screenshots_folder_is_refused_and_nothing_lands_outside()
    {
        using var outside = new TempFolder();
        var folder = _folder["screenshots"];
        Directory.CreateSymbolicLink(folder, outside.Path);
        var exported = false;

        var problem = ScreenshotFile.Save(folder, "shot.png", path => exported = Write(path, Png));

        Assert.Equal("the screenshots folder is a symbolic link", problem);
        // The refusal comes before the export runs, not after a picture has gone through the link.
        Assert.False(exported);
        Assert.Empty(Directory.GetFileSystemEntries(outside.Path));
    }

    private static bool Write(string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        return true;
    }
}
