/*
 * Checks what the accessibility tree reports as changed between one Take and the next, and what
 * its snapshots hold. Most of the tests use a small screen built by Open, and Attached drains the
 * tree first so that only the test's own action is left to report. A change made directly on an
 * element needs a Frame before it is taken. Take returns the snapshot, the changes and the
 * announcements together and clears what was pending, while Last gives the current snapshot
 * without taking. Nodes are matched across snapshots by their ids.
 */
using Pastimes.Platform;
using Pastimes.Shell;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Accessibility;

/// <summary>
/// What an adapter is told between two snapshots: the focus moving, a name changing, a child shown
/// or hidden, and nothing at all when nothing changed; with no adapter attached nothing is kept.
/// </summary>
public sealed class ChangeTrackingTests
{
    [Fact]
    public void Nothing_changed_is_nothing_to_take()
    {
        var host = Open();
        host.Runtime.Accessibility.Attach();
        // Drops whatever attaching itself left to report, so the second ahead starts from nothing.
        host.Runtime.Accessibility.Take();

        host.Advance(seconds: 1);

        // Read before the Take below, which would clear it.
        Assert.False(host.Runtime.Accessibility.HasChanged);
        Assert.Empty(host.Runtime.Accessibility.Take().Changes);
    }

    [Fact]
    public void A_focus_move_is_one_change_on_the_node_that_took_it()
    {
        var (host, tree) = Attached();

        // One Tab reaches Second because First holds the focus when the screen opens.
        host.Key(Key.Tab);

        Assert.True(tree.HasChanged);
        var update = tree.Take();
        var second = AccessTree.Named(update.Snapshot, "Second");
        // The whole list is compared: the node that lost the focus gets no change of its own, and
        // only its state in the snapshot shows it.
        Assert.Equal([new AccessChange(second.Id, AccessChangeKind.Focus)], update.Changes);
        Assert.True(second.Has(AccessStates.Focused));
        Assert.False(AccessTree.Named(update.Snapshot, "First").Has(AccessStates.Focused));
    }

    [Fact]
    public void A_click_moves_the_focus_without_the_ring_and_is_still_told()
    {
        var (host, tree) = Attached();

        host.Press("Second");

        // Contains, not Equal, because a press may report more than the focus.
        Assert.Contains(tree.Take().Changes, static c => c.Kind == AccessChangeKind.Focus);
    }

    /// <summary>
    /// Three places a name can come from: a label's own text, an Accessible name set on a button in
    /// place of its caption, and the text of the label inside a button. The string only tells the
    /// cases apart in the results.
    /// </summary>
    public static TheoryData<string, Action<Element>> NameChanges() => new()
    {
        { "the label's text", static screen => screen.Find("Score")!.Text!.Value = "2-1" },
        { "a name the layout gives", static screen => screen.Find("First")!.Accessible = new Accessible { Name = "Row 1, column 1: cross" } },
        { "a name the game reads", static screen => screen.Find("Second")!.Find("Second Label")!.Text!.Value = "Go" },
    };

    [Theory]
    [MemberData(nameof(NameChanges))]
    public void A_name_change_is_told_on_its_node(string what, Action<Element> change)
    {
        var (host, tree) = Attached();
        // The snapshot from before the change, kept so the same id can be looked up in both.
        var before = tree.Last;

        change(host.Runtime.Screen);
        host.Frame();

        var update = tree.Take();
        // Exactly one change: when a button's inner label is edited, the button is told and the
        // label is not told as well.
        var changed = Assert.Single(update.Changes);
        Assert.Equal(AccessChangeKind.Name, changed.Kind);
        Assert.NotEqual(before.Node(changed.Id)!.Name, update.Snapshot.Node(changed.Id)!.Name);
        Assert.True(before.Node(changed.Id) is not null, what);
    }

