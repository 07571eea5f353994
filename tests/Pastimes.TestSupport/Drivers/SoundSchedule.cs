using System.Diagnostics;
using Pastimes.Desktop;
using Pastimes.Platform;

namespace Pastimes.Tests.Support;

/// <summary>
/// The app's own sound layer, its device failing on a schedule over a soak: missing for the first
/// third of the steps, then one that never answers its opening, then, for the last third, a real
/// PulseAudio server of our own with a null sink, killed halfway through (a device that dies
/// under the app). At the end the layer is closed as the app closes it at quit. Each phase is a new
/// layer, as at a new start of the app; sources playing in the one before are not carried over.
/// </summary>
internal sealed class SoundSchedule : IAudio, IDisposable
{
    /// <summary>How long past the opening limit the schedule waits for the layer to give up on a device that never answers.</summary>
    private static readonly TimeSpan GraceAfterLimit = TimeSpan.FromSeconds(5);

    /// <summary>Longer than any one-shot of ours (3 s) rings with the margin the layer allows past its length.</summary>
    private static readonly TimeSpan LongestRing = TimeSpan.FromSeconds(3) + RaylibAudio.RingOutMargin + TimeSpan.FromSeconds(2);

    private readonly IDebugLog _log;
    private readonly string _runtimeFolder;
    private readonly long _steps;
    private readonly ManualResetEventSlim _answer = new();
    private readonly List<string> _events = [];
    private RaylibAudio _layer;
    private Process? _server;
    private float _listenerVolume = 1;

    public SoundSchedule(IDebugLog log, string runtimeFolder, long steps)
    {
        _log = log;
        _runtimeFolder = runtimeFolder;
        _steps = steps;
        _layer = new RaylibAudio(log, static () => false);
    }

    public enum Phase
    {
        Missing,
        Stuck,
        Dying,
        Dead,
    }

    public Phase Now { get; private set; }

    /// <summary>What happened to the device, in order, each with the step it happened at.</summary>
    public IReadOnlyList<string> Events => _events;

    /// <summary>Whether the device really opened in the dying phase (a PulseAudio server could be started).</summary>
    public bool Opened { get; private set; }

