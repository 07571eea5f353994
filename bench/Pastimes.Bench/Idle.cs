using System.Diagnostics;
using System.Globalization;
using Pastimes.Games.NoughtsAndCrosses;
using Pastimes.Platform;
using Pastimes.Shell;

namespace Pastimes.Bench;

/// <summary>
/// How much CPU the real app takes while it waits for the player, as a share of one core: at the
/// start menu after its intro, on a game screen waiting for a move, and through the computer's
/// two-second pauses. The app runs in a window on the X display in DISPLAY, or on an Xvfb of its
/// own, and is driven with xdotool; its CPU is the process's user and system time
/// (utime + stime of /proc/PID/stat) over wall time.
/// </summary>
internal static class Idle
{
    private const double MeasureSeconds = 10;

    /// <summary>Time for the first frames, the audio device and the JIT to settle before measuring.</summary>
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(3);

    public static int Run()
    {
        using var display = Display.Open();
        if (display is null)
        {
            return 1;
        }

        var results = new List<(string Case, double Percent)>();

        // The start menu's intro animation plays for a second; the menu then waits.
        using (var app = App.Start(display.Name, ScreenNames.StartMenu))
        {
            app.WaitForLog("Screen loaded: " + ScreenNames.StartMenu);
            Thread.Sleep(Settle);
            const string name = "start menu, after its intro";
            results.Add((name, Report(name, app.Measure(MeasureSeconds))));
        }

        using (var app = App.Start(display.Name, NoughtsAndCrossesLayout.ScreenName))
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

            var pause = $"the computer's 2-second pause (Noughts And Crosses, P1 vs CPU (Easy), {pauses} pauses)";
            results.Add((pause, Report(pause, total)));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"idle-cpu: {results.Max(r => r.Percent):0.00}"));
        return 0;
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

    /// <summary>The app in its window, on the Noughts and Crosses layout's coordinates.</summary>
    private sealed class App : IDisposable
    {
        private const int Width = 1280;
        private const int Height = 720;

        private readonly Process _process;
        private readonly string _data;
        private readonly string _display;
        private readonly string _window;
        private readonly Element _layout;
        private readonly Stopwatch _wall = Stopwatch.StartNew();
        private readonly long _ticksPerSecond = ClockTicks();

        private App(string display, string screen)
        {
            _display = display;
            _data = Directory.CreateTempSubdirectory("pastimes-bench-").FullName;
            var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Pastimes"))
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var argument in new[] { "--screen", screen, "--data-dir", _data, "--window", $"{Width}x{Height}" })
            {
                start.ArgumentList.Add(argument);
            }

            start.Environment["DISPLAY"] = display;
            start.Environment.Remove("WAYLAND_DISPLAY");
            _process = Process.Start(start)!;
            _process.ErrorDataReceived += static (_, _) => { };
            _process.OutputDataReceived += static (_, _) => { };
            _process.BeginErrorReadLine();
            _process.BeginOutputReadLine();

            _window = Xdotool("search --sync --onlyvisible --name ^Pastimes$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            Xdotool($"windowfocus --sync {_window}");

            // Where the buttons are comes from the real layout, built on its own.
            _layout = new Element(NoughtsAndCrossesLayout.ScreenName) { Size = Canvas.Size };
            NoughtsAndCrossesLayout.Build(_layout);
        }

        public int LogCount => LogLines().Length;

        public static App Start(string display, string screen) => new(display, screen);

        public void Click(string element)
        {
            var at = _layout.Find(element)?.WorldCentre ?? throw new InvalidOperationException("No element " + element);
            var x = (int)((Width / 2f) + at.X);
            var y = (int)((Height / 2f) - at.Y);
            Xdotool($"mousemove --window {_window} --sync {x} {y}");

            // Held for a few frames, as a person clicks; the app polls, it doesn't catch every instant.
            Xdotool("mousedown 1");
            Thread.Sleep(80);
            Xdotool("mouseup 1");
            Thread.Sleep(40);
        }

        public void WaitForLog(string line, int after = 0)
        {
            var waited = Stopwatch.StartNew();
            while (Array.IndexOf(LogLines(), line, after) < 0)
            {
                if (waited.Elapsed > TimeSpan.FromSeconds(30) || _process.HasExited)
                {
                    throw new InvalidOperationException($"The app never logged '{line}'.");
                }

                Thread.Sleep(20);
            }
        }

        public Sample Measure(double seconds)
        {
            var from = Sample();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            var to = Sample();
            return new Sample(to.Cpu - from.Cpu, to.Wall - from.Wall);
        }

        /// <summary>The process's user and system time so far, from /proc/PID/stat, with the wall time now.</summary>
        public Sample Sample()
        {
            var stat = File.ReadAllText($"/proc/{_process.Id}/stat");

            // Fields after the command name in parentheses: state is field 3, utime 14, stime 15.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            return new Sample(TimeSpan.FromSeconds((double)ticks / _ticksPerSecond), _wall.Elapsed);
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }

            _process.Dispose();
            try
            {
                Directory.Delete(_data, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder harms nothing.
            }
        }

        private static long ClockTicks() =>
            long.TryParse(Run("getconf", "CLK_TCK").Output.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var ticks) ? ticks : 100;

        private string[] LogLines()
        {
            var path = Path.Combine(_data, "debug.log");
            if (!File.Exists(path))
            {
                return [];
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }

        private string Xdotool(string arguments)
        {
            var (exitCode, output) = Run("xdotool", arguments, _display);
            return exitCode == 0 ? output : throw new InvalidOperationException("xdotool " + arguments + " failed");
        }
    }

    /// <summary>The display in DISPLAY when it answers, or an Xvfb of our own.</summary>
    private sealed class Display : IDisposable
    {
        private readonly Process? _xvfb;

        private Display(string name, Process? xvfb)
        {
            Name = name;
            _xvfb = xvfb;
        }

        public string Name { get; }

        public static Display? Open()
        {
            var given = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(given) && Run("xdpyinfo", "", given).ExitCode == 0)
            {
                return new Display(given, null);
            }

            if (Run("sh", "-c \"command -v Xvfb && command -v xdotool\"").ExitCode != 0)
            {
                Console.Error.WriteLine("idle: needs a display, or Xvfb and xdotool (apt-get install xvfb xdotool)");
                return null;
            }

            var number = 150 + (Environment.ProcessId % 50);
            while (File.Exists($"/tmp/.X{number}-lock"))
            {
                number++;
            }

            var xvfb = Process.Start(new ProcessStartInfo("Xvfb", $":{number} -screen 0 1920x1080x24 -nolisten tcp -noreset")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            xvfb.BeginErrorReadLine();
            xvfb.BeginOutputReadLine();
            var name = ":" + number;
            var waited = Stopwatch.StartNew();
            while (Run("xdpyinfo", "", name).ExitCode != 0 && waited.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(100);
            }

            return new Display(name, xvfb);
        }

        public void Dispose()
        {
            if (_xvfb is { HasExited: false })
            {
                _xvfb.Kill();
                _xvfb.WaitForExit();
            }

            _xvfb?.Dispose();
        }
    }

    private static (int ExitCode, string Output) Run(string file, string arguments, string? display = null)
    {
        var start = new ProcessStartInfo(file, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        try
        {
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return (-1, "");
        }
    }
}
