namespace Pastimes.Desktop;

/// <summary>
/// Where the app's own read-only files are: the folder holding <c>assets/</c> and
/// <c>HangmanPhrases/</c>. Beside the program, except in a macOS bundle, where the program sits in
/// <c>Contents/MacOS</c> (or, universal, in <c>Contents/MacOS/arm64</c> and <c>x86_64</c>) and what
/// it reads in <c>Contents/Resources</c>.
/// </summary>
public static class AppFolders
{
    /// <summary>The running program's resource folder.</summary>
    public static string Resources { get; } = ResourcesFor(AppContext.BaseDirectory);

    /// <summary>The fonts, sounds and icon.</summary>
    public static string Assets { get; } = Path.Combine(Resources, "assets");

    /// <summary>The resource folder for a program in <paramref name="programFolder"/>.</summary>
    public static string ResourcesFor(string programFolder)
    {
        var folder = new DirectoryInfo(Path.TrimEndingDirectorySeparator(Path.GetFullPath(programFolder)));

        // A universal bundle keeps each architecture's program and runtime in a folder of MacOS of its own.
        if (folder.Name is "arm64" or "x86_64" && folder.Parent is { Name: "MacOS" } macos)
        {
            folder = macos;
        }

        var inBundle = folder.Name == "MacOS"
            && folder.Parent is { Name: "Contents" } contents
            && contents.Parent is { } bundle
            && bundle.Name.EndsWith(".app", StringComparison.OrdinalIgnoreCase);
        return inBundle ? Path.Combine(folder.Parent!.FullName, "Resources") : folder.FullName;
    }
}
