/*
 * Each case copies the whole package into a temporary folder, spoils one kind of asset there and
 * runs the copied program to its end in a data folder of its own. The verdict then rests on the
 * exit code and on debug.log: the damage must be reported, no report may appear twice, and a first
 * frame must still be drawn. A row of Damages supplies the name of the damage, the files it hits
 * and the log line expected, and Damage picks its method by that name.
 */
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>The real app, copied with some of its assets damaged, started on a real display with a real sound device.</summary>
[Trait("Category", "Window")]
public sealed class DamagedAssetWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each row, so every case starts from an undamaged copy and an
    /// empty data folder.
    /// </summary>
    private readonly TempFolder _copy = new();
    private readonly TempFolder _data = new();
    private readonly NullSink _sink = new();

    public static TheoryData<string, string, string> Damages => new()
    {
        { "fonts cut to a sixth", "fonts/*.?tf", "Font is damaged" },
        { "fonts of random bytes", "fonts/*.?tf", "Font is damaged" },
        { "sounds whose data size claims four gigabytes", "sounds/*.wav", "Sound is damaged" },
        { "the icon cut short", "icon/*.png", "Window icon is damaged" },
    };

    [SkippableTheory]
    [MemberData(nameof(Damages))]
    public void A_damaged_asset_falls_back_with_one_line_and_the_app_plays_on(string damage, string files, string said)
    {
        display.Require();
        _sink.Require();
        CopyTheApp();
        var damaged = Directory.GetFiles(Path.Combine(_copy.Path, "assets", Path.GetDirectoryName(files)!), Path.GetFileName(files));
        Assert.NotEmpty(damaged);
        foreach (var file in damaged)
        {
            Damage(file, damage);
        }

        var start = AppLauncher.ProgramIn(_copy.Path).StartInfo(display.Name, _data.Path, ["--screen", "Start Menu", "--quit-after", "4"]);
        foreach (var (key, value) in _sink.Environment)
        {
            start.Environment[key] = value;
        }

        var (exitCode, _, error) = BuiltProgram.Run(start);
        var logFile = Path.Combine(_data.Path, "debug.log");
        // A run that left no log gives an empty array, so the asserts below fail with the exit
        // code and standard error instead of a missing-file exception.
        var log = File.Exists(logFile) ? File.ReadAllLines(logFile) : [];

        // The random bytes are drawn from the tests' seed.
        var replay = TestSeed.Replay(nameof(A_damaged_asset_falls_back_with_one_line_and_the_app_plays_on));
        Assert.True(exitCode == 0, $"Exit code {exitCode} with {damage}; {replay}\nLog:\n{string.Join('\n', log)}\nStandard error:\n{error}");
        var complaints = log.Where(l => l.StartsWith(said, StringComparison.Ordinal)).ToList();
        // One complaint is enough, since a damaged file that this run never loads has no reason to
        // be reported.
        Assert.True(complaints.Count > 0, $"No '{said}' line with {damage}; {replay}\nLog:\n{string.Join('\n', log)}");
        Assert.True(complaints.Distinct().Count() == complaints.Count, $"A file was complained of twice with {damage}; {replay}\n{string.Join('\n', complaints)}");
        // What follows the last ": " must be the full path of a damaged file, exactly as GetFiles
        // returned it, so a complaint about an intact file fails.
        Assert.All(complaints, c => Assert.Contains(c[(c.LastIndexOf(": ", StringComparison.Ordinal) + 2)..], damaged));
        Assert.Contains(log, l => l.StartsWith("First frame after", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        _sink.Dispose();
        _copy.Dispose();
        _data.Dispose();
    }

    private static void Damage(string file, string damage)
    {
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "fonts cut to a sixth":
                bytes = bytes[..(bytes.Length / 6)];
                break;
            case "fonts of random bytes":
                TestSeed.For(11).NextBytes(bytes);
                break;
            case "sounds whose data size claims four gigabytes":
                // The RIFF size and the data chunk's size, where our WAVs keep them.
                BitConverter.GetBytes(uint.MaxValue - 8).CopyTo(bytes, 4);
                // Only the claimed size changes, to 4,294,967,251 bytes; the file keeps its real
                // length, so the claim runs far past its end.
                BitConverter.GetBytes(uint.MaxValue - 44).CopyTo(bytes, 40);
                break;
            // The icon's row lands here, and so would any row whose name matches no case above, so
            // keep the names identical to those in Damages.
            default:
                bytes = bytes[..(bytes.Length / 2)];
                break;
        }

        File.WriteAllBytes(file, bytes);
    }

    /// <summary>The players' package, copied whole: its program, its libraries and its assets.</summary>
    private void CopyTheApp()
    {
        var package = AppLauncher.PackageFolder;
        foreach (var file in Directory.EnumerateFiles(package, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(_copy.Path, Path.GetRelativePath(package, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }
}
