/*
 * Checks where a scroll view puts its content and how the wheel, drags, the bar and the focus move
 * it. Open builds a view 400 high, centred on the origin with y upwards, so it spans 200 to -200,
 * and fills it with three button rows that note their presses in _pressed. VerticalPosition is 1
 * at the top of the content and 0 at the bottom. Most expected numbers follow from the default
 * height of 1200, which leaves 800 units to scroll.
 */
using System.Numerics;
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Platform;

/// <summary>
/// A scroll view: its content placed by the runtime where the vertical position says, moved by the
/// wheel, by dragging and by the focus, and clicked only where it shows.
/// </summary>
public sealed class ScrollTests
{
    private readonly List<string> _pressed = [];

    /// <summary>A view 400 high onto content this high (800 units to scroll through at 1200): a row at the content's centre, its last row and its first.</summary>
    private TestHost Open(float contentHeight = 1200)
    {
        var screens = new ScreenCatalog().Add("Stage", screen =>
        {
            var content = new Element("Content") { Size = new Vector2(400, contentHeight) };
            // The view needs the content twice: as what it scrolls, and below as its child.
            var view = screen.Add(new Element("View") { Size = new Vector2(400, 400), ScrollView = new ScrollView(content) });
            view.Add(content);
            // A row is 40 high, so its centre lies 20 inside the content's edge: 580 from the
            // centre at 1200, 80 at 200.
            var edge = (contentHeight / 2) - 20;
            // The order here is the order in which Tab visits the rows: middle, last, first.
            foreach (var (name, y) in new[] { ("Row", 0f), ("Last Row", -edge), ("First Row", edge) })
            {
                Ui.Button(content, name, name, 0, y, 400, 40).Button!.OnPress(() => _pressed.Add(name));
            }
        });
        return TestHost.Open(screens, "Stage");
    }

    private static float Position(TestHost host) => host.Find("View").ScrollView!.VerticalPosition;

    [Theory]
    [InlineData(1200, 1, -400)]
    [InlineData(1200, 0, 400)]
    [InlineData(1200, 0.5f, 0)]
    [InlineData(1200, 0.725f, -180)]
    [InlineData(200, 1, 100)]
    [InlineData(200, 0, 100)]
    public void The_runtime_places_the_content_where_the_position_says_and_shorter_content_at_the_top(float contentHeight, float position, float contentY)
    {
        // At 1200 the content's centre is at -400 at the top and rises 800 on the way down:
        // position 0.725 gives -400 + 0.275 * 800 = -180. Content 200 high has nowhere to scroll,
        // so its centre stays at 200 - 100 = 100.
        var host = Open(contentHeight);
        host.Find("View").ScrollView!.VerticalPosition = position;

        host.Frame();

        Assert.Equal(contentY, host.Find("Content").Position.Y, 3);
    }

    [Fact]
    public void A_row_scrolled_out_of_view_takes_no_click_and_takes_one_where_it_shows_once_scrolled_in()
    {
        var host = Open();
        var last = host.Find("Last Row");
        // At the top the last row's centre is at -400 - 580 = -980, far below the view's edge at
        // -200.
        Assert.Null(host.Runtime.ElementAt(last.WorldCentre));
        var failure = Assert.Throws<InvalidOperationException>(() => host.Press("Last Row"));
        Assert.Contains("scrolled out of view of 'View'", failure.Message);

        host.Runtime.Input.Pointer = Vector2.Zero;
        // Twenty notches of 40 units cover the whole 800, which takes the content to 400 and the
        // last row to 400 - 580 = -180. The pointer has to be over the view for the wheel to reach
        // it.
        host.Runtime.Input.Wheel = -20;
        host.Frame();

        Assert.Equal(new Vector2(0, -180), last.WorldCentre);
        host.Press("Last Row");
        Assert.Equal(["Last Row"], _pressed);
    }

    [Fact]
    public void A_position_set_between_frames_is_where_the_next_click_lands()
    {
        var host = Open();
        host.Find("View").ScrollView!.VerticalPosition = 0;

        // The last row is here only once the content has moved. With the content still at -400,
        // this point would fall between rows and press nothing.
        host.Click(new Vector2(0, -180));

        Assert.Equal(["Last Row"], _pressed);
    }

