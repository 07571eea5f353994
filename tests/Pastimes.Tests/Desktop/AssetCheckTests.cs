/*
 * Checks that AssetCheck hands out a file's bytes only when they match its manifest, and gives a
 * reason when it refuses. The first test runs the app's own check over the built assets; the
 * others make small checks over a temporary folder, with a manifest of one sound or of nothing.
 */
using System.IO.Hashing;
using Pastimes.Desktop;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Desktop;

public sealed class AssetCheckTests : IDisposable
{
    private static readonly string BuiltAssets = Path.Combine(AppContext.BaseDirectory, "assets");

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Listed from the output folder, so a new font, sound or image becomes a case by itself.
    /// Separators become forward slashes, so the names are the same on every platform.
    /// </summary>
    public static TheoryData<string> BuiltFiles =>
        [.. Directory.EnumerateFiles(BuiltAssets, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetExtension(f) is ".ttf" or ".otf" or ".wav" or ".png")
            .Select(f => Path.GetRelativePath(BuiltAssets, f).Replace('\\', '/'))];

    [Theory]
    [MemberData(nameof(BuiltFiles))]
    public void Every_font_sound_and_image_as_built_is_vouched_for(string name)
    {
        var bytes = AssetCheck.App.Read(Path.Combine(BuiltAssets, name), out var problem);

        Assert.Null(problem);
        Assert.Equal(File.ReadAllBytes(Path.Combine(BuiltAssets, name)), bytes);
    }

    public static TheoryData<string, string> Damage => new()
    {
        { "cut to a fifth", "is damaged" },
        { "random bytes of the same length", "is damaged" },
        { "one byte changed", "is damaged" },
        { "a data size claiming four gigabytes", "is damaged" },
        { "grown far past any asset", "is far larger" },
        { "gone", "is missing" },
        { "a FIFO", "is a FIFO, not a plain file" },
    };

    [SkippableTheory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_refused_with_the_reason(string damage, string said)
    {
        var original = File.ReadAllBytes(Path.Combine(BuiltAssets, "sounds", "place.wav"));
        (string, string)[] manifest = [("sounds/place.wav", Convert.ToHexString(XxHash128.Hash(original)))];
        var check = new AssetCheck(_folder.Path, manifest);
        var path = Path.Combine(_folder.Path, "sounds", "place.wav");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, original);
        // Shows that the intact file passes, so the refusals below come from the damage and not
        // from a wrong manifest.
        Assert.True(new AssetCheck(_folder.Path, manifest).Vouches(path, out _));

        var damaged = (byte[])original.Clone();
        switch (damage)
        {
            case "cut to a fifth":
                damaged = original[..(original.Length / 5)];
                break;
            case "random bytes of the same length":
                new Random(7).NextBytes(damaged);
                break;
            case "one byte changed":
                // Flipping the lowest bit always changes the byte, and the length stays the same,
                // so only the contents can give it away.
                damaged[^100] ^= 1;
                break;
            case "a data size claiming four gigabytes":
                // Overwrites bytes 40 to 43 with 4,294,967,295; the file's real length doesn't
                // change.
                BitConverter.GetBytes(uint.MaxValue).CopyTo(damaged, 40);
                break;
        }

        // For the last three kinds of damage these are still the original bytes, and the file
        // itself is changed below.
        File.WriteAllBytes(path, damaged);
        if (damage == "grown far past any asset")
        {
            using var grown = new FileStream(path, FileMode.Open);
            // One byte over the limit is enough to be refused for size.
            grown.SetLength(AssetCheck.LargestAsset + 1);
        }
        else if (damage == "gone")
        {
            File.Delete(path);
        }
        else if (damage == "a FIFO")
        {
            Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs are made the Linux way here.");
            // mkfifo fails on a path that already exists, so the plain file has to go first.
            File.Delete(path);
            Assert.Equal(0, Pastimes.Tests.Support.Processes.Run("mkfifo", path).ExitCode);
        }

        Assert.Null(check.Read(path, out var problem));
        Assert.StartsWith(said, problem);
        Assert.False(check.Vouches(path, out _));
    }

    [Fact]
    public void A_file_the_build_did_not_make_is_refused()
    {
        File.WriteAllBytes(_folder["extra.ttf"], [0, 1, 0, 0]);
        var check = new AssetCheck(_folder.Path, []);

        Assert.Null(check.Read(_folder["extra.ttf"], out var problem));
        Assert.Equal("is not one of the app's files", problem);
        // A path outside the check's folder is refused as well.
        Assert.Null(check.Read(Path.Combine(BuiltAssets, "fonts", "Quicksand-Bold.ttf"), out _));
    }
}
