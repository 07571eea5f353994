using System.Numerics;
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Platform;

/// <summary>A scroll view moved by the wheel and by dragging, and a drag that never clicks.</summary>
public sealed class ScrollTests
{
    private readonly List<string> _pressed = [];

    /// <summary>A view 400 high onto content 1200 high, 800 units to scroll through: a row at the content's centre, its last row and its first.</summary>
    private TestHost Open()
    {
        var screens = new ScreenCatalog().Add("Stage", screen =>
        {
            var content = new Element("Content") { Size = new Vector2(400, 1200) };
            var view = screen.Add(new Element("View") { Size = new Vector2(400, 400), ScrollView = new ScrollView(content) });
            view.Add(content);
            Ui.Button(content, "Row", "Row", 0, 0, 400, 40).Button!.OnPress(() => _pressed.Add("Row"));
            Ui.Button(content, "Last Row", "Last Row", 0, -580, 400, 40);
            Ui.Button(content, "First Row", "First Row", 0, 580, 400, 40);
        });
        return TestHost.Open(screens, "Stage");
    }

    private static float Position(TestHost host) => host.Find("View").ScrollView!.VerticalPosition;

    [Fact]
    public void Dragging_up_scrolls_towards_the_bottom_by_the_distance_dragged_and_clicks_nothing()
    {
        var host = Open();

        host.PointerDown(new(0, 0));
        host.PointerMove(new(0, 40));
        host.PointerMove(new(0, 200));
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

        host.PointerDown(new(0, 0));
        host.PointerMove(new(0, Runtime.DragDistance - 2));
        host.PointerUp();

        Assert.Equal(["Row"], _pressed);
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
