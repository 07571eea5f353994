using System.Diagnostics;
using System.Runtime.InteropServices;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>
/// How a window test starts the app: the program to run, the arguments before the app's own, its
/// environment, and how a path is named on this machine and to the app.
/// </summary>
public sealed record AppLauncher(
    string FileName,
    IReadOnlyList<string> LeadingArguments,
    IReadOnlyDictionary<string, string> Environment,
    Func<string, string> PathForApp,
    Func<string, string> PathFromApp)
{
    private static readonly Lazy<AppLauncher> ThisMachinesPackage = new(() => ProgramIn(PackageFolder));

    /// <summary>
    /// The app as players get it on this machine: the package tools/package.sh builds from this
    /// checkout (once a test run), its own program started, as a player starts it.
    /// </summary>
    public static AppLauncher Package => ThisMachinesPackage.Value;

    /// <summary>The unpacked package's folder, building the package first if need be.</summary>
    public static string PackageFolder => Path.Combine(PlayersPackage.Stage(RuntimeInformation.RuntimeIdentifier), "Pastimes");

    /// <summary>The program of a folder laid out as the package is, as a copy of it.</summary>
    public static AppLauncher ProgramIn(string folder) => new(
        Path.Combine(folder, "Pastimes"),
        [],
        new Dictionary<string, string>(),
        static path => path,
        static path => path);

    /// <summary>A start of the app on a display, keeping its data in the folder, with its standard streams captured.</summary>
    public ProcessStartInfo StartInfo(string display, string dataDirectory, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(FileName)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var argument in LeadingArguments.Concat(["--data-dir", PathForApp(dataDirectory)]).Concat(arguments))
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DISPLAY"] = display;

        // Screenshots stay in the data folder, as where there is no Pictures folder, not among the user's own.
        start.Environment["XDG_PICTURES_DIR"] = Path.Combine(dataDirectory, "no-pictures-folder");
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (key, value) in Environment)
        {
            start.Environment[key] = value;
        }

        return start;
    }
}
