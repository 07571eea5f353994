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

        // No home folder at all (a bare service account): see FallBack.
        return root.Length == 0 ? FallBack() : Path.Combine(root, AppName);
    }

    /// <summary>
    /// Claims the folder for this process until <paramref name="claim"/> is disposed (or the process
    /// ends, however it ends, so a killed copy never leaves it claimed). Anything but a lock taken
    /// is refused: a copy that plays on without the lock could overwrite what another copy saved.
    /// </summary>
    /// <param name="problem">Why the lock can't be taken, when it can't for a reason other than another copy.</param>
    public static FolderClaim TryClaim(string directory, out FolderLock? claim, out string problem)
    {
        claim = null;
        problem = "";
        var path = Path.Combine(directory, LockFileName);
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return FolderClaim.Unwritable;
        }

        try
        {
            // A link would make the lock, or its target, somewhere outside the folder.
            if (FileSystemEntry.KindOf(path) is var kind and not (EntryKind.RegularFile or EntryKind.Missing))
            {
                problem = $"{LockFileName} is {FileSystemEntry.Describe(kind)}, not a plain file";
                return FolderClaim.Impossible;
            }

            // FileShare.None is an exclusive lock the system drops with the process: flock on Unix,
            // a share mode on Windows.
            if (OpenWithoutFollowing(path) is not { } file)
            {
                problem = $"{LockFileName} is a link to nothing, not a plain file";
                return FolderClaim.Impossible;
            }

            // A lock in a folder where nothing else can be written would guard saves that all fail.
            if (!CanWriteIn(directory, out problem))
            {
                file.Dispose();
                return FolderClaim.Unwritable;
            }

            claim = new FolderLock(directory, file);
            return FolderClaim.Taken;
        }
        catch (IOException e) when (e.HResult == SharingViolation || e.HResult == WouldBlock)
        {
            return FolderClaim.HeldByAnotherCopy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No lock file and none can be made: the folder is read-only to us.
            problem = e.Message;
            return File.Exists(path) ? FolderClaim.Impossible : FolderClaim.Unwritable;
        }
    }

    /// <summary>
    /// Where the data goes when the usual folder can't be used (no home, a home that can't be
    /// written): the temp folder's subfolder of this user, kept for this boot at least.
    /// </summary>
    public static string FallBack() =>
        Path.Combine(Path.GetTempPath(), OperatingSystem.IsWindows() ? AppName : AppName + "-" + FileSystemEntry.CurrentUser());

    /// <summary>
    /// Claims <see cref="FallBack"/>, made private to this user. In a temp folder anyone can write
    /// to, a name someone else made first, or made a link, is refused rather than used.
    /// </summary>
    public static FolderClaim TryClaimFallBack(out FolderLock? claim, out string problem)
    {
        claim = null;
        var folder = FallBack();
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
            }
            else
            {
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return FolderClaim.Unwritable;
        }

        if (FileSystemEntry.KindOf(folder) != EntryKind.Directory
            || (FileSystemEntry.OwnerOf(folder) is { } owner && owner != FileSystemEntry.CurrentUser()))
        {
            problem = folder + " is not a folder of this user's";
            return FolderClaim.Impossible;
        }

        return TryClaim(folder, out claim, out problem);
    }

    /// <summary>
    /// Opens the lock file, or makes it new. Made exclusively, a name that is a link is never
    /// followed, even one to nothing (which Wine shows as no file at all, so it can't be seen
    /// first): null then.
    /// </summary>
    private static FileStream? OpenWithoutFollowing(string path)
    {
        for (var attempt = 0; attempt < 2; attempt++)
        {
            try
            {
                return new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            }
            catch (FileNotFoundException)
            {
            }

            try
            {
                return new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            }
            catch (IOException e) when (e is not (FileNotFoundException or DirectoryNotFoundException) && e.HResult != SharingViolation && e.HResult != WouldBlock)
            {
                // Something has the name after all: another copy's new lock file, opened next time
                // round, or a link to nothing.
            }
        }

        return null;
    }

    /// <summary>Makes and removes a file of a new name: the one sure test, whoever owns the folder and however it is mounted.</summary>
    private static bool CanWriteIn(string directory, out string problem)
    {
        problem = "";
        var probe = Path.Combine(directory, LockFileName + "." + Guid.NewGuid().ToString("N")[..12] + ".probe");
        try
        {
            new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0, FileOptions.DeleteOnClose).Dispose();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "the folder is read-only: " + e.Message;
            return false;
        }
    }
}

/// <summary>
/// A data folder held by this copy. The lock lives on the folder's inode, not its name: once the
/// folder is moved or deleted, another copy can lock a new folder of that name, so this one must
/// not write there.
/// </summary>
public sealed class FolderLock : IDisposable
{
    private readonly FileStream _file;
    private readonly (ulong Device, ulong Inode)? _identity;

    public FolderLock(string directory, FileStream file)
    {
        Directory = directory;
        _file = file;
        _identity = FileSystemEntry.IdentityOf(directory);
    }

    public string Directory { get; }

    /// <summary>Whether the folder's name still leads to the folder locked.</summary>
    public bool StillHeld() => _identity is { } locked
        ? FileSystemEntry.IdentityOf(Directory) == locked

        // Where inodes aren't asked for, the lock file's name gone says the folder went.
        : File.Exists(Path.Combine(Directory, DataFolder.LockFileName));

    public void Dispose() => _file.Dispose();
}

/// <summary>What came of claiming a data folder.</summary>
public enum FolderClaim
{
    Taken,
    HeldByAnotherCopy,

    /// <summary>The lock file can't be locked: not a plain file, not ours to write.</summary>
    Impossible,

    /// <summary>The folder can't be made, or nothing can be written in it (read-only, a file in its place).</summary>
    Unwritable,
}