    [Fact]
    public void A_child_hidden_and_shown_again_changes_its_parent_s_children()
    {
        var (host, tree) = Attached();
        var pane = AccessTree.All(tree.Last).Single(static n => n.Role == AccessRole.Pane);

        host.Find("Third").Hide();
        // A Frame and a Take follow both the hiding and the showing, so the two are reported
        // apart. Without them the child would be back before anything was compared.
        host.Frame();
        var hidden = tree.Take();
        host.Find("Third").Show();
        host.Frame();
        var shown = tree.Take();

        // Only the pane is reported, not the child that went.
        Assert.Equal([new AccessChange(pane.Id, AccessChangeKind.Children)], hidden.Changes);
        Assert.False(AccessTree.Holds(hidden.Snapshot, "Third"));
        Assert.Equal([new AccessChange(pane.Id, AccessChangeKind.Children)], shown.Changes);
        // Third comes back with the same id and in the same place among its siblings.
        Assert.Equal(pane.Children, shown.Snapshot.Node(pane.Id)!.Children);
    }

    [Fact]
    public void Another_screen_is_the_window_s_children_changing_under_the_same_window()
    {
        var host = TestHost.Open(ScreenNames.StartMenu);
        // Waits until the intro is over, so its movement is not mixed with the change of screen.
        host.Advance(StartMenuLayout.IntroSeconds + 0.1);
        var tree = host.Runtime.Accessibility;
        tree.Attach();
        var menu = tree.Take().Snapshot;

        host.Press("Settings");
        host.Advance(seconds: 1);

        var update = tree.Take();
        // The window keeps its id from screen to screen; its description carries the screen's
        // name, which is why that changes as well.
        Assert.Equal(menu.Root!.Id, update.Snapshot.Root!.Id);
        Assert.Contains(new AccessChange(menu.Root.Id, AccessChangeKind.Children), update.Changes);
        Assert.Contains(new AccessChange(menu.Root.Id, AccessChangeKind.Description), update.Changes);
        Assert.Equal(ScreenNames.Settings, update.Snapshot.Root.Description);
    }

    [Fact]
    public void A_toggle_flipped_and_a_slider_moved_are_told_as_state_and_value()
    {
        var (host, tree) = Attached();

        host.Press("Sound");
        // The slider starts at 5 on a range of 0 to 10, so 7 is a real change that is neither
        // limited nor rounded.
        host.Find("Level").Slider!.Value = 7;
        host.Frame();

        var update = tree.Take();
        Assert.Contains(new AccessChange(AccessTree.Named(update.Snapshot, "Sound").Id, AccessChangeKind.State), update.Changes);
        Assert.Contains(new AccessChange(AccessTree.Named(update.Snapshot, "Level").Id, AccessChangeKind.Value), update.Changes);
        Assert.True(AccessTree.Named(update.Snapshot, "Sound").Has(AccessStates.Checked));
    }

    [Fact]
    public void Typing_into_a_field_changes_its_text_and_leaves_its_name()
    {
        var (host, tree) = Attached();
        // Puts the focus in the field so the typing goes there. The focus change is still pending
        // when the update is taken, so the checks look for single changes, not the whole list.
        host.Press("Code");

        host.Type("42");

        var update = tree.Take();
        var field = AccessTree.Named(update.Snapshot, "Code");
        Assert.Equal((AccessRole.TextField, "42"), (field.Role, field.Text));
        Assert.Contains(new AccessChange(field.Id, AccessChangeKind.Text), update.Changes);
        Assert.DoesNotContain(new AccessChange(field.Id, AccessChangeKind.Name), update.Changes);
    }

    [Fact]
    public void Announcements_are_kept_only_while_an_adapter_is_attached_and_taken_once()
    {
        var host = Open();

        // Said before Attach, so it must be missing from the list below and not be delivered late.
        host.Runtime.Announce("nobody hears this");
        Assert.False(host.Runtime.Accessibility.HasChanged);
        host.Runtime.Accessibility.Attach();
        host.Runtime.Announce("Player 2's turn");
        host.Runtime.Announce("Player 1 won!", Politeness.Assertive);

        Assert.Equal(
            [new Announcement("Player 2's turn", Politeness.Polite), new Announcement("Player 1 won!", Politeness.Assertive)],
            host.Runtime.Accessibility.Take().Announcements);
        // The first Take handed both lines over, so none is left to be read twice.
        Assert.Empty(host.Runtime.Accessibility.Take().Announcements);
    }

