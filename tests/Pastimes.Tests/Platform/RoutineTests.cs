/*
 * Checks when the steps of a delayed routine run and what ends it, by comparing the order of lines
 * in one shared list. Every test calls Open first, because building the "Stage" screen is what
 * assigns _owner and _other. A test then begins an iterator on one of these controllers and moves
 * game time on by frames. The iterators and both controllers write to _record, so a routine's
 * place among the per-frame calls can be read from the list.
 */
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Platform;

/// <summary>Delayed routines: when their steps run, and what ends them.</summary>
public sealed class RoutineTests
{
    private readonly List<string> _record = [];
    private Recorder _owner = null!;
    private Recorder _other = null!;

    [Fact]
    public void The_first_step_runs_inside_the_starting_call()
    {
        Open();

        _record.Add("before");
        _owner.Begin(Steps("routine", 0.5));
        _record.Add("after");

        Assert.Equal(["before", "routine step 1", "after"], _record);
    }

    [Fact]
    public void A_routine_resumes_on_the_first_frame_whose_game_time_has_passed_its_pause()
    {
        var host = Open();
        _owner.Begin(Steps("routine", 0.25));

        // Two frames make 0.2 seconds of game time, short of the 0.25 pause; the third makes 0.3
        // and passes it.
        host.Frame(0.1);
        host.Frame(0.1);
        Assert.DoesNotContain("routine step 2", _record);

        host.Frame(0.1);
        Assert.Contains("routine step 2", _record);
    }

    [Fact]
    public void A_pause_of_nothing_started_in_a_per_frame_call_resumes_on_the_next_frame_not_the_same()
    {
        var host = Open();
        _owner.StartOnNextFrame = () => Steps("routine", 0);
        _record.Clear();

        host.Frame();
        // Owner was added to the screen before Other, so the step started in its per-frame call
        // lands between the two frame lines.
        Assert.Equal(["owner frame", "routine step 1", "other frame"], _record);

        host.Frame();
        // Step 2 follows both frame lines: a routine whose pause is over resumes after the
        // controllers' per-frame calls.
        Assert.Equal(["owner frame", "routine step 1", "other frame", "owner frame", "other frame", "routine step 2"], _record);
    }

    [Fact]
    public void Each_pause_counts_from_the_frame_that_paused()
    {
        var host = Open();
        _owner.Begin(TwoPauses());

        // The first pause of 0.3 ends on the frame at 0.5. Counted from there the second is due at
        // 0.8, so the frame at 0.75 is too early and the one at 1.0 resumes it. Counted from 0.3,
        // it would have resumed at 0.75.
        host.Frame(0.25);
        host.Frame(0.25);
        Assert.Equal(["first pause over"], RoutineSteps);
        host.Frame(0.25);
        Assert.Equal(["first pause over"], RoutineSteps);
        host.Frame(0.25);
        Assert.Equal(["first pause over", "second pause over"], RoutineSteps);
    }

    [Fact]
    public void Removing_the_controllers_element_ends_its_routines()
    {
        var host = Open();
        _owner.Begin(Steps("routine", 0.1));

        host.Runtime.Destroy(_owner.Element);
        // A second is ten times the pause, so a routine still alive would have written its second
        // step by now.
        host.Advance(seconds: 1);

        Assert.DoesNotContain("routine step 2", _record);
    }

    [Fact]
    public void Loading_a_screen_ends_the_old_screens_routines()
    {
        var host = Open();
        _owner.Begin(Steps("routine", 0.1));

        host.Runtime.LoadScreen("Elsewhere");
        host.Advance(seconds: 1);

        Assert.Equal("Elsewhere", host.Runtime.CurrentScreenName);
        Assert.DoesNotContain("routine step 2", _record);
    }

    [Fact]
    public void A_controller_stops_its_own_routines_and_no_one_elses()
    {
        var host = Open();
        _owner.Begin(Steps("mine", 0.1));
        _owner.Begin(Steps("mine too", 0.1));
        _other.Begin(Steps("theirs", 0.1));

        _owner.StopAll();
        host.Advance(seconds: 1);

        Assert.DoesNotContain("mine step 2", _record);
        Assert.DoesNotContain("mine too step 2", _record);
        Assert.Contains("theirs step 2", _record);
    }

    [Fact]
    public void A_routine_stopped_by_its_handle_never_resumes()
    {
        var host = Open();
        var routine = _owner.Begin(Steps("routine", 0.1));

        routine.Stop();
        host.Advance(seconds: 1);

        Assert.False(routine.IsRunning);
        Assert.DoesNotContain("routine step 2", _record);
    }

    [Fact]
    public void A_routine_that_ends_is_no_longer_running()
    {
        var host = Open();
        var routine = _owner.Begin(Steps("routine", 0.1));
        Assert.True(routine.IsRunning);

        host.Advance(seconds: 0.2);

        Assert.False(routine.IsRunning);
        // Counting the line, not just finding it, also catches a routine resumed twice.
        Assert.Equal(1, _record.Count(line => line == "routine step 2"));
    }

    /// <summary>What the routines wrote, without the per-frame calls.</summary>
    private IEnumerable<string> RoutineSteps => _record.Where(line => !line.EndsWith(" frame", StringComparison.Ordinal));

    private TestHost Open()
    {
        var screens = new ScreenCatalog()
            .Add("Stage", screen =>
            {
                // Set while the screen is built; adding Owner before Other fixes the order of
                // their frame lines.
                _owner = screen.Add(new Element("Owner")).Add(new Recorder("owner", _record));
                _other = screen.Add(new Element("Other")).Add(new Recorder("other", _record));
            })
            .Add("Elsewhere", _ => { });
        var host = TestHost.Open(screens, "Stage");
        // Drops what the recorders wrote while the screen opened, so tests can compare the whole
        // list.
        _record.Clear();
        return host;
    }

    private IEnumerator<Wait> Steps(string name, double pause)
    {
        // An iterator's body waits for its first advance, so this line is written by Begin and not
        // by the call to Steps.
        _record.Add(name + " step 1");
        yield return Wait.Seconds(pause);
        _record.Add(name + " step 2");
    }

    private IEnumerator<Wait> TwoPauses()
    {
        yield return Wait.Seconds(0.3);
        _record.Add("first pause over");
        yield return Wait.Seconds(0.3);
        _record.Add("second pause over");
    }
}