    /// <summary>Why the device could not be made to die, when it could not; null when it did.</summary>
    public string? NotDying { get; private set; }

    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            _listenerVolume = value;
            _layer.ListenerVolume = value;
        }
    }

    /// <summary>Before each step: the device's next fault, when its step has come.</summary>
    public void Before(long step)
    {
        if (step == 0)
        {
            // The host opens the device once the first frame is up.
            _layer.Open();
            _events.Add($"step {step}: the device is missing");
        }
        else if (step == _steps / 3 && Now == Phase.Missing)
        {
            Replace(new RaylibAudio(_log, () =>
            {
                _answer.Wait();
                return false;
            }));
            Now = Phase.Stuck;
            _events.Add($"step {step}: the device takes the connection and never answers");
        }
        else if (step == 2 * _steps / 3 && Now == Phase.Stuck)
        {
            StartDying(step);
        }
        else if (step == 5 * _steps / 6 && Now == Phase.Dying && _server is { } server)
        {
            server.Kill();
            server.WaitForExit();
            server.Dispose();
            _server = null;
            Now = Phase.Dead;
            _events.Add($"step {step}: the sound server is killed");
        }
    }

    /// <summary>After each frame, as the host does.</summary>
    public void AfterFrame() => _layer.Update();

    /// <summary>
    /// The soak's frames come far faster than a window's, so its sounds are still ringing when a
    /// window's would long have ended: rests, as a window rests, until none rings. False when some
    /// still ring after the longest of our sounds and the margin, and then some.
    /// </summary>
    public bool RingOut()
    {
        var resting = Stopwatch.StartNew();
        while (_layer.IsRinging && resting.Elapsed < LongestRing)
        {
            Thread.Sleep(20);
            _layer.Update();
        }

        return !_layer.IsRinging;
    }

    public void Play(AudioSource source) => _layer.Play(source);

    public void Stop(AudioSource source) => _layer.Stop(source);

    public void Pause(AudioSource source) => _layer.Pause(source);

    public void Resume(AudioSource source) => _layer.Resume(source);

    public void VolumeChanged(AudioSource source) => _layer.VolumeChanged(source);

    public void Release(AudioSource source) => _layer.Release(source);

    /// <summary>Closes the layer as the app does when it quits, then lets go of the server.</summary>
    public void Dispose()
    {
        var closing = Stopwatch.StartNew();
        _layer.Dispose();
        _events.Add($"the end: the layer closed in {closing.Elapsed.TotalSeconds:0.0} s");
        _answer.Set();
        if (_server is { HasExited: false } server)
        {
            server.Kill();
            server.WaitForExit();
        }

        _server?.Dispose();
    }

    /// <summary>
    /// The opening that never answers must have been given up on by now: the schedule rests the
    /// way a window rests, calling the layer's update, until it has. Then a real device opens.
    /// </summary>
    private void StartDying(long step)
    {
        var resting = Stopwatch.StartNew();
        while (_layer.IsOpening && resting.Elapsed < RaylibAudio.OpenLimit + GraceAfterLimit)
        {
            Thread.Sleep(50);
            _layer.Update();
        }

        if (_layer.IsOpening)
        {
            // Left as it is: the log shows no line of the limit, and the run's check says so.
            _events.Add($"step {step}: the opening that never answers was never given up on");
            return;
        }

        _answer.Set();
        _server = StartServer(out var problem);
        if (_server is null)
        {
            NotDying = problem;
            _events.Add($"step {step}: {problem}; the device stays missing");
            Replace(new RaylibAudio(_log, static () => false));
            Now = Phase.Dying;
            return;
        }

        Replace(new RaylibAudio(_log));
        resting.Restart();
        while (_layer.IsOpening && resting.Elapsed < RaylibAudio.OpenLimit + GraceAfterLimit)
        {
            Thread.Sleep(10);
            _layer.Update();
        }

        Opened = _layer.IsInUse;
        Now = Phase.Dying;
        _events.Add($"step {step}: " + (Opened ? "a real device opens, on our own PulseAudio server" : "the PulseAudio server was started but the device did not open"));
        if (!Opened)
        {
            NotDying = "the device did not open on the PulseAudio server";
        }
    }

    private void Replace(RaylibAudio layer)
    {
        _layer.Dispose();
        _layer = layer;
        _layer.ListenerVolume = _listenerVolume;
        _layer.Open();
    }

    /// <summary>Seconds our server lives on with no client: a soak that was killed does not leave it behind for long.</summary>
    private const int IdleExit = 10;

    /// <summary>A PulseAudio server of our own, with a null sink, on a socket in the run's folder; null and why when there is none.</summary>
    private Process? StartServer(out string? problem)
    {
        var socket = Path.Combine(_runtimeFolder, "native");
        var start = new ProcessStartInfo(
            "pulseaudio",
            $"-n --daemonize=no --exit-idle-time={IdleExit} --log-target=file:{Path.Combine(_runtimeFolder, "pulseaudio.log")} --load=module-null-sink --load=\"module-native-protocol-unix socket={socket} auth-anonymous=1\"")
        {
            // Not redirected: readers of its output would sit on the heap the soak measures.
            UseShellExecute = false,
        };

        // Its cookie and its state go in the run's folder, not the user's.
        start.Environment["HOME"] = _runtimeFolder;
        start.Environment["XDG_RUNTIME_DIR"] = _runtimeFolder;
        start.Environment["XDG_CONFIG_HOME"] = _runtimeFolder;
        Process server;
        try
        {
            server = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            problem = "pulseaudio is not installed";
            return null;
        }

        var waiting = Stopwatch.StartNew();
        while (!File.Exists(socket) && !server.HasExited && waiting.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(20);
        }

        if (!File.Exists(socket))
        {
            if (!server.HasExited)
            {
                server.Kill();
            }

            server.WaitForExit();
            server.Dispose();
            problem = "the PulseAudio server did not start";
            return null;
        }

        // raylib's audio library reads where the server is from the process's own environment.
        _ = RaylibAudio.setenv("PULSE_SERVER", "unix:" + socket, 1);
        problem = null;
        return server;
    }
}
