using System.Diagnostics;
using System.Globalization;
using Pastimes.Tests.Support;

namespace Pastimes.Bench;

/// <summary>
/// What the benchmarks that watch the app from outside share: a display to run it on, a sound
/// server to play to, and the state of a running process.
/// </summary>
internal static class Outside
{
    /// <summary>Starts a program with its output read and thrown away, on the display and sound server given.</summary>
    public static Process Start(string program, IEnumerable<string> arguments, Display display, SoundServer? sound) =>
        Start(program, arguments, display, sound?.Environment ?? []);

    /// <summary>Starts a program with its output read and thrown away, on the display given, with these variables added to its environment.</summary>
    public static Process Start(string program, IEnumerable<string> arguments, Display display, IReadOnlyDictionary<string, string> environment)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DISPLAY"] = display.Name;
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (key, value) in environment)
        {
            start.Environment[key] = value;
        }

        var process = Process.Start(start)!;
        process.ErrorDataReceived += static (_, _) => { };
        process.OutputDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return process;
    }

    /// <summary>A field of /proc/PID/status, in KiB: VmRSS, RssAnon and the like.</summary>
    public static long StatusKiB(int pid, string field)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith(field + ":", StringComparison.Ordinal))
            {
                return long.Parse(line[(field.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            }
        }

        return 0;
    }

    /// <summary>The unit of /proc's CPU times (USER_HZ), 100 on Linux unless getconf says otherwise.</summary>
    private static readonly Lazy<long> ClockTicksPerSecond = new(static () =>
        long.TryParse(Processes.Run("getconf", "CLK_TCK").Output.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var ticks) ? ticks : 100);

    /// <summary>The user and system time of a process so far, all its threads, from /proc/PID/stat.</summary>
    public static TimeSpan Cpu(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");

        // Fields after the command name in parentheses: state is field 3, utime 14, stime 15.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return TimeSpan.FromSeconds((double)ticks / ClockTicksPerSecond.Value);
    }

    /// <summary>The display in DISPLAY when it answers, or an Xvfb of our own.</summary>
    internal sealed class Display : IDisposable
    {
        private readonly Process? _xvfb;

        private Display(string name, Process? xvfb)
        {
            Name = name;
            _xvfb = xvfb;
        }

        public string Name { get; }

        public static Display? Open(string screen = "1920x1080")
        {
            var given = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(given) && Processes.Run("xdpyinfo", "", Env(given)).ExitCode == 0)
            {
                return new Display(given, null);
            }

            if (Processes.Run("sh", "-c \"command -v Xvfb && command -v xdotool\"").ExitCode != 0)
            {
                Console.Error.WriteLine("needs a display, or Xvfb and xdotool (apt-get install xvfb xdotool)");
                return null;
            }

            var number = 150 + (Environment.ProcessId % 50);
            while (File.Exists($"/tmp/.X{number}-lock"))
            {
                number++;
            }

            var xvfb = Process.Start(new ProcessStartInfo("Xvfb", $":{number} -screen 0 {screen}x24 -nolisten tcp -noreset")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            xvfb.BeginErrorReadLine();
            xvfb.BeginOutputReadLine();
            var name = ":" + number;
            var waited = Stopwatch.StartNew();
            while (Processes.Run("xdpyinfo", "", Env(name)).ExitCode != 0 && waited.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(100);
            }

            return new Display(name, xvfb);
        }

        public string Xdotool(string arguments)
        {
            var (exitCode, output) = Processes.Run("xdotool", arguments, Env(Name));
            return exitCode == 0 ? output : throw new InvalidOperationException("xdotool " + arguments + " failed");
        }

        /// <summary>The first visible window of a process, waiting for it to appear.</summary>
        public string WindowOf(Process process)
        {
            var waited = Stopwatch.StartNew();
            while (waited.Elapsed < TimeSpan.FromSeconds(30) && !process.HasExited)
            {
                var found = Processes.Run("xdotool", $"search --onlyvisible --pid {process.Id}", Env(Name));
                if (found.ExitCode == 0 && found.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries) is [var window, ..])
                {
                    return window.Trim();
                }

                Thread.Sleep(20);
            }

            throw new InvalidOperationException("No window appeared for process " + process.Id);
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

        private static Dictionary<string, string> Env(string display) => new() { ["DISPLAY"] = display };
    }

    /// <summary>
    /// A PulseAudio server of our own with one null sink, so the app plays its music as on a
    /// player's machine without speakers; null when PulseAudio is not installed.
    /// </summary>
    internal sealed class SoundServer : IDisposable
    {
        private readonly string _folder;

        private SoundServer(string folder) => _folder = folder;

        public Dictionary<string, string> Environment => new()
        {
            ["XDG_RUNTIME_DIR"] = _folder,
            ["PULSE_SERVER"] = "unix:" + Path.Combine(_folder, "pulse", "native"),
        };

        public static SoundServer? Start()
        {
            var folder = Directory.CreateTempSubdirectory("pastimes-bench-pulse-").FullName;
            var server = new SoundServer(folder);
            var started = Processes.Run(
                "pulseaudio",
                "--daemonize=yes --exit-idle-time=-1 -n --load=\"module-null-sink sink_name=bench_sink\" --load=module-native-protocol-unix",
                server.Environment);
            var socket = Path.Combine(folder, "pulse", "native");
            var waited = Stopwatch.StartNew();
            while (started.ExitCode == 0 && !File.Exists(socket) && waited.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(50);
            }

            if (!File.Exists(socket))
            {
                Console.Error.WriteLine("PulseAudio did not start (apt-get install pulseaudio): measuring without sound");
                server.Dispose();
                return null;
            }

            Processes.Run("pactl", "set-default-sink bench_sink", server.Environment);
            return server;
        }

        public void Dispose()
        {
            Processes.Run("pulseaudio", "--kill", Environment);
            try
            {
                Directory.Delete(_folder, recursive: true);
            }
            catch (IOException)
            {
                // A socket left behind in the temporary files harms nothing.
            }
        }
    }
}
