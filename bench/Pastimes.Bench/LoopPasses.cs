using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Pastimes.Desktop;
using Pastimes.Games.Battleships;
using Pastimes.Platform;

namespace Pastimes.Bench;

/// <summary>
/// The host's loop where something is due at once but nothing on screen changes: the hard
/// Battleships level's two-second pause (it thinks on every frame) and the splash up to the
/// settled start menu. The players' build runs with --verbose, whose rests name the frame they
/// came after (one frame a loop pass) and whose way out logs the passes; each case prints its
/// passes against the display's frames over the same time, and the process's CPU. Shared by
/// `idle` and `frame`.
/// </summary>
internal static partial class LoopPasses
{
    private const int Runs = 3;

    /// <summary>Prints each case's medians over a few runs and ends with `loop-passes-per-frame: R`, the worst case's.</summary>
    public static void Report(string program, Outside.Display display)
    {
        var pause = new List<Sample>();
        var splash = new List<Sample>();
        for (var run = 0; run < Runs; run++)
        {
            pause.Add(HardBattleshipsPause(program, display));
            splash.Add(Splash(program, display));
        }

        var worst = Math.Max(Print("the hard Battleships pause, the computer's shot and a rest", pause), Print("the splash to the settled start menu", splash));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"loop-passes-per-frame: {worst:0.00}"));
    }

    private static double Print(string name, List<Sample> samples)
    {
        var perFrame = Figures.Median([.. samples.Select(static s => s.PerFrame)]);
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"loop passes: median {Figures.Median([.. samples.Select(static s => (double)s.Passes)]):0} in {Figures.Median([.. samples.Select(static s => s.Seconds)]):0.00} s ({perFrame:0.00} a display frame at {DesktopHost.DefaultRefreshRate} Hz), CPU {Figures.Median([.. samples.Select(static s => s.CpuShare * 100)]):0.0} % of a core ({Runs} runs): {name}"));
        return perFrame;
    }

    /// <summary>From the click that fires to the rest after the computer's reply, which a mouse move ends.</summary>
    private static Sample HardBattleshipsPause(string program, Outside.Display display)
    {
        using var app = new WindowedApp(program, display, sound: null, "--verbose", "--screen", BattleshipsLayout.ScreenName);
        var layout = new Element(BattleshipsLayout.ScreenName) { Size = Canvas.Size };
        BattleshipsLayout.Build(layout);
        var slider = layout.Find("BoardSizeSlider")!;
        var map = layout.Find("PlayerAttackMapViewPane")!;
        app.WaitForLog(static l => l == "Screen loaded: " + BattleshipsLayout.ScreenName);

        // The 6 board, so the attack map's top left cell is one known square.
        app.Click(slider.WorldCentre.X - (slider.Size.X / 2) + 4, slider.WorldCentre.Y);
        app.Click(layout.Find("P1 vs CPU (Hard)")!.WorldCentre.X, layout.Find("P1 vs CPU (Hard)")!.WorldCentre.Y);
        app.WaitForLog(static l => l == "End of PlaceShip", times: 6);
        Thread.Sleep(TimeSpan.FromSeconds(1.5));

        var from = app.LogCount;
        var cpu = Outside.Cpu(app.Id);
        var clock = Stopwatch.StartNew();
        var cell = map.Size.X / 6;
        app.Click(map.WorldCentre.X - (map.Size.X / 2) + (cell / 2), map.WorldCentre.Y + (map.Size.Y / 2) - (cell / 2));
        Thread.Sleep(TimeSpan.FromSeconds(3));
        app.Nudge();
        app.WaitForLog(RestLine().IsMatch, times: 2, after: from);
        var seconds = clock.Elapsed.TotalSeconds;
        var used = (Outside.Cpu(app.Id) - cpu).TotalSeconds;
        var frames = app.Lines(from).Select(static l => RestLine().Match(l)).Where(static m => m.Success).Select(static m => long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
        return new Sample(frames[^1] - frames[0], seconds, used / seconds);
    }

    /// <summary>From the start to a second after the start menu's intro; the way out, asked by SIGTERM, counts the passes.</summary>
    private static Sample Splash(string program, Outside.Display display)
    {
        using var app = new WindowedApp(program, display, sound: null, "--verbose");
        app.WaitForLog(static l => l == Pastimes.Shell.Animation.IntroPlayedLine);
        Thread.Sleep(TimeSpan.FromSeconds(1));
        var used = Outside.Cpu(app.Id).TotalSeconds;
        app.Terminate();
        var line = app.WaitForLog(static l => PassesLine().IsMatch(l));
        var match = PassesLine().Match(line);
        var seconds = double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
        return new Sample(long.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), seconds, used / seconds);
    }

    [GeneratedRegex(@"^Idle \d+ ms after frame (\d+)$")]
    private static partial Regex RestLine();

    [GeneratedRegex(@"^Loop passes: (\d+), frames drawn: \d+, in ([\d.]+) s$")]
    private static partial Regex PassesLine();

    private readonly record struct Sample(long Passes, double Seconds, double CpuShare)
    {
        public double PerFrame => Passes / (Seconds * DesktopHost.DefaultRefreshRate);
    }
}
