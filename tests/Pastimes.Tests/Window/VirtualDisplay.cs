using System.Diagnostics;
using Pastimes.Bench;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>
/// The X display the window tests draw on: the one given in DISPLAY, or an Xvfb of our own. Under
/// CI=true a missing display fails the tests; elsewhere they are skipped with the reason.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _xvfb;

    public VirtualDisplay()
    {
        var given = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(given) && Processes.Run("xdpyinfo", "-display " + given).ExitCode == 0)
        {
            Name = given;
            return;
        }

        if (!Tools.OnPath("Xvfb"))
        {
            Unavailable = "no DISPLAY is given and Xvfb is not installed (apt-get install xvfb xdotool)";
            return;
        }

        if (!Tools.OnPath("xdotool"))
        {
            Unavailable = "xdotool is not installed (apt-get install xdotool)";
            return;
        }

        var number = FreeDisplayNumber();
        _xvfb = Process.Start(new ProcessStartInfo("Xvfb", $":{number} -screen 0 1920x1080x24 -nolisten tcp -noreset")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        _xvfb.BeginErrorReadLine();
        _xvfb.BeginOutputReadLine();
        Name = ":" + number;
        if (!Tools.WaitUntil(() => File.Exists($"/tmp/.X11-unix/X{number}"), TimeSpan.FromSeconds(10)))
        {
            Unavailable = "Xvfb did not start on " + Name;
        }
    }

    /// <summary>The DISPLAY value to give the app.</summary>
    public string Name { get; } = "";

    /// <summary>Why there is no display to test on; null when there is one.</summary>
    public string? Unavailable { get; }

    /// <summary>Skips the test when there is no display, except under CI, where that is a failure.</summary>
    public void Require() => MachineRequirement.Require(Unavailable, "Window tests");

    public void Dispose()
    {
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit();
        }

        _xvfb?.Dispose();
    }

    private static int FreeDisplayNumber()
    {
        for (var number = 90 + (Environment.ProcessId % 50); ; number++)
        {
            if (!File.Exists($"/tmp/.X{number}-lock") && !File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                return number;
            }
        }
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "Window";
}
