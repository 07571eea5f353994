/*
 * Runs a private D-Bus session for accessibility tests, apart from the desktop's own. Construction
 * goes in a fixed order: folder and environment, bus daemon, launcher, then the switch, with a
 * wait after each process until it can be used. The same environment goes to both processes and to
 * each dbus-send call, which is how they all reach this bus. Disposing ends the processes and then
 * removes the folder.
 */
using System.Diagnostics;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>
/// A session bus in a folder of its own with at-spi2-core's launcher on it, the accessibility
/// bus switched on or off as a desktop's setting would, kept in memory so nothing is written.
/// </summary>
internal sealed class AccessibilityBus : IDisposable
{
    public const string Python = "/usr/bin/python3";
    private const string Launcher = "/usr/libexec/at-spi-bus-launcher";

    private readonly DirectoryInfo _folder;
    private readonly Process _daemon;
    private readonly Process _launcher;

    private AccessibilityBus(bool enabled)
    {
        _folder = Directory.CreateTempSubdirectory("pastimes-a11y-");
        SessionSocket = Path.Combine(_folder.FullName, "session");
        // Filled before the first Start call, which copies it into the child's environment.
        Environment = new Dictionary<string, string>
        {
            ["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + SessionSocket,
            ["XDG_RUNTIME_DIR"] = _folder.FullName,
            ["GSETTINGS_BACKEND"] = "memory",
            ["NO_AT_BRIDGE"] = "1",
        };
        // With --nofork the daemon stays the process started here, so Dispose can kill it through
        // this handle.
        _daemon = Start("/usr/bin/dbus-daemon", ["--session", "--nofork", "--address=unix:path=" + SessionSocket]);
        Assert.True(Tools.WaitUntil(() => File.Exists(SessionSocket), TimeSpan.FromSeconds(10)), "The session bus did not start");
        _launcher = Start(Launcher, ["--launch-immediately"]);
        // Enable addresses the launcher by this bus name, so the name must have an owner first.
        // The reply prints a boolean, hence the search for "true".
        Assert.True(
            Tools.WaitUntil(() => Send("org.freedesktop.DBus / org.freedesktop.DBus.NameHasOwner string:org.a11y.Bus").Output.Contains("true", StringComparison.Ordinal), TimeSpan.FromSeconds(10)),
            "at-spi-bus-launcher did not take its name");
        Enable(enabled);
    }

    public string SessionSocket { get; }

    public Dictionary<string, string> Environment { get; }

    public static AccessibilityBus Start(bool enabled) => new(enabled);

    public static void RequireTools()
    {
        var missing = new[] { Python, Launcher, "/usr/bin/dbus-daemon", "/usr/bin/strace" }.FirstOrDefault(f => !File.Exists(f));
        // Python is run only when all the files exist; otherwise the message below names the first
        // missing one.
        var pyatspi = missing is null && Processes.Run(Python, "-c \"import pyatspi\"").ExitCode == 0;
        MachineRequirement.Require(
            missing is not null ? missing + " is not installed (apt-get install at-spi2-core dbus strace python3-pyatspi)"
                : !pyatspi ? "the python3-pyatspi package is not installed" : null,
            "The accessibility bus tests");
    }

    /// <summary>Switches the accessibility bus on or off, as a desktop's setting does while apps run.</summary>
    public void Enable(bool enabled)
    {
        // Properties.Set takes the interface, the property name and the new value wrapped in a
        // variant, in that order.
        var set = Send("org.a11y.Bus /org/a11y/bus org.freedesktop.DBus.Properties.Set string:org.a11y.Status string:IsEnabled variant:boolean:" + (enabled ? "true" : "false"));
        Assert.True(set.ExitCode == 0, "IsEnabled could not be set: " + set.Output);
    }

    public void Dispose()
    {
        // The launcher is a client of the daemon, so it goes first; its whole tree is killed
        // because it starts a bus process of its own.
        foreach (var process in new[] { _launcher, _daemon })
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            process.WaitForExit(5000);
            process.Dispose();
        }

        // Left until last, since the session socket and the runtime directory of both processes
        // are in here.
        _folder.Delete(recursive: true);
    }

    /// <summary>
    /// The call's first word completes --dest=, so it must be the destination name, followed by
    /// object path, method and typed arguments.
    /// </summary>
    private (int ExitCode, string Output) Send(string call) =>
        Processes.Run("dbus-send", "--session --print-reply --dest=" + call, Environment);

    private Process Start(string file, string[] arguments)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        // Children inherit the test run's environment; without this they would see the display of
        // the desktop it runs on.
        start.Environment.Remove("DISPLAY");
        foreach (var (key, value) in Environment)
        {
            start.Environment[key] = value;
        }

        var process = Process.Start(start)!;
        // Both redirected streams are drained though nobody uses the text, as a full pipe would
        // block the child.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }
}
