using System.Globalization;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>
/// What the app asks of the sound server: a latency short enough that a click is heard with it,
/// unless the player has set PULSE_LATENCY_MSEC, which is theirs to keep. The server says what it
/// was asked (pacmd's "requested latency" of the app's stream), so no timing is involved.
/// </summary>
[Trait("Category", "Window")]
public sealed class SoundLatencyWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    /// <summary>The sink latency the server sets up for a stream asking 150 ms is 55 ms; one asking 30 ms gets 7.5.</summary>
    private const double ShortEnoughMs = 20;

    private readonly NullSink _sink = new();

    public static TheoryData<string?, bool> Settings => new()
    {
        { null, true },
        { "150", false },
        { "20", true },
    };

    [SkippableTheory]
    [MemberData(nameof(Settings))]
    public void The_app_asks_for_a_short_latency_unless_the_player_set_one(string? playersSetting, bool expectShort)
    {
        _sink.Require();
        var environment = _sink.Environment;
        if (playersSetting is not null)
        {
            environment["PULSE_LATENCY_MSEC"] = playersSetting;
        }

        using var app = AppWindow.Open(display, "Settings", environment: environment);
        _sink.WaitForPlayer();
        var requested = RequestedLatencyMs();

        Assert.True(
            expectShort ? requested <= ShortEnoughMs : requested > 2 * ShortEnoughMs,
            $"With PULSE_LATENCY_MSEC {playersSetting ?? "unset"}, the app's stream asked for {requested} ms.");
    }

    public void Dispose() => _sink.Dispose();

    /// <summary>The "requested latency" of the one stream playing to the sink, in milliseconds.</summary>
    private double RequestedLatencyMs()
    {
        var listed = Processes.Run("pacmd", "list-sink-inputs", _sink.Environment).Output;
        var lines = listed.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("requested latency:", StringComparison.Ordinal)).ToArray();
        Assert.True(lines.Length == 1, "Not one stream playing to the sink:\n" + listed);
        return double.Parse(lines[0]["requested latency:".Length..].Replace("ms", "", StringComparison.Ordinal).Trim(), CultureInfo.InvariantCulture);
    }
}
