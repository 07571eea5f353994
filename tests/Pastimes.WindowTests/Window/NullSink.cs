using System.Diagnostics;
using System.Globalization;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>
/// A PulseAudio server of the tests' own with one null sink, whose monitor can be recorded: what
/// the app plays can be measured without speakers. Under CI=true it must start; elsewhere the
/// sound tests are skipped when PulseAudio, parec or sox is missing.
/// </summary>
public sealed class NullSink : IDisposable
{
    public const string SinkName = "pastimes_test_sink";

    private readonly string _runtimeDirectory = Directory.CreateTempSubdirectory("pastimes-pulse-").FullName;

    public NullSink()
    {
        foreach (var tool in new[] { "pulseaudio", "parec", "sox" })
        {
            if (!Tools.OnPath(tool))
            {
                Unavailable = tool + " is not installed (apt-get install pulseaudio pulseaudio-utils sox)";
                return;
            }
        }

        var started = Processes.Run(
            "pulseaudio",
            $"--daemonize=yes --exit-idle-time=-1 -n --load=\"module-null-sink sink_name={SinkName}\" --load=module-native-protocol-unix",
            Environment);
        var socket = Path.Combine(_runtimeDirectory, "pulse", "native");
        if (started.ExitCode != 0 || !Tools.WaitUntil(() => File.Exists(socket), TimeSpan.FromSeconds(10)))
        {
            Unavailable = "PulseAudio did not start";
            return;
        }

        Processes.Run("pactl", "set-default-sink " + SinkName, Environment);
    }

    /// <summary>What a program needs in its environment to play to this server.</summary>
    public Dictionary<string, string> Environment => new()
    {
        ["XDG_RUNTIME_DIR"] = _runtimeDirectory,
        ["PULSE_SERVER"] = "unix:" + Path.Combine(_runtimeDirectory, "pulse", "native"),
    };

    public string? Unavailable { get; }

    public void Require() => MachineRequirement.Require(Unavailable, "Sound tests");

    /// <summary>Records the sink's monitor while <paramref name="during"/> runs, and returns the recording's RMS amplitude (0 to 1).</summary>
    public double RecordRms(Action during)
    {
        var file = Path.Combine(_runtimeDirectory, $"recording-{Guid.NewGuid():N}.raw");
        var start = new ProcessStartInfo("parec", $"--device={SinkName}.monitor --raw --format=s16le --channels=1 --rate=22050 {file}");
        foreach (var (key, value) in Environment)
        {
            start.Environment[key] = value;
        }

        using (var recorder = Process.Start(start)!)
        {
            // The monitor streams silence as zeros, so the file grows once the recorder is connected.
            var recording = Tools.WaitUntil(() => File.Exists(file) && new FileInfo(file).Length > 0, TimeSpan.FromSeconds(10));
            Assert.True(recording, "parec did not start recording the sink's monitor");
            during();
            recorder.Kill();
            recorder.WaitForExit();
        }

        // Raw samples: the recorder is killed, so it never gets to finish a file header.
        var stat = Processes.Run("sh", $"-c \"sox -t raw -r 22050 -e signed -b 16 -c 1 '{file}' -n stat 2>&1\"");
        var line = stat.Output.Split('\n').FirstOrDefault(l => l.StartsWith("RMS     amplitude:", StringComparison.Ordinal));
        Assert.True(line is not null, "sox could not measure the recording: " + stat.Output);
        return double.Parse(line["RMS     amplitude:".Length..].Trim(), CultureInfo.InvariantCulture);
    }

    /// <summary>Sends the server a signal, as <c>kill</c> names it (KILL, STOP, CONT): a sound server that dies or stops answering.</summary>
    public void Signal(string signal)
    {
        var pid = File.ReadAllText(Path.Combine(_runtimeDirectory, "pulse", "pid")).Trim();
        Assert.Equal(0, Processes.Run("kill", $"-{signal} {pid}").ExitCode);
    }

    /// <summary>Waits until a program plays to the sink: a stream of its own is connected.</summary>
    public void WaitForPlayer(double seconds = 15)
    {
        var playing = Tools.WaitUntil(() => Processes.Run("pactl", "list short sink-inputs", Environment).Output.Trim().Length > 0, TimeSpan.FromSeconds(seconds));
        Assert.True(playing, $"Nothing played to the sink within {seconds} s");
    }

    /// <summary>Waits until what plays dies away: a quarter of a second recorded with an RMS below the one given.</summary>
    public void WaitForSilence(double rmsBelow, double seconds = 15)
    {
        var rms = 0.0;
        var silent = Tools.WaitUntil(() => (rms = RecordRms(() => Thread.Sleep(250))) < rmsBelow, TimeSpan.FromSeconds(seconds));
        Assert.True(silent, $"The sink was still playing after {seconds} s: RMS {rms}");
    }

    public void Dispose()
    {
        // A stopped server must go on to hear that it is to end.
        if (File.Exists(Path.Combine(_runtimeDirectory, "pulse", "pid")))
        {
            Processes.Run("sh", $"-c \"kill -CONT $(cat '{Path.Combine(_runtimeDirectory, "pulse", "pid")}') 2>/dev/null\"");
        }

        Processes.Run("pulseaudio", "--kill", Environment);
        try
        {
            Directory.Delete(_runtimeDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A socket left behind in the temporary files harms nothing.
        }
    }
}
