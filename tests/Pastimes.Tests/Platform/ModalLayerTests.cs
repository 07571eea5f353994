/*
 * Shows a message box as a modal layer over a small screen and checks who gets the input. The
 * helper builds a screen with a menu button, an opener and a hidden box, and the button handlers
 * write their names into a shared list in the order they run. Some tests start with the box
 * already shown and that list emptied, while the focus test opens the box itself. A controller on
 * the same screen counts the keys it could read, so a key leaking past the layer shows up as a
 * count above zero.
 */
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Platform;

/// <summary>A modal layer on the screen (a message box): it keeps the input and the focus while it shows; the back key closes it.</summary>
public sealed class ModalLayerTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this list starts empty every time.
    /// </summary>
    private readonly List<string> _pressed = [];

    [Fact]
    public void The_back_key_presses_the_layers_close_button_and_goes_no_further()
    {
        var host = OpenWithBoxShown();

        host.Key(Key.Back);

        // The key is turned into a press of the layer's close button, so the button's own handlers
        // run, and it is they that hide the box.
        Assert.Equal(["Close"], _pressed);
        Assert.False(host.IsShown("Box"));
        Assert.Equal(0, host.Controller<BackWatcher>().BacksSeen);

        // With the box gone, the same key reaches the controller, which proves that the earlier
        // zero came from the layer and not from a watcher that never counts.
        host.Key(Key.Back);
        Assert.Equal(1, host.Controller<BackWatcher>().BacksSeen);
    }

    [Fact]
    public void While_its_close_button_cannot_be_pressed_the_back_key_does_nothing_at_all()
    {
        var host = OpenWithBoxShown();
        host.Find("Close").Button!.Interactable = false;

        host.Key(Key.Back);

        // The layer still swallows the key when it cannot act on it: the box stays and the
        // controller sees nothing.
        Assert.Empty(_pressed);
        Assert.True(host.IsShown("Box"));
        Assert.Equal(0, host.Controller<BackWatcher>().BacksSeen);
    }

    [Fact]
    public void Clicks_shortcuts_and_scripted_presses_do_not_reach_below_it()
    {
        var host = OpenWithBoxShown();

        // This is the centre of the menu button, well outside the card, so the layer itself has to
        // stop the click.
        host.Click(new(-500, 300));
        // Digit1 is the menu button's shortcut and is also read by the controller; Digit5 belongs
        // to no button, so it tests direct reading alone.
        host.Key(Key.Digit1);
        host.Key(Key.Digit5);

        Assert.False(host.TryPress("Opener"));
        Assert.Empty(_pressed);
        Assert.Equal(0, host.Controller<BackWatcher>().DigitsSeen);
    }

    [Fact]
    public void The_focus_goes_inside_stays_inside_and_returns_to_the_opener_when_it_closes()
    {
        var host = Open();
        host.Key(Key.Tab);
        Assert.Equal("Opener", host.Runtime.Focused?.Name);

        host.Key(Key.Enter);
        host.Frame();
        Assert.Equal("Close", host.Runtime.Focused?.Name);
        // The close button is the one button in the box, so Tab has nowhere else to go and must
        // not escape to the screen.
        host.Key(Key.Tab);
        Assert.Equal("Close", host.Runtime.Focused?.Name);

        host.Key(Key.Enter);
        host.Frame();
        Assert.Equal("Opener", host.Runtime.Focused?.Name);
        Assert.Equal(["Opener", "Close"], _pressed);
    }

    private TestHost OpenWithBoxShown()
    {
        var host = Open();
        host.Press("Opener");
        host.Frame();
        // Drops the "Opener" entry made by the press above, so that tests compare with what
        // happens after the box is up.
        _pressed.Clear();
        return host;
    }

    private TestHost Open()
    {
        var screens = new ScreenCatalog().Add("Stage", screen =>
        {
            screen.Add(new BackWatcher());
            var menu = Ui.Button(screen, "Menu", "Menu", -500, 300, 200, 60);
            menu.Button!.Shortcut = Key.Digit1;
            var opener = Ui.Button(screen, "Opener", "Opener", 0, 0, 200, 60);
            var box = Ui.Group(screen, "Box");
            var card = Ui.Panel(box, "Card", 0, 0, 600, 400);
            var close = Ui.Button(card, "Close", "Close", 0, -100, 200, 60);
            box.Modal = new ModalLayer { Close = close };
            box.Hide();
            menu.Button.OnPress(() => _pressed.Add("Menu"));
            // Handlers run in the order they are added: the name is recorded first, then the box
            // is shown.
            opener.Button!.OnPress(() => _pressed.Add("Opener")).OnPress(box.Show);
            close.Button!.OnPress(() => _pressed.Add("Close")).OnPress(box.Hide);
        });
        return TestHost.Open(screens, "Stage");
    }

    /// <summary>A controller below the layer that reads keys itself.</summary>
    private sealed class BackWatcher : Controller
    {
        public int BacksSeen { get; private set; }

        /// <summary>Keys a game below might read for itself, as Hangman reads letters.</summary>
        public int DigitsSeen { get; private set; }

        protected internal override void OnFrame()
        {
            if (Runtime.Input.BackPressed)
            {
                BacksSeen++;
            }

            // Both digits share one check, so a frame in which both went down would still count
            // once.
            if (Runtime.Input.WasPressed(Key.Digit1) || Runtime.Input.WasPressed(Key.Digit5))
            {
                DigitsSeen++;
            }
        }
    }
}
