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
            var view = screen.Add(new Element("View") { Size = new Vector2(400, 400), ScrollView = new ScrollView(content) });
            view.Add(content);
            var edge = (contentHeight / 2) - 20;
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
        Assert.Null(host.Runtime.ElementAt(last.WorldCentre));
        var failure = Assert.Throws<InvalidOperationException>(() => host.Press("Last Row"));
        Assert.Contains("scrolled out of view of 'View'", failure.Message);

        host.Runtime.Input.Pointer = Vector2.Zero;
        host.Runtime.Input.Wheel = -10;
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

        Assert.Equal(1 - (200f / 800), Position(host), 3);
        Assert.Empty(_pressed);
    }

    [Fact]
    public void Dragging_down_past_the_top_stays_at_the_top()
    {
        var host = Open();
        host.Find("View").ScrollView!.VerticalPosition = 0.5f;

        host.PointerDown(new(0, 0));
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
        host.PointerMove(at + new Vector2(0, Runtime.DragDistance - 2));
        host.PointerUp();

        Assert.Equal(["First Row"], _pressed);
        Assert.Equal(1, Position(host));
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer()
    {
        var host = Open();
        host.Runtime.Input.Pointer = new(0, 0);
        host.Runtime.Input.Wheel = -2;

        host.Frame();

        Assert.Equal(0.8f, Position(host), 3);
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

        host.Key(Key.Tab);
        Assert.Equal("Last Row", host.Runtime.Focused!.Name);
        Assert.Equal(0, Position(host), 3);

        host.Key(Key.Tab);
        Assert.Equal("First Row", host.Runtime.Focused!.Name);
        Assert.Equal(1, Position(host), 3);

        host.Key(Key.Tab);
        Assert.Equal("Row", host.Runtime.Focused!.Name);
        Assert.Equal(0.725f, Position(host), 3);
    }
}
