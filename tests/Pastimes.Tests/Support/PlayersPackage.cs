using System.Diagnostics;

namespace Pastimes.Tests.Support;

/// <summary>
/// The packages players download, built by <c>tools/package.sh</c> from this checkout, once per
/// system per test run.
/// </summary>
public static class PlayersPackage
{
    private static readonly Dictionary<string, string> Built = [];

    /// <summary>The repository this test run was built from.</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>The unpacked package for a runtime identifier (as "win-x64"): the folder the archive holds.</summary>
    public static string Stage(string rid)
    {
        lock (Built)
        {
            if (!Built.TryGetValue(rid, out var stage))
            {
                Build(rid);
                stage = Path.Combine(Root, "artifacts", "package", rid);
                Built[rid] = stage;
            }

            return stage;
        }
    }

    private static void Build(string rid)
    {
        var start = new ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Root,
        };
        start.ArgumentList.Add(Path.Combine(Root, "tools", "package.sh"));
        start.ArgumentList.Add(rid);

        using var package = Process.Start(start)!;
        var output = package.StandardOutput.ReadToEndAsync();
        var error = package.StandardError.ReadToEndAsync();
        package.WaitForExit();
        Assert.True(package.ExitCode == 0, $"tools/package.sh {rid} failed:\n{output.Result}{error.Result}");
    }

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Pastimes.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("The tests do not sit inside the repository.");
    }
}
