using System.IO.Hashing;

namespace Pastimes.Desktop;

/// <summary>
/// Vouches for the app's own asset files before native code parses them. raylib's font, image and
/// sound readers trust what they are given, and a damaged file (cut short, overwritten, a header
/// that claims more than is there) crashes the process inside them. So a file is passed on only
/// when it is byte for byte one the build made a checksum of (XXH128: the
/// checksum catches damage; it is no defence against whoever can rewrite the program too); anything else gets the fallback.
/// </summary>
public sealed class AssetCheck
{
    /// <summary>Far above any of our assets; a file this large is not ours, and is not read to find out.</summary>
    public const long LargestAsset = 32 * 1024 * 1024;

    private readonly Dictionary<string, string> _checksums;
    private readonly HashSet<string> _vouched = new(StringComparer.Ordinal);

    public AssetCheck(string folder, IEnumerable<(string Path, string Xxh128)> manifest)
    {
        Folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        _checksums = manifest.ToDictionary(e => e.Path, e => e.Xxh128, StringComparer.Ordinal);
    }

    /// <summary>The app's assets, checked against the manifest the build compiled in.</summary>
    public static AssetCheck App { get; } = new(AppFolders.Assets, AssetManifest.Entries);

    public string Folder { get; }

    /// <summary>The file's contents when it is the one built; null and why not otherwise.</summary>
    public byte[]? Read(string path, out string? problem)
    {
        var name = Path.GetRelativePath(Folder, Path.GetFullPath(path)).Replace('\\', '/');
        if (!_checksums.TryGetValue(name, out var expected))
        {
            problem = "is not one of the app's files";
            return null;
        }

        byte[] bytes;
        try
        {
            // A link is followed (a package may share its fonts that way); a FIFO is never opened.
            var info = new FileInfo(path);
            var target = info.LinkTarget is null ? path : info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
            var kind = FileSystemEntry.KindOf(target);
            if (kind is not EntryKind.RegularFile)
            {
                problem = kind is EntryKind.Missing ? "is missing" : "is " + FileSystemEntry.Describe(kind) + ", not a plain file";
                return null;
            }

            if (info.Length > LargestAsset)
            {
                problem = "is far larger than the one built";
                return null;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "could not be read (" + e.Message + ")";
            return null;
        }

        if (!Convert.ToHexString(XxHash128.Hash(bytes)).Equals(expected, StringComparison.OrdinalIgnoreCase))
        {
            problem = "is damaged: it is not the file built";
            return null;
        }

        problem = null;
        return bytes;
    }

    /// <summary>Whether the file is the one built, reading it only the first time it passes.</summary>
    public bool Vouches(string path, out string? problem)
    {
        var full = Path.GetFullPath(path);
        lock (_vouched)
        {
            if (_vouched.Contains(full))
            {
                problem = null;
                return true;
            }
        }

        if (Read(full, out problem) is null)
        {
            return false;
        }

        lock (_vouched)
        {
            _vouched.Add(full);
        }

        return true;
    }
}
