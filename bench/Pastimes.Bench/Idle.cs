using System.Diagnostics;
using System.Globalization;
using Pastimes.Games.NoughtsAndCrosses;
using Pastimes.Platform;
using Pastimes.Shell;

namespace Pastimes.Bench;

/// <summary>
/// How much CPU the app takes while it waits for the player, as a share of one core: at the start
/// menu after its intro, on a game screen waiting for a move, in Settings, and through the
/// computer's two-second pauses; and the loop's passes where nothing is drawn (<see cref="LoopPasses"/>). The app is the players' build (as the startup benchmark
/// publishes it), with its music playing to a PulseAudio null sink of our own, in a window on the
/// X display in DISPLAY or on an Xvfb of its own, driven with xdotool; its CPU is the process's
/// user and system time (utime + stime of /proc/PID/stat) over wall time.
/// </summary>
internal static class Idle
{
    private const double MeasureSeconds = 10;

    /// <summary>Time for the first frames, the audio device and the JIT to settle before measuring.</summary>
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(3);

    public static int Run()
    {
        if (StartupBench.PublishApp() is not { } program)
        {
            return 1;
        }

        using var display = Outside.Display.Open();
        if (display is null)
        {
            return 1;
        }

        using var sound = Outside.SoundServer.Start();
        var results = new List<(string Case, double Percent)>();

        // The start menu's intro animation plays for a second; the menu then waits.
        foreach (var (screen, name) in new[] { (ScreenNames.StartMenu, "start menu, after its intro"), (ScreenNames.Settings, "Settings") })
        {
            using var app = App.Start(program, display, sound, screen);
            app.WaitForLog("Screen loaded: " + screen);
            Thread.Sleep(Settle);
            results.Add((name, Report(name, app.Measure(MeasureSeconds))));
        }

        using (var app = App.Start(program, display, sound, NoughtsAndCrossesLayout.ScreenName))
        {
            app.WaitForLog("Screen loaded: " + NoughtsAndCrossesLayout.ScreenName);
            Thread.Sleep(Settle);
            app.Click("P1 vs P2");
            app.WaitForLog("In StartGame. gamemodeString = P1 vs P2");
            Thread.Sleep(TimeSpan.FromSeconds(1));
            const string name = "game waiting for the player (Noughts And Crosses, P1 vs P2)";
            results.Add((name, Report(name, app.Measure(MeasureSeconds))));

            // The computer's pause: from its "thinking" frame to just before its move, again and
            // again until the pauses add up to the measuring time.
            app.Click("Quit");
            var total = new Sample(TimeSpan.Zero, TimeSpan.Zero);
            var pauses = 0;
            while (total.Wall.TotalSeconds < MeasureSeconds)
            {
                var before = app.LogCount;
                app.Click("P1 vs CPU (Easy)");
                app.WaitForLog("In StartGame. gamemodeString = P1 vs CPU (Easy)", after: before);
                before = app.LogCount;
                app.Click("Row 1 Cell 1");
                var clicked = Stopwatch.StartNew();
                app.WaitForLog("In MoveCPU", after: before);
                var from = app.Sample();
                Thread.Sleep(TimeSpan.FromSeconds(Math.Max(0, 1.9 - clicked.Elapsed.TotalSeconds)));
                var to = app.Sample();
                total = new Sample(total.Cpu + (to.Cpu - from.Cpu), total.Wall + (to.Wall - from.Wall));
                pauses++;

                // Let the nought land, then back to the start pane for the next game.
                Thread.Sleep(TimeSpan.FromSeconds(0.5));
                app.Click("Quit");
            }

            // Not a wait for the player: the move lands at its end, so a frame or two fall inside it.
            var pause = $"the computer's 2-second pause (Noughts And Crosses, P1 vs CPU (Easy), {pauses} pauses; not in idle-cpu)";
            Report(pause, total);
        }

        AgainstPlain(program, display, sound);

        // Not waits for the player either, but no loop pass goes without a wait.
        LoopPasses.Report(program, display);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"idle-cpu: {results.Max(r => r.Percent):0.00}"));
        return 0;
    }

    /// <summary>
    /// The app at its start menu with its music on, and the plain programs in C and C# in their
    /// click mode (a window waiting for events, the audio device open and playing silence), all
    /// three open at once and measured in short spells in turn, rotated each round.
    /// </summary>
    private static void AgainstPlain(string program, Outside.Display display, Outside.SoundServer? sound)
    {
        const int rounds = 10;
        var spell = TimeSpan.FromSeconds(5);
        if (Anchors.BuildC(program) is not { } c)
        {
            return;
        }

        var click = Path.Combine(Path.GetDirectoryName(program)!, "assets", Pastimes.Settings.Sounds.NavigationClick.File);
        var csharp = Anchors.CSharp;
        using var app = App.Start(program, display, sound, ScreenNames.StartMenu);
        using var plainC = Outside.Start(c.Program, c.Arguments("click", click), display, sound);
        using var plainCSharp = Outside.Start(csharp.Program, csharp.Arguments("click", click), display, sound);
        app.WaitForLog("Screen loaded: " + ScreenNames.StartMenu);
        _ = display.WindowOf(plainC);
        _ = display.WindowOf(plainCSharp);
        Thread.Sleep(Settle + TimeSpan.FromSeconds(2));
        var ids = new[] { app.Id, plainC.Id, plainCSharp.Id };
        var shares = new[] { new List<double>(), new List<double>(), new List<double>() };
        for (var round = 0; round < rounds; round++)
        {
            for (var turn = 0; turn < 3; turn++)
            {
                var who = (round + turn) % 3;
                var from = Outside.Cpu(ids[who]);
                var wall = Stopwatch.StartNew();
                Thread.Sleep(spell);
                shares[who].Add(100 * (Outside.Cpu(ids[who]) - from) / wall.Elapsed);
            }
        }

        plainC.Kill();
        plainCSharp.Kill();
        var names = new[] { "ours, start menu with music", c.Name + ", waiting, audio open", csharp.Name + ", waiting, audio open" };
        for (var who = 0; who < 3; who++)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"idle: {Figures.Median(shares[who]),6:0.00} % of one core, median of {rounds} spells of {spell.TotalSeconds:0} s, in turns: {names[who]}"));
        }

        // A tick of CPU in a 5 s spell is 0.2 %: a plain program at rest may well show none.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"idle-cpu-ratio-c: {Figures.Median(shares[0]) / Math.Max(Figures.Median(shares[1]), 0.01):0.00}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"idle-cpu-ratio-csharp: {Figures.Median(shares[0]) / Math.Max(Figures.Median(shares[2]), 0.01):0.00}"));
    }

    private static double Report(string name, Sample sample)
    {
        var percent = sample.Percent;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"idle: {percent,6:0.00} % of one core over {sample.Wall.TotalSeconds:0.0} s: {name}"));
        return percent;
    }

    /// <summary>CPU time the app used, and the wall time it used it in.</summary>
    private readonly record struct Sample(TimeSpan Cpu, TimeSpan Wall)
    {
        public double Percent => Wall > TimeSpan.Zero ? 100 * Cpu / Wall : 0;
    }

    /// <summary>The app in its window, clicked by the names of the Noughts and Crosses layout's elements.</summary>
    private sealed class App : IDisposable
    {
        private readonly WindowedApp _app;
        private readonly Element _layout;
        private readonly Stopwatch _wall = Stopwatch.StartNew();

        private App(string program, Outside.Display display, Outside.SoundServer? sound, string screen)
        {
            _app = new WindowedApp(program, display, sound, "--screen", screen);

            // Where the buttons are comes from the real layout, built on its own.
            _layout = new Element(NoughtsAndCrossesLayout.ScreenName) { Size = Canvas.Size };
            NoughtsAndCrossesLayout.Build(_layout);
        }

        public int LogCount => _app.LogCount;

        public int Id => _app.Id;

        public static App Start(string program, Outside.Display display, Outside.SoundServer? sound, string screen) => new(program, display, sound, screen);

        public void Click(string element)
        {
            var at = _layout.Find(element)?.WorldCentre ?? throw new InvalidOperationException("No element " + element);
            _app.Click(at.X, at.Y);
        }

        public void WaitForLog(string line, int after = 0) => _app.WaitForLog(l => l == line, after: after);

        public Sample Measure(double seconds)
        {
            var from = Sample();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            var to = Sample();
            return new Sample(to.Cpu - from.Cpu, to.Wall - from.Wall);
        }

        /// <summary>The process's user and system time so far, from /proc/PID/stat, with the wall time now.</summary>
        public Sample Sample() => new(Outside.Cpu(_app.Id), _wall.Elapsed);

        public void Dispose() => _app.Dispose();
    }
}
