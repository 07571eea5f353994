namespace Pastimes.Desktop;

/// <summary>Where the per-user data (the store, the debug log) lives unless --data-dir moves it.</summary>
public static class DataFolder
{
    public const string AppName = "Pastimes";

    /// <summary>The file a running copy holds locked for its life, so that two copies never share one folder.</summary>
    public const string LockFileName = "pastimes.lock";

    /// <summary>Windows' code for a file another process holds exclusively.</summary>
    private const int SharingViolation = unchecked((int)0x80070020);

    /// <summary>What flock says on Unix when another holds the lock (EWOULDBLOCK: 35 on macOS and the BSDs, 11 on Linux).</summary>
    private static readonly int WouldBlock = OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 35 : 11;

    /// <summary>The platform's local application-data folder (on Linux $XDG_DATA_HOME or ~/.local/share), joined with the app's name.</summary>
    public static string Default()
    {
        // DoNotVerify: on a fresh account the folder may not exist yet; the log creates it.
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (root.Length == 0)
        {
            // No home folder at all (a bare service account): keep the data for this boot at least.
            root = Path.GetTempPath();
        }

        return Path.Combine(root, AppName);
    }

    /// <summary>
    /// Claims the folder for this process until <paramref name="claim"/> is disposed (or the process
    /// ends, however it ends, so a killed copy never leaves it claimed). Anything but a lock taken
    /// is refused: a copy that plays on without the lock could overwrite what another copy saved.
    /// </summary>
    /// <param name="problem">Why the lock can't be taken, when it can't for a reason other than another copy.</param>
    public static FolderClaim TryClaim(string directory, out IDisposable? claim, out string problem)
    {
        claim = null;
        problem = "";
        var path = Path.Combine(directory, LockFileName);
        try
        {
            Directory.CreateDirectory(directory);

            // A link would make the lock, or its target, somewhere outside the folder.
            if (FileSystemEntry.KindOf(path) is var kind and not (EntryKind.RegularFile or EntryKind.Missing))
            {
                problem = $"{LockFileName} is {FileSystemEntry.Describe(kind)}, not a plain file";
                return FolderClaim.Impossible;
            }

            // FileShare.None is an exclusive lock the system drops with the process: flock on Unix,
            // a share mode on Windows.
            claim = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            return FolderClaim.Taken;
        }
        catch (IOException e) when (e.HResult == SharingViolation || e.HResult == WouldBlock)
        {
            return FolderClaim.HeldByAnotherCopy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return FolderClaim.Impossible;
        }
    }
}

/// <summary>What came of claiming a data folder.</summary>
public enum FolderClaim
{
    Taken,
    HeldByAnotherCopy,

    /// <summary>The lock file can't be made or locked: not a plain file, not ours to write, a read-only folder.</summary>
    Impossible,
}
