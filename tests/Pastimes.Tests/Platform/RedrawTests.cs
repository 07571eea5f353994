/*
 * Checks that the runtime knows when a frame needs drawing. Two lists name changes that can be
 * seen and changes that cannot, and each name goes through the same path: Open builds a settled
 * stage, Prepare sets up what the change needs, the change counter is read, and Make carries it
 * out. The counter must then have risen for a seen change and stayed put for an unseen one. A
 * further test takes the app's real screens, lets them settle and expects one more frame to leave
 * the counter alone.
 */
using System.Numerics;
using Pastimes.Platform;
using Pastimes.Shell;
using Pastimes.Tests.Hangman;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Platform;

/// <summary>
/// A change to anything the renderer reads marks the frame for drawing by itself, so no game code
/// has to wake the host; setting what already shows, or what nobody sees, marks nothing.
/// </summary>
public sealed class RedrawTests
{
    /// <summary>
    /// Each name must match a case in Make word for word, since an unknown one throws there. A name
    /// that needs something set up first also needs a case in Prepare.
    /// </summary>
    public static TheoryData<string> SeenChanges =>
    [
        "position", "size", "fill", "scale", "rotation", "opacity", "hide", "show inside a shown parent",
        "text", "font", "text size", "alignment", "text colour", "least text size", "wrapping", "tracking",
        "image colour", "shape", "outline", "a new image", "no image",
        "button look", "button disabled", "button unresponsive",
        "toggle flipped by code", "toggle disabled", "slider value", "slider disabled", "scroll position",
        "a child added", "a child moved to another parent", "a seen element destroyed", "a screen loaded",
        "the pointer comes onto a button", "the pointer goes down on a button", "a key shows the focus ring",
        "the focus moves while its ring shows", "an animation plays",
        "field value set by code", "field caret moved by code", "field placeholder", "field disabled",
        "the focus comes onto a field with its ring hidden",
    ];

    /// <summary>
    /// Many of these are the twin of a seen change, with a value that ends up equal to the one
    /// already held or with nothing on show to alter.
    /// </summary>
    public static TheoryData<string> UnseenChanges =>
    [
        "a frame with nothing happening", "the same position", "the same text", "the same colour", "the same shown flag",
        "a toggle set to its state", "a slider set past its end, where it is", "a scroll position past the top, at the top",
        "a name", "opens focused", "tabs as one", "a sound player leaving", "the focus moving with its ring hidden",
        "the pointer moving over nothing", "a field set to its value", "a field's caret set where it is",
    ];

    [Theory]
    [MemberData(nameof(SeenChanges))]
    public void Every_change_to_what_is_seen_marks_the_frame(string change)
    {
        var host = Open();
        Prepare(host, change);
        // Read after the preparation, so that marks made by the setup are not credited to the
        // change.
        var before = host.Runtime.Changes;

        Make(host, change);

        // Asks for a rise and not for an exact count, since one change may mark the frame more
        // than once.
        Assert.True(host.Runtime.Changes > before, $"{change}: the frame was left unmarked");
        // An idle time of zero means that the host may not rest and has to draw now.
        Assert.Equal(0, host.Runtime.IdleFor());
    }

    [Theory]
    [MemberData(nameof(UnseenChanges))]
    public void What_changes_nothing_seen_marks_nothing(string change)
    {
        var host = Open();
        Prepare(host, change);
        var before = host.Runtime.Changes;

        Make(host, change);

        Assert.Equal(before, host.Runtime.Changes);
        // Null is the idle time of a stage on which nothing is waiting, the same state that Open
        // checks before handing the host over.
        Assert.Null(host.Runtime.IdleFor());
    }

    /// <summary>
    /// Each screen of the app waiting for the player, with the pointer resting on one of its
    /// controls: its per-frame calls set what already shows, so the host may rest.
    /// </summary>
    [Theory]
    [InlineData(ScreenNames.SplashScreen, null, null)]
    [InlineData(ScreenNames.StartMenu, null, "Settings")]
    [InlineData(ScreenNames.Settings, null, "Music Toggle")]
    [InlineData(ScreenNames.NoughtsAndCrosses, "P1 vs P2", "Row 2 Cell 2")]
    [InlineData(ScreenNames.ConnectFour, "P1 vs P2", "Drop 4")]
    [InlineData(ScreenNames.Battleships, "P1 vs CPU (Easy)", "Attack Row 1 Column 1")]
    [InlineData(ScreenNames.Battleships, "P1 vs P2", "Close Pass Pane")]
    [InlineData(ScreenNames.Hangman, "Choose Category", "Animals")]
    [InlineData(ScreenNames.Hangman, "Play", "Letter A")]
    public void A_steady_frame_on_any_screen_marks_nothing(string screen, string? press, string? resting)
    {
        var game = TestHost.Open(screen, HangmanScreen.UseShippedPhrases);
        if (press is not null)
        {
            game.Press(press);
        }

        // Gives the opening and any press time to play out before the pointer moves; the second
        // wait does the same for what the pointer sets off.
        game.Advance(seconds: 3);
        if (resting is not null)
        {
            game.PointerMove(game.Find(resting).WorldCentre);
        }

        game.Advance(seconds: 1.5);
        var before = game.Runtime.Changes;

        game.Frame();

        Assert.Equal(before, game.Runtime.Changes);
        // Zero alone is ruled out, not every number, so a screen may have something due later and
        // still pass.
        Assert.NotEqual(0, game.Runtime.IdleFor());
    }

