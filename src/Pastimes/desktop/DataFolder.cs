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
    /// ends, however it ends). False when another copy holds it. A folder that can't be locked for
    /// any other reason (read-only, not a folder) is not worth refusing to play over: true, with no claim.
    /// </summary>
    public static bool TryClaim(string directory, out IDisposable? claim)
    {
        claim = null;
        try
        {
            Directory.CreateDirectory(directory);

            // FileShare.None is an exclusive lock the system drops with the process: flock on Unix,
            // a share mode on Windows.
            claim = new FileStream(Path.Combine(directory, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            return true;
        }
        catch (IOException e) when (e.HResult == SharingViolation || e.HResult == WouldBlock)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }
}
