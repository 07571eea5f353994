/*
 * Sends keys and clicks to small screens and checks which control has the focus, whether the ring
 * shows and what was pressed. Most tests use the column built by Open, whose buttons are wired by
 * Bind to write their names into _pressed. The board tests share OpenBoardBetweenButtons, and the
 * remaining ones lay out their own screen where position is the point. A screen already has a
 * focused control when it opens, so a test's first Tab moves on from there.
 */
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Platform;

/// <summary>
/// The keyboard: a screen opens focused on its first control, the ring shows after the first key,
/// Tab walks the controls in reading order, arrows move to the nearest control their way, and
/// Enter or Space press the focused one.
/// </summary>
public sealed class FocusTests
{
    /// <summary>
    /// Names of the buttons pressed, in order. The toggle is not wired to it, so its test reads
    /// IsOn instead.
    /// </summary>
    private readonly List<string> _pressed = [];

    [Fact]
    public void A_screen_opens_focused_on_its_first_control_without_the_ring_until_a_key()
    {
        var host = Open();
        Assert.Equal("First", host.Runtime.Focused?.Name);
        Assert.False(host.Runtime.FocusVisible);

        host.Key(Key.Tab);

        Assert.True(host.Runtime.FocusVisible);
    }

    [Fact]
    public void Tab_walks_the_shown_controls_and_wraps()
    {
        var host = Open();

        var focused = new List<string?>();
        // Five Tabs over four shown controls prove the wrap: Third leads back to First, and the
        // button named Hidden is passed over.
        for (var i = 0; i < 5; i++)
        {
            host.Key(Key.Tab);
            focused.Add(host.Runtime.Focused?.Name);
        }

        Assert.Equal(["Second", "Sound", "Third", "First", "Second"], focused);
    }

