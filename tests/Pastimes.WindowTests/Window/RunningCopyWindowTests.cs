/*
 * Opens two copies of the app on separate data folders, puts the second's window on top, then
 * starts the package again on the first folder. The exit code, error text, first copy's log, focus
 * and stacking order must together show that the first window came forward. Focus and stacking are
 * read from outside the app, by running X tools on the test's display.
 */
using System.Text.RegularExpressions;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>The players' package started again on a data folder a copy holds: that copy's window comes forward.</summary>
[Trait("Category", "Window")]
public sealed partial class RunningCopyWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly TempFolder _data = new();

    [SkippableFact]
    public void A_second_start_raises_and_focuses_the_first_window_and_exits_3()
    {
        using var first = AppWindow.Open(display, "Start Menu", dataDirectory: _data["first"]);
        first.WaitForLog(l => l.StartsWith("First frame after", StringComparison.Ordinal), "the first copy's first frame");
        using var other = AppWindow.Open(display, "Start Menu", dataDirectory: _data["other"]);
        other.WaitForLog(l => l.StartsWith("First frame after", StringComparison.Ordinal), "the other copy's first frame");
        // Without this starting state the last two checks could pass with nothing raised.
        other.Activate(0, 0);
        Assert.Equal(other.WindowId, Focused());
        Assert.True(Above(other.WindowId, first.WindowId), "the other window is not over the first to begin with");

        var (exitCode, _, error) = BuiltProgram.Run(AppLauncher.Package.StartInfo(display.Name, _data["first"], []));

        Assert.Equal(3, exitCode);
        Assert.Contains($"Pastimes is already running with the data folder {_data["first"]}.\nIts window was brought forward.", error);
        first.WaitForLog("Another start on this data folder: bringing the window forward");
        // Focus is polled because it may arrive after the log line.
        Assert.True(Tools.WaitUntil(() => Focused() == first.WindowId, TimeSpan.FromSeconds(5)), $"the focus is on {Focused()}, not the first window {first.WindowId}");
        Assert.True(Above(first.WindowId, other.WindowId), "the first window is still under the other");
    }

    /// <summary>
    /// Runs after the test method, whose using declarations have by then disposed both apps holding
    /// these folders.
    /// </summary>
    public void Dispose() => _data.Dispose();

    private Dictionary<string, string> Env => new() { ["DISPLAY"] = display.Name };

    private string Focused() => Processes.Run("xdotool", "getwindowfocus", Env).Output.Trim();

    /// <summary>Whether one top-level window is stacked over another; xwininfo lists the root's children from the top down.</summary>
    private bool Above(string upper, string lower)
    {
        // The -int option prints ids in decimal, the form xdotool uses, so they compare as text.
        var order = ChildWindow().Matches(Processes.Run("xwininfo", "-root -children -int", Env).Output).Select(m => m.Groups[1].Value).ToList();
        var (top, bottom) = (order.IndexOf(upper), order.IndexOf(lower));
        // A missing id has index -1, which would otherwise count as above everything.
        Assert.True(top >= 0 && bottom >= 0, "a window is not among the root's children: " + string.Join(" ", order));
        return top < bottom;
    }

    [GeneratedRegex(@"^\s+(\d+) ", RegexOptions.Multiline)]
    private static partial Regex ChildWindow();
}