    [Fact]
    public void A_panel_drawn_over_a_control_takes_it_out_and_a_ring_over_it_does_not()
    {
        var (host, tree) = Attached();
        var screen = host.Runtime.Screen;
        // Larger than First and added after the pane, so it is drawn over the button. Its fill is
        // transparent and only the outline shows, so First stays in the tree.
        var ring = screen.Add(new Element("Ring") { Position = host.Find("First").WorldCentre, Size = new(300, 100), Image = new Image(Colour.Transparent) { Outline = Theme.Gold } });
        host.Frame();
        Assert.True(AccessTree.Holds(tree.Take().Snapshot, "First"));

        // The same element with a filled image now covers First. It is 300 wide and centred at
        // -100, so it ends at x = 50, just where Second begins, and Second stays.
        ring.Image = new Image(Theme.Panel);
        host.Frame();

        var snapshot = tree.Take().Snapshot;
        Assert.False(AccessTree.Holds(snapshot, "First"));
        Assert.True(AccessTree.Holds(snapshot, "Second"));
    }

    [Fact]
    public void Bounds_are_canvas_units_from_the_top_left()
    {
        var (_, tree) = Attached();

        // The canvas is 1280 × 720 with y upwards from its centre. The left edge is 640 - 100 -
        // 100 = 440 and the top edge is 360 - 200 - 40 = 120.
        var first = AccessTree.Named(tree.Last, "First");

        // A 200 × 80 button centred 100 left of and 200 above the canvas's centre.
        Assert.Equal(new AccessBounds(440, 120, 200, 80), first.Bounds);
    }

    /// <summary>
    /// The canvas's own size, half of it, a window too tall for its shape, with bars above and
    /// below, and one too wide, with bars at the sides.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(1000, 900)]
    [InlineData(2560, 1080)]
    public void Bounds_mapped_by_the_window_s_letterbox_land_where_the_button_is_drawn(int width, int height)
    {
        var (host, tree) = Attached();
        var button = host.Find("First");
        var letterbox = new Pastimes.Desktop.Letterbox(width, height);

        var bounds = AccessTree.Named(tree.Last, "First").Bounds.InWindow(letterbox.Scale, letterbox.Left, letterbox.Top);

        // y points up on the canvas, so the top left corner is half a width less and half a height
        // more than the centre: (-200, 240) for First.
        var topLeft = letterbox.ToPixels(button.WorldCentre + new System.Numerics.Vector2(-button.Size.X, button.Size.Y) / 2);
        Assert.Equal(topLeft.X, bounds.X, 0.01f);
        Assert.Equal(topLeft.Y, bounds.Y, 0.01f);
        Assert.Equal(button.Size.X * letterbox.Scale, bounds.Width, 0.01f);
    }

    /// <summary>
    /// The Take drains what attaching reported, so a test's next Take holds only its own changes.
    /// Last is then already filled.
    /// </summary>
    private static (TestHost Host, AccessibilityTree Tree) Attached()
    {
        var host = Open();
        host.Runtime.Accessibility.Attach();
        host.Runtime.Accessibility.Take();
        return (host, host.Runtime.Accessibility);
    }

    /// <summary>
    /// Positions are centres measured from the parent's centre, and the tests rely on them: First's
    /// place gives the expected bounds, and Second's left edge must stay clear of the ring. First
    /// must also remain the first control to take the focus.
    /// </summary>
    private static TestHost Open() => TestHost.Open(new ScreenCatalog().Add("Test", static screen =>
    {
        Ui.Label(screen, "Score", "0-0", 0, 300, 200, 60);
        var pane = Ui.Panel(screen, "Controls", 0, 0, 1000, 600);
        Ui.Label(pane, "Controls Heading", "Controls", 0, 260, 400, 60);
        Ui.Button(pane, "First", "First", -100, 200, 200, 80);
        Ui.Button(pane, "Second", "Second", 150, 200, 200, 80);
        Ui.Button(pane, "Third", "Third", 0, 0, 200, 80);
        pane.Add(new Element("Sound") { Position = new(0, -100), Size = Ui.SwitchSize, Toggle = new Toggle(), Accessible = new Accessible { Name = "Sound" } });
        Ui.Slider(pane, "Level", "Level", 0, -200, 0, 10, 5, wholeNumbers: true);
        Ui.TextField(pane, "Code", "Code", 300, 0, 200, 60);
    }), "Test");
}
