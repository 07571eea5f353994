/*
 * Has input handlers, controllers, a routine and an animator write into one shared list, then
 * compares the whole list with the expected order. Recorder controllers add a line when they are
 * created, started and called for a frame. Opening a screen already runs a frame, so tests
 * interested in later frames clear the list first. The pointer and key helpers of the host run
 * frames of their own, which is why a press and its release appear as separate frames.
 */
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Platform;

/// <summary>The fixed order of the steps inside one frame.</summary>
public sealed class FrameOrderTests
{
    [Fact]
    public void A_frame_runs_input_then_per_frame_calls_then_routines_then_animators_then_removals()
    {
        var record = new List<string>();
        Recorder first = null!;
        var screens = new ScreenCatalog().Add("Stage", screen =>
        {
            first = screen.Add(new Recorder("first", record));
            var leaver = screen.Add(new Element("Leaver"));
            var button = Ui.Button(screen, "Button", "Press", 0, 0, 100, 100);
            button.Button!.OnPress(() =>
            {
                record.Add("input");
                // The removal is asked for in the input step, the earliest one, so that every
                // later step can report whether the element is still there.
                leaver.Runtime!.DestroyAtEndOfFrame(leaver);
            });
            button.Add(new Recorder("second", record));
            var spinner = screen.Add(new Element("Spinner"));
            // Ten seconds is far longer than the test runs, so the clip is still playing in the
            // frame under test.
            spinner.Animate().AddClip("spin", 10, (element, _) => record.Add("animator" + LeaverThere(element.Runtime!))).PlayOnStart = "spin";
        });
        var host = TestHost.Open(screens, "Stage");
        // The button fires on release. Pressing it down in an earlier frame and clearing the list
        // afterwards leaves just the release frame on record.
        host.PointerDown(new(0, 0));
        first.Begin(ResumeNextFrame(record, host.Runtime));
        record.Clear();

        host.PointerUp(new(0, 0));

        Assert.Equal(
            ["input", "first frame", "second frame", "routine, Leaver there", "animator, Leaver there"],
            record);
        Assert.Null(host.Runtime.Find("Leaver"));
    }

    [Fact]
    public void A_screen_load_comes_first_so_the_same_frames_input_meets_the_new_screen()
    {
        var record = new List<string>();
        // Both screens have a button in the same place, so the pointer's position alone cannot
        // tell which screen received the press.
        var screens = new ScreenCatalog()
            .Add("Before", screen =>
            {
                screen.Add(new Recorder("before", record));
                Ui.Button(screen, "Old", "Old", 0, 0, 100, 100).Button!.OnPress(() => record.Add("Old pressed"));
            })
            .Add("After", screen =>
            {
                screen.Add(new Recorder("after", record));
                var button = Ui.Button(screen, "New", "New", 0, 0, 100, 100);
                button.Button!.OnPress(() => record.Add("New pressed"));
                button.Add(new Recorder("button", record));
            });
        var host = TestHost.Open(screens, "Before");
        record.Clear();

        // This call just asks for the load; it happens at the start of the frame run by the next
        // line.
        host.Runtime.LoadScreen("After");
        host.PointerDown(new(0, 0));
        Assert.Equal("Screen loaded: After", host.Log.Lines[^1]);
        host.PointerUp(new(0, 0));

        // The first row is the load, the second the rest of that same frame, and the third the
        // release frame. Neither the old controller nor the old button appears after the request.
        Assert.Equal(
            [
                "after created", "button created", "after started", "button started",
                "after frame", "button frame",
                "New pressed", "after frame", "button frame",
            ],
            record);
    }

    [Fact]
    public void Every_created_call_of_a_screen_comes_before_its_first_started_call()
    {
        var record = new List<string>();
        var screens = new ScreenCatalog().Add("Stage", screen =>
        {
            // Controllers sit at different depths, so the expected order also shows the walk
            // through the tree: a parent's content first, then its children, then the next
            // sibling.
            screen.Add(new Recorder("root", record));
            var pane = screen.Add(new Element("Pane"));
            pane.Add(new Recorder("pane", record));
            pane.Add(new Element("Inner")).Add(new Recorder("inner", record));
            screen.Add(new Element("Last")).Add(new Recorder("last", record));
        });

        TestHost.Open(screens, "Stage");

        Assert.Equal(
            [
                "root created", "pane created", "inner created", "last created",
                "root started", "pane started", "inner started", "last started",
                "root frame", "pane frame", "inner frame", "last frame",
            ],
            record);
    }

    [Fact]
    public void A_controller_added_in_play_is_created_at_once_started_next_frame_and_called_after_the_older_ones()
    {
        var record = new List<string>();
        var screens = new ScreenCatalog().Add("Stage", screen => screen.Add(new Recorder("old", record)));
        var host = TestHost.Open(screens, "Stage");
        record.Clear();

        // Added between frames, so the created call has to come from Add itself. In the next frame
        // the late start comes before any per-frame call, even that of the older controller.
        host.Runtime.Screen.Add(new Element("Late")).Add(new Recorder("late", record));
        Assert.Equal(["late created"], record);
        host.Frame();

        Assert.Equal(["late created", "late started", "old frame", "late frame"], record);
    }

    /// <summary>
    /// Yields once before recording, so its line belongs to a later frame's routine step and not to
    /// the moment it was begun.
    /// </summary>
    private static IEnumerator<Wait> ResumeNextFrame(List<string> record, Runtime runtime)
    {
        yield return Wait.NextFrame;
        record.Add("routine" + LeaverThere(runtime));
    }

    /// <summary>
    /// Adds to a record whether the element to be removed can still be found at that moment.
    /// </summary>
    private static string LeaverThere(Runtime runtime) => runtime.Find("Leaver") is null ? ", Leaver gone" : ", Leaver there";
}
