using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Pastimes.Platform;
using Pastimes.Settings;
using Pastimes.Tests.Support;

namespace Pastimes.Bench;

/// <summary>
/// How soon a click is heard, and what the sound costs at rest. The players' build in a window on
/// an X display, playing to a PulseAudio null sink whose monitor is recorded; plain raylib programs
/// in C and in C# (<see cref="Anchors"/>, in their click mode) in turns with it. Clicks are sent
/// through XTest at known instants, two kinds in turn: a press and release together, and a click
/// held 80 ms as a hand does, after the pointer has come onto the control from elsewhere. A click's
/// sound starts at the first recorded sample above a threshold, placed in time by the recording's
/// own sample clock, and is timed from the event that sounds: the app's click is a press and a
/// release on the same control, and sounds on the release; the plain programs sound on the press. The app clicks a switch on its
/// Settings screen with its music off; then, with its music on, its CPU at rest is the process's
/// user and system time over wall time. With --pulse-latency-msec the app runs with
/// PULSE_LATENCY_MSEC set from outside, as a player may set it; --sweep runs a row of such values.
/// </summary>
internal static partial class LatencyBench
{
    private const int Rounds = 10;
    private const int ClicksPerRound = 12;
    private const int Rate = 48000;
    private const int IdleSpells = 3;

    /// <summary>The click plays at half volume and peaks near half of full scale; silence on a null sink is zero.</summary>
    private const short Threshold = 600;

    private static readonly TimeSpan Between = TimeSpan.FromMilliseconds(450);
    private static readonly TimeSpan Held = TimeSpan.FromMilliseconds(80);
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

        if (Anchors.BuildC(app) is not { } c)
        {
            return 1;
        }

        using var recording = Recording.Start(sound);
        var plainSound = Path.Combine(Path.GetDirectoryName(app)!, "assets", Sounds.NavigationClick.File);
        var csharp = Anchors.CSharp;
        Console.WriteLine($"Click to sound: {Rounds} rounds of {ClicksPerRound} clicks each, in turns rotated each round, the two kinds of click alternating; recorded from a null sink's monitor at {Rate} Hz.");
        Console.WriteLine("ours: " + app + " --screen Settings, clicking \"Developer Adverts Toggle\" with the music off");
        Console.WriteLine($"{c.Name}: {string.Join(' ', c.Arguments("click", plainSound).Prepend(c.Program))}");
        Console.WriteLine($"{csharp.Name}: {string.Join(' ', csharp.Arguments("click", plainSound).Prepend(csharp.Program))}");
        Console.WriteLine();
        Console.WriteLine($"{"contender",-28} {"kind",-9} {"median ms",10} {"p95 ms",8} {"min ms",8} {"max ms",8} {"heard",6} {"idle % core",12}");