    [Fact]
    public void Dragging_up_scrolls_towards_the_bottom_by_the_distance_dragged_and_clicks_nothing()
    {
        var host = Open();
        var from = host.Find("First Row").WorldCentre;

        host.PointerDown(from);
        host.PointerMove(from + new Vector2(0, 40));
        host.PointerMove(from + new Vector2(0, 200));
        host.PointerUp();

        // The distance counts from the press, not from the last move: 200 of 800 units, so the
        // position is 0.75.
        Assert.Equal(1 - (200f / 800), Position(host), 3);
        Assert.Empty(_pressed);
    }

    [Fact]
    public void Dragging_down_past_the_top_stays_at_the_top()
    {
        var host = Open();
        host.Find("View").ScrollView!.VerticalPosition = 0.5f;

        host.PointerDown(new(0, 0));
        // Unclamped, 1000 units down would add 1.25 to the position of 0.5.
        host.PointerMove(new(0, -1000));
        host.PointerUp();

        Assert.Equal(1, Position(host));
    }

    [Fact]
    public void A_small_wobble_is_still_a_click()
    {
        var host = Open();
        var at = host.Find("First Row").WorldCentre;

        host.PointerDown(at);
        // Just short of the distance that turns a press into a drag, so the row is pressed and the
        // position does not move at all.
        host.PointerMove(at + new Vector2(0, Runtime.DragDistance - 2));
        host.PointerUp();

        Assert.Equal(["First Row"], _pressed);
        Assert.Equal(1, Position(host));
    }

    /// <summary>Every notch moves the content a row's height, however much or little there is to scroll, until it can go no further.</summary>
    [Theory]
    [InlineData(1200, new[] { -1f }, -360)]
    [InlineData(1200, new[] { -1f, -1f, -1f }, -280)]
    [InlineData(1200, new[] { -3f }, -280)]
    [InlineData(1200, new[] { -1f, 1f }, -400)]
    [InlineData(1200, new[] { 1f }, -400)]
    [InlineData(480, new[] { -1f }, 0)]
    [InlineData(480, new[] { -1f, -1f, -1f }, 40)]
    [InlineData(480, new[] { -0.5f }, -20)]
    [InlineData(200, new[] { -1f }, 100)]
    public void Each_wheel_notch_moves_the_content_under_the_pointer_a_row(float contentHeight, float[] notches, float contentY)
    {
        var host = Open(contentHeight);
        foreach (var notch in notches)
        {
            // Pointer and wheel are set anew for each frame. One notch is 40 units, so -3 in one
            // frame ends where three frames of -1 do, at -400 + 120 = -280. At 480 only 80 units
            // can scroll, from -40 to 40, so the third notch adds nothing.
            host.Runtime.Input.Pointer = new(0, 0);
            host.Runtime.Input.Wheel = notch;
            host.Frame();
        }

        Assert.Equal(contentY, host.Find("Content").Position.Y, 3);
    }

    [Theory]
    [InlineData(1200, true, 390 * 400 / 1200f)]
    [InlineData(480, true, 390 * 400 / 480f)]
    [InlineData(20000, true, ScrollView.ShortestThumb)]
    [InlineData(400, false, 0)]
    [InlineData(200, false, 0)]
    public void A_bar_shows_only_while_the_content_is_taller_than_its_view_its_thumb_the_share_in_view(float contentHeight, bool shown, float thumb)
    {
        // The thumb takes the share of the 390 track that the view is of its content: 130 at 1200,
        // 325 at 480. At 20000 that would be 7.8, so the shortest length applies. Content exactly
        // as high as the view needs no bar.
        var host = Open(contentHeight);

        var bar = host.Find("View Bar");
        Assert.Equal(shown, bar.ShownInTree);
        if (shown)
        {
            Assert.Equal(thumb, host.Find("View Thumb").Size.Y, 2);
            Assert.Equal(200 - ScrollView.BarGap, Top(bar), 3);
            Assert.Equal(200 - ScrollView.BarGap, Top(host.Find("View Thumb")), 3);
        }
    }

