/*
 * Checks IdleFor, which tells the host how long it may go without running a frame, and Rest, which
 * moves game time on without running one. A null answer means nothing is due until input comes,
 * zero means a frame is wanted now, and a positive number is a wait in real seconds. Arrange
 * brings the stage built by Open into a named situation, and the theory compares the answer. The
 * last test plays a whole game's pause with the loop a host would use: rest as long as allowed,
 * run a frame, ask again.
 */
using System.Numerics;
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Platform;

/// <summary>
/// When the host may stop running frames and wait for input: nothing seen changed in the last
/// frame, nothing plays, and only the next routine or delayed removal sets a time to come back.
/// </summary>
public sealed class IdleTests
{
    /// <summary>
    /// The length of a default frame, needed because the frame run after starting a wait has
    /// already used up that much of it.
    /// </summary>
    private const double Frame = TestHost.FrameSeconds;

    /// <summary>
    /// Shared by the Recorder controllers and the Pause routine, so tests look for their own line
    /// in it rather than compare the whole list.
    /// </summary>
    private readonly List<string> _record = [];
    private Recorder _owner = null!;
    private Element _box = null!;

    [Theory]
    [InlineData("nothing pending", null)]
    [InlineData("the pointer rests on a button", null)]
    [InlineData("the pointer moves inside one button", null)]
    [InlineData("the pointer moves over nothing", null)]
    [InlineData("the pointer comes onto a button", 0.0)]
    [InlineData("the pointer leaves the window", 0.0)]
    [InlineData("the pointer goes down on nothing", null)]
    [InlineData("the pointer goes down on a button", 0.0)]
    [InlineData("a key is pressed", 0.0)]
    [InlineData("a button is clicked", 0.0)]
    [InlineData("an animation plays", 0.0)]
    [InlineData("an animation has just ended", 0.0)]
    [InlineData("an animation ended a frame ago", null)]
    [InlineData("a routine waits 2 s", 2 - Frame)]
    [InlineData("a routine waits 2 s at half speed", (2 - (Frame / 2)) * 2)]
    [InlineData("a routine waits 2 s with the clock stopped", null)]
    [InlineData("a routine's pause is over", 0.0)]
    [InlineData("a routine starts in a per-frame call", 2.0)]
    [InlineData("a routine waits a frame at a time", 0.0)]
    [InlineData("a routine was stopped", null)]
    [InlineData("an element leaves in 1 s", 1 - Frame)]
    [InlineData("an element leaves at the end of the frame", 0.0)]
    [InlineData("an element joins the screen", 0.0)]
    [InlineData("a controller is added", 0.0)]
    [InlineData("a screen load is asked for", 0.0)]
    public void The_host_may_idle_for_as_long_as_nothing_moves(string situation, double? expected)
    {
        var host = Open();
        host.Frame();
        // The stage must be quiet before anything is arranged, or a zero could come from the
        // opening and not from the situation.
        Assert.Null(host.Runtime.IdleFor());

        Arrange(host, situation);

        var idleFor = host.Runtime.IdleFor();
        // Null and zero are opposite answers, so null is checked on its own and not treated as a
        // number.
        if (expected is null)
        {
            Assert.Null(idleFor);
        }
        else
        {
            Assert.NotNull(idleFor);
            Assert.Equal(expected.Value, idleFor.Value, precision: 9);
        }
    }

    [Theory]
    [InlineData(true, 0.0)]
    [InlineData(false, null)]
    public void An_element_leaving_wakes_a_redraw_only_when_it_drew_something(bool seen, double? expected)
    {
        var host = Open();
        // An element with just a sound source shows nothing. With the picture added, it is a child
        // that draws, and that has to count for the parent's removal.
        var leaving = new Element("Leaving") { Audio = new AudioSource() };
        if (seen)
        {
            leaving.Add(new Element("Picture") { Image = new Image(Theme.Panel) });
        }

        host.Runtime.Screen.Add(leaving);
        host.Runtime.DestroyAfter(leaving, 1);
        host.Frame();
        host.Frame();
        // The pending removal gives IdleFor a value here. Resting for it reaches the due time, and
        // the next frame carries out the removal.
        host.Runtime.Rest(host.Runtime.IdleFor()!.Value);
        host.Frame();

        Assert.True(leaving.IsDestroyed);
        // After a visible element has gone, one more frame is due to show the screen without it;
        // after a silent, unseen one the picture is unchanged and nothing is due.
        Assert.Equal(expected, host.Runtime.IdleFor());
    }

