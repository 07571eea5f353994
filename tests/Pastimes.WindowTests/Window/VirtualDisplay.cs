using System.Diagnostics;
using System.Text;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>
/// The X display a class of window tests draws on: an Xvfb of its own, or the display given in
/// DISPLAY. A given display has one pointer and one keyboard focus, so the classes that use it take
/// turns on it. Under CI=true a missing display fails the tests; elsewhere they are skipped with the
/// reason.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private static readonly SemaphoreSlim GivenDisplayTurn = new(1, 1);

    private readonly Process? _xvfb;
    private readonly StringBuilder _xvfbErrors = new();
    private readonly bool _hasTurn;
    private bool _disposed;

    public VirtualDisplay()
        : this(ofItsOwn: false)
    {
    }

    private VirtualDisplay(bool ofItsOwn)
    {
        var given = Environment.GetEnvironmentVariable("DISPLAY");
        if (!ofItsOwn && !string.IsNullOrEmpty(given) && Processes.Run("xdpyinfo", "-display " + given).ExitCode == 0)
        {
            GivenDisplayTurn.Wait();
            _hasTurn = true;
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

        // Xvfb takes the first free display number itself and says which, so displays started side
        // by side (here or by another process) never reach for the same one.
        _xvfb = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1920x1080x24 -nolisten tcp -noreset")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        _xvfb.ErrorDataReceived += (_, e) =>
        {
            lock (_xvfbErrors)
            {
                _xvfbErrors.AppendLine(e.Data);
            }
        };
        _xvfb.BeginErrorReadLine();
        var number = _xvfb.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(number.Result, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var display))
        {
            lock (_xvfbErrors)
            {
                Unavailable = "Xvfb did not start: " + _xvfbErrors;
            }

            return;
        }

        Name = ":" + display;
    }

    /// <summary>An Xvfb for one test alone, even where DISPLAY is given: for a test that ends the display.</summary>
    public static VirtualDisplay OfItsOwn() => new(ofItsOwn: true);

    /// <summary>The DISPLAY value to give the app.</summary>
    public string Name { get; } = "";

    /// <summary>Why there is no display to test on; null when there is one.</summary>
    public string? Unavailable { get; }

    /// <summary>Skips the test when there is no display, except under CI, where that is a failure.</summary>
    public void Require() => MachineRequirement.Require(Unavailable, "Window tests");

    /// <summary>Ends the Xvfb of its own; once is enough, as a test that ends its display mid-way does.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_xvfb is { HasExited: false })
        {
            // Asked to end, Xvfb takes its lock file and socket with it; killed, it leaves them.
            Processes.Run("kill", _xvfb.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (!_xvfb.WaitForExit(TimeSpan.FromSeconds(5)))
            {
                _xvfb.Kill();
            }

            _xvfb.WaitForExit();
        }

        _xvfb?.Dispose();
        if (_hasTurn)
        {
            GivenDisplayTurn.Release();
        }
    }
}
