namespace Pastimes.Desktop;

/// <summary>
/// Where F12 puts its screenshots: a Pastimes folder in the user's Pictures, where people look for
/// pictures (XDG_PICTURES_DIR on Linux, the Pictures known folder on Windows, ~/Pictures on macOS),
/// or the data folder's screenshots/ where there is no such folder.
/// </summary>
public static class ScreenshotFolder
{
    /// <summary>The folder for this user, by the system's own say of where Pictures is.</summary>
    public static string For(string dataDirectory) => For(dataDirectory, Pictures(), Home());

    /// <param name="pictures">The Pictures folder the system names; null or empty when it names none.</param>
    public static string For(string dataDirectory, string? pictures, string home)
    {
        // xdg-user-dirs names the home folder itself for a folder the user turned off.
        var usable = !string.IsNullOrEmpty(pictures) && Path.IsPathFullyQualified(pictures) && Directory.Exists(pictures)
            && Path.GetFullPath(pictures).TrimEnd(Path.DirectorySeparatorChar) != Path.GetFullPath(home).TrimEnd(Path.DirectorySeparatorChar);
        return usable ? Path.Combine(pictures!, DataFolder.AppName) : Path.Combine(dataDirectory, "screenshots");
    }

    /// <summary>How the screen names a saved picture: from the home folder, when it is in it.</summary>
    public static string Shown(string path, string home)
    {
        if (home.Length == 0)
        {
            return path;
        }

        var relative = Path.GetRelativePath(home, path);
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? path : relative;
    }

    public static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);

    /// <summary>
    /// XDG_PICTURES_DIR when it is set, else what .NET reads from user-dirs.dirs on Linux, the known
    /// folder on Windows and ~/Pictures on macOS.
    /// </summary>
    private static string Pictures() =>
        !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS() && Environment.GetEnvironmentVariable("XDG_PICTURES_DIR") is { Length: > 0 } named
            ? named
            : Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
}
