using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Pastimes.Platform;
using Pastimes.Settings;
using Pastimes.Tests.Support;

namespace Pastimes.Bench;

/// <summary>
/// How soon a click is heard, and what the sound costs at rest. The players' build in a window on
/// an X display, playing to a PulseAudio null sink whose monitor is recorded; a plain raylib
/// program (<see cref="PlainClick"/>) taking turns with it. A click is a press and release sent
/// through XTest at a known instant; its sound starts at the first recorded sample above a
/// threshold, placed in time by the recording's own sample clock. The app clicks a switch on its
/// Settings screen with its music off; then, with its music on, its CPU at rest is the process's
/// user and system time over wall time. With --pulse-latency-msec the app runs with
/// PULSE_LATENCY_MSEC set from outside, as a player may set it; --sweep runs a row of such values.
/// </summary>
internal static partial class LatencyBench
{
    private const int Rounds = 4;
    private const int ClicksPerRound = 12;
    private const int Rate = 48000;
    private const int IdleSpells = 3;

    /// <summary>The click plays at half volume and peaks near half of full scale; silence on a null sink is zero.</summary>
    private const short Threshold = 600;

    private static readonly TimeSpan Between = TimeSpan.FromMilliseconds(450);
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan IdleFor = TimeSpan.FromSeconds(10);
    private static readonly int[] Sweep = [150, 100, 75, 50, 35, 20];

