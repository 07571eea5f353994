using System.Diagnostics;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>
/// The UI Automation client of tests/Pastimes.UiaClient, a Windows program published once a test
/// run into artifacts/uia-client, run under Wine against an app's window: what it read, a line
/// for each element.
/// </summary>
public static class UiaClient
{
    private static readonly Lazy<string> Program = new(Publish);

    /// <summary>The app's tree as uiautomationcore hands it to a client: "node DEPTH CONTROLTYPE "NAME" ..." lines.</summary>
    public static string[] Tree(Wine wine, VirtualDisplay display, AppWindow app) => Run(wine, display, "tree", app.WindowId);

    /// <summary>What the client side of this system's UI Automation can do beyond reading: "NAME HRESULT" lines, and whether UiaRaiseNotificationEvent is there.</summary>
    public static string[] Probe(Wine wine, VirtualDisplay display, AppWindow app) => Run(wine, display, "probe", app.WindowId, "");

    private static string[] Run(Wine wine, VirtualDisplay display, params string[] arguments)
    {
        var start = new ProcessStartInfo(wine.Loader) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Program.Value);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var (key, value) in wine.Environment)
        {
            start.Environment[key] = value;
        }

        start.Environment["DISPLAY"] = display.Name;
        var (exitCode, output, error) = BuiltProgram.Run(start, TimeSpan.FromMinutes(1));
        Assert.True(exitCode == 0, $"The UI Automation client ended with {exitCode}:\n{output}{error}");
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    private static string Publish()
    {
        var folder = Path.Combine(PlayersPackage.Root, "artifacts", "uia-client");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = PlayersPackage.Root };
        foreach (var argument in new[] { "publish", "tests/Pastimes.UiaClient", "-c", "Release", "-o", folder, "--nologo", "-v", "quiet" })
        {
            start.ArgumentList.Add(argument);
        }

        var (exitCode, output, error) = BuiltProgram.Run(start, TimeSpan.FromMinutes(5));
        Assert.True(exitCode == 0, $"The UI Automation client did not publish:\n{output}{error}");
        return Path.Combine(folder, "Pastimes.UiaClient.exe");
    }
}