        var settings = sweep ? Sweep.Select(ms => (int?)ms).Prepend(null).ToArray() : [latency];
        (double Median, double P95, double Idle)? shipped = null;
        foreach (var setting in settings)
        {
            // Delays by contender: 0 ours, 1 C, 2 C#; each a list for clicks together and one for held clicks.
            var delays = new[] { (new List<double>(), new List<double>()), (new List<double>(), new List<double>()), (new List<double>(), new List<double>()) };
            var missed = 0;
            for (var round = 0; round < Rounds; round++)
            {
                for (var turn = 0; turn < 3; turn++)
                {
                    var who = (round + turn) % 3;
                    var contender = who switch
                    {
                        0 => OursForClicks(app, display, sound, setting),
                        1 => PlainForClicks(c.Program, c.Arguments("click", plainSound), display, sound),
                        _ => PlainForClicks(csharp.Program, csharp.Arguments("click", plainSound), display, sound),
                    };
                    missed += Clicks(display, recording, contender, delays[who]);
                }
            }

            var idle = Idle(app, display, sound, setting);
            var name = setting is { } ms ? $"ours, PULSE_LATENCY_MSEC={ms}" : "ours, as shipped";
            var names = new[] { name, c.Name, csharp.Name };
            for (var who = 0; who < 3; who++)
            {
                Row(names[who], "together", delays[who].Item1, Rounds * ClicksPerRound / 2, who == 0 ? idle : null);
                Row(names[who], "held", delays[who].Item2, Rounds * ClicksPerRound / 2, null);
            }

            if (delays[0].Item1.Count > 0 && delays[1].Item1.Count > 0 && delays[2].Item1.Count > 0 && delays[0].Item2.Count > 0)
            {
                foreach (var (kind, pick) in new (string, Func<(List<double>, List<double>), List<double>>)[] { ("together", static d => d.Item1), ("held", static d => d.Item2) })
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"click-to-sound-ratio-{kind}-c: {Figures.Median(pick(delays[0])) / Figures.Median(pick(delays[1])):F2}"));
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"click-to-sound-ratio-{kind}-csharp: {Figures.Median(pick(delays[0])) / Figures.Median(pick(delays[2])):F2}"));
                }
            }

            var ours = delays[0].Item1;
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

    private static void Row(string name, string kind, List<double> delays, int clicks, double? idle)
    {
        var idleText = idle is { } percent ? percent.ToString("F2", CultureInfo.InvariantCulture) : "-";
        if (delays.Count == 0)
        {
            Console.WriteLine($"{name,-28} {kind,-9} {"-",10} {"-",8} {"-",8} {"-",8} {"0/" + clicks,6} {idleText,12}");
            return;
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{name,-28} {kind,-9} {Figures.Median(delays),10:F1} {Figures.Percentile(delays, 0.95),8:F1} {delays.Min(),8:F1} {delays.Max(),8:F1} {delays.Count + "/" + clicks,6} {idleText,12}"));
    }

    /// <summary>The app on its Settings screen with the music switched off, the pointer on a switch that clicks each time it flips.</summary>
    private static Contender OursForClicks(string app, Outside.Display display, Outside.SoundServer sound, int? latency)
    {
        var contender = Contender.Start(app, ["--screen", "Settings", "--window", "1280x720"], display, sound, latency, SettingsPoint("Developer Adverts Toggle"));
        contender.WaitForPlayer(sound);
        contender.PointAt(display, SettingsPoint("Music Toggle"));
        contender.Click(TimeSpan.Zero);
        contender.PointAt(display, contender.Target);
        return contender;
    }

    /// <summary>A plain program in its click mode, the pointer on its middle button.</summary>
    private static Contender PlainForClicks(string program, string[] arguments, Outside.Display display, Outside.SoundServer sound)
    {
        var contender = Contender.Start(program, arguments, display, sound, null, (640, 392));
        contender.WaitForPlayer(sound);
        contender.PointAt(display, contender.Target);
        return contender;
    }

    /// <summary>
    /// Clicks again and again, the two kinds in turn, adding each click's delay to its sound; a held
    /// click comes after the pointer has left the control and come back. Returns how many were not heard.
    /// </summary>
    private static int Clicks(Outside.Display display, Recording recording, Contender contender, (List<double> Together, List<double> Held) delays)
    {
        using (contender)
        {
            var missed = 0;
            Thread.Sleep(Settle);
            for (var i = 0; i < ClicksPerRound; i++)
            {
                var held = i % 2 == 1;
                if (held)
                {
                    contender.PointAt(display, (20, 700));
                    Thread.Sleep(200);
                    contender.PointAt(display, contender.Target);
                    Thread.Sleep(150);
                }

                var clicked = contender.Click(held ? Held : TimeSpan.Zero);
                Thread.Sleep(Between);
                if (recording.SoundAfter(clicked, TimeSpan.FromSeconds(1)) is { } heard)
                {
                    (held ? delays.Held : delays.Together).Add((heard - clicked).TotalMilliseconds);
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

        private Contender(Process process, string data, nint display, bool soundsOnPress, (int X, int Y) target)
        {
            _process = process;
            _data = data;
            _display = display;
            _soundsOnPress = soundsOnPress;
            Target = target;
        }

        public int Id => _process.Id;

        /// <summary>Where its control is, in window pixels.</summary>
        public (int X, int Y) Target { get; }

        public static Contender Start(string program, string[] arguments, Outside.Display display, Outside.SoundServer sound, int? latency, (int X, int Y) target = default)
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
            var contender = new Contender(process, data, XOpenDisplay(display.Name), soundsOnPress: !isApp, target);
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
        /// A press and, after the time held, a release at the pointer; returns when the server has
        /// the event that sounds. The app's click sounds on the release, so a press and release
        /// together are one. A plain program sounds on a press its frame sees held, so its press is
        /// held through a few of its frames however short the click.
        /// </summary>
        public TimeSpan Click(TimeSpan held)
        {
            _ = XTestFakeButtonEvent(_display, 1, 1, 0);
            _ = XFlush(_display);
            var pressed = Recording.Now;
            if (_soundsOnPress || held > TimeSpan.Zero)
            {
                Thread.Sleep(_soundsOnPress ? TimeSpan.FromMilliseconds(Math.Max(50, held.TotalMilliseconds)) : held);
            }

            _ = XTestFakeButtonEvent(_display, 1, 0, 0);
            _ = XFlush(_display);
            return _soundsOnPress ? pressed : Recording.Now;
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
