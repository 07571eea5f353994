using System.Globalization;
using System.Numerics;
using Pastimes.Platform;
using Pastimes.Tests.Support;
using Raylib_cs;

namespace Pastimes.Tests.Window;

/// <summary>What a player meets in the real window: a tap clicks, the pointer is theirs, the bars match, the window has its icon and leaves at once.</summary>
[Trait("Category", "Window")]
public sealed class PlayerExperienceWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [SkippableFact]
    public void A_tap_between_two_frames_is_one_click()
    {
        var menu = Layout.Of("Start Menu");
        using var app = AppWindow.Open(display, "Start Menu");
        app.WaitForIntro();

        app.Tap(menu["Settings"]);

        app.WaitForLog("Screen loaded: Settings", seconds: 5);
    }

    [SkippableFact]
    public void A_held_press_shows_before_its_release_on_the_first_click_after_the_pointer_comes_onto_a_toggle()
    {
        var settings = Layout.Of("Settings");
        using var app = AppWindow.Open(display, "Settings");
        app.WaitForLog("Screen loaded: Settings");
        var toggle = settings["Music Toggle"];
        var size = settings.SizeOf("Music Toggle");

        // On the switch's track, clear of its knob at either end: the switch fills the toggle's
        // height up to 36 points, 1.8 times as wide, at the box's right.
        var height = MathF.Min(size.Y, 36);
        var track = toggle + new Vector2((size.X / 2) - (0.9f * height), (height / 2) - 2);

        // The pointer comes from empty space after a rest, as a hand comes to a control.
        app.PointAt(new Vector2(-620, -340));
        app.WaitUntilQuiet();
        Thread.Sleep(1500);
        app.PointAt(toggle);
        Thread.Sleep(300);
        var hovered = app.ShownAt(track);

        app.Press();
        var shown = Tools.WaitUntil(() => app.ShownAt(track) != hovered, TimeSpan.FromSeconds(2));
        app.Release();

        Assert.True(shown, "The switch looked the same while held as before the press.");
    }

    [SkippableFact]
    public void Clicks_made_outside_the_window_are_never_replayed_inside_it()
    {
        var menu = Layout.Of("Start Menu");
        using var app = AppWindow.Open(display, "Start Menu");
        app.WaitForIntro();
        var settings = app.ToWindow(menu["Settings"]);

        // Two clicks on the bare screen beside the window, then the pointer comes over Settings.
        var moved = Processes.Run("xdotool", $"mousemove 1700 1000 click 1 click 1 mousemove --window {app.WindowId} {(int)settings.X} {(int)settings.Y}", new Dictionary<string, string> { ["DISPLAY"] = display.Name });
        Assert.Equal(0, moved.ExitCode);
        Thread.Sleep(1500); // what isn't there can only be waited for

        Assert.DoesNotContain("Screen loaded: Settings", app.LogLines);
        app.Tap(menu["Settings"]);
        app.WaitForLog("Screen loaded: Settings", seconds: 5);
    }

    [SkippableFact]
    public void The_mouses_back_button_is_the_back_key()
    {
        using var app = AppWindow.Open(display, "Start Menu");
        app.WaitForLog("Screen loaded: Start Menu");

        app.ClickButton(8);

        Assert.Equal(0, app.WaitForExit(seconds: 10));
    }

    [SkippableFact]
    public void The_window_shows_with_its_icon_at_the_sizes_task_bars_pick_from()
    {
        using var app = AppWindow.Open(display, "Start Menu");

        var sizes = IconSizes(app.Property("_NET_WM_ICON", "32c"));

        Assert.Subset(new HashSet<int> { 16, 32, 48, 256 }, sizes.ToHashSet());
    }

    /// <summary>raylib starts with a pointer of its own making in the middle of the display, over the Hangman card.</summary>
    [SkippableFact]
    public void The_app_never_moves_the_pointer_and_shows_no_hover_before_it_moves()
    {
        Processes.Run("xdotool", "mousemove --sync 5 5", new Dictionary<string, string> { ["DISPLAY"] = display.Name });
        var menu = Layout.Of("Start Menu");
        using var app = AppWindow.Open(display, "Start Menu");
        app.WaitForIntro();

        var shot = app.Screenshot();

        var pointer = Processes.Run("xdotool", "getmouselocation", new Dictionary<string, string> { ["DISPLAY"] = display.Name }).Output;
        Assert.StartsWith("x:5 y:5 ", pointer, StringComparison.Ordinal);
        var face = shot.At(menu["Hangman"] + new Vector2(200, 40));
        Assert.True(Near(face, Theme.Primary, 12), $"The Hangman card shows {face}, not its resting face: {shot.Path}");
    }

    [SkippableTheory]
    [InlineData(1600, 720, -760, 0, -630, 0)]
    [InlineData(1280, 900, 0, 420, 0, 355)]
    public void The_bars_of_a_wider_or_taller_window_continue_the_background(int width, int height, float barX, float barY, float edgeX, float edgeY)
    {
        using var app = AppWindow.Open(display, "Settings", width, height);
        app.WaitForLog("Screen loaded: Settings");

        var shot = app.Screenshot();
        var bar = shot.At(new Vector2(barX, barY));
        var edge = shot.At(new Vector2(edgeX, edgeY));

        Assert.True(Near(bar, edge, 6), $"The bar is {bar}, the background beside it {edge}: {shot.Path}");
    }

    [SkippableFact]
    public void Quit_takes_the_window_away_at_once_while_its_chime_rings_out()
    {
        using var sink = new NullSink();
        sink.Require();
        var menu = Layout.Of("Start Menu");
        using var app = AppWindow.Open(display, "Start Menu", environment: sink.Environment);
        app.WaitForIntro();

        app.Click(menu["Quit"]);

        var gone = Tools.WaitUntil(() => app.Process.HasExited || !app.IsMapped, TimeSpan.FromSeconds(10));
        Assert.True(gone && !app.Process.HasExited, "The window stayed up until the process ended");
        Assert.Equal(0, app.WaitForExit(seconds: 10));
    }

    /// <summary>The icons in a _NET_WM_ICON value: each a width and a height, then its pixels.</summary>
    private static List<int> IconSizes(string property)
    {
        var equals = property.IndexOf('=', StringComparison.Ordinal);
        Assert.True(equals > 0, "No _NET_WM_ICON: " + property);
        var values = property[(equals + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(v => long.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var sizes = new List<int>();
        for (var i = 0; i + 1 < values.Length; i += 2 + (int)(values[i] * values[i + 1]))
        {
            Assert.Equal(values[i], values[i + 1]);
            sizes.Add((int)values[i]);
        }

        return sizes;
    }

    private static bool Near(Color pixel, Colour colour, int tolerance) =>
        Math.Abs(pixel.R - colour.R) + Math.Abs(pixel.G - colour.G) + Math.Abs(pixel.B - colour.B) <= tolerance;

    private static bool Near(Color a, Color b, int tolerance) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= tolerance;
}
