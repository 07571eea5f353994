using System.Diagnostics;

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
    /// <summary>The app as built beside the tests, run by this machine's .NET.</summary>
    public static AppLauncher Built { get; } = new(
        "dotnet",
        [Path.Combine(AppContext.BaseDirectory, "Pastimes.dll")],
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
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (key, value) in Environment)
        {
            start.Environment[key] = value;
        }

        return start;
    }
}
