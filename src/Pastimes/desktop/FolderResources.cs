using System.Text;
using Pastimes.Platform;

namespace Pastimes.Desktop;

/// <summary>
/// Text resources as UTF-8 files under one folder (by default <see cref="AppFolders.Resources"/>).
/// A name is a relative path with '/' between its parts; the file is the name itself or the name
/// plus ".txt". A name that could reach outside the folder is refused and logged.
/// </summary>
public sealed class FolderResources : ITextResources
{
    private readonly IDebugLog _log;

    public FolderResources(IDebugLog log, string? folder = null)
    {
        _log = log;
        Folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder ?? AppFolders.Resources));
    }

    public string Folder { get; }

    public string? Load(string name)
    {
        if (Resolve(name) is not { } path)
        {
            _log.Write("Text resource refused, its name leaves the resource folder: " + name);
            return null;
        }

        var file = File.Exists(path) ? path : path + ".txt";
        try
        {
            return File.Exists(file) ? File.ReadAllText(file, Encoding.UTF8) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write("Text resource " + name + " could not be read: " + e.Message);
            return null;
        }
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
