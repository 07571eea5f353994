using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Pastimes.Games.ConnectFour;
using Pastimes.Platform;

namespace Pastimes.Bench;

/// <summary>
/// Coins falling, watched from outside: the players' build on its Connect Four screen, clicked
/// from column to column as players drop coins, against the plain programs in C and C# in their
/// coins mode (a coin down the panel after another, at 60 frames a second), in turns. Each figure
/// is the process's CPU (/proc, every thread) over a spell, divided by the frames it drew in the
/// spell. The app's frames are the drawn frames of its --verbose way out less the loop passes before
/// the spell (its last rest names them): an upper bound on the frames before, so its figure errs
/// high. The plain programs count their own from frame 120.
/// </summary>
internal static partial class CoinsOutside
{
    private const int Runs = 10;
    private const int DropsPerSpell = 12;
    private static readonly TimeSpan BetweenDrops = TimeSpan.FromMilliseconds(550);
    private static readonly TimeSpan PlainSpell = TimeSpan.FromSeconds(6);

    /// <summary>Prints each contender's CPU per frame and ends with the ratios to each plain program.</summary>
    public static void Report(string app, Outside.Display display)
    {
        if (Anchors.BuildC(app) is not { } c)
        {
            return;
        }

        var csharp = Anchors.CSharp;
        var figures = new[] { new List<double>(), new List<double>(), new List<double>() };
        var rates = new[] { new List<double>(), new List<double>(), new List<double>() };
        for (var run = 0; run < Runs; run++)
        {
            for (var turn = 0; turn < 3; turn++)
            {
                var who = (run + turn) % 3;
                var (cpuMs, frames, seconds) = who == 0 ? Ours(app, display) : Plain(who == 1 ? c : csharp, display);
                figures[who].Add(cpuMs / frames);
                rates[who].Add(frames / seconds);
            }
        }

        Console.WriteLine();
        Console.WriteLine($"Coins falling, from outside: the process's CPU per frame drawn over a spell, {Runs} runs each, in turns rotated each run, 1280x720.");
        Console.WriteLine($"ours: {app} --screen \"{ConnectFourLayout.ScreenName}\" --verbose, {DropsPerSpell} coins dropped {BetweenDrops.TotalMilliseconds} ms apart");
        Console.WriteLine($"{c.Name}: {string.Join(' ', c.Arguments("coins").Prepend(c.Program))}");
        Console.WriteLine($"{csharp.Name}: {string.Join(' ', csharp.Arguments("coins").Prepend(csharp.Program))}");
        var names = new[] { "ours", c.Name, csharp.Name };
        for (var who = 0; who < 3; who++)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{names[who],-10} CPU per frame: median {Figures.Median(figures[who]):F2} ms ({figures[who].Min():F2}–{figures[who].Max():F2}), frames a second while drawing: {Figures.Median(rates[who]):F0}"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"animation-cpu-ratio-outside-c: {Figures.Median(figures[0]) / Figures.Median(figures[1]):F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"animation-cpu-ratio-outside-csharp: {Figures.Median(figures[0]) / Figures.Median(figures[2]):F2}"));
    }

    /// <summary>The app's CPU in ms over its spell, the frames it drew in it, and the spell's seconds of drawing (falls only).</summary>
    private static (double CpuMs, double Frames, double Seconds) Ours(string app, Outside.Display display)
    {
        using var window = new WindowedApp(app, display, sound: null, "--verbose", "--screen", ConnectFourLayout.ScreenName);
        var layout = new Element(ConnectFourLayout.ScreenName) { Size = Canvas.Size };
        ConnectFourLayout.Build(layout);
        window.WaitForLog(static l => l == "Screen loaded: " + ConnectFourLayout.ScreenName);
        var start = layout.Find("P1 vs P2")!.WorldCentre;
        window.Click(start.X, start.Y);
        Thread.Sleep(TimeSpan.FromSeconds(1.5));

        // The move ends the rest the game's start fell into, which logs the passes before it.
        var from = window.LogCount;
        window.Nudge();
        var rest = window.WaitForLog(RestLine().IsMatch, after: from);
        var passesBefore = long.Parse(RestLine().Match(rest).Groups[1].Value, CultureInfo.InvariantCulture);
        var cpu = Outside.Cpu(window.Id);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < DropsPerSpell; i++)
        {
            var drop = layout.Find(ConnectFourLayout.DropButtonName(CoinFall.Drops[i]))!.WorldCentre;
            var at = clock.Elapsed;

            // Off the spot first: a move to where the pointer is already waits for ever.
            window.Nudge();
            window.Click(drop.X, drop.Y);
            var left = BetweenDrops - (clock.Elapsed - at);
            if (left > TimeSpan.Zero)
            {
                Thread.Sleep(left);
            }
        }

        var used = (Outside.Cpu(window.Id) - cpu).TotalMilliseconds;
        var seconds = clock.Elapsed.TotalSeconds;
        window.Terminate();
        var line = window.WaitForLog(static l => PassesLine().IsMatch(l));
        var drawn = long.Parse(PassesLine().Match(line).Groups[1].Value, CultureInfo.InvariantCulture);
        return (used, drawn - passesBefore, seconds);
    }

    /// <summary>A plain program's CPU in ms from its frame 120 to a spell later, and its frames in that time.</summary>
    private static (double CpuMs, double Frames, double Seconds) Plain(Anchors.Anchor anchor, Outside.Display display)
    {
        var start = new ProcessStartInfo(anchor.Program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in anchor.Arguments("coins"))
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DISPLAY"] = display.Name;
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        for (var line = process.StandardOutput.ReadLine(); line != PlainWindow.FallingMarker; line = process.StandardOutput.ReadLine())
        {
            if (line is null)
            {
                throw new InvalidOperationException(anchor.Name + " ended before its coins fell.");
            }
        }

        var cpu = Outside.Cpu(process.Id);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(PlainSpell);
        var used = (Outside.Cpu(process.Id) - cpu).TotalMilliseconds;
        var seconds = clock.Elapsed.TotalSeconds;
        Process.Start("kill", $"-TERM {process.Id}")!.WaitForExit();
        var frames = process.StandardOutput.ReadToEnd().Split('\n').First(l => l.StartsWith(PlainWindow.FramesMarker, StringComparison.Ordinal));
        process.WaitForExit();
        return (used, long.Parse(frames[PlainWindow.FramesMarker.Length..], CultureInfo.InvariantCulture) - 120, seconds);
    }

    [GeneratedRegex(@"^Idle \d+ ms after frame (\d+)$")]
    private static partial Regex RestLine();

    [GeneratedRegex(@"^Loop passes: \d+, frames drawn: (\d+), in [\d.]+ s$")]
    private static partial Regex PassesLine();
}
