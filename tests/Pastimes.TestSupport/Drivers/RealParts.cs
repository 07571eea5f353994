using Pastimes.Desktop;
using Pastimes.Platform;

namespace Pastimes.Tests.Support;

/// <summary>
/// The desktop's own parts for a soak, in a folder of the run's: the file store and the debug log
/// in data/, the phrase files copied from the built app into resources/HangmanPhrases/, the built assets checked
/// as the app checks them before raylib reads them, and the sound layer with its device failing on
/// a schedule (<see cref="SoundSchedule"/>). No window: the soak stays headless in drawing.
/// </summary>
internal sealed class RealParts : IDisposable
{
    private readonly bool _ownsFolder;
    private bool _quit;

    /// <param name="folder">Where the run keeps its files; a new temporary folder, removed at the end, when null.</param>
    /// <param name="watch">Puts the soak's watch between the parts and the debug log: every line it writes passes through it on the way to the file.</param>
    public RealParts(string? folder, IClock clock, long steps, Func<IDebugLog, IDebugLog> watch)
    {
        // As the host has it: raylib says only what went wrong.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        _ownsFolder = folder is null;
        Folder = folder ?? Directory.CreateTempSubdirectory("pastimes-soak-").FullName;
        DataFolder = Path.Combine(Folder, "data");
        var resources = Path.Combine(Folder, "resources");
        // A folder that already holds phrase files plays them: a test can plant its own.
        var phrases = Path.Combine(resources, "HangmanPhrases");
        if (!Directory.Exists(phrases))
        {
            CopyFolder(Path.Combine(AppFolders.Resources, "HangmanPhrases"), phrases);
        }

        var sound = Directory.CreateDirectory(Path.Combine(Folder, "sound")).FullName;

        // Claimed as the app claims it, so a folder moved or deleted mid-run is seen as the app sees it.
        if (Pastimes.Desktop.DataFolder.TryClaim(DataFolder, out var claim, out var problem) != FolderClaim.Taken)
        {
            throw new InvalidOperationException("The soak's data folder could not be claimed: " + problem);
        }

        Lock = claim!;
        FileLog = new FileDebugLog(DataFolder, folderLock: Lock);
        Log = watch(FileLog);
        Store = new FileStore(DataFolder, Log, clock, Lock);
        Resources = new FolderResources(Log, resources);
        Sound = new SoundSchedule(Log, sound, steps);
    }

    public string Folder { get; }

    public string DataFolder { get; }

    public FileDebugLog FileLog { get; }

    public FolderLock Lock { get; }

    /// <summary>The debug log as the parts write to it: the soak's watch, then the file.</summary>
    public IDebugLog Log { get; }

    public FileStore Store { get; }

    public FolderResources Resources { get; }

    public SoundSchedule Sound { get; }

    /// <summary>Each of the built assets, read as the font and sound loaders read them: the names of those that did not pass.</summary>
    public static IReadOnlyList<string> CheckAssets(IDebugLog log)
    {
        var failed = new List<string>();
        foreach (var (name, _) in AssetManifest.Entries)
        {
            var path = Path.Combine(AssetCheck.App.Folder, name);
            if (AssetCheck.App.Read(path, out var problem) is null)
            {
                log.Write("Asset " + problem + ": " + path);
                failed.Add(name);
            }
        }

        return failed;
    }

    /// <summary>What the files say at the end of a run.</summary>
    public RealFiles Files()
    {
        var store = Path.Combine(DataFolder, FileStore.FileName);
        var log = Path.Combine(DataFolder, FileDebugLog.FileName);
        return new RealFiles(
            DataFolder,
            File.Exists(store) ? new FileInfo(store).Length : -1,
            File.Exists(log) ? File.ReadLines(log).LastOrDefault() : null,
            File.Exists(log) ? File.ReadLines(log).Count() : 0,
            File.Exists(Path.Combine(DataFolder, FileDebugLog.OldFileName)));
    }

    /// <summary>The app quits: the sound layer is closed, as the host closes it.</summary>
    public void Quit()
    {
        if (!_quit)
        {
            _quit = true;
            Sound.Dispose();
        }
    }

    public void Dispose()
    {
        Quit();
        FileLog.Dispose();
        Lock.Dispose();
        if (_ownsFolder)
        {
            Directory.Delete(Folder, recursive: true);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }
}

/// <summary>The real parts' files at the end of a soak.</summary>
/// <param name="StoreBytes">store.json's size; -1 when there is none.</param>
/// <param name="LastLogLine">debug.log's last line; null when there is no debug.log.</param>
/// <param name="LogLines">The lines in debug.log (the one before the cap not counted).</param>
/// <param name="LogTurnedOver">Whether debug.log reached its cap and began again.</param>
public sealed record RealFiles(string DataFolder, long StoreBytes, string? LastLogLine, int LogLines, bool LogTurnedOver);

/// <summary>What the real parts did over a soak.</summary>
/// <param name="Saves">The saves of the store begun.</param>
/// <param name="SoundEvents">What was done to the sound device, with the step it was done at.</param>
/// <param name="SoundLines">What the sound layer logged of its device.</param>
/// <param name="NotDying">Why the device could not be made to die, when it could not.</param>
public sealed record RealRun(RealFiles Files, int Saves, IReadOnlyList<string> SoundEvents, IReadOnlyList<string> SoundLines, string? NotDying);
