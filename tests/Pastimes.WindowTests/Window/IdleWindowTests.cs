using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Pastimes.Desktop;
using Pastimes.Match;
using Pastimes.Platform;

namespace Pastimes.Tests.Window;

/// <summary>
/// The real app idles while nothing moves, and still answers the player and plays the computer's
/// move on time. With --verbose the host logs each rest: "Idle N ms after frame F".
/// </summary>
[Trait("Category", "Window")]
public sealed partial class IdleWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private static readonly TimeSpan LongIdle = TimeSpan.FromSeconds(3);

    [SkippableFact]
    public void A_click_and_a_key_after_a_long_idle_are_answered()
    {
        var layout = Layout.Of("Noughts And Crosses", seconds: 0);
        using var app = AppWindow.Open(display, "Noughts And Crosses", extraArguments: "--verbose");
        app.WaitForLog("Screen loaded: Noughts And Crosses");

        Thread.Sleep(LongIdle);
        app.Click(layout["P1 vs P2"]);
        var started = app.WaitForLog("In StartGame. gamemodeString = P1 vs P2");
        AssertRestedLongBefore(app, started, since: "Screen loaded: Noughts And Crosses");

        Thread.Sleep(LongIdle);
        app.Key("5");
        var placed = app.WaitForLog("In GameSquareClicked. squareName = Row 2 Cell 2");
        AssertRestedLongBefore(app, placed, since: started);
    }

    [SkippableFact]
    public void The_computers_nought_lands_after_its_pause_while_the_host_rests_through_it()
    {
        var layout = Layout.Of("Noughts And Crosses", seconds: 0);
        Vector2 At(string name) => layout[name];
        using var app = AppWindow.Open(display, "Noughts And Crosses", extraArguments: "--verbose");
        app.WaitForLog("Screen loaded: Noughts And Crosses");
        app.Click(At("P1 vs CPU (Easy)"));
        app.WaitForLog("In StartGame. gamemodeString = P1 vs CPU (Easy)");

        app.Click(At("Row 1 Cell 1"));
        app.WaitForLog("In MoveCPU");

        // From here on, no input until the screenshot: the host has to come back by itself. Nothing
        // the app shows can be waited on without waking it, so this is a length of time: the pause
        // and half a second.
        Thread.Sleep(TimeSpan.FromSeconds(MatchController.CPUMoveDelay + 0.5));
        var shot = app.Screenshot();

        // The host wakes for the nought and for the clicks' sound players leaving, and rests between.
        var rests = RestsBetween(app.LogLines, "In MoveCPU", "Screenshot saved: " + shot.Path);
        Assert.True(rests.Sum(r => r.Milliseconds) >= 1800, $"The host did not rest through the pause:\n{string.Join('\n', app.LogLines)}");
        Assert.True(rests[^1].Frame - rests[0].Frame <= 8, $"Too many frames in the pause:\n{string.Join('\n', app.LogLines)}");

        var noughts = new List<string>();
        for (var row = 1; row <= 3; row++)
        {
            for (var cell = 1; cell <= 3; cell++)
            {
                var square = $"Row {row} Cell {cell}";
                if (NoughtsAndCrossesWindowTests.InkAround(shot, At(square), Theme.Nought))
                {
                    noughts.Add(square);
                }
            }
        }

        Assert.True(noughts.Count == 1 && noughts[0] != "Row 1 Cell 1", $"Noughts on [{string.Join(", ", noughts)}]: {shot.Path}");
    }

    /// <summary>
    /// The hard level thinks on every frame of its two-second pause while nothing on screen moves:
    /// each of those passes waits for the next frame's turn instead of spinning, so there are no
    /// more of them than the display shows frames, and the CPU stays far from a whole core.
    /// </summary>
    [SkippableFact]
    public void A_hard_Battleships_pause_takes_no_more_passes_than_the_display_shows_frames()
    {
        var layout = Layout.Of("Battleships", seconds: 0);
        using var app = AppWindow.Open(display, "Battleships", extraArguments: "--verbose");
        app.WaitForLog("Screen loaded: Battleships");

        // The 6 board: its top left cell is one square of the attack map.
        app.Click(layout["BoardSizeSlider"] - new Vector2((layout.SizeOf("BoardSizeSlider").X / 2) - 4, 0));
        app.Click(layout["P1 vs CPU (Hard)"]);
        app.WaitForLog(l => app.LogLines.Count(x => x == "End of PlaceShip") == 6, "both fleets of the 6 board placed");
        app.WaitUntilQuiet();

        var map = layout["PlayerAttackMapViewPane"];
        var cell = layout.SizeOf("PlayerAttackMapViewPane") / 6;
        var from = app.LogLines.Length;
        var cpu = app.CpuSeconds;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        app.Click(map + new Vector2((cell.X * 0.5f) - (cell.X * 3), (cell.Y * 3) - (cell.Y * 0.5f)));

        // The pause, the computer's shot, and a rest after it, ended by the screenshot's key.
        Thread.Sleep(TimeSpan.FromSeconds(MatchController.CPUMoveDelay + 1));
        var shot = app.Screenshot();
        var (seconds, used) = (clock.Elapsed.TotalSeconds, app.CpuSeconds - cpu);

        var rests = app.LogLines[from..].Select(Rest).OfType<(int Milliseconds, long Frame)>().ToList();
        Assert.True(rests.Count >= 2, $"No rest before and after the pause:\n{string.Join('\n', app.LogLines[from..])}");
        var passes = rests[^1].Frame - rests[0].Frame;
        Assert.True(passes <= (DesktopHost.DefaultRefreshRate * seconds) + 10, $"{passes} loop passes in {seconds:F1} s ({used:F2} s of CPU): {shot.Path}\n{string.Join('\n', app.LogLines[from..])}");
        Assert.True(used < 0.5 * seconds, $"{used:F2} s of CPU in {seconds:F1} s, {passes} passes");
    }

    /// <summary>The splash and the start menu's intro take no more passes than frames, and the menu then rests.</summary>
    [SkippableFact]
    public void The_splash_takes_no_more_passes_than_the_display_shows_frames()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var app = AppWindow.Open(display, "", extraArguments: "--verbose");
        app.WaitForIntro();
        app.WaitUntilQuiet();
        var shot = app.Screenshot();
        var (seconds, used) = (clock.Elapsed.TotalSeconds, app.CpuSeconds);

        // The rest the screenshot's key ended counts every pass since the start.
        var rests = app.LogLines.Select(Rest).OfType<(int Milliseconds, long Frame)>().ToList();
        Assert.NotEmpty(rests);
        var passes = rests[^1].Frame;
        Assert.True(passes <= (DesktopHost.DefaultRefreshRate * seconds) + 10, $"{passes} loop passes in {seconds:F1} s from the start ({used:F2} s of CPU): {shot.Path}\n{string.Join('\n', app.LogLines)}");
    }

    /// <summary>The host rested through most of a long idle before the line that answered the input.</summary>
    private static void AssertRestedLongBefore(AppWindow app, string answer, string since)
    {
        var lines = app.LogLines;
        var rested = RestsBetween(lines, since, answer).Sum(r => r.Milliseconds);
        Assert.True(rested >= LongIdle.TotalMilliseconds * 0.8, $"Rested only {rested} ms before '{answer}':\n{string.Join('\n', lines)}");
    }

    /// <summary>The rests logged after the last line <paramref name="from"/> and before the line <paramref name="to"/> that follows it.</summary>
    private static List<(int Milliseconds, long Frame)> RestsBetween(string[] lines, string from, string to)
    {
        var start = Array.LastIndexOf(lines, from);
        var end = Array.IndexOf(lines, to, start + 1);
        Assert.True(start >= 0 && end > start, $"No '{from}' followed by '{to}':\n{string.Join('\n', lines)}");
        return lines[(start + 1)..end].Select(Rest).OfType<(int Milliseconds, long Frame)>().ToList();
    }

    private static (int Milliseconds, long Frame)? Rest(string line) =>
        RestLine().Match(line) is { Success: true } match
            ? (int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), long.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture))
            : null;

    [GeneratedRegex(@"^Idle (\d+) ms after frame (\d+)$")]
    private static partial Regex RestLine();
}