    [Fact]
    public void The_thumb_stands_at_the_bottom_at_the_content_bottom_and_follows_the_position_between()
    {
        var host = Open();
        var thumb = host.Find("View Thumb");

        host.Find("View").ScrollView!.VerticalPosition = 0;
        host.Frame();
        Assert.Equal(-200 + ScrollView.BarGap, Bottom(thumb), 3);

        host.Find("View").ScrollView!.VerticalPosition = 0.5f;
        host.Frame();
        Assert.Equal(0, thumb.WorldCentre.Y, 3);
    }

    /// <summary>The thumb, 130 long on a track of 390, has 260 to travel for the 800 the content scrolls.</summary>
    [Fact]
    public void Dragging_the_thumb_down_scrolls_towards_the_bottom_as_far_as_it_is_dragged_and_clicks_no_row_under_it()
    {
        var host = Open();
        var thumb = host.Find("View Thumb");
        var from = thumb.WorldCentre;

        host.PointerDown(from);
        host.PointerMove(from - new Vector2(0, 5));
        host.PointerMove(from - new Vector2(0, 130));
        // The thumb went 130 of its 260, so half the 800 is scrolled. The first small move of 5 is
        // part of that distance, not lost.
        Assert.Equal(0.5f, Position(host), 3);
        Assert.Equal(from.Y - 130, thumb.WorldCentre.Y, 3);
        // Far beyond the end of the track, so the position must stop at exactly 0.
        host.PointerMove(from - new Vector2(0, 1000));
        host.PointerUp();

        Assert.Equal(0, Position(host));
        Assert.Empty(_pressed);
    }

    [Fact]
    public void A_press_on_the_track_below_the_thumb_brings_the_thumb_there_and_a_tap_on_the_bar_presses_nothing()
    {
        var host = Open();
        var bar = host.Find("View Bar");
        var onFirstRow = new Vector2(bar.WorldCentre.X, 180);
        // Proves that a row lies at this height, so that the null at the bar's own x means
        // something.
        Assert.Equal("First Row", host.Runtime.ElementAt(onFirstRow with { X = 0 })?.Name);
        Assert.Null(host.Runtime.ElementAt(onFirstRow));
        // The thumb spans 195 to 65 at the top, so this tap lands on it and scrolls nothing.
        host.Tap(onFirstRow);
        Assert.Equal(1, Position(host));

        // Below the thumb's lower end at 65: its centre jumps from 130 to 0, half of its travel.
        host.Tap(new Vector2(bar.WorldCentre.X, 0));

        Assert.Equal(0.5f, Position(host), 3);
        Assert.Equal(0, host.Find("View Thumb").WorldCentre.Y, 3);
        Assert.Empty(_pressed);
    }

    [Fact]
    public void Moving_the_focus_to_a_row_out_of_view_scrolls_just_far_enough_to_show_it()
    {
        var host = Open();

        // The middle row, 580 below the top, needs the content's centre 180 below the view's.
        host.Key(Key.Tab);
        Assert.Equal("Row", host.Runtime.Focused!.Name);
        Assert.Equal(0.725f, Position(host), 3);
        Assert.Equal(-180, host.Find("Content").Position.Y, 3);

        // The last row's lower edge meets the view's only at the very bottom of the content.
        host.Key(Key.Tab);
        Assert.Equal("Last Row", host.Runtime.Focused!.Name);
        Assert.Equal(0, Position(host), 3);

        // The focus wraps round to the first of the visible rows from the top, and the view has to
        // scroll all the way back up.
        host.Key(Key.Tab);
        Assert.Equal("First Row", host.Runtime.Focused!.Name);
        Assert.Equal(1, Position(host), 3);

        host.Key(Key.Tab);
        Assert.Equal("Row", host.Runtime.Focused!.Name);
        Assert.Equal(0.725f, Position(host), 3);
    }

    /// <summary>
    /// WorldCentre is in screen units but Size is not, so half the height is scaled before it is
    /// added.
    /// </summary>
    private static float Top(Element element) => element.WorldCentre.Y + (element.Size.Y * element.WorldScale / 2);

    private static float Bottom(Element element) => element.WorldCentre.Y - (element.Size.Y * element.WorldScale / 2);
}
