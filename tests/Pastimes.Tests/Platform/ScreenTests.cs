/*
 * Checks how a named screen replaces the current one, what outlives the change, and how elements
 * and controllers are looked up. Open shows "First" from a catalogue of two screens, each with one
 * named element and a recorder that writes its creation, start and frames to _record. LoadScreen
 * only asks for the change, so a test must run a frame before it looks for the new screen.
 */
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Platform;

/// <summary>Loading screens by name, keeping elements across them, and finding things on them.</summary>
public sealed class ScreenTests
{
    private readonly List<string> _record = [];

    [Fact]
    public void A_screen_load_takes_effect_at_the_next_frame_and_writes_its_line()
    {
        var host = Open();

        host.Runtime.LoadScreen("Second");
        Assert.Equal("First", host.Runtime.CurrentScreenName);
        Assert.NotNull(host.Runtime.Find("First Thing"));
        Assert.Null(host.Runtime.Find("Second Thing"));

        host.Frame();

        Assert.Equal("Second", host.Runtime.CurrentScreenName);
        Assert.Null(host.Runtime.Find("First Thing"));
        Assert.NotNull(host.Runtime.Find("Second Thing"));
        Assert.Equal("Screen loaded: Second", host.Log.Lines[^1]);
        // No "first frame" line appears: the swap comes before the per-frame calls, and the new
        // screen gets its own call within the same frame.
        Assert.Equal(["second created", "second started", "second frame"], _record);
    }

    [Fact]
    public void An_unknown_screen_name_writes_one_line_and_keeps_the_current_screen()
    {
        var host = Open();
        var lines = host.Log.Lines.Count;

        host.Runtime.LoadScreen("Third");
        host.Frame();

        // A failed load is reported in the log, not thrown, and the old screen still gets its
        // frame.
        Assert.Equal(lines + 1, host.Log.Lines.Count);
        Assert.Contains("Third", host.Log.Lines[^1]);
        Assert.Equal("First", host.Runtime.CurrentScreenName);
        Assert.Equal(["first frame"], _record);
    }

    [Fact]
    public void An_element_kept_across_screens_survives_a_load_and_its_controller_keeps_running()
    {
        var host = Open();
        var kept = host.Runtime.Screen.Add(new Element("Music Player"));
        var player = kept.Add(new Recorder("player", _record));
        host.Runtime.KeepAcrossScreens(kept);
        // Lets the player start before the list is cleared, so the expected lines begin with the
        // load.
        host.Frame();
        _record.Clear();

        host.Runtime.LoadScreen("Second");
        host.Frame();
        host.Frame();

        Assert.Same(kept, host.Runtime.Find("Music Player"));
        // Two recorders are alive now, and the kept one is found ahead of the new screen's. Its
        // frame line comes first too.
        Assert.Same(player, host.Runtime.FindController<Recorder>());
        Assert.Equal(
            ["second created", "second started", "player frame", "second frame", "player frame", "second frame"],
            _record);
    }

    [Fact]
    public void Find_searches_the_whole_screen_shown_or_hidden()
    {
        var host = Open();
        var pane = host.Runtime.Screen.Add(new Element("Pane") { Shown = false });
        var deep = pane.Add(new Element("Box")).Add(new Element("Deep"));
        // Never added to a screen by the test, yet Find must still reach it.
        var kept = new Element("Kept");
        host.Runtime.KeepAcrossScreens(kept);

        Assert.Same(deep, host.Runtime.Find("Deep"));
        Assert.Same(pane, host.Runtime.Find("Pane"));
        Assert.Same(kept, host.Runtime.Find("Kept"));
        // Names match by exact case, so "deep" does not find "Deep".
        Assert.Null(host.Runtime.Find("deep"));
        Assert.Null(host.Runtime.Find("Nowhere"));
    }

    [Fact]
    public void FindController_finds_the_live_controller_and_nothing_once_its_screen_has_gone()
    {
        var host = Open();
        var first = host.Runtime.FindController<Recorder>();
        Assert.NotNull(first);

        host.Runtime.LoadScreen("Second");
        host.Frame();

        var second = host.Runtime.FindController<Recorder>();
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        // The test's old reference still points at an object, and IsDestroyed is how its holder
        // can tell that it has gone.
        Assert.True(first.IsDestroyed);
        Assert.Null(host.Runtime.FindController<Marker>());
    }

    private TestHost Open()
    {
        var screens = new ScreenCatalog()
            .Add("First", screen => screen.Add(new Element("First Thing")).Add(new Recorder("first", _record)))
            .Add("Second", screen => screen.Add(new Element("Second Thing")).Add(new Recorder("second", _record)));
        var host = TestHost.Open(screens, "First");
        _record.Clear();
        return host;
    }

    /// <summary>A controller no screen here holds.</summary>
    private sealed class Marker : Controller
    {
    }
}