    /// <summary>
    /// A stage of one of each: a panel with a text, a button, a switch, a slider, a scroll view, a
    /// hidden pane, a filler and a sound player, settled so that nothing waits.
    /// </summary>
    internal static TestHost Open()
    {
        var screens = new ScreenCatalog()
            .Add("Stage", screen =>
            {
                var box = Ui.Panel(screen, "Box", 0, 200, 200, 100);
                box.Text = new Text("Box");
                // The clip takes half a second and grows the box from scale 1 towards 2, so a
                // single frame of it already changes what is drawn.
                box.Animate().AddClip("grow", 0.5, static (element, progress) => element.Scale = 1 + progress);
                Ui.Button(screen, "Button", "Button", -300, 0, 200, 100);
                Ui.Button(screen, "Other Button", "Other", 300, 0, 200, 100);
                Ui.Toggle(screen, "Switch", "Switch", 0, -100, false);
                // The range is 0 to 10 and the slider starts at 10, its upper end. Setting 3
                // therefore moves it, while setting 11 leaves it where it is.
                Ui.Slider(screen, "Slider", "Slider", 0, -200, 0, 10, 10);
                var content = new Element("Content") { Size = new Vector2(200, 400) };
                screen.Add(new Element("View") { Position = new Vector2(-450, -250), Size = new Vector2(200, 100), ScrollView = new ScrollView(content) }).Add(content);
                var pane = Ui.Group(screen, "Pane");
                // Hidden from the start, so that showing it, or moving its label to a shown
                // parent, brings something new into view.
                pane.Shown = false;
                Ui.Label(pane, "Pane Label", "Pane", 0, 0, 100, 40);
                var filler = Ui.Panel(screen, "Filler", 450, 250, 200, 100);
                filler.Add(new Element("Filling") { Fill = Vector2.One, Image = new Image(Theme.Panel) });
                screen.Add(new Element("Sound Player") { Audio = new AudioSource() });
                Ui.TextField(screen, "Field", "Type here", 0, -310, 300, 50);
            })
            .Add("Other Stage", _ => { });
        var host = TestHost.Open(screens, "Stage");
        // One frame settles the stage, and the check after it makes a stage that never comes to
        // rest fail here and not in a later comparison.
        host.Frame();
        Assert.Null(host.Runtime.IdleFor());
        return host;
    }

    /// <summary>What a change needs before it, settled so that it alone is measured.</summary>
    internal static void Prepare(TestHost host, string change)
    {
        switch (change)
        {
            case "the pointer goes down on a button":
                // Brings the pointer onto the button beforehand, so that going down is measured
                // apart from the hover.
                host.PointerMove(host.Find("Button").WorldCentre);
                break;
            case "the focus moves while its ring shows":
                // The key makes the focus ring visible on the first button. Make then moves the
                // focus with the same call as in the hidden-ring case, so this step is all that
                // separates the two.
                host.Key(Key.Home);
                Assert.Equal("Button", host.Runtime.Focused?.Name);
                break;
            case "the pointer moving over nothing":
                // Starts the pointer on an empty spot, so that Make moves it from one empty spot
                // to another.
                host.PointerMove(new Vector2(600, -300));
                break;
            case "field caret moved by code":
                // Without text the caret has no place but 0, so setting it to 0 would change
                // nothing. Two letters give it somewhere to come from.
                host.Find("Field").TextField!.Value = "ab";
                break;
            default:
                // Leaves without a frame: Open has already settled the stage, and nothing was
                // touched here.
                return;
        }

        host.Frame();
        Assert.Null(host.Runtime.IdleFor());
    }