    [Theory]
    [InlineData(1.5, 1, 1.5)]
    [InlineData(1.5, 0.5, 0.75)]
    [InlineData(10, 1, 10)]
    [InlineData(-1, 1, 0)]
    public void A_rest_moves_game_time_by_real_time_times_the_scale_without_the_frame_cap(double rest, double scale, double moved)
    {
        var host = Open();
        host.Runtime.TimeScale = scale;
        var before = host.Runtime.GameTime;
        var frames = host.Runtime.FrameCount;

        // Ten seconds pass whole, where a frame would stop at 0.25. At half speed 1.5 becomes
        // 0.75, and a negative rest moves nothing.
        host.Runtime.Rest(rest);

        Assert.Equal(moved, host.Runtime.GameTime - before, precision: 9);
        Assert.Equal(frames, host.Runtime.FrameCount);
    }

    [Fact]
    public void A_routine_rested_through_resumes_on_the_next_frame_not_during_the_rest()
    {
        var host = Open();
        _owner.Begin(Pause(2));
        host.Frame();

        // The rest ends when the pause does, yet the routine has not run: IdleFor turns to zero to
        // ask for the frame that resumes it.
        host.Runtime.Rest(host.Runtime.IdleFor()!.Value);
        Assert.DoesNotContain("pause over", _record);
        Assert.Equal(0, host.Runtime.IdleFor());

        host.Frame();
        Assert.Contains("pause over", _record);
    }

    /// <summary>The host's loop at its most idle: a frame, a rest for as long as it may, again.</summary>
    [Fact]
    public void Resting_between_frames_the_computers_nought_still_lands_on_the_first_frame_after_two_seconds()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs CPU (Easy)");
        // The number is queued before the press that hands the turn to the computer, so its move
        // is settled and the loop below can watch a single cell.
        game.Random.Enqueue(5);
        game.Press("Row 1 Cell 1");
        Assert.Equal("CPU is thinking...", game.TextOf("TurnInfoDisplay"));
        var thinkingFrom = game.Runtime.GameTime;

        var frames = 0;
        var before = thinkingFrom;
        // The frame limit keeps the test from hanging if the nought never comes.
        while (game.TextOf("Row 2 Cell 2") == "" && frames < 10)
        {
            // The pattern lets neither null nor zero through, so a rest is taken just when there
            // is a positive time to wait.
            if (game.Runtime.IdleFor() is > 0 and var rest)
            {
                game.Runtime.Rest(rest);
            }

            // Read after the rest and before the frame, so when the loop ends it holds the time
            // just ahead of the frame that placed the nought. The checks below then put the
            // two-second mark within that one frame.
            before = game.Runtime.GameTime;
            game.Frame();
            frames++;
        }

        Assert.Equal("O", game.TextOf("Row 2 Cell 2"));
        Assert.Equal("Player 1 place your X", game.TextOf("TurnInfoDisplay"));
        Assert.True(before - thinkingFrom < 2, $"the nought came a frame late: {before - thinkingFrom} s");
        Assert.True(game.Runtime.GameTime - thinkingFrom >= 2);
        // Two frames for the nought and the one after it, two more when the clicks' sound players leave after a second.
        Assert.True(frames <= 4, $"{frames} frames ran in the pause");

        // The nought changed the board: a frame or two more follow it (the board's look colours the
        // new mark), then nothing waits.
        var after = 0;
        // Null ends the loop as well, since it does not equal zero. A count of 3 would mean the
        // board had not settled, and the range check rejects it.
        while (game.Runtime.IdleFor() == 0 && after < 3)
        {
            game.Frame();
            after++;
        }

