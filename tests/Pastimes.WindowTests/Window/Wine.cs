using System.Diagnostics;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>
/// The Windows package run under Wine, in a Wine prefix of the tests' own (made by
/// tools/wine-prefix.sh once, kept in artifacts/ from run to run). Without Wine the tests are skipped with the reason, except under
/// CI=true, where that is a failure. Two collections play it side by side, on one prefix and so one
/// Wine server: it is prepared once for both and stopped once neither is left.
/// </summary>
public sealed class Wine : IDisposable
{
    private static readonly Lock Shared = new();
    private static AppLauncher? _prepared;
    private static int _inUse;

    public Wine()
    {
        lock (Shared)
        {
            _inUse++;
        }

        Loader = new[] { "/usr/lib/wine/wine64", "/usr/bin/wine64" }.FirstOrDefault(File.Exists) ?? "";
        Prefix = PrefixFolder;
        Unavailable = Loader.Length == 0 ? "Wine is not installed (apt-get install wine wine64)" : null;
        Environment = new Dictionary<string, string>
        {
            ["WINEPREFIX"] = Prefix,
            ["WINEDEBUG"] = "-all",
            // No Mono or Gecko: nothing here needs them, and Wine would offer to download them. No
            // menu builder: a shortcut the installer makes would otherwise become this machine's menu entry.
            ["WINEDLLOVERRIDES"] = "mscoree,mshtml=;winemenubuilder.exe=d",
        };
    }

    /// <summary>Wine's loader for 64-bit programs.</summary>
    public string Loader { get; }

    /// <summary>The Wine prefix: the Windows installation the app runs in.</summary>
    public string Prefix { get; }

    private static string PrefixFolder => Path.Combine(PlayersPackage.Root, "artifacts", "wine-prefix");

    /// <summary>Why the Windows package can't be run here; null when it can.</summary>
    public string? Unavailable { get; }

    /// <summary>Starts <c>Pastimes.exe</c> from the win-x64 package, building the package and the prefix first if need be.</summary>
    public AppLauncher Launcher(VirtualDisplay display)
    {
        display.Require();
        MachineRequirement.Require(Unavailable, "Wine tests");
        lock (Shared)
        {
            // tools/wine-prefix.sh waits for the Wine server to end, so never while an app runs.
            return _prepared ??= Prepare();
        }
    }

    /// <summary>What every Wine program here runs with.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; }

    /// <summary>The Windows name of a path of this machine: Wine's drive Z: is the root.</summary>
    public static string WindowsPath(string path) => "Z:" + Path.GetFullPath(path).Replace('/', '\\');

    /// <summary>This machine's name of a path on drive Z: (the root), or on the prefix's own drive C:.</summary>
    public static string UnixPath(string path)
    {
        if (path.StartsWith(@"Z:\", StringComparison.OrdinalIgnoreCase))
        {
            return path[2..].Replace('\\', '/');
        }

        return path.StartsWith(@"C:\", StringComparison.OrdinalIgnoreCase)
            ? Path.Combine(PrefixFolder, "drive_c", path[3..].Replace('\\', '/'))
            : throw new ArgumentException(path + " is on neither drive Z: nor C:");
    }

    /// <summary>
    /// The package's folder: the one named in PASTIMES_WINDOWS_PACKAGE (a package unpacked by
    /// hand), or else the one built from this checkout.
    /// </summary>
    public string PackageFolder =>
        System.Environment.GetEnvironmentVariable("PASTIMES_WINDOWS_PACKAGE") is { Length: > 0 } given ? given : Path.Combine(PlayersPackage.Stage("win-x64"), "Pastimes");

    public void Dispose()
    {
        lock (Shared)
        {
            if (--_inUse == 0 && _prepared is not null)
            {
                // Wine's server outlives the programs; it may already have gone by itself.
                Run("/usr/bin/wineserver", "-k");
                _prepared = null;
            }
        }
    }

    private AppLauncher Prepare()
    {
        var (exitCode, said) = Run("bash", Path.Combine(PlayersPackage.Root, "tools", "wine-prefix.sh"), Prefix);
        Assert.True(exitCode == 0, "tools/wine-prefix.sh failed: " + said);
        var exe = Path.Combine(PackageFolder, "Pastimes.exe");
        Assert.True(File.Exists(exe), "The win-x64 package holds no Pastimes.exe at " + exe);
        return new AppLauncher(Loader, [exe], Environment, WindowsPath, UnixPath);
    }

    /// <summary>Runs a Windows program (or one of Wine's own: cmd, reg) in the prefix: its exit code and all it wrote.</summary>
    public (int ExitCode, string Output) RunWindowsProgram(params string[] arguments) => Run(Loader, arguments);

    /// <summary>Runs a program with Wine's environment: its exit code and all it wrote.</summary>
    private (int ExitCode, string Output) Run(string file, params string[] arguments)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var (key, value) in Environment)
        {
            start.Environment[key] = value;
        }

        var (exitCode, output, error) = BuiltProgram.Run(start, TimeSpan.FromMinutes(2));
        return (exitCode, output + error);
    }
}

[CollectionDefinition(Name)]
[TakesLong(seconds: 70)]
public sealed class WineCollection : ICollectionFixture<VirtualDisplay>, ICollectionFixture<Wine>
{
    public const string Name = "Wine";
}

[CollectionDefinition(Name)]
[TakesLong(seconds: 50)]
public sealed class WineStartAndEndCollection : ICollectionFixture<VirtualDisplay>, ICollectionFixture<Wine>
{
    public const string Name = "Wine, start and end";
}
