using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>
/// The real app idles while nothing moves, and still answers the player and plays the computer's
/// move on time. With --verbose the host logs each rest: "Idle N ms after frame F".
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class IdleWindowTests(VirtualDisplay display)
{
    private static readonly TimeSpan LongIdle = TimeSpan.FromSeconds(3);

    [SkippableFact]
    public void A_click_and_a_key_after_a_long_idle_are_answered()
    {
        var layout = TestHost.Open("Noughts And Crosses");
        using var app = AppWindow.Open(display, "Noughts And Crosses", extraArguments: "--verbose");
        app.WaitForLog("Screen loaded: Noughts And Crosses");

        Thread.Sleep(LongIdle);
        app.Click(layout.Find("P1 vs P2").WorldCentre);
        var started = app.WaitForLog("In StartGame. gamemodeString = P1 vs P2");
        AssertRestedLongBefore(app, started);

        Thread.Sleep(LongIdle);
        app.Key("5");
        var placed = app.WaitForLog("In GameSquareClicked. squareName = Row 2 Cell 2");
        AssertRestedLongBefore(app, placed);
    }

    [SkippableFact]
    public void The_computers_nought_lands_after_its_pause_while_the_host_rests_through_it()
    {
        var layout = TestHost.Open("Noughts And Crosses");
        Vector2 At(string name) => layout.Find(name).WorldCentre;
        using var app = AppWindow.Open(display, "Noughts And Crosses", extraArguments: "--verbose");
        app.WaitForLog("Screen loaded: Noughts And Crosses");
        app.Click(At("P1 vs CPU (Easy)"));
        app.WaitForLog("In StartGame. gamemodeString = P1 vs CPU (Easy)");

        app.Click(At("Row 1 Cell 1"));
        app.WaitForLog("In MoveCPU");

        // From here on, no input until the screenshot: the host has to come back by itself.
        var pause = Rests(app, after: "In MoveCPU", count: 1)[0];
        Assert.InRange(pause.Milliseconds, 1500, 2000);
        Thread.Sleep(500);
        var shot = app.Screenshot();

        // After the rest: the nought's frame and one more to show it, then rest until the F12.
        var next = Rests(app, after: "In MoveCPU", count: 2)[1];
        Assert.Equal(pause.Frame + 2, next.Frame);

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

    /// <summary>The host rested most of a long idle just before the line that answered the input.</summary>
    private static void AssertRestedLongBefore(AppWindow app, string answer)
    {
        var lines = app.LogLines;
        var at = Array.LastIndexOf(lines, answer);
        var rested = lines[..at].Select(Rest).OfType<(int Milliseconds, long Frame)>().LastOrDefault();
        Assert.True(rested.Milliseconds >= LongIdle.TotalMilliseconds * 0.8, $"No long rest before '{answer}':\n{string.Join('\n', lines)}");
    }

    /// <summary>Waits for the first rests logged after a line.</summary>
    private static List<(int Milliseconds, long Frame)> Rests(AppWindow app, string after, int count)
    {
        List<(int Milliseconds, long Frame)> rests = [];
        var came = Tools.WaitUntil(
            () =>
            {
                var lines = app.LogLines;
                rests = lines[(Array.IndexOf(lines, after) + 1)..].Select(Rest).OfType<(int Milliseconds, long Frame)>().ToList();
                return rests.Count >= count;
            },
            TimeSpan.FromSeconds(15));
        Assert.True(came, $"Fewer than {count} rests after '{after}':\n{string.Join('\n', app.LogLines)}");
        return rests;
    }

    private static (int Milliseconds, long Frame)? Rest(string line) =>
        RestLine().Match(line) is { Success: true } match
            ? (int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), long.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture))
            : null;

    [GeneratedRegex(@"^Idle (\d+) ms after frame (\d+)$")]
    private static partial Regex RestLine();
}
