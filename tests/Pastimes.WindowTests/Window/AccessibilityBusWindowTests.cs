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
    [SkippableFact]
    public void A_screen_reader_client_finds_the_start_menu_buttons_and_presses_one_by_its_action()
    {
        AccessibilityBus.RequireTools();
        using var bus = AccessibilityBus.Start(enabled: true);
        using var app = AppWindow.Open(display, ScreenNames.StartMenu, environment: bus.Environment);
        app.WaitForIntro();

        var client = Path.Combine(AppContext.BaseDirectory, "Window", "Clients", "atspi_start_menu.py");
        var (exitCode, output) = Processes.Run(AccessibilityBus.Python, client, bus.Environment);
        Assert.True(exitCode == 0, "The pyatspi client failed: " + output + app.Errors);
        Assert.Contains("push button: Connect Four", output, StringComparison.Ordinal);
        Assert.Contains("pressed Noughts and Crosses", output, StringComparison.Ordinal);
        app.WaitForLog("Screen loaded: Noughts And Crosses");
    }

    /// <summary>A session bus whose accessibility bus is off: the app asks once and connects to nothing more.</summary>
    [SkippableFact]
    public void With_the_accessibility_bus_off_the_app_never_connects_to_it()
    {
        AccessibilityBus.RequireTools();
        using var bus = AccessibilityBus.Start(enabled: false);
        var connects = Traced(bus.Environment);
        Assert.Contains(connects, c => c.Contains(bus.SessionSocket, StringComparison.Ordinal));
        Assert.DoesNotContain(connects, c => c.Contains("at-spi", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void With_no_session_bus_the_app_opens_no_bus_connection()
    {
        AccessibilityBus.RequireTools();
        var connects = Traced(new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = "" });
        Assert.Contains(connects, c => c.Contains("X11-unix", StringComparison.Ordinal));
        Assert.DoesNotContain(connects, c => c.Contains("bus", StringComparison.OrdinalIgnoreCase));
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
}
