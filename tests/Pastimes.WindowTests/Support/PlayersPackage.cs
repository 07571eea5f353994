using System.Diagnostics;

namespace Pastimes.Tests.Support;

/// <summary>
/// The packages players download, built by <c>tools/package.sh</c> from this checkout, once per
/// system per test run, one build at a time even across processes.
/// </summary>
public static class PlayersPackage
{
    private static readonly Dictionary<string, string> Built = [];

    /// <summary>The repository this test run was built from.</summary>
    public static string Root => Repository.Root;

    /// <summary>The unpacked package for a runtime identifier (as "win-x64"): the folder the archive holds.</summary>
    public static string Stage(string rid)
    {
        lock (Built)
        {
            if (!Built.TryGetValue(rid, out var stage))
            {
                stage = Path.Combine(Root, "artifacts", "package", rid);
                if (BuiltBeforehand)
                {
                    Assert.True(Directory.Exists(stage), $"The tests were told the packages are built, but there is no {stage} (tools/test.sh builds it)");
                }
                else
                {
                    Build(rid);
                }

                Built[rid] = stage;
            }

            return stage;
        }
    }

    /// <summary>
    /// Whether tools/test.sh built every package before the tests began: it runs them where there is
    /// no network, and a build restores from NuGet.
    /// </summary>
    private static bool BuiltBeforehand => Environment.GetEnvironmentVariable("PASTIMES_PACKAGES_BUILT") == "1";

    private static void Build(string rid)
    {
        // Every build publishes into the same folders and the same obj/ of the app.
        using var turn = TakeTurn(Path.Combine(Root, "artifacts", "package.lock"));
        var start = new ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Root,
        };
        start.ArgumentList.Add(Path.Combine(Root, "tools", "package.sh"));
        start.ArgumentList.Add(rid);

        var (exitCode, output, error) = BuiltProgram.Run(start, TimeSpan.FromMinutes(10));
        Assert.True(exitCode == 0, $"tools/package.sh {rid} failed:\n{output}{error}");
    }

    /// <summary>Holds the lock file (an flock on Linux) until disposed; waits while another holds it.</summary>
    private static FileStream TakeTurn(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (waited.Elapsed < TimeSpan.FromMinutes(10))
            {
                Thread.Sleep(200);
            }
        }
    }

}
