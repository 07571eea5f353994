/*
 * Puts a dialog on the runtime's overlay, above an ordinary screen with two buttons, and checks
 * that clicks, keys, focus and scripted presses stay with the overlay while it shows. The helper
 * returns a host with the dialog already up, and each button records its name when pressed.
 * Pressing OK does not close the dialog, so tests that need the screen back hide it themselves.
 */
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Platform;

/// <summary>While the overlay shows anything, it alone takes input.</summary>
public sealed class OverlayTests
{
    private readonly List<string> _pressed = [];

    [Fact]
    public void While_the_overlay_shows_a_child_clicks_below_it_go_nowhere()
    {
        var host = Open();

        // The first click lands on the dialog, right over the covered button. The second is at
        // (500, 300), outside the dialog's span of -300 to 300, where nothing but the overlay's
        // rule keeps it from the corner button.
        host.Click(new(0, 0));
        host.Click(new(500, 300));

        Assert.Empty(_pressed);
    }

    [Fact]
    public void The_overlays_own_buttons_take_clicks()
    {
        var host = Open();

        host.Click(new(0, -100));

        Assert.Equal(["OK"], _pressed);
    }

    [Fact]
    public void Once_the_overlay_is_hidden_the_screen_takes_clicks_again()
    {
        var host = Open();
        host.Find("Dialog").Hide();

        host.Click(new(500, 300));

        Assert.Equal(["Corner"], _pressed);
    }

    [Fact]
    public void Keys_reach_only_the_overlay_while_it_shows()
    {
        var host = Open();

        // Digit1 is the corner button's shortcut, so a leak would put "Corner" in the list ahead
        // of "OK".
        host.Key(Key.Digit1);
        host.Key(Key.Tab);
        Assert.Equal("OK", host.Runtime.Focused?.Name);
        host.Key(Key.Tab);
        Assert.Equal("OK", host.Runtime.Focused?.Name);
        host.Key(Key.Enter);

        Assert.Equal(["OK"], _pressed);
    }

    [Fact]
    public void The_overlay_takes_the_focus_and_gives_it_back_when_it_goes()
    {
        var host = Open();
        host.Find("Dialog").Hide();
        // The focus must first be on a screen button, so that there is something to give back
        // later.
        host.Key(Key.Tab);
        Assert.Equal("Below", host.Runtime.Focused?.Name);

        host.Find("Dialog").Show();
        // The focus is checked after a frame has run, both when the dialog shows and when it
        // hides.
        host.Frame();
        Assert.Equal("OK", host.Runtime.Focused?.Name);
        host.Key(Key.Enter);
        host.Find("Dialog").Hide();
        host.Frame();

        Assert.Equal(["OK"], _pressed);
        Assert.Equal("Below", host.Runtime.Focused?.Name);
    }

    [Fact]
    public void A_scripted_press_below_the_overlay_is_refused_like_a_click()
    {
        var host = Open();

        Assert.False(host.TryPress("Corner"));
        Assert.True(host.TryPress("OK"));
        Assert.Equal(["OK"], _pressed);
    }

    private TestHost Open()
    {
        var screens = new ScreenCatalog().Add("Stage", screen =>
        {
            var corner = Ui.Button(screen, "Corner", "Corner", 500, 300, 200, 80);
            corner.Button!.OnPress(() => _pressed.Add("Corner"));
            corner.Button.Shortcut = Key.Digit1;
            Ui.Button(screen, "Below", "Below", 0, 0, 200, 80).Button!.OnPress(() => _pressed.Add("Below"));
        });
        var host = TestHost.Open(screens, "Stage");
        // The dialog goes on after the screen has opened, since the overlay belongs to the runtime
        // and not to the screen.
        var dialog = Ui.Panel(host.Runtime.Overlay, "Dialog", 0, 0, 600, 400);
        Ui.Button(dialog, "OK", "OK", 0, -100, 200, 80).Button!.OnPress(() => _pressed.Add("OK"));
        return host;
    }
}
