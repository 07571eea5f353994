using System.Diagnostics;
using Pastimes.Bench;
using Pastimes.Shell;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>
/// The app on Linux's accessibility bus, read by a client we did not write (pyatspi), on a session
/// bus and an accessibility bus of the test's own; and, with no session bus, no bus touched at all.
/// </summary>
[Trait("Category", "Window")]
public sealed class AccessibilityBusWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private const string Python = "/usr/bin/python3";
    private const string Launcher = "/usr/libexec/at-spi-bus-launcher";

    [SkippableFact]
    public void A_screen_reader_client_finds_the_start_menu_buttons_and_presses_one_by_its_action()
    {
        RequireTools();
        using var bus = AccessibilityBus.Start(enabled: true);
        using var app = AppWindow.Open(display, ScreenNames.StartMenu, environment: bus.Environment);
        app.WaitForIntro();

        var client = Path.Combine(AppContext.BaseDirectory, "Window", "Clients", "atspi_start_menu.py");
        var (exitCode, output) = Processes.Run(Python, client, bus.Environment);
        Assert.True(exitCode == 0, "The pyatspi client failed: " + output + app.Errors);
        Assert.Contains("push button: Connect Four", output, StringComparison.Ordinal);
        Assert.Contains("pressed Noughts and Crosses", output, StringComparison.Ordinal);
        app.WaitForLog("Screen loaded: Noughts And Crosses");
    }

    /// <summary>A session bus whose accessibility bus is off: the app asks once and connects to nothing more.</summary>
    [SkippableFact]
    public void With_the_accessibility_bus_off_the_app_never_connects_to_it()
    {
        RequireTools();
        using var bus = AccessibilityBus.Start(enabled: false);
        var connects = Traced(bus.Environment);
        Assert.Contains(connects, c => c.Contains(bus.SessionSocket, StringComparison.Ordinal));
        Assert.DoesNotContain(connects, c => c.Contains("at-spi", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void With_no_session_bus_the_app_opens_no_bus_connection()
    {
        RequireTools();
        var connects = Traced(new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = "" });
        Assert.Contains(connects, c => c.Contains("X11-unix", StringComparison.Ordinal));
        Assert.DoesNotContain(connects, c => c.Contains("bus", StringComparison.OrdinalIgnoreCase));
    }

    private static void RequireTools()
    {
        var missing = new[] { Python, Launcher, "/usr/bin/dbus-daemon", "/usr/bin/strace" }.FirstOrDefault(f => !File.Exists(f));
        var pyatspi = missing is null && Processes.Run(Python, "-c \"import pyatspi\"").ExitCode == 0;
        MachineRequirement.Require(
            missing is not null ? missing + " is not installed (apt-get install at-spi2-core dbus strace python3-pyatspi)"
                : !pyatspi ? "the python3-pyatspi package is not installed" : null,
            "The accessibility bus tests");
    }

    /// <summary>The unix sockets the app connected to in its first seconds on the start menu, as strace saw them.</summary>
    private List<string> Traced(IReadOnlyDictionary<string, string> environment)
    {
        var trace = Path.Combine(Directory.CreateTempSubdirectory("pastimes-trace-").FullName, "connect.txt");
        var package = AppLauncher.Package;
        var traced = package with
        {
            FileName = "/usr/bin/strace",
            LeadingArguments = ["-f", "-e", "trace=connect", "-o", trace, package.FileName, .. package.LeadingArguments],
        };
        using (var app = AppWindow.Open(display, ScreenNames.StartMenu, environment: environment, launcher: traced))
        {
            app.WaitForIntro();
            app.WaitUntilQuiet();

            // The app leaves as on a shutdown, so strace ends with it and has written everything.
            var pid = app.Process.Id;
            var child = File.ReadAllText($"/proc/{pid}/task/{pid}/children").Split(' ', StringSplitOptions.RemoveEmptyEntries).First();
            Processes.Run("kill", "-TERM " + child);
            Assert.NotNull(app.WaitForExit(15));
        }

        return File.ReadLines(trace).Where(l => l.Contains("AF_UNIX", StringComparison.Ordinal)).ToList();
    }

    /// <summary>
    /// A session bus in a folder of its own with at-spi2-core's launcher on it, the accessibility
    /// bus switched on or off as a desktop's setting would, kept in memory so nothing is written.
    /// </summary>
    private sealed class AccessibilityBus : IDisposable
    {
        private readonly DirectoryInfo _folder;
        private readonly Process _daemon;
        private readonly Process _launcher;

        private AccessibilityBus(bool enabled)
        {
            _folder = Directory.CreateTempSubdirectory("pastimes-a11y-");
            SessionSocket = Path.Combine(_folder.FullName, "session");
            Environment = new Dictionary<string, string>
            {
                ["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + SessionSocket,
                ["XDG_RUNTIME_DIR"] = _folder.FullName,
                ["GSETTINGS_BACKEND"] = "memory",
                ["NO_AT_BRIDGE"] = "1",
            };
            _daemon = Start("/usr/bin/dbus-daemon", ["--session", "--nofork", "--address=unix:path=" + SessionSocket]);
            Assert.True(Tools.WaitUntil(() => File.Exists(SessionSocket), TimeSpan.FromSeconds(10)), "The session bus did not start");
            _launcher = Start(Launcher, ["--launch-immediately"]);
            Assert.True(
                Tools.WaitUntil(() => Send("org.freedesktop.DBus / org.freedesktop.DBus.NameHasOwner string:org.a11y.Bus").Output.Contains("true", StringComparison.Ordinal), TimeSpan.FromSeconds(10)),
                "at-spi-bus-launcher did not take its name");
            var set = Send("org.a11y.Bus /org/a11y/bus org.freedesktop.DBus.Properties.Set string:org.a11y.Status string:IsEnabled variant:boolean:" + (enabled ? "true" : "false"));
            Assert.True(set.ExitCode == 0, "IsEnabled could not be set: " + set.Output);
        }

        public string SessionSocket { get; }

        public Dictionary<string, string> Environment { get; }

        public static AccessibilityBus Start(bool enabled) => new(enabled);

        public void Dispose()
        {
            foreach (var process in new[] { _launcher, _daemon })
            {
                if (!process.HasExited)
                {
                    process.Kill(entireProcessTree: true);
                }

                process.WaitForExit(5000);
                process.Dispose();
            }

            _folder.Delete(recursive: true);
        }

        private (int ExitCode, string Output) Send(string call) =>
            Processes.Run("dbus-send", "--session --print-reply --dest=" + call, Environment);

        private Process Start(string file, string[] arguments)
        {
            var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }

            start.Environment.Remove("DISPLAY");
            foreach (var (key, value) in Environment)
            {
                start.Environment[key] = value;
            }

            var process = Process.Start(start)!;
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return process;
        }
    }
}
