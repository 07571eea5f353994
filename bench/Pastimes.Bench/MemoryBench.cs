using System.Diagnostics;
using System.Globalization;
using System.Text;
using Pastimes.Shell;

namespace Pastimes.Bench;

/// <summary>
/// Resident memory of the players' build at the start menu against a plain raylib window program
/// (a 1280 × 720 window drawing a rounded rectangle and a text each frame), taking turns: 5 s
/// after launch, and again after the window has been resized through 200 sizes between
/// 640 × 360 and 2560 × 1440, back to where it started, and rested 2 s. The resizes are real X
/// resizes (xdotool), one every 50 ms; the app plays its music to a PulseAudio null sink.
/// </summary>
internal static class MemoryBench
{
    private const int Runs = 5;
    private const int Sizes = 200;
    private static readonly TimeSpan AfterLaunch = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan Rest = TimeSpan.FromSeconds(2);

    public static int Run()
    {
        if (StartupBench.PublishApp() is not { } app)
        {
            return 1;
        }

        using var display = Outside.Display.Open("2600x1500");
        if (display is null)
        {
            return 1;
        }

        using var sound = Outside.SoundServer.Start();
        var data = Directory.CreateTempSubdirectory("pastimes-memory-");
        try
        {
            var ours = new Contender("ours", app, ["--screen", ScreenNames.StartMenu, "--data-dir", data.FullName]);
            var plain = new Contender("plain", Path.Combine(AppContext.BaseDirectory, "Pastimes.Bench"), [PlainWindow.KeptOpenCommand]);
            var walk = Walk();
            for (var run = 0; run < Runs; run++)
            {
                // Each goes first in every other run, so neither always follows the other.
                foreach (var contender in run % 2 == 0 ? new[] { ours, plain } : [plain, ours])
                {
                    contender.Measure(display, sound, walk);
                }
            }

            Console.WriteLine($"Resident memory, {Runs} runs each, taking turns; sound to a null sink: " + (sound is null ? "no (PulseAudio missing)" : "yes") + ".");
            Console.WriteLine("ours: " + ours.Command);
            Console.WriteLine("plain: " + plain.Command);
            Console.WriteLine();
            Console.WriteLine($"{"contender",-10} {"5 s MiB",10} {"[heap] MiB",11} {"walked MiB",11} {"[heap] MiB",11} {"walked/5 s",11}");
            ours.Row();
            plain.Row();
            Console.WriteLine();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"5 s after launch, ours ÷ plain: {ours.Launched / plain.Launched:F2}"));
            Console.WriteLine("memory-ratio: " + (ours.Walked / plain.Walked).ToString("F2", CultureInfo.InvariantCulture));
            return 0;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>One xdotool command line for the whole walk: widths and heights stepping on different strides, ending at the start.</summary>
    private static string Walk()
    {
        var walk = new StringBuilder();
        for (var i = 1; i < Sizes; i++)
        {
            var width = 640 + (1920 * i / (Sizes - 1));
            var height = 360 + (1080 * (i * 37 % Sizes) / (Sizes - 1));
            walk.Append(CultureInfo.InvariantCulture, $"windowsize %1 {width} {height} sleep 0.05 ");
        }

        return walk.Append("windowsize %1 1280 720").ToString();
    }

    private sealed class Contender(string name, string program, string[] arguments)
    {
        private readonly List<double> _launched = [];
        private readonly List<double> _launchedHeap = [];
        private readonly List<double> _walked = [];
        private readonly List<double> _walkedHeap = [];

        public string Command => string.Join(' ', arguments.Prepend(program));

        public double Launched => Figures.Median(_launched);

        public double Walked => Figures.Median(_walked);

        public void Measure(Outside.Display display, Outside.SoundServer? sound, string walk)
        {
            var launched = Stopwatch.StartNew();
            using var process = Outside.Start(program, arguments, display, sound);
            try
            {
                var window = display.WindowOf(process);
                Thread.Sleep(AfterLaunch - launched.Elapsed);
                _launched.Add(MiB(Outside.StatusKiB(process.Id, "VmRSS")));
                _launchedHeap.Add(MiB(HeapKiB(process.Id)));
                display.Xdotool(walk.Replace("%1", window, StringComparison.Ordinal));
                Thread.Sleep(Rest);
                _walked.Add(MiB(Outside.StatusKiB(process.Id, "VmRSS")));
                _walkedHeap.Add(MiB(HeapKiB(process.Id)));
            }
            finally
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
        }

        public void Row()
        {
            var growth = Walked / Launched;
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{name,-10} {Launched,10:F0} {Figures.Median(_launchedHeap),11:F0} {Walked,11:F0} {Figures.Median(_walkedHeap),11:F0} {growth,11:F2}"));
        }

        private static double MiB(long kib) => kib / 1024.0;

        /// <summary>Resident KiB of the C heap (the [heap] mapping), where native allocations of the main thread go.</summary>
        private static long HeapKiB(int pid)
        {
            var inHeap = false;
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
            {
                if (char.IsAsciiHexDigit(line[0]) && line.Contains('-', StringComparison.Ordinal))
                {
                    inHeap = line.EndsWith("[heap]", StringComparison.Ordinal);
                }
                else if (inHeap && line.StartsWith("Rss:", StringComparison.Ordinal))
                {
                    return long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                }
            }

            return 0;
        }
    }
}
