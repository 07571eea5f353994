using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Pastimes.Desktop;
using Pastimes.Games.NoughtsAndCrosses;
using Pastimes.Tests.Support;

namespace Pastimes.Bench;

/// <summary>
/// Time from starting a process to its first frame on screen, the app against plain raylib
/// programs in C and in C# (<see cref="Anchors"/>), in turns. The app is started as players start
/// it (its splash first) and on a named screen. The app is the one players get: published for this machine
/// with the project's player settings (self-contained; native code on Linux, precompiled and trimmed elsewhere) into
/// artifacts/bench/app. Each says when its first frame is up: the app with its debug-log line
/// "First frame after N ms", echoed to standard error under --verbose; the plain window with a line
/// on standard output. The clock runs from just before the process is started to the moment that
/// line is read; the CPU is the process's user and system time, all threads, read at that moment.
/// </summary>
internal static partial class StartupBench
{
    private const int Runs = 20;
    private const string AppMarker = "First frame after ";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public static int Run()
    {
        if (GraphicalDisplay.Missing() is { } reason)
        {
            Console.Error.WriteLine(reason);
            return 1;
        }

        if (PublishApp() is not { } app)
        {
            return 1;
        }

        var data = Directory.CreateTempSubdirectory("pastimes-startup-");
        var session = StayConnected();
        try
        {
            if (Anchors.BuildC(app) is not { } c)
            {
                return 1;
            }

            var csharp = Anchors.CSharp;
            var children = new[]
            {
                // The players' launch, as a desktop's menu starts it: the splash first.
                new Child("ours, splash", Start(app, "--quit-after", "0.05", "--data-dir", data.FullName, "--verbose"), MarkerOnError: true, AppMarker),
                new Child("ours, screen", Start(app, "--screen", NoughtsAndCrossesLayout.ScreenName, "--quit-after", "0.05", "--data-dir", data.FullName, "--verbose"), MarkerOnError: true, AppMarker),
                new Child(c.Name, Start(c.Program, c.Arguments("first-frame")), MarkerOnError: false, PlainWindow.Marker),
                new Child(csharp.Name, Start(csharp.Program, csharp.Arguments("first-frame")), MarkerOnError: false, PlainWindow.Marker),
            };
            return Measure(children) ? 0 : 1;
        }
        finally
        {
            if (session != 0)
            {
                _ = XCloseDisplay(session);
            }

            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// A bare X server such as Xvfb resets itself whenever its last client leaves, and a window
    /// opened meanwhile waits for the reset. The app's display check connects and leaves just
    /// before its window opens, so on an otherwise empty display each start would pay for a reset
    /// (some 30 ms here) that a desktop, with its window manager connected, never makes. The bench
    /// stays connected while it runs, as such a client would. Zero when there is no X display.
    /// </summary>
    private static nint StayConnected()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return 0;
        }

        try
        {
            return XOpenDisplay(0);
        }
        catch (DllNotFoundException)
        {
            return 0;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    private static bool Measure(Child[] children)
    {
        // One of each first, not counted: files, libraries and the display's caches warm up.
        if (children.Any(child => TimeToFirstFrame(child) is null))
        {
            return false;
        }

        var times = children.ToDictionary(c => c, _ => new List<double>());
        var cpu = children.ToDictionary(c => c, _ => new List<double>());
        var ownFigures = new List<double>();
        for (var run = 0; run < Runs; run++)
        {
            // The order turns by one each run, so none always follows another.
            for (var turn = 0; turn < children.Length; turn++)
            {
                var child = children[(run + turn) % children.Length];
                if (TimeToFirstFrame(child) is not { } shown)
                {
                    return false;
                }

                times[child].Add(shown.Milliseconds);
                cpu[child].Add(shown.CpuMilliseconds);
                if (child.MarkerOnError && OwnFigure(shown.Line) is { } own)
                {
                    ownFigures.Add(own);
                }
            }
        }

        Console.WriteLine($"Start-up: process start to first frame on screen, {Runs} runs each, in turns rotated each run, after one warm-up run each.");
        Console.WriteLine("The bench stays connected to the display meanwhile, as a desktop's other clients do.");
        foreach (var child in children)
        {
            Console.WriteLine($"{child.Name}: " + CommandOf(child.Start));
        }

        Console.WriteLine();
        Console.WriteLine($"{"contender",-14} {"median ms",10} {"min ms",10} {"max ms",10}   CPU to the first frame:{"median ms",10} {"min ms",10} {"max ms",10}");
        foreach (var child in children)
        {
            Row(child.Name, times[child], cpu[child]);
        }

        Console.WriteLine();
        if (ownFigures.Count > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"The app's own \"{AppMarker}N ms\" (from the kernel's start time), both launches: median {Figures.Median(ownFigures):F0} ms."));
        }

        // Ratios of medians, ours on each launch against each plain program.
        var (splash, screen, c, csharp) = (children[0], children[1], children[2], children[3]);
        foreach (var (ours, launch) in new[] { (splash, "splash"), (screen, "screen") })
        {
            foreach (var (plain, anchor) in new[] { (c, "c"), (csharp, "csharp") })
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup-ratio-{launch}-{anchor}: {Figures.Median(times[ours]) / Figures.Median(times[plain]):F2}"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup-cpu-ratio-{launch}-{anchor}: {Figures.Median(cpu[ours]) / Figures.Median(cpu[plain]):F2}"));
            }
        }

        return true;
    }

    private static void Row(string name, List<double> times, List<double> cpu) =>
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{name,-14} {Figures.Median(times),10:F1} {times.Min(),10:F1} {times.Max(),10:F1}   {"",23}{Figures.Median(cpu),10:F0} {cpu.Min(),10:F0} {cpu.Max(),10:F0}"));

    /// <summary>Runs the child to its end; null, with what it wrote, when it showed no frame or failed.</summary>
    private static Shown? TimeToFirstFrame(Child child)
    {
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(child.Start)!;
        var watched = child.MarkerOnError ? process.StandardError : process.StandardOutput;
        var other = new List<string>();
        DataReceivedEventHandler collect = (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (other)
                {
                    other.Add(e.Data);
                }
            }
        };
        if (child.MarkerOnError)
        {
            process.OutputDataReceived += collect;
            process.BeginOutputReadLine();
        }
        else
        {
            process.ErrorDataReceived += collect;
            process.BeginErrorReadLine();
        }

        Shown? shown = null;
        var before = new List<string>();
        for (var line = watched.ReadLine(); line is not null; line = watched.ReadLine())
        {
            if (line.StartsWith(child.Marker, StringComparison.Ordinal))
            {
                shown = new Shown(clock.Elapsed.TotalMilliseconds, Outside.Cpu(process.Id).TotalMilliseconds, line);
                break;
            }

            before.Add(line);
        }

        var rest = watched.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            Console.Error.WriteLine($"{child.Name} did not end within {Patience.TotalSeconds} s.");
            return null;
        }

        process.WaitForExit();
        if (shown is null || process.ExitCode != 0)
        {
            Console.Error.WriteLine($"{child.Name} ended with exit code {process.ExitCode}" + (shown is null ? " and showed no frame." : "."));
            lock (other)
            {
                Console.Error.WriteLine(string.Join('\n', before.Concat(other)) + rest.Result);
            }

            return null;
        }

        return shown;
    }

    /// <summary>The N of the app's "First frame after N ms".</summary>
    private static double? OwnFigure(string line)
    {
        var number = line[AppMarker.Length..].Split(' ')[0];
        return double.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ms) ? ms : null;
    }

    /// <summary>Publishes the app as a player gets it; returns its launcher, or null when the publish fails.</summary>
    public static string? PublishApp()
    {
        var root = Repository.Root;
        var folder = Path.Combine(root, "artifacts", "bench", "app");
        Console.WriteLine("Publishing the app as players get it, into " + folder + " ...");
        using var publish = Process.Start(Start("dotnet", "publish", Path.Combine(root, "src", "Pastimes"), "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "-o", folder, "--nologo", "-v", "quiet"))!;
        var log = publish.StandardOutput.ReadToEnd() + publish.StandardError.ReadToEnd();
        publish.WaitForExit();
        if (publish.ExitCode != 0)
        {
            Console.Error.WriteLine("The publish failed:\n" + log);
            return null;
        }

        return Path.Combine(folder, Launcher("Pastimes"));
    }

    private static ProcessStartInfo Start(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return start;
    }

    private static string CommandOf(ProcessStartInfo start) =>
        string.Join(' ', start.ArgumentList.Prepend(start.FileName).Select(a => a.Contains(' ', StringComparison.Ordinal) ? '"' + a + '"' : a));

    private static string Launcher(string name) => OperatingSystem.IsWindows() ? name + ".exe" : name;

    private sealed record Child(string Name, ProcessStartInfo Start, bool MarkerOnError, string Marker);

    private readonly record struct Shown(double Milliseconds, double CpuMilliseconds, string Line);
}
