using System.Text;
using Pastimes.Platform;

namespace Pastimes.Desktop;

/// <summary>
/// Text resources as UTF-8 files under one folder (by default <see cref="AppFolders.Resources"/>).
/// A name is a relative path with '/' between its parts; the file is the name itself or the name
/// plus ".txt". A name that could reach outside the folder, a file reached through a symbolic
/// link, anything but a plain file and a file over <see cref="MaxBytes"/> are refused and logged.
/// </summary>
public sealed class FolderResources : ITextResources
{
    private readonly IDebugLog _log;

    public FolderResources(IDebugLog log, string? folder = null)
    {
        _log = log;
        Folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder ?? AppFolders.Resources));
    }

    /// <summary>The largest text resource read: far more than a category of phrases needs.</summary>
    public const int MaxBytes = 512 * 1024;

    public string Folder { get; }

    public string? Load(string name)
    {
        if (Resolve(name) is not { } path)
        {
            _log.Write("Text resource refused, its name leaves the resource folder: " + name);
            return null;
        }

        // A folder of the name is no resource, as a missing file is none.
        var file = path;
        var kind = FileSystemEntry.KindOf(file);
        if (kind is EntryKind.Missing or EntryKind.Directory)
        {
            file = path + ".txt";
            kind = FileSystemEntry.KindOf(file);
        }

        if (kind is EntryKind.Missing or EntryKind.Directory)
        {
            return null;
        }

        // A link could lead anywhere, and a FIFO or a device would never end: only plain files, reached without a link.
        if ((kind == EntryKind.SymbolicLink ? file : LinkedFolderOnTheWay(file)) is { } link)
        {
            _log.Write("Text resource " + name + " refused, it is reached through a symbolic link: " + link);
            return null;
        }

        if (kind != EntryKind.RegularFile)
        {
            _log.Write("Text resource " + name + " refused, it is " + FileSystemEntry.Describe(kind) + ", not a plain file.");
            return null;
        }

        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var bytes = new byte[Math.Min(stream.Length, MaxBytes) + 1];
            var length = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (length > MaxBytes)
            {
                _log.Write($"Text resource {name} refused, it is larger than {MaxBytes / 1024} KB.");
                return null;
            }

            return Encoding.UTF8.GetString(bytes, 0, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write("Text resource " + name + " could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>The first folder between the resource folder and the file that is a symbolic link; null when none is.</summary>
    private string? LinkedFolderOnTheWay(string file)
    {
        for (var folder = Path.GetDirectoryName(file)!; folder.Length > Folder.Length; folder = Path.GetDirectoryName(folder)!)
        {
            if (FileSystemEntry.KindOf(folder) == EntryKind.SymbolicLink)
            {
                return folder;
            }
        }

        return null;
    }

    /// <summary>The full path a name stands for, or null when the name could lead out of the folder.</summary>
    private string? Resolve(string name)
    {
        // Both separators count, so a name is refused or accepted the same way on every platform.
        var parts = name.Split('/', '\\');
        var hasDrive = name.Length >= 2 && char.IsAsciiLetter(name[0]) && name[1] == ':';
        if (hasDrive || Path.IsPathRooted(name) || parts[0].Length == 0 || parts.Contains("..") || name.Contains('\0'))
        {
            return null;
        }

        var path = Path.GetFullPath(Path.Combine(Folder, name));
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return path.StartsWith(Folder + Path.DirectorySeparatorChar, comparison) ? path : null;
    }
}
