using System.Runtime.InteropServices;

namespace Pastimes.Desktop;

/// <summary>What a name in a folder is, looked at without following it or opening it.</summary>
public enum EntryKind
{
    Missing,
    RegularFile,
    Directory,
    SymbolicLink,
    Fifo,
    Socket,
    Device,
}

/// <summary>
/// The few file-system questions .NET leaves to the system: what kind of entry a name is (a FIFO
/// or a device looks like a file to .NET, and opening a FIFO waits for a writer that never comes),
/// and syncing a folder so that a rename in it survives a power cut.
/// </summary>
public static partial class FileSystemEntry
{
    private const int AtCurrentFolder = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;

    /// <summary>The type and the inode; the device always comes.</summary>
    private const uint StatxIdentity = 0x1 | 0x100;

    private const uint StatxOwner = 0x8;

    /// <summary>The entry's kind, as lstat would say; a link is a link, not what it points to.</summary>
    public static EntryKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            return KindOnLinux(path);
        }

        // Elsewhere the attributes tell folders, links and devices apart from files.
        EntryKind kind;
        try
        {
            var attributes = File.GetAttributes(path);
            kind = (attributes & FileAttributes.ReparsePoint) != 0 ? EntryKind.SymbolicLink
                : (attributes & FileAttributes.Directory) != 0 ? EntryKind.Directory
                : (attributes & FileAttributes.Device) != 0 ? EntryKind.Device
                : EntryKind.RegularFile;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Wine says a link to nothing is not there, yet its folder lists it: opened, it would
            // make its target.
            return OperatingSystem.IsWindows() && Listed(path) ? EntryKind.SymbolicLink : EntryKind.Missing;
        }

        // Wine shows a Unix link to a file as the file itself, with no reparse point; where it
        // really leads gives it away.
        return OperatingSystem.IsWindows() && kind is EntryKind.RegularFile or EntryKind.Directory && LeadsElsewhere(path)
            ? EntryKind.SymbolicLink
            : kind;
    }

    /// <summary>
    /// Whether the name's own entry leads somewhere other than itself: its final path (the system's
    /// account of the file opened, every link followed) is not its folder's final path joined with
    /// its name. Links further up the path, as a home folder moved elsewhere, are no concern here.
    /// </summary>
    private static bool LeadsElsewhere(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (folder is null || FinalPath(full) is not { } final || FinalPath(folder) is not { } finalFolder)
        {
            return false;
        }

        return !string.Equals(final, Path.Combine(finalFolder, Path.GetFileName(full)), StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Whether the name's folder lists it.</summary>
    private static bool Listed(string path)
    {
        var full = Path.GetFullPath(path);
        var name = Path.GetFileName(full);
        try
        {
            return Path.GetDirectoryName(full) is { } folder && name.IndexOfAny(['*', '?']) < 0
                && Directory.EnumerateFileSystemEntries(folder, name).Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The path Windows gives for an open handle, without its \\?\ prefix; null when it can't be had.</summary>
    private static unsafe string? FinalPath(string path)
    {
        // No access but the attributes: nothing is read, and a folder opens as well as a file.
        var handle = CreateFile(path, 0, ShareAll, 0, OpenExisting, BackupSemantics, 0);
        if (handle == InvalidHandle)
        {
            return null;
        }

        try
        {
            var buffer = stackalloc char[1024];
            var length = GetFinalPathNameByHandle(handle, buffer, 1024, 0);
            if (length is 0 or >= 1024)
            {
                return null;
            }

            var final = new string(buffer, 0, (int)length);
            return final.StartsWith(@"\\?\UNC\", StringComparison.Ordinal) ? @"\\" + final[8..]
                : final.StartsWith(@"\\?\", StringComparison.Ordinal) ? final[4..]
                : final;
        }
        finally
        {
            _ = CloseHandle(handle);
        }
    }

    /// <summary>
    /// Which folder a path names now, by its device and inode, following links; null when nothing
    /// is there, or on systems where it isn't asked this way.
    /// </summary>
    public static unsafe (ulong Device, ulong Inode)? IdentityOf(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var record = stackalloc byte[256];
        if (Statx(AtCurrentFolder, path, 0, StatxIdentity, record) != 0)
        {
            return null;
        }

        var device = ((ulong)*(uint*)(record + 136) << 32) | *(uint*)(record + 140);
        return (device, *(ulong*)(record + 32));
    }

    /// <summary>The user id owning the entry itself (a link is not followed); null when nothing is there, or off Linux.</summary>
    public static unsafe uint? OwnerOf(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var record = stackalloc byte[256];
        return Statx(AtCurrentFolder, path, AtSymlinkNoFollow, StatxOwner, record) == 0 ? *(uint*)(record + 20) : null;
    }

    /// <summary>This process's user id; 0 off Unix.</summary>
    public static uint CurrentUser() => OperatingSystem.IsWindows() ? 0 : GetUid();

    /// <summary>A plain word for the kind, for the debug log.</summary>
    public static string Describe(EntryKind kind) => kind switch
    {
        EntryKind.RegularFile => "a file",
        EntryKind.Directory => "a folder",
        EntryKind.SymbolicLink => "a symbolic link",
        EntryKind.Fifo => "a FIFO",
        EntryKind.Socket => "a socket",
        EntryKind.Device => "a device",
        _ => "missing",
    };

    /// <summary>
    /// Hands the folder's entries (a rename just done in it) to the disk. Windows journals them
    /// itself and has no call for it. Best effort: a file system that can't sync a folder still
    /// has the file.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // Read-only, closed on exec: a folder can't be opened for writing.
        var fd = Open(folder, OperatingSystem.IsLinux() ? 0x80000 : 0x1000000);
        if (fd < 0)
        {
            return;
        }

        _ = Fsync(fd);
        _ = Close(fd);
    }

    private static unsafe EntryKind KindOnLinux(string path)
    {
        // statx's record is the same on every architecture, unlike stat's.
        var record = stackalloc byte[256];
        if (Statx(AtCurrentFolder, path, AtSymlinkNoFollow, StatxType, record) != 0)
        {
            return EntryKind.Missing;
        }

        var mode = *(ushort*)(record + 28);
        return (mode & 0xF000) switch
        {
            0x8000 => EntryKind.RegularFile,
            0x4000 => EntryKind.Directory,
            0xA000 => EntryKind.SymbolicLink,
            0x1000 => EntryKind.Fifo,
            0xC000 => EntryKind.Socket,
            _ => EntryKind.Device,
        };
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int folder, string path, int flags, uint mask, byte* record);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    private const uint ShareAll = 7;
    private const uint OpenExisting = 3;
    private const uint BackupSemantics = 0x02000000;
    private static readonly nint InvalidHandle = -1;

    [LibraryImport("kernel32.dll", EntryPoint = "CreateFileW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFile(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);

    [LibraryImport("kernel32.dll", EntryPoint = "GetFinalPathNameByHandleW")]
    private static unsafe partial uint GetFinalPathNameByHandle(nint handle, char* buffer, uint length, uint flags);

    [LibraryImport("kernel32.dll", EntryPoint = "CloseHandle")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool CloseHandle(nint handle);

    [LibraryImport("libc", EntryPoint = "getuid")]
    private static partial uint GetUid();

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
