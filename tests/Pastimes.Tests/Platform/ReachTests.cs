/*
 * Checks the test host's own way of pressing controls: a press must land where a player could
 * click, or fail with a message that gives the reason. The stage holds one control for each kind
 * of obstacle, such as covered, hidden, disabled, off the canvas or scrolled away. Press throws on
 * an obstacle, TryPress returns false, and PressBypassingInput skips the hit test. Each button
 * records its name, so a refused press can also be seen to have run no handler.
 */
using System.Numerics;
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Platform;

/// <summary>
/// A test presses a control the way a player clicks it, at the middle of what shows of it and
/// through the hit test, so a control the player could not press fails the test and says what a
/// click there would take instead.
/// </summary>
public sealed class ReachTests
{
    private readonly List<string> _pressed = [];

    /// <summary>
    /// The optional callback runs last, so what it adds lies above the rest of the stage.
    /// </summary>
    private TestHost Open(Action<Element>? arrange = null)
    {
        var screens = new ScreenCatalog().Add("Stage", screen =>
        {
            Button(screen, "Open", -400, 200);
            // It is 300 by 100 and the button over it 120 by 50 with the same centre, so its edges
            // still show. It counts as covered all the same, because the click goes to the middle.
            Button(screen, "Under", 0, 0, 300, 100);
            Button(screen, "Over", 0, 0);
            var pane = Ui.Group(screen, "Pane");
            pane.Shown = false;
            Button(pane, "In The Pane", 400, 200);
            Button(screen, "Hidden", 400, 100).Shown = false;
            Button(screen, "Disabled", 400, 0).Button!.Interactable = false;
            Ui.Label(screen, "Caption", "Caption", 400, -100, 200, 60);
            Button(screen, "Off The Canvas", 800, 0);

            // The content is 400 high in a view 100 high, leaving 300 units to scroll. The rows
            // sit at its two ends, so at the top position the bottom row is far below the view.
            var content = new Element("Content") { Size = new Vector2(200, 400) };
            var view = screen.Add(new Element("View") { Position = new Vector2(-400, -200), Size = new Vector2(200, 100), ScrollView = new ScrollView(content) });
            view.Add(content);
            Button(content, "Top Row", 0, 180, 200, 40);
            Button(content, "Bottom Row", 0, -180, 200, 40);
            arrange?.Invoke(screen);
        }).Add("Next", _ => { });
        return TestHost.Open(screens, "Stage");
    }

    private Element Button(Element parent, string name, float x, float y, float width = 120, float height = 50)
    {
        var button = Ui.Button(parent, name, name, x, y, width, height);
        button.Button!.OnPress(() => _pressed.Add(name));
        return button;
    }

    [Theory]
    [InlineData("Under", "it is covered: a click at <0, 0> takes 'Over'")]
    [InlineData("In The Pane", "it is hidden, inside 'Pane'")]
    [InlineData("Hidden", "it is hidden")]
    [InlineData("Disabled", "it is disabled")]
    [InlineData("Caption", "it is not a button, a toggle or a text field")]
    [InlineData("Off The Canvas", "it is off the canvas")]
    [InlineData("Bottom Row", "it is scrolled out of view of 'View'")]
    public void A_control_a_player_could_not_press_fails_the_test_saying_why(string name, string why)
    {
        var host = Open();

        var failure = Assert.Throws<InvalidOperationException>(() => host.Press(name));

        // The whole message is compared, so a change to its wording in the host must be matched in
        // the data above.
        Assert.Equal($"'{name}' can't be pressed on 'Stage': {why}.", failure.Message);
        Assert.False(host.TryPress(name));
        Assert.Empty(_pressed);
    }

    [Fact]
    public void Under_a_modal_layer_a_control_fails_naming_the_layer_and_what_takes_the_click()
    {
        var host = Open(screen =>
        {
            // The box is 600 wide and does not cover the button at x -400. The layer alone makes
            // it unreachable, which is why the message says that a click there takes nothing.
            var box = screen.Add(new Element("Message Box") { Size = new Vector2(600, 400), Image = new Image(Theme.Panel), Modal = new ModalLayer() });
            Button(box, "Close Box", 0, -150);
        });

        var failure = Assert.Throws<InvalidOperationException>(() => host.Press("Open"));

        Assert.Equal("'Open' can't be pressed on 'Stage': it is behind the layer 'Message Box'; a click at <-400, 200> takes nothing.", failure.Message);
        // Controls inside the layer can still be pressed in the ordinary way.
        host.Press("Close Box");
        Assert.Equal(["Close Box"], _pressed);
    }

    [Fact]
    public void A_press_is_a_tap_at_the_controls_middle_through_the_input_step()
    {
        var host = Open();
        var frames = host.Runtime.FrameCount;

        host.Press("Open");

        Assert.Equal(["Open"], _pressed);
        // The whole tap, down and up, costs exactly one frame, and it leaves the pointer resting
        // on the button.
        Assert.Equal(frames + 1, host.Runtime.FrameCount);
        Assert.Equal(new Vector2(-400, 200), host.Runtime.Input.Pointer);
        Assert.Equal("Open", host.Runtime.Hovered?.Name);
    }

    [Fact]
    public void A_control_partly_scrolled_away_is_clicked_at_the_middle_of_what_shows()
    {
        var host = Open();

        // Scrolled down a little, the top row shows only its lowest 10 units, under the view's top edge at -150.
        host.Find("View").ScrollView!.VerticalPosition = 0.9f;
        host.Press("Top Row");

        Assert.Equal(["Top Row"], _pressed);
        // Scrolling a tenth of 300 lifts the row by 30, from a centre of -170 to -140. It then
        // spans -160 to -120, of which -160 to -150 shows, and the middle of that is -155.
        Assert.Equal(-155, host.Runtime.Input.Pointer!.Value.Y, 3);
    }

    [Fact]
    public void A_tap_on_a_screen_already_on_its_way_out_fails_rather_than_land_on_the_next()
    {
        var host = Open();
        // The load does not happen at once; the next screen opens during the frame that the press
        // runs, before the tap can land.
        host.Runtime.LoadScreen("Next");

        var failure = Assert.Throws<InvalidOperationException>(() => host.Press("Open"));

        Assert.StartsWith("'Next' opened before the tap on 'Open' landed", failure.Message);
        Assert.Empty(_pressed);
    }

    [Fact]
    public void Bypassing_input_presses_what_no_click_could_reach()
    {
        var host = Open();

        host.PressBypassingInput("Under");

        Assert.Equal(["Under"], _pressed);
        // Skipping the hit test does not skip the button's own state, so a disabled button still
        // refuses.
        Assert.Throws<InvalidOperationException>(() => host.PressBypassingInput("Disabled"));
    }
}