    internal static void Make(TestHost host, string change)
    {
        var runtime = host.Runtime;
        // These are looked up before the switch, so the stage must keep an element of each name,
        // with a text and an image on the box, even for changes that use none of them.
        var box = host.Find("Box");
        var text = box.Text!;
        var image = box.Image!;
        var button = host.Find("Button");
        switch (change)
        {
            case "position": box.Position += new Vector2(1, 0); break;
            case "size": box.Size += new Vector2(0, 1); break;
            case "fill": host.Find("Filling").Fill = new Vector2(0.5f, 1); break;
            case "scale": box.Scale = 2; break;
            case "rotation": box.Rotation = 10; break;
            case "opacity": box.Opacity = 0.5f; break;
            case "hide": box.Hide(); break;
            case "show inside a shown parent": host.Find("Pane").Show(); break;
            case "text": text.Value = "Boxed"; break;
            case "font": text.Font = FontFace.Bold; break;
            case "text size": text.Size = 20; break;
            case "alignment": text.Align = TextAlign.Left; break;
            case "text colour": text.Colour = Theme.Highlight; break;
            case "least text size": text.MinSize = 10; break;
            case "wrapping": text.Wrap = true; break;
            case "tracking": text.Tracking = 0.1f; break;
            case "image colour": image.Colour = Theme.Highlight; break;
            case "shape": image.Shape = Shape.Circle; break;
            case "outline": image.Outline = Theme.Ink; break;
            case "a new image": button.Image = new Image(Theme.Highlight); break;
            case "no image": box.Image = null; break;
            case "button look": button.Button!.Look = ButtonLook.Quiet; break;
            case "button disabled": button.Button!.Interactable = false; break;
            case "button unresponsive": button.Button!.Responsive = false; break;
            case "toggle flipped by code": host.Find("Switch").Toggle!.IsOn = true; break;
            case "toggle disabled": host.Find("Switch").Toggle!.Interactable = false; break;
            case "slider value": host.Find("Slider").Slider!.Value = 3; break;
            case "slider disabled": host.Find("Slider").Slider!.Interactable = false; break;
            case "scroll position": host.Find("View").ScrollView!.VerticalPosition = 0.5f; break;
            // The new element has no image or text of its own, yet a change to the tree under a
            // shown parent counts as seen.
            case "a child added": box.Add(new Element("Newcomer")); break;
            // The label leaves a hidden pane for a shown panel, so it comes into view.
            case "a child moved to another parent": host.Find("Filler").Add(host.Find("Pane Label")); break;
            case "a seen element destroyed": runtime.Destroy(box); break;
            // Loading waits for the next frame, so the frame is run here as part of the change.
            case "a screen loaded": runtime.LoadScreen("Other Stage"); host.Frame(); break;
            case "the pointer comes onto a button": host.PointerMove(button.WorldCentre); break;
            case "the pointer goes down on a button": host.PointerDown(button.WorldCentre); break;
            case "a key shows the focus ring": host.Key(Key.Home); break;
            case "the focus moves while its ring shows": runtime.Focus(host.Find("Other Button")); break;
            // Playing alone moves nothing yet; the frame advances the clip and with it the box's
            // scale.
            case "an animation plays": box.Animator!.Play("grow"); host.Frame(); break;
            case "field value set by code": host.Find("Field").TextField!.Value = "typed"; break;
            case "field caret moved by code": host.Find("Field").TextField!.Caret = 0; break;
            case "field placeholder": host.Find("Field").TextField!.Placeholder = "Other"; break;
            case "field disabled": host.Find("Field").TextField!.Interactable = false; break;
            // Unlike a button, a field marks the frame when it gains the focus even though no ring
            // is drawn.
            case "the focus comes onto a field with its ring hidden": runtime.Focus(host.Find("Field")); host.Frame(); break;
            case "a field set to its value": host.Find("Field").TextField!.Value = ""; break;
            case "a field's caret set where it is": host.Find("Field").TextField!.Caret = 0; break;
            case "a frame with nothing happening": host.Frame(); break;
            // Assigning a property to itself still runs its setter, which has to notice that the
            // value is equal.
            case "the same position": box.Position = box.Position; break;
            case "the same text": text.Value = "Box"; break;
            case "the same colour": image.Colour = image.Colour; break;
            case "the same shown flag": box.Show(); break;
            case "a toggle set to its state": host.Find("Switch").Toggle!.IsOn = false; break;
            case "a slider set past its end, where it is": host.Find("Slider").Slider!.Value = 11; break;
            // The position stops at 1, the top, where the view already is, so asking for 2 moves
            // nothing.
            case "a scroll position past the top, at the top": host.Find("View").ScrollView!.VerticalPosition = 2; break;
            case "a name": box.Name = "Renamed"; break;
            case "opens focused": button.OpensFocused = true; break;
            case "tabs as one": box.TabsAsOne = true; break;
            // Destroying an element marks the frame when it could be seen; this one carries sound
            // alone.
            case "a sound player leaving": runtime.Destroy(host.Find("Sound Player")); break;
            case "the focus moving with its ring hidden": runtime.Focus(host.Find("Other Button")); break;
            case "the pointer moving over nothing": host.PointerMove(new Vector2(610, -310)); break;
            // Keeps a misspelt or forgotten name from passing as a change that marks nothing.
            default: throw new ArgumentException("No such change: " + change, nameof(change));
        }
    }
}
