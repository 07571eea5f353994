/*
 * Times two Windows builds launched through Wine and prints the median, minimum and maximum of
 * each and the ratio of their medians. Run publishes both, prepares the prefix, then passes the
 * same two start infos to TimeToFirstFrame again and again, first for an uncounted warm-up and
 * then for the counted runs. The second program's project is written out by PlainProject just
 * before it is published. A failed step or a launch without its marker line ends the bench with
 * exit code 1 and no figures.
 */
using System.Diagnostics;
using System.Globalization;
using Pastimes.Tests.Support;

namespace Pastimes.Bench;

/// <summary>
/// The Windows package's start-up under Wine: process start to first frame, the app's splash against
/// the plain C# program built the same way (for win-x64, self-contained, precompiled and trimmed),
/// taking turns, in the Wine prefix the tests use, on the X display in DISPLAY or an Xvfb of its own.
/// The wall clock is the only measure: Wine's work is spread over its server and loader processes.
/// </summary>
internal static class WineStartupBench
{
    /// <summary>
    /// Even, so each contender starts half of the runs: ours in runs 0, 2, 4, 6 and 8, the plain
    /// program in the others.
    /// </summary>
    private const int Runs = 10;
    private const string AppMarker = "First frame after ";
    /// <summary>
    /// Applied twice per launch, first to the wait for the marker and then to the wait for the
    /// exit, so one launch can take up to 240 seconds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    public static int Run()
    {
        var root = Repository.Root;
        var loader = File.Exists("/usr/lib/wine/wine64") ? "/usr/lib/wine/wine64" : "wine64";
        using var display = Outside.Display.Open();
        if (display is null)
        {
            return 1;
        }

        var app = Publish(root, "src/Pastimes", "app-win", "Pastimes.exe");
        var plain = Publish(root, PlainProject(root), "plain-win", "PlainWindow.exe");
        if (app is null || plain is null)
        {
            return 1;
        }

        var prefix = Path.Combine(root, "artifacts", "wine-prefix");
        if (Processes.Run(Path.Combine(root, "tools", "wine-prefix.sh"), prefix).ExitCode != 0)
        {
            Console.Error.WriteLine("The Wine prefix could not be made (apt-get install wine wine64).");
            return 1;
        }

        var data = Directory.CreateTempSubdirectory("pastimes-wine-startup-");
        try
        {
            // Laid over the inherited environment by Start. The overrides switch off Wine's .NET
            // and HTML components, whose install prompts could hold up a start, and its menu
            // builder.
            var environment = new Dictionary<string, string>
            {
                ["WINEPREFIX"] = prefix,
                ["WINEDEBUG"] = "-all",
                ["WINEDLLOVERRIDES"] = "mscoree,mshtml=;winemenubuilder.exe=d",
                ["DISPLAY"] = display.Name,
            };
            // Wine maps drive Z: to the root of the Unix file system, so a folder /tmp/abc is
            // handed to the app as Z:\tmp\abc.
            var ours = (Name: "ours, splash", Start: Start(loader, environment, app, "--quit-after", "0.05", "--data-dir", "Z:" + data.FullName.Replace('/', '\\'), "--verbose"), Marker: AppMarker);
            var csharp = (Name: "C#, R2R trimmed", Start: Start(loader, environment, plain, "first-frame"), Marker: PlainWindow.Marker);
            var contenders = new[] { ours, csharp };

            // One of each first, not counted: Wine's server and the files warm up.
            foreach (var contender in contenders)
            {
                if (TimeToFirstFrame(contender.Start, contender.Marker) is null)
                {
                    return 1;
                }
            }

            // Keyed by name, so the contenders' names must differ.
            var times = contenders.ToDictionary(c => c.Name, _ => new List<double>());
            for (var run = 0; run < Runs; run++)
            {
                foreach (var contender in run % 2 == 0 ? contenders : [.. contenders.Reverse()])
                {
                    // One launch without a frame gives up the whole bench, so the medians always
                    // rest on the full number of runs.
                    if (TimeToFirstFrame(contender.Start, contender.Marker) is not { } shown)
                    {
                        return 1;
                    }

                    times[contender.Name].Add(shown);
                }
            }

            Console.WriteLine($"Start-up under Wine: process start to first frame on screen, {Runs} runs each, taking turns, after one warm-up run each.");
            foreach (var (name, start, _) in contenders)
            {
                Console.WriteLine(name + ": " + string.Join(' ', start.ArgumentList.Prepend(start.FileName)));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  median {Figures.Median(times[name]):F0} ms, min {times[name].Min():F0}, max {times[name].Max():F0}"));
            }

            // Above 1 means the app is slower: medians of 900 ms and 600 ms print 1.50.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wine-startup-ratio-csharp: {Figures.Median(times[ours.Name]) / Figures.Median(times[csharp.Name]):F2}"));
            return 0;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>Milliseconds from the start to the marker line, on either stream; null, with what it wrote, when none came.</summary>
    private static double? TimeToFirstFrame(ProcessStartInfo start, string marker)
    {
        // Started before the process, so the cost of creating it is part of the figure.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var seen = new TaskCompletionSource<double>();
        var lines = new List<string>();
        // Serves both streams, whose callbacks can arrive on different threads at once; hence the
        // lock around the list and TrySetResult, which keeps the first marker's time and ignores a
        // later one.
        void Read(object? sender, DataReceivedEventArgs e)
        {
            // Null data marks the end of a stream, not an empty line.
            if (e.Data is null)
            {
                return;
            }

            lock (lines)
            {
                lines.Add(e.Data);
            }

            if (e.Data.StartsWith(marker, StringComparison.Ordinal))
            {
                seen.TrySetResult(clock.Elapsed.TotalMilliseconds);
            }
        }

        process.OutputDataReceived += Read;
        process.ErrorDataReceived += Read;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var shown = seen.Task.Wait(Patience) ? seen.Task.Result : (double?)null;
        // The time is already taken here, so a process that showed its frame but must be killed
        // still yields its figure.
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
        }

        if (shown is null)
        {
            lock (lines)
            {
                // The first argument is the program itself, since Start puts it there; the file
                // name would only give the Wine loader.
                Console.Error.WriteLine("No first frame from " + start.ArgumentList[0] + ":\n" + string.Join('\n', lines));
            }
        }

        return shown;
    }

    /// <summary>
    /// The plain C# program alone, as a project of its own made here: the bench's own plain window
    /// and a line to run it, with raylib and nothing else, published the way the app is for Windows.
    /// </summary>
    private static string PlainProject(string root)
    {
        var folder = Path.Combine(root, "artifacts", "bench", "plain-win-source");
        Directory.CreateDirectory(folder);
        var source = Path.Combine(root, "bench", "Pastimes.Bench", "PlainWindow.cs");
        // The window's source is compiled from where it lies, so it may use only raylib and the
        // .NET libraries, nothing else of the bench. Program.cs needs no entry, as the SDK
        // includes source files in the project's folder by itself.
        File.WriteAllText(Path.Combine(folder, "PlainWindow.csproj"), $"""
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup>
                <OutputType>WinExe</OutputType>
                <AllowUnsafeBlocks>true</AllowUnsafeBlocks>
                <SelfContained>true</SelfContained>
                <PublishReadyToRun>true</PublishReadyToRun>
                <PublishTrimmed>true</PublishTrimmed>
                <InvariantGlobalization>true</InvariantGlobalization>
                <EnforceCodeStyleInBuild>false</EnforceCodeStyleInBuild>
              </PropertyGroup>
              <ItemGroup>
                <PackageReference Include="Raylib-cs" />
                <Compile Include="{source}" />
              </ItemGroup>
            </Project>
            """);
        File.WriteAllText(Path.Combine(folder, "Program.cs"), "return Pastimes.Bench.PlainWindow.Run(args);\n");
        return folder;
    }

    private static string? Publish(string root, string project, string into, string program)
    {
        var folder = Path.Combine(root, "artifacts", "bench", into);
        Console.WriteLine("Publishing " + project + " for win-x64 into " + folder + " ...");
        // Path.Combine returns its second path alone when that is absolute, so both the app's
        // relative path and the full path from PlainProject work here. Self-contained and trimmed
        // output is not asked for on this command line, so it has to come from the project's own
        // settings.
        var arguments = new[] { "publish", Path.Combine(root, project), "-c", "Release", "-r", "win-x64", "-o", folder, "--nologo", "-v", "quiet" };
        var (exitCode, output) = Processes.Run("dotnet", string.Join(' ', arguments));
        if (exitCode != 0)
        {
            Console.Error.WriteLine("The publish failed:\n" + output);
            return null;
        }

        return Path.Combine(folder, program);
    }

    /// <summary>
    /// The loader is the process started and the program its first argument. Shell execution must
    /// stay off, as .NET allows neither redirected streams nor a changed environment with it.
    /// </summary>
    private static ProcessStartInfo Start(string loader, Dictionary<string, string> environment, string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(loader) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var (key, value) in environment)
        {
            start.Environment[key] = value;
        }

        return start;
    }
}
