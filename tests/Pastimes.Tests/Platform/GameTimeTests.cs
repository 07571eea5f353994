/*
 * Runs frames of given real lengths and compares how far game time moved. Open starts a one-second
 * pause on a controller and hands back a Pause whose Done flag tells whether routines see the same
 * clock. Tests compare against a reading taken before their frames, because opening the screen has
 * already run one.
 */
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Platform;

/// <summary>Game time: real time times the time scale, each frame's step capped.</summary>
public sealed class GameTimeTests
{
    [Fact]
    public void A_stalled_window_moves_game_time_by_a_quarter_second_at_most()
    {
        var host = Open(out var paused);
        var before = host.Runtime.GameTime;

        // Ten real seconds count as 0.25, so the one-second pause is still running.
        host.Frame(10);

        Assert.Equal(0.25, host.Runtime.GameTime - before, precision: 9);
        Assert.False(paused.Done);
    }

    [Fact]
    public void The_time_scale_stretches_game_time()
    {
        var host = Open(out var paused);
        host.Runtime.TimeScale = 0.5;
        var before = host.Runtime.GameTime;

        host.Frame(0.2);
        Assert.Equal(0.1, host.Runtime.GameTime - before, precision: 9);

        // The one-second pause takes over two seconds of real time: 1.8 real seconds are 0.9 of game time.
        for (var i = 0; i < 4; i++)
        {
            host.Frame(0.4);
        }

        Assert.False(paused.Done);
        // This adds 0.4 × 0.5 = 0.2, taking game time from 0.9 to 1.1 and past the end of the
        // pause.
        host.Frame(0.4);
        Assert.True(paused.Done);
    }

    [Fact]
    public void A_faster_clock_still_caps_each_frames_step_of_game_time()
    {
        var host = Open(out _);
        host.Runtime.TimeScale = 4;
        var before = host.Runtime.GameTime;

        // The limit applies after scaling: 0.1 × 4 would be 0.4 and is cut to 0.25.
        host.Frame(0.1);
        Assert.Equal(0.25, host.Runtime.GameTime - before, precision: 9);
    }

    [Fact]
    public void A_frame_of_negative_length_moves_no_time()
    {
        var host = Open(out _);
        var before = host.Runtime.GameTime;

        host.Frame(-1);

        Assert.Equal(before, host.Runtime.GameTime);
    }

    /// <summary>
    /// The pause begins after the host has opened, so none of the opening frame counts towards it.
    /// </summary>
    private static TestHost Open(out Pause paused)
    {
        var record = new List<string>();
        Recorder owner = null!;
        var host = TestHost.Open(new ScreenCatalog().Add("Stage", screen => owner = screen.Add(new Recorder("owner", record))), "Stage");
        paused = new Pause();
        owner.Begin(paused.Run(1));
        return host;
    }

    /// <summary>A routine that waits once and says when it is over.</summary>
    private sealed class Pause
    {
        public bool Done { get; private set; }

        public IEnumerator<Wait> Run(double seconds)
        {
            yield return Wait.Seconds(seconds);
            Done = true;
        }
    }
}
