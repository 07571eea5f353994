using System.Diagnostics;
using System.Globalization;
using System.Text;
using Pastimes.Shell;

namespace Pastimes.Bench;

/// <summary>
/// Memory of the players' build at the start menu against plain raylib programs in C and in C#
/// (<see cref="Anchors"/>, kept open: a 1280 × 720 window of a gradient, a panel, three buttons and
/// a text, waiting for events), in turns: 5 s after launch, and again after the window has been
/// resized through 200 sizes between 640 × 360 and 2560 × 1440, back to where it started, and
/// rested 2 s. The resizes are real X resizes (xdotool), one every 50 ms; the app plays its music
/// to a PulseAudio null sink. Each reading is RSS, PSS and USS (private clean and dirty) from
/// /proc/PID/smaps_rollup; after the walk, the private memory of each is also told by mapping.
/// </summary>
internal static class MemoryBench
{
    private const int Runs = 10;
    private const int Sizes = 200;
    private static readonly TimeSpan AfterLaunch = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan Rest = TimeSpan.FromSeconds(2);

    public static int Run()
    {
        if (StartupBench.PublishApp() is not { } app || Anchors.BuildC(app) is not { } c)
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
            var csharp = Anchors.CSharp;
            Contender[] contenders =
            [
                new("ours", app, ["--screen", ScreenNames.StartMenu, "--data-dir", data.FullName]),
                new(c.Name, c.Program, c.Arguments("kept-open")),
                new(csharp.Name, csharp.Program, csharp.Arguments("kept-open")),
            ];
            var walk = Walk();
            for (var run = 0; run < Runs; run++)
            {
                // The order turns by one each run, so none always follows another.
                for (var turn = 0; turn < contenders.Length; turn++)
                {
                    contenders[(run + turn) % contenders.Length].Measure(display, sound, walk, last: run == Runs - 1);
                }
            }

            Console.WriteLine($"Memory, {Runs} runs each, in turns rotated each run; sound to a null sink: " + (sound is null ? "no (PulseAudio missing)" : "yes") + ".");
            foreach (var contender in contenders)
            {
                Console.WriteLine($"{contender.Name}: {contender.Command}");
            }

            Console.WriteLine();
            Console.WriteLine($"{"contender",-10} {"5 s RSS",8} {"PSS",6} {"USS",6}   {"walked RSS",10} {"PSS",6} {"USS",6} {"[heap]",7}   MiB, medians");
            foreach (var contender in contenders)
            {
                contender.Row();
            }

            var (ours, plainC, plainCSharp) = (contenders[0], contenders[1], contenders[2]);
            Console.WriteLine();
            foreach (var (plain, anchor) in new[] { (plainC, "c"), (plainCSharp, "csharp") })
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"5 s after launch, ours ÷ {plain.Name}: RSS {ours.Median(0, 0) / plain.Median(0, 0):F2}, USS {ours.Median(0, 2) / plain.Median(0, 2):F2}"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"memory-ratio-{anchor}: {ours.Median(1, 0) / plain.Median(1, 0):F2}"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"memory-pss-ratio-{anchor}: {ours.Median(1, 1) / plain.Median(1, 1):F2}"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"memory-uss-ratio-{anchor}: {ours.Median(1, 2) / plain.Median(1, 2):F2}"));
            }

            Console.WriteLine();
            Console.WriteLine("Private memory after the walk, by mapping, in the last run (MiB; anonymous mappings are the .NET heap, the threads' C heaps and the GL driver's buffers):");
            foreach (var contender in contenders)
            {
                contender.PrivateByMapping();
            }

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
        /// <summary>At launch and after the walk: RSS, PSS, USS and the [heap] mapping's RSS, in MiB, a list each.</summary>
        private readonly List<double>[,] _readings = new List<double>[2, 4];
        private List<(string Mapping, double MiB)> _private = [];

        public string Name => name;

        public string Command => string.Join(' ', arguments.Prepend(program));

        public double Median(int when, int what) => Figures.Median(_readings[when, what]);

        public void Measure(Outside.Display display, Outside.SoundServer? sound, string walk, bool last)
        {
            var launched = Stopwatch.StartNew();
            using var process = Outside.Start(program, arguments, display, sound);
            try
            {
                var window = display.WindowOf(process);
                Thread.Sleep(AfterLaunch - launched.Elapsed);
                Read(0, process.Id);
                display.Xdotool(walk.Replace("%1", window, StringComparison.Ordinal));
                Thread.Sleep(Rest);
                Read(1, process.Id);
                if (last)
                {
                    _private = PrivateMappings(process.Id);
                }
            }
            finally
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
        }

        public void Row()
        {
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{name,-10} {Median(0, 0),8:F1} {Median(0, 1),6:F1} {Median(0, 2),6:F1}   {Median(1, 0),10:F1} {Median(1, 1),6:F1} {Median(1, 2),6:F1} {Median(1, 3),7:F1}"));
        }

        public void PrivateByMapping()
        {
            var shown = _private.OrderByDescending(static m => m.MiB).Take(8).ToList();
            var rest = _private.Sum(static m => m.MiB) - shown.Sum(static m => m.MiB);
            Console.WriteLine($"  {name}: " + string.Join(", ", shown.Select(static m => string.Create(CultureInfo.InvariantCulture, $"{m.Mapping} {m.MiB:F1}")))
                + string.Create(CultureInfo.InvariantCulture, $", the rest {rest:F1}"));
        }

        private void Read(int when, int pid)
        {
            var rollup = Rollup(pid);
            double[] values = [rollup("Rss"), rollup("Pss"), rollup("Private_Clean") + rollup("Private_Dirty"), HeapKiB(pid)];
            for (var what = 0; what < values.Length; what++)
            {
                (_readings[when, what] ??= []).Add(values[what] / 1024);
            }
        }

        /// <summary>The fields of /proc/PID/smaps_rollup, in KiB.</summary>
        private static Func<string, long> Rollup(int pid)
        {
            var fields = new Dictionary<string, long>();
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps_rollup").Skip(1))
            {
                var parts = line.Split(':', 2);
                if (parts.Length == 2 && long.TryParse(parts[1].Trim().Split(' ')[0], CultureInfo.InvariantCulture, out var kib))
                {
                    fields[parts[0]] = kib;
                }
            }

            return field => fields.GetValueOrDefault(field);
        }

        /// <summary>Private KiB (clean and dirty) of each mapping's name, in MiB: a library's file name, [heap], [stack] or "anonymous".</summary>
        private static List<(string Mapping, double MiB)> PrivateMappings(int pid)
        {
            var totals = new Dictionary<string, long>();
            var current = "anonymous";
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
            {
                var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (char.IsAsciiHexDigit(line[0]) && fields[0].Contains('-', StringComparison.Ordinal))
                {
                    current = fields.Length > 5 ? Path.GetFileName(string.Join(' ', fields[5..])) : "anonymous";
                }
                else if (fields[0] is "Private_Clean:" or "Private_Dirty:")
                {
                    totals[current] = totals.GetValueOrDefault(current) + long.Parse(fields[1], CultureInfo.InvariantCulture);
                }
            }

            return [.. totals.Where(static t => t.Value > 0).Select(static t => (t.Key, t.Value / 1024.0))];
        }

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