        Assert.InRange(after, 1, 2);
        Assert.Null(game.Runtime.IdleFor());
    }

    /// <summary>
    /// Performs one named situation on an open, quiet host. What matters is where each case stops:
    /// the answer describes the state straight after its last call, so an extra frame at the end
    /// can turn a zero into null.
    /// </summary>
    private void Arrange(TestHost host, string situation)
    {
        var runtime = host.Runtime;
        var input = runtime.Input;
        switch (situation)
        {
            case "nothing pending":
                host.Frame();
                break;
            case "the pointer rests on a button":
                // The first frame brings the pointer onto the button, which by itself calls for a
                // redraw; the second finds it resting there.
                input.Pointer = new Vector2(-300, 0);
                host.Frame();
                host.Frame();
                break;
            case "the pointer moves inside one button":
                input.Pointer = new Vector2(-300, 0);
                host.Frame();
                // The button spans x -400 to -200 and y -50 to 50, so both points lie inside it
                // and its look does not change.
                input.Pointer = new Vector2(-280, 20);
                host.Frame();
                break;
            case "the pointer moves over nothing":
                input.Pointer = new Vector2(0, 200);
                host.Frame();
                input.Pointer = new Vector2(20, 240);
                host.Frame();
                break;
            case "the pointer comes onto a button":
                input.Pointer = new Vector2(0, 200);
                host.Frame();
                input.Pointer = new Vector2(-300, 0);
                host.Frame();
                break;
            case "the pointer leaves the window":
                input.Pointer = new Vector2(-300, 0);
                host.Frame();
                input.Pointer = null;
                host.Frame();
                break;
            case "the pointer goes down on nothing":
                input.Pointer = new Vector2(0, 200);
                // The pointer gets there a frame earlier, so the press is measured apart from the
                // move. The button case below does the same.
                host.Frame();
                host.PointerDown(new(0, 200));
                break;
            case "the pointer goes down on a button":
                input.Pointer = new Vector2(-300, 0);
                host.Frame();
                host.PointerDown(new(-300, 0));
                break;
            case "a key is pressed":
                host.Key(Key.Enter);
                break;
            case "a button is clicked":
                host.Press("Button");
                break;
            case "an animation plays":
                // The clip lasts 0.5 s, and two default frames leave it still running.
                _box.Animator!.Play("grow");
                host.Frame();
                host.Frame();
                break;
            case "an animation has just ended":
                _box.Animator!.Play("grow");
                // Two quarter seconds are exactly the clip's length, so it ends in the second
                // frame and that last change is still to be followed up. The next case runs one
                // more frame and comes to rest.
                host.Frame(0.25);
                host.Frame(0.25);
                break;
            case "an animation ended a frame ago":
                _box.Animator!.Play("grow");
                host.Frame(0.25);
                host.Frame(0.25);
                host.Frame();
                break;
            case "a routine waits 2 s":
                _owner.Begin(Pause(2));
                host.Frame();
                break;
            case "a routine waits 2 s at half speed":
                // The frame uses up Frame / 2 of game time. What is left of the 2 s is then
                // doubled, because at half speed each game second takes two real ones.
                runtime.TimeScale = 0.5;
                _owner.Begin(Pause(2));
                host.Frame();
                break;
            case "a routine waits 2 s with the clock stopped":
                // With game time standing still the wait cannot come due, so there is no time to
                // report.
                runtime.TimeScale = 0;
                _owner.Begin(Pause(2));
                host.Frame();
                break;
            case "a routine's pause is over":
                _owner.Begin(Pause(2));
                host.Frame();
                // Rest goes past the two seconds without resuming the routine, which leaves it
                // overdue.
                runtime.Rest(3);
                break;
            case "a routine starts in a per-frame call":
                // Begun from inside the frame, after that frame's step of time was taken, so the
                // full 2 s remain; a routine begun before the frame has lost one step.
                _owner.StartOnNextFrame = () => Pause(2);
                host.Frame();
                break;
            case "a routine waits a frame at a time":
                _owner.Begin(EveryFrame());
                host.Frame();
                break;
            case "a routine was stopped":
                // The stopped routine must not leave its two-second wait behind as a time to come
                // back.
                _owner.Begin(Pause(2)).Stop();
                host.Frame();
                host.Frame();
                break;
            case "an element leaves in 1 s":
                runtime.DestroyAfter(_box, 1);
                host.Frame();
                break;
            case "an element leaves at the end of the frame":
                // No frame follows here or in the next three cases: the request itself has to make
                // a frame due.
                runtime.DestroyAtEndOfFrame(_box);
                break;
            case "an element joins the screen":
                runtime.Screen.Add(new Element("Newcomer"));
                break;
            case "a controller is added":
                _box.Add(new Recorder("late", _record));
                break;
            case "a screen load is asked for":
                runtime.LoadScreen("Stage");
                break;
            default:
                // A misspelt name in the theory's data fails here; otherwise it would do nothing
                // and pass wherever null is expected.
                throw new ArgumentException("No such situation: " + situation, nameof(situation));
        }
    }

    private static IEnumerator<Wait> EveryFrame()
    {
        while (true)
        {
            // A wait of zero seconds still gives up the rest of the frame, so the endless loop
            // runs once a frame instead of blocking.
            yield return Wait.Seconds(0);
        }
    }

    private IEnumerator<Wait> Pause(double seconds)
    {
        yield return Wait.Seconds(seconds);
        _record.Add("pause over");
    }

    /// <summary>
    /// Puts a button on the left, centred at (-300, 0), and a box on the right at (300, 0). The
    /// point (0, 200) is clear of both, and Arrange relies on these places.
    /// </summary>
    private TestHost Open()
    {
        var screens = new ScreenCatalog().Add("Stage", screen =>
        {
            _owner = screen.Add(new Recorder("owner", _record));
            Ui.Button(screen, "Button", "Button", -300, 0, 200, 100);
            _box = screen.Add(new Element("Box") { Position = new Vector2(300, 0), Size = new Vector2(100, 100) });
            _box.Animate().AddClip("grow", 0.5, static (element, progress) => element.Scale = 1 + progress);
        });
        return TestHost.Open(screens, "Stage");
    }
}
