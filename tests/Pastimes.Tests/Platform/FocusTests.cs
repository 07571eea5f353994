using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Platform;

/// <summary>The keyboard: Tab and Shift+Tab walk the controls, Enter and Space press the focused one.</summary>
public sealed class FocusTests
{
    private readonly List<string> _pressed = [];

    [Fact]
    public void Tab_walks_the_shown_controls_in_screen_order_and_wraps()
    {
        var host = Open();

        var focused = new List<string?>();
        for (var i = 0; i < 5; i++)
        {
            host.Key(Key.Tab);
            focused.Add(host.Runtime.Focused?.Name);
        }

        Assert.Equal(["First", "Second", "Sound", "Third", "First"], focused);
    }

    [Fact]
    public void Shift_Tab_walks_backwards()
    {
        var host = Open();
        host.Runtime.Input.Shift = true;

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
        host.Key(Key.Tab);

        host.Key(key);

        Assert.Equal(["Second"], _pressed);
    }

    [Fact]
    public void Enter_flips_a_focused_toggle()
    {
        var host = Open();
        for (var i = 0; i < 3; i++)
        {
            host.Key(Key.Tab);
        }

        host.Key(Key.Enter);

        Assert.True(host.Find("Sound").Toggle!.IsOn);
    }

    [Fact]
    public void Enter_with_nothing_focused_presses_nothing()
    {
        var host = Open();

        host.Key(Key.Enter);

        Assert.Empty(_pressed);
    }

    [Fact]
    public void A_focused_button_that_has_been_hidden_is_not_pressed()
    {
        var host = Open();
        host.Key(Key.Tab);
        host.Find("First").Hide();

        host.Key(Key.Enter);

        Assert.Empty(_pressed);
    }

    private TestHost Open()
    {
        var screens = new ScreenCatalog().Add("Stage", screen =>
        {
            Bind(Ui.Button(screen, "First", "First", 0, 200, 200, 80));
            var pane = Ui.Group(screen, "Pane");
            Bind(Ui.Button(pane, "Second", "Second", 0, 100, 200, 80));
            pane.Add(new Element("Sound") { Position = new(0, 0), Size = new(80, 40), Toggle = new Toggle() });
            Bind(Ui.Button(pane, "Hidden", "Hidden", 0, -100, 200, 80)).Hide();
            Bind(Ui.Button(screen, "Third", "Third", 0, -200, 200, 80));
        });
        return TestHost.Open(screens, "Stage");
    }

    private Element Bind(Element button)
    {
        button.Button!.OnPress(() => _pressed.Add(button.Name));
        return button;
    }
}
