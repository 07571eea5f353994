namespace Pastimes.Tests.Support;

/// <summary>The checkout the tests and benches were built from, found from where they run.</summary>
public static class Repository
{
    /// <summary>The folder that holds Pastimes.slnx, above the running program.</summary>
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Pastimes.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("The program does not sit inside the repository.");
    }
}