    [Fact]
    public void Shift_Tab_walks_backwards()
    {
        var host = Open();
        host.Runtime.Input.Shift = true;

        // Going backwards from First, the opening focus, wraps to Third.
        host.Key(Key.Tab);
        Assert.Equal("Third", host.Runtime.Focused?.Name);
        host.Key(Key.Tab);
        Assert.Equal("Sound", host.Runtime.Focused?.Name);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_or_Space_presses_the_focused_button(Key key)
    {
        var host = Open();
        host.Key(Key.Tab);

        host.Key(key);

        Assert.Equal(["Second"], _pressed);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void The_first_key_on_a_focus_not_yet_shown_both_shows_it_and_presses(Key key)
    {
        var host = Open();
        Assert.False(host.Runtime.FocusVisible);

        // No Tab comes first: this key has to reveal the ring and press First at once, rather than
        // being spent on revealing it.
        host.Key(key);

        Assert.True(host.Runtime.FocusVisible);
        Assert.Equal(["First"], _pressed);
    }

    [Fact]
    public void Enter_after_a_click_presses_what_the_click_focused()
    {
        var host = Open();
        // This point is the centre of Third. The click presses it and moves the focus there with
        // the ring still hidden.
        host.Click(new(0, -200));
        Assert.False(host.Runtime.FocusVisible);

        host.Key(Key.Enter);

        // One entry comes from the click and one from Enter.
        Assert.Equal(["Third", "Third"], _pressed);
    }

    [Fact]
    public void Enter_flips_a_focused_toggle()
    {
        var host = Open();
        // The first Tab reaches Second and the next one Sound.
        host.Key(Key.Tab);
        host.Key(Key.Tab);

        host.Key(Key.Enter);

        Assert.True(host.Find("Sound").Toggle!.IsOn);
    }

    [Fact]
    public void A_click_focuses_what_it_pressed_and_hides_the_ring()
    {
        var host = Open();
        host.Key(Key.Tab);

        host.Click(new(0, -200));

        Assert.Equal("Third", host.Runtime.Focused?.Name);
        Assert.False(host.Runtime.FocusVisible);
        Assert.Equal(["Third"], _pressed);
    }

    [Fact]
    public void When_the_focused_control_is_hidden_the_nearest_one_takes_the_focus()
    {
        var host = Open();
        host.Key(Key.Tab);
        Assert.Equal("Second", host.Runtime.Focused?.Name);

        // Hiding the group takes Second and Sound away together. Second stood at y 100, so First
        // at 200 is nearer than Third at -200, and the following Enter must press First, not the
        // hidden button.
        host.Find("Pane").Hide();
        host.Key(Key.Enter);

        Assert.Equal("First", host.Runtime.Focused?.Name);
        Assert.Equal(["First"], _pressed);
    }

    /// <summary>
    /// A board on the left and a sidebar on the right, built in the opposite order, under a
    /// corner button built last: reading order is the corner, the board row by row, the sidebar.
    /// </summary>
    [Fact]
    public void Tab_follows_reading_order_whatever_order_the_layout_built_things_in()
    {
        var screens = new ScreenCatalog().Add("Stage", screen =>
        {
            var sidebar = Ui.Group(screen, "Sidebar");
            Ui.Button(sidebar, "Again", "Again", 300, -50, 200, 60);
            Ui.Button(sidebar, "Quit", "Quit", 300, -150, 200, 60);
            var board = Ui.Panel(screen, "Board", -200, 0, 400, 400);
            // The squares are added in the reverse of reading order, so a walk that followed build
            // order would fail. Larger y is higher up, which puts row A above row B.
            foreach (var (name, x, y) in new[] { ("B2", 100f, -100f), ("B1", -100f, -100f), ("A2", 100f, 100f), ("A1", -100f, 100f) })
            {
                Ui.Button(board, name, "", x, y, 160, 160, ButtonLook.Square);
            }

            Ui.Button(screen, "Corner", "Corner", -520, 300, 200, 60);
        });
        var host = TestHost.Open(screens, "Stage");

        // The opening focus counts as the first entry: with six Tabs it covers all seven controls,
        // and it shows that Corner, though built last, is where the screen opens.
        var order = new List<string?> { host.Runtime.Focused?.Name };
        for (var i = 0; i < 6; i++)
        {
            host.Key(Key.Tab);
            order.Add(host.Runtime.Focused?.Name);
        }

        Assert.Equal(["Corner", "A1", "A2", "B1", "B2", "Again", "Quit"], order);
    }

    /// <summary>
    /// A board passed as one Tab stop between two buttons: Tab comes in on its first square, leaves
    /// for the next button, and comes back to the square the arrows last moved to.
    /// </summary>
    [Fact]
    public void Tab_passes_a_board_that_tabs_as_one_as_a_single_stop_and_comes_back_to_its_last_square()
    {
        var host = OpenBoardBetweenButtons();
        var order = new List<string?>();
        // Shift is set on every call, since it stays as it was left and would otherwise turn later
        // Tabs backwards.
        void Press(Key key, bool shift = false)
        {
            host.Runtime.Input.Shift = shift;
            host.Key(key);
            order.Add(host.Runtime.Focused?.Name);
        }

        // The screen opens on Before. Tab enters the board at A1, the next leaves for After, and
        // Shift+Tab returns to A1. Right and Down move to A2 and B2, then Tab goes to After, wraps
        // to Before, and re-enters at B2, the square the arrows left.
        Press(Key.Tab);
        Press(Key.Tab);
        Press(Key.Tab, shift: true);
        Press(Key.Right);
        Press(Key.Down);
        Press(Key.Tab);
        Press(Key.Tab);
        Press(Key.Tab);

        Assert.Equal(["A1", "After", "A1", "A2", "B2", "After", "Before", "B2"], order);
    }

    [Fact]
    public void Shift_Tab_comes_into_a_board_it_has_not_visited_on_its_last_square()
    {
        var host = OpenBoardBetweenButtons();
        // Setting the focus directly reaches After without passing through the board, so there is
        // no remembered square and the backward entry has to pick the last one in reading order.
        host.Runtime.Focus(host.Find("After"));
        host.Runtime.Input.Shift = true;

        host.Key(Key.Tab);

        Assert.Equal("B2", host.Runtime.Focused?.Name);
    }

    /// <summary>
    /// Rows like a settings card: switches at the right end, a wide slider reaching towards them.
    /// Down goes to the next row even when its control lies off to the side.
    /// </summary>
    [Theory]
    [InlineData("Music", Key.Down, "Volume")]
    [InlineData("Volume", Key.Down, "Adverts")]
    [InlineData("Adverts", Key.Up, "Volume")]
    [InlineData("Volume", Key.Up, "Music")]
    [InlineData("Music", Key.Up, "Music")]
    [InlineData("Adverts", Key.Down, "Adverts")]
    public void Arrows_reach_every_row(string from, Key arrow, string to)
    {
        var screens = new ScreenCatalog().Add("Stage", screen =>
        {
            // The switches stand at x 330 and the slider at x 40, so a move between rows goes 290
            // sideways for 100 or 200 up or down. A search confined to a narrow column would miss
            // the next row. At the top and bottom rows there is nothing further that way, and the
            // focus stays put instead of wrapping.
            screen.Add(new Element("Music") { Position = new(330, 100), Size = Ui.SwitchSize, Toggle = new Toggle() });
            screen.Add(new Element("Volume") { Position = new(40, 0), Size = Ui.SliderSize, Slider = new Slider(0, 100, 50, wholeNumbers: true) });
            screen.Add(new Element("Adverts") { Position = new(330, -200), Size = Ui.SwitchSize, Toggle = new Toggle() });
        });
        var host = TestHost.Open(screens, "Stage");
        host.Runtime.Focus(host.Find(from));

        host.Key(arrow);

        Assert.Equal(to, host.Runtime.Focused?.Name);
    }

    [Theory]
    [InlineData(Key.Right, 55f)]
    [InlineData(Key.Left, 45f)]
    [InlineData(Key.PageUp, 70f)]
    [InlineData(Key.PageDown, 30f)]
    [InlineData(Key.Home, 0f)]
    [InlineData(Key.End, 100f)]
    public void A_focused_slider_takes_the_arrows_the_page_keys_home_and_end(Key key, float value)
    {
        var screens = new ScreenCatalog().Add("Stage", screen =>
            screen.Add(new Element("Volume") { Size = Ui.SliderSize, Slider = new Slider(0, 100, 50, wholeNumbers: true) }));
        var host = TestHost.Open(screens, "Stage");

        // The slider is the screen's one control, so it has the focus from the start. From 50 an
        // arrow moves it by 5 and a page key by 20, while Home and End go to its two ends.
        host.Key(key);

        Assert.Equal(value, host.Find("Volume").Slider!.Value);
    }

    /// <summary>
    /// Builds a column of a button, a two by two board and another button, with the board marked as
    /// a single Tab stop. Before is the opening focus.
    /// </summary>
    private static TestHost OpenBoardBetweenButtons()
    {
        var screens = new ScreenCatalog().Add("Stage", screen =>
        {
            Ui.Button(screen, "Before", "Before", 0, 300, 200, 60);
            var board = Ui.Panel(screen, "Board", 0, 0, 400, 400);
            board.TabsAsOne = true;
            foreach (var (name, x, y) in new[] { ("A1", -100f, 100f), ("A2", 100f, 100f), ("B1", -100f, -100f), ("B2", 100f, -100f) })
            {
                Ui.Button(board, name, "", x, y, 160, 160, ButtonLook.Square);
            }

            Ui.Button(screen, "After", "After", 0, -300, 200, 60);
        });
        return TestHost.Open(screens, "Stage");
    }

    /// <summary>
    /// Builds one column, top to bottom: First, Second, Sound, Hidden, Third, at steps of 100 from
    /// y 200 to -200. Tests click by these coordinates, so moving a button means changing the
    /// clicks too.
    /// </summary>
    private TestHost Open()
    {
        var screens = new ScreenCatalog().Add("Stage", screen =>
        {
            Bind(Ui.Button(screen, "First", "First", 0, 200, 200, 80));
            // The middle three share a group so that a test can hide them with one call.
            var pane = Ui.Group(screen, "Pane");
            Bind(Ui.Button(pane, "Second", "Second", 0, 100, 200, 80));
            pane.Add(new Element("Sound") { Position = new(0, 0), Size = new(80, 40), Toggle = new Toggle() });
            // Hidden is wired like the others, so a press that wrongly reached it would show up in
            // _pressed.
            Bind(Ui.Button(pane, "Hidden", "Hidden", 0, -100, 200, 80)).Hide();
            Bind(Ui.Button(screen, "Third", "Third", 0, -200, 200, 80));
        });
        return TestHost.Open(screens, "Stage");
    }

    /// <summary>
    /// Records the button's name at each press and returns the same element, so that calls such as
    /// Hide can follow.
    /// </summary>
    private Element Bind(Element button)
    {
        button.Button!.OnPress(() => _pressed.Add(button.Name));
        return button;
    }
}
