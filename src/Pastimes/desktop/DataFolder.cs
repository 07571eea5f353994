namespace Pastimes.Desktop;

/// <summary>Where the per-user data (the store, the debug log) lives unless --data-dir moves it.</summary>
public static class DataFolder
{
    public const string AppName = "Pastimes";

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
}