    public static int Run(string[] options)
    {
        int? latency = null;
        var sweep = false;
        switch (options)
        {
            case []:
                break;
            case ["--sweep"]:
                sweep = true;
                break;
            case ["--pulse-latency-msec", var given] when int.TryParse(given, NumberStyles.None, CultureInfo.InvariantCulture, out var ms) && ms > 0:
                latency = ms;
                break;
            default:
                Console.Error.WriteLine("usage: Pastimes.Bench latency [--pulse-latency-msec MS | --sweep]");
                return 2;
        }

        if (StartupBench.PublishApp() is not { } app)
        {
            return 1;
        }

        using var display = Outside.Display.Open();
        if (display is null)
        {
            return 1;
        }

        using var sound = Outside.SoundServer.Start();
        if (sound is null)
        {
            return 1;
        }

        using var recording = Recording.Start(sound);
        var plainSound = Path.Combine(Path.GetDirectoryName(app)!, "assets", Sounds.NavigationClick.File);
        Console.WriteLine($"Click to sound: {Rounds} rounds of {ClicksPerRound} clicks each, taking turns; recorded from a null sink's monitor at {Rate} Hz.");
        Console.WriteLine("ours: " + app + " --screen Settings, clicking \"Developer Adverts Toggle\" with the music off");
        Console.WriteLine($"plain: {Path.Combine(AppContext.BaseDirectory, "Pastimes.Bench")} {PlainClick.Command} {plainSound}");
        Console.WriteLine();
        Console.WriteLine($"{"contender",-28} {"median ms",10} {"p95 ms",8} {"min ms",8} {"max ms",8} {"heard",6} {"idle % core",12}");

        var settings = sweep ? Sweep.Select(ms => (int?)ms).Prepend(null).ToArray() : [latency];
        (double Median, double P95, double Idle)? shipped = null;
        foreach (var setting in settings)
        {
            var ours = new List<double>();
            var plain = new List<double>();
            var missed = 0;
            for (var round = 0; round < Rounds; round++)
            {
                // Each goes first in every other round, so neither always follows the other.
                foreach (var isOurs in round % 2 == 0 ? new[] { true, false } : [false, true])
                {
                    missed += isOurs
                        ? Clicks(display, sound, recording, OursForClicks(app, display, sound, setting), ours)
                        : Clicks(display, sound, recording, PlainForClicks(plainSound, display, sound), plain);
                }
            }

            var idle = Idle(app, display, sound, setting);
            var name = setting is { } ms ? $"ours, PULSE_LATENCY_MSEC={ms}" : "ours, as shipped";
            Row(name, ours, Rounds * ClicksPerRound, idle);
            Row("plain raylib", plain, Rounds * ClicksPerRound, null);
            if (ours.Count > 0)
            {
                shipped ??= (Figures.Median(ours), Figures.Percentile(ours, 0.95), idle);
            }

            if (missed > 0)
            {
                Console.WriteLine($"  {missed} clicks were not heard within a second.");
            }
        }

        Console.WriteLine();
        if (shipped is not { } first)
        {
            Console.Error.WriteLine("No click was heard.");
            return 1;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"click-to-sound-ms: {first.Median:F0} (p95 {first.P95:F0})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"idle-cpu: {first.Idle:F2}"));
        return 0;
    }

    private static void Row(string name, List<double> delays, int clicks, double? idle)
    {
        var idleText = idle is { } percent ? percent.ToString("F2", CultureInfo.InvariantCulture) : "-";
        if (delays.Count == 0)
        {
            Console.WriteLine($"{name,-28} {"-",10} {"-",8} {"-",8} {"-",8} {"0/" + clicks,6} {idleText,12}");
            return;
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{name,-28} {Figures.Median(delays),10:F1} {Figures.Percentile(delays, 0.95),8:F1} {delays.Min(),8:F1} {delays.Max(),8:F1} {delays.Count + "/" + clicks,6} {idleText,12}"));
    }

    /// <summary>The app on its Settings screen with the music switched off, the pointer on a switch that clicks each time it flips.</summary>
    private static Contender OursForClicks(string app, Outside.Display display, Outside.SoundServer sound, int? latency)
    {
        var contender = Contender.Start(app, ["--screen", "Settings", "--window", "1280x720"], display, sound, latency);
        contender.WaitForPlayer(sound);
        contender.PointAt(display, SettingsPoint("Music Toggle"));
        contender.Click();
        contender.PointAt(display, SettingsPoint("Developer Adverts Toggle"));
        return contender;
    }

    private static Contender PlainForClicks(string soundFile, Outside.Display display, Outside.SoundServer sound)
    {
        var contender = Contender.Start(Path.Combine(AppContext.BaseDirectory, "Pastimes.Bench"), [PlainClick.Command, soundFile], display, sound, null);
        contender.WaitForPlayer(sound);
        contender.PointAt(display, (640, 360));
        return contender;
    }

    /// <summary>Clicks again and again, adding each click's delay to its sound; returns how many were not heard.</summary>
    private static int Clicks(Outside.Display display, Outside.SoundServer sound, Recording recording, Contender contender, List<double> delays)
    {
        using (contender)
        {
            var missed = 0;
            Thread.Sleep(Settle);
            for (var i = 0; i < ClicksPerRound; i++)
            {
                var clicked = contender.Click();
                Thread.Sleep(Between);
                if (recording.SoundAfter(clicked, TimeSpan.FromSeconds(1)) is { } heard)
                {
                    delays.Add((heard - clicked).TotalMilliseconds);
                }
                else
                {
                    missed++;
                }
            }

            return missed;
        }
    }

    /// <summary>The app's CPU while it rests on its Settings screen with its music playing, in % of one core: the median of a few spells.</summary>
    private static double Idle(string app, Outside.Display display, Outside.SoundServer sound, int? latency)
    {
        using var contender = Contender.Start(app, ["--screen", "Settings", "--window", "1280x720"], display, sound, latency);
        contender.WaitForPlayer(sound);
        Thread.Sleep(Settle);
        var spells = new List<double>();
        for (var i = 0; i < IdleSpells; i++)
        {
            var from = Outside.Cpu(contender.Id);
            var wall = Stopwatch.StartNew();
            Thread.Sleep(IdleFor);
            spells.Add(100 * (Outside.Cpu(contender.Id) - from) / wall.Elapsed);
        }

        return Figures.Median(spells);
    }

    private static (int X, int Y) SettingsPoint(string name)
    {
        // Where the switch is comes from the real layout, built on its own, on a window the canvas fills.
        var layout = new Element("Settings") { Size = Canvas.Size };
        SettingsLayout.Build(layout);
        var at = layout.Find(name)?.WorldCentre ?? throw new InvalidOperationException("No element " + name);
        return ((int)((Canvas.Size.X / 2) + at.X), (int)((Canvas.Size.Y / 2) - at.Y));
    }

    /// <summary>A program in its window, clicked through XTest.</summary>
    private sealed class Contender : IDisposable
    {
        private readonly Process _process;
        private readonly string _data;
        private readonly nint _display;
        private readonly bool _soundsOnPress;
        private string _window = "";

        private Contender(Process process, string data, nint display, bool soundsOnPress)
        {
            _process = process;
            _data = data;
            _display = display;
            _soundsOnPress = soundsOnPress;
        }

        public int Id => _process.Id;

        public static Contender Start(string program, string[] arguments, Outside.Display display, Outside.SoundServer sound, int? latency)
        {
            var data = Directory.CreateTempSubdirectory("pastimes-latency-").FullName;
            var isApp = program.EndsWith("Pastimes", StringComparison.Ordinal);
            var withData = isApp ? [.. arguments, "--data-dir", data] : arguments;
            var environment = new Dictionary<string, string>(sound.Environment);
            if (latency is { } ms)
            {
                environment["PULSE_LATENCY_MSEC"] = ms.ToString(CultureInfo.InvariantCulture);
            }

            var process = Outside.Start(program, withData, display, environment);
            var contender = new Contender(process, data, XOpenDisplay(display.Name), soundsOnPress: !isApp);
            contender._window = display.WindowOf(process);
            display.Xdotool($"windowfocus --sync {contender._window}");
            return contender;
        }

        /// <summary>Waits until the program's sound stream is connected to the sink.</summary>
        public void WaitForPlayer(Outside.SoundServer sound)
        {
            var waited = Stopwatch.StartNew();
            while (Processes.Run("pactl", "list short sink-inputs", sound.Environment).Output.Trim().Length == 0)
            {
                if (waited.Elapsed > TimeSpan.FromSeconds(15) || _process.HasExited)
                {
                    throw new InvalidOperationException("The program never played to the sink.");
                }

                Thread.Sleep(50);
            }
        }

        public void PointAt(Outside.Display display, (int X, int Y) at) =>
            display.Xdotool($"mousemove --window {_window} --sync {at.X} {at.Y}");

        /// <summary>
        /// A press and release at the pointer; returns when the server has the event that sounds.
        /// The app takes a press and release that arrive together as a click, and sounds on the
        /// release. The plain program sounds on a press its frame sees held, so its press comes first
        /// and is held through a few of its frames.
        /// </summary>
        public TimeSpan Click()
        {
            _ = XTestFakeButtonEvent(_display, 1, 1, 0);
            TimeSpan sounding;
            if (_soundsOnPress)
            {
                _ = XFlush(_display);
                sounding = Recording.Now;
                Thread.Sleep(50);
                _ = XTestFakeButtonEvent(_display, 1, 0, 0);
                _ = XFlush(_display);
                return sounding;
            }

            _ = XTestFakeButtonEvent(_display, 1, 0, 0);
            _ = XFlush(_display);
            return Recording.Now;
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }

            _process.Dispose();
            _ = XCloseDisplay(_display);
            Directory.Delete(_data, recursive: true);
        }
    }

    /// <summary>
    /// The sink's monitor, recorded for the whole run. Sample n was heard at the recording's start
    /// plus n over the rate; the start is the earliest any block of samples could have begun, over
    /// all blocks read so far (a block arrives a little after its last sample, never before).
    /// </summary>
    private sealed class Recording : IDisposable
    {
        private static readonly Stopwatch Clock = Stopwatch.StartNew();
        private readonly Process _parec;
        private readonly Thread _reader;
        private readonly List<short> _samples = [];
        private double _startSeconds = double.MaxValue;

        private Recording(Process parec)
        {
            _parec = parec;
            _reader = new Thread(Read) { IsBackground = true, Name = "Recording" };
            _reader.Start();
        }

        public static TimeSpan Now => Clock.Elapsed;

        public static Recording Start(Outside.SoundServer sound)
        {
            var start = new ProcessStartInfo("parec", $"--device=bench_sink.monitor --raw --format=s16le --channels=1 --rate={Rate} --latency-msec=2")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var (key, value) in sound.Environment)
            {
                start.Environment[key] = value;
            }

            var parec = Process.Start(start)!;
            parec.ErrorDataReceived += static (_, _) => { };
            parec.BeginErrorReadLine();
            return new Recording(parec);
        }

        /// <summary>When the first sound after the given time began, if it began within the time allowed.</summary>
        public TimeSpan? SoundAfter(TimeSpan after, TimeSpan within)
        {
            lock (_samples)
            {
                var first = Math.Max(0, (int)((after.TotalSeconds - _startSeconds) * Rate));
                var last = Math.Min(_samples.Count, first + (int)(within.TotalSeconds * Rate));
                for (var i = first; i < last; i++)
                {
                    if (Math.Abs((int)_samples[i]) > Threshold)
                    {
                        return TimeSpan.FromSeconds(_startSeconds + ((double)i / Rate));
                    }
                }
            }

            return null;
        }

        public void Dispose()
        {
            _parec.Kill();
            _parec.WaitForExit();
            _reader.Join();
            _parec.Dispose();
        }

        private void Read()
        {
            var stream = _parec.StandardOutput.BaseStream;
            var buffer = new byte[4096];
            var odd = -1;
            int read;
            while ((read = stream.Read(buffer)) > 0)
            {
                var arrived = Clock.Elapsed.TotalSeconds;
                lock (_samples)
                {
                    var i = 0;
                    if (odd >= 0)
                    {
                        _samples.Add((short)(odd | (buffer[0] << 8)));
                        i = 1;
                        odd = -1;
                    }

                    for (; i + 1 < read; i += 2)
                    {
                        _samples.Add((short)(buffer[i] | (buffer[i + 1] << 8)));
                    }

                    if (i < read)
                    {
                        odd = buffer[i];
                    }

                    _startSeconds = Math.Min(_startSeconds, arrived - ((double)_samples.Count / Rate));
                }
            }
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
}
