/*
 * Puts a UiaTree over a test host's screen and calls it through COM proxies, so each request
 * crosses the interface tables as a native client's would. Open builds a screen of mixed controls,
 * Tree wraps a host's snapshot, Find turns a node's name into a proxy, and Pattern and Property
 * question it. Invoke, SetValue, Toggle, Select and SetFocus only queue work. To see its effect a
 * test calls Perform, lets the host run, and gives the tree a fresh Snapshot, in that order.
 */
using System.Runtime.InteropServices;
using System.Runtime.InteropServices.Marshalling;
using Pastimes.Desktop.Uia;
using Pastimes.Platform;
using Pastimes.Shell;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Desktop;

/// <summary>
/// The UI Automation provider called as uiautomationcore calls it: through COM, by the generated
/// interfaces' tables, over the tree of a screen. What a client asks to be done waits for the
/// main thread, and an element whose node has gone says so.
/// </summary>
public sealed class UiaProviderTests
{
    /// <summary>
    /// The scale isn't 1 and the two offsets differ, so a forgotten scale or a swapped axis shows
    /// in a box. A node at X 10 and 20 wide is expected at 100 + 10 * 2 = 120, and 40 wide.
    /// </summary>
    private const float Scale = 2;
    private const float Left = 100;
    private const float Top = 50;

    private static readonly StrategyBasedComWrappers Wrappers = new();

    /// <summary>
    /// Counts calls of the wake callback that the trees are given. xUnit makes a new instance of
    /// the class for each test, so the count starts at zero.
    /// </summary>
    private int _woken;

    [Fact]
    public void A_walk_through_COM_reads_every_node_of_the_snapshot_with_its_name_and_control_type()
    {
        var (_, tree) = Open();
        var root = Through<IRawElementProviderFragment>(tree.Root);

        var walked = Walk(root, forwards: true);

        // Walk reports what lies below the element it is given and not the element itself, so the
        // root is skipped here too. The comparison is ordered: All has to give a parent before its
        // children.
        var expected = AccessTree.All(tree.Snapshot).Skip(1).Select(static n => (n.Name, UiaElement.ControlTypeOf(n.Role))).ToList();
        Assert.Equal(expected, walked.Select(static w => (w.Name, w.ControlType)));
        // The backward walk lists children before their parent, which makes it the exact mirror.
        // For A holding B, followed by C, forwards gives A, B, C and backwards C, B, A.
        Assert.Equal(walked, Enumerable.Reverse(Walk(root, forwards: false)));
        Assert.Equal(UiaIds.WindowControl, Int(Property(root, UiaIds.ControlTypeProperty)));
        Assert.Equal("Test", Text(Property(root, UiaIds.HelpTextProperty)));
    }

    [Fact]
    public void Each_element_s_parent_is_the_one_that_holds_it()
    {
        var (_, tree) = Open();
        var table = Find(tree, "Board");

        var cell = table.Navigate(NavigateDirection.FirstChild)!;

        Assert.Equal("Board", Text(Property(cell.Navigate(NavigateDirection.Parent)!, UiaIds.NameProperty)));
        Assert.Null(Through<IRawElementProviderFragment>(tree.Root).Navigate(NavigateDirection.Parent));
        Assert.Null(cell.Navigate(NavigateDirection.PreviousSibling));
    }

    /// <summary>
    /// Each row is a node's name and the whole set of patterns it should have. The label has none,
    /// and a board's cell has two, because it can be pressed as well as placed in a grid.
    /// </summary>
    public static TheoryData<string, int[]> Patterns() => new()
    {
        { "First", [UiaIds.InvokePattern] },
        { "Sound", [UiaIds.TogglePattern] },
        { "Level", [UiaIds.RangeValuePattern] },
        { "Code", [UiaIds.ValuePattern] },
        { "Board", [UiaIds.GridPattern] },
        { "Row 1, column 2: cross", [UiaIds.GridItemPattern, UiaIds.InvokePattern] },
        { "0-0", [] },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void An_element_has_the_patterns_of_its_role_and_no_others(string name, int[] patterns)
    {
        var (_, tree) = Open();
        var element = (IRawElementProviderSimple)Find(tree, name);
        // Only the ids listed here are tried, so a pattern the provider gains later is checked
        // only once it is added.
        int[] all = [UiaIds.InvokePattern, UiaIds.TogglePattern, UiaIds.RangeValuePattern, UiaIds.ValuePattern, UiaIds.GridPattern, UiaIds.GridItemPattern, UiaIds.SelectionPattern, UiaIds.SelectionItemPattern];

        var found = all.Where(p => HasPattern(element, p)).ToArray();

        // Both sides are sorted because the order in which patterns are listed carries no meaning.
        Assert.Equal(patterns.Order(), found.Order());
    }

    [Fact]
    public void An_invoke_through_COM_waits_for_the_main_thread_and_then_presses_the_button()
    {
        var host = TestHost.Open(ScreenNames.StartMenu);
        var tree = Tree(host);
        var invoke = Pattern<IInvokeProvider>(Find(tree, "Noughts and Crosses"), UiaIds.InvokePattern);

        invoke.Invoke();
        // Two seconds pass without Perform and the screen stays, which proves the press was queued
        // and not carried out inside the COM call. The wake count of one shows the main thread was
        // told.
        host.Advance(seconds: 2);
        Assert.Equal(ScreenNames.StartMenu, host.Runtime.CurrentScreenName);
        Assert.Equal(1, _woken);

        // Perform carries out the queued press. The card still plays its bounce before the screen
        // changes, hence the second wait.
        tree.Perform(host.Runtime, host.Log);
        host.Advance(seconds: 2);
        Assert.Equal(ScreenNames.NoughtsAndCrosses, host.Runtime.CurrentScreenName);
    }

    [Fact]
    public void A_toggle_a_slider_and_a_field_are_set_through_their_patterns()
    {
        var (host, tree) = Open();
        var toggle = Pattern<IToggleProvider>(Find(tree, "Sound"), UiaIds.TogglePattern);
        var range = Pattern<IRangeValueProvider>(Find(tree, "Level"), UiaIds.RangeValuePattern);
        var value = Pattern<IValueProvider>(Find(tree, "Code"), UiaIds.ValuePattern);
        Assert.Equal((ToggleState.Off, 5.0, 0.0, 10.0, ""), (toggle.GetToggleState(), range.GetValue(), range.GetMinimum(), range.GetMaximum(), value.GetValue()));

        toggle.Toggle();
        range.SetValue(7);
        value.SetValue("AB12");
        // One Perform carries out all three requests. The controls have changed after it, but the
        // tree goes on answering from its old snapshot until a new one is assigned.
        tree.Perform(host.Runtime, host.Log);
        host.Frame();
        tree.Snapshot = host.Runtime.Accessibility.Take().Snapshot;

        // These pattern proxies were fetched before the change and still read the new values, so a
        // client may keep a pattern while snapshots are replaced.
        Assert.Equal((ToggleState.On, 7.0, "AB12"), (toggle.GetToggleState(), range.GetValue(), value.GetValue()));
        Assert.True(host.Find("Sound").Toggle!.IsOn);
        Assert.Equal("AB12", host.Find("Code").TextField!.Value);
    }

    /// <summary>
    /// 0x80070057 is E_INVALIDARG. It is larger than an int can hold as a positive number, so the
    /// cast has to be unchecked.
    /// </summary>
    [Theory]
    [InlineData("a slider set beyond its end", unchecked((int)0x80070057))]
    [InlineData("a button out of use", UiaIds.ElementNotEnabled)]
    [InlineData("a grid's cell that isn't there", unchecked((int)0x80070057))]
    public void What_can_t_be_done_is_refused_with_UI_Automation_s_error_and_nothing_is_queued(string what, int error)
    {
        var (_, tree) = Open();
        // Each request breaks one rule of the screen made by Open: the slider ends at 10, Third is
        // not interactable, and the board's single row has index 0, so row 1 is outside it.
        Action ask = what switch
        {
            "a slider set beyond its end" => () => Pattern<IRangeValueProvider>(Find(tree, "Level"), UiaIds.RangeValuePattern).SetValue(11),
            "a button out of use" => () => Pattern<IInvokeProvider>(Find(tree, "Third"), UiaIds.InvokePattern).Invoke(),
            _ => () => Pattern<IGridProvider>(Find(tree, "Board"), UiaIds.GridPattern).GetItem(1, 0),
        };

        // The runtime picks the exception type from the HRESULT, an ArgumentException for
        // E_INVALIDARG and a COMException for a code it doesn't know. Any type is therefore
        // accepted and only the HResult compared.
        var refused = Assert.ThrowsAny<Exception>(ask);

        Assert.True(error == refused.HResult, $"{what}: 0x{refused.HResult:x8}");
        Assert.Empty(tree.Actions);
    }

    [Fact]
    public void An_element_whose_node_has_gone_says_it_is_no_longer_available()
    {
        var host = TestHost.Open(ScreenNames.StartMenu);
        var tree = Tree(host);
        var button = (IRawElementProviderSimple)Find(tree, "Battleships");
        // The press goes straight to the runtime, not through the tree, so the start menu closes
        // while the client still holds its button.
        host.Runtime.PressAccessible(AccessTree.Named(tree.Snapshot, "Connect Four").Id);
        host.Advance(seconds: 2);

        // Until this assignment the tree would still find the button's node in the start menu's
        // snapshot.
        tree.Snapshot = host.Runtime.Accessibility.Take().Snapshot;

        var gone = Assert.Throws<COMException>(() => Property(button, UiaIds.NameProperty));
        Assert.Equal(UiaIds.ElementNotAvailable, gone.HResult);
    }

    [Fact]
    public void Boxes_are_on_the_screen_and_a_point_finds_the_element_drawn_there()
    {
        var (_, tree) = Open();
        var node = AccessTree.Named(tree.Snapshot, "Second");
        var root = Through<IRawElementProviderFragmentRoot>(tree.Root);

        var box = Find(tree, "Second").GetBoundingRectangle();
        // The centre of the box is used, so rounding at an edge can't decide which element is hit.
        var hit = root.ElementProviderFromPoint(box.Left + (box.Width / 2), box.Top + (box.Height / 2))!;

        Assert.Equal(new UiaRect(Left + (node.Bounds.X * Scale), Top + (node.Bounds.Y * Scale), node.Bounds.Width * Scale, node.Bounds.Height * Scale), box);
        Assert.Equal("Second", Text(Property(hit, UiaIds.NameProperty)));
        // The point (90, 40) lies left of and above the canvas, where no node is drawn, and the
        // answer falls back to the window.
        Assert.Equal(UiaIds.WindowControl, Int(Property(root.ElementProviderFromPoint(Left - 10, Top - 10)!, UiaIds.ControlTypeProperty)));
    }

    [Fact]
    public void A_board_is_a_grid_whose_items_know_their_place_and_their_grid()
    {
        var (_, tree) = Open();
        var grid = Pattern<IGridProvider>(Find(tree, "Board"), UiaIds.GridPattern);

        // UI Automation counts rows and columns from 0, the screen's Accessible from 1, so item
        // (0, 1) is the cell named row 1, column 2.
        var cell = grid.GetItem(0, 1)!;
        var item = Pattern<IGridItemProvider>((IRawElementProviderFragment)cell, UiaIds.GridItemPattern);

        Assert.Equal((1, 2), (grid.GetRowCount(), grid.GetColumnCount()));
        Assert.Equal("Row 1, column 2: cross", Text(Property(cell, UiaIds.NameProperty)));
        Assert.Equal((0, 1, 1, 1), (item.GetRow(), item.GetColumn(), item.GetRowSpan(), item.GetColumnSpan()));
        Assert.Equal("Board", Text(Property(item.GetContainingGrid()!, UiaIds.NameProperty)));
    }

    [Fact]
    public void The_root_gives_the_focused_element_and_a_focus_asked_for_moves_it()
    {
        var (host, tree) = Open();
        var root = Through<IRawElementProviderFragmentRoot>(tree.Root);
        // Single also checks that exactly one node has the focus before the test moves it.
        var focused = AccessTree.All(tree.Snapshot).Single(static n => n.Has(AccessStates.Focused));
        Assert.Equal(focused.Name, Text(Property(root.GetFocus()!, UiaIds.NameProperty)));

        Find(tree, "Second").SetFocus();
        tree.Perform(host.Runtime, host.Log);
        host.Frame();
        tree.Snapshot = host.Runtime.Accessibility.Take().Snapshot;

        Assert.Equal("Second", Text(Property(root.GetFocus()!, UiaIds.NameProperty)));
        Assert.True(Bool(Property(Find(tree, "Second"), UiaIds.HasKeyboardFocusProperty)));
    }

    [Fact]
    public void A_list_item_is_chosen_by_a_press_unless_it_is_chosen_already()
    {
        AccessNode Item(int id, string name, AccessStates selected) =>
            new(id, 2, AccessRole.ListItem, name, "", "", AccessStates.Showing | AccessStates.Visible | AccessStates.Enabled | selected, true, null, new(0, 0, 10, 10), 0, 0, []);
        // A snapshot written by hand, as the screen made by Open has no list. The second argument
        // of a node is its parent's id and the last its children's ids, and the two must agree: 1
        // holds 2, and 2 holds 3 and 4.
        var nodes = new Dictionary<int, AccessNode>
        {
            [1] = new(1, 0, AccessRole.Window, "Pastimes", "", "", AccessStates.Enabled, false, null, AccessSnapshot.CanvasBounds, 0, 0, [2]),
            [2] = new(2, 1, AccessRole.List, "Categories", "", "", AccessStates.Enabled, false, null, new(0, 0, 10, 20), 0, 0, [3, 4]),
            [3] = Item(3, "Animals", AccessStates.Selected),
            [4] = Item(4, "Films", AccessStates.None),
        };
        var tree = new UiaTree(IntPtr.Zero, static () => new CanvasPlacement(1, 0, 0), () => _woken++) { Snapshot = new AccessSnapshot(nodes, 1, 0) };
        var chosen = Pattern<ISelectionItemProvider>(Find(tree, "Animals"), UiaIds.SelectionItemPattern);
        var other = Pattern<ISelectionItemProvider>(Find(tree, "Films"), UiaIds.SelectionItemPattern);

        chosen.Select();
        other.Select();

        Assert.Equal((true, false), (chosen.GetIsSelected(), other.GetIsSelected()));
        // Both items were asked for, yet only Films, id 4, is queued. Animals is selected already,
        // so its request ends without an action.
        Assert.Equal([new UiaAction(4, UiaActionKind.Press)], tree.Actions);
        Assert.Equal("Categories", Text(Property(other.GetSelectionContainer()!, UiaIds.NameProperty)));
        Assert.False(Pattern<ISelectionProvider>(Find(tree, "Categories"), UiaIds.SelectionPattern).GetCanSelectMultiple());
    }

    /// <summary>The managed object behind a COM pointer of its own, called as a native client calls it.</summary>
    private static T Through<T>(object managed)
    {
        // This call hands over a counted reference, which the finally block gives back even when
        // an assertion fails. The proxy keeps a reference of its own.
        var unknown = Wrappers.GetOrCreateComInterfaceForObject(managed, CreateComInterfaceFlags.None);
        try
        {
            // UniqueInstance asks for a new proxy instead of a cached one. The assertion below
            // makes sure the managed element wasn't simply handed back, which would bypass COM.
            var proxy = Wrappers.GetOrCreateObjectForComInstance(unknown, CreateObjectFlags.UniqueInstance);
            Assert.IsNotType<UiaElement>(proxy);
            return (T)proxy;
        }
        finally
        {
            Marshal.Release(unknown);
        }
    }

    /// <summary>
    /// Fetches a pattern as a pointer and wraps it; the cast to T then asks the COM object for that
    /// interface, and fails if it isn't there.
    /// </summary>
    private static T Pattern<T>(object element, int patternId)
    {
        var unknown = ((IRawElementProviderSimple)element).GetPatternProvider(patternId);
        // A zero pointer is how an element says it lacks the pattern.
        Assert.NotEqual(0, unknown);
        try
        {
            return (T)Wrappers.GetOrCreateObjectForComInstance(unknown, CreateObjectFlags.UniqueInstance);
        }
        finally
        {
            Marshal.Release(unknown);
        }
    }

    /// <summary>
    /// The pointer is only compared with zero, but a pattern that is there comes with a reference
    /// and has to be released.
    /// </summary>
    private static bool HasPattern(IRawElementProviderSimple element, int patternId)
    {
        var unknown = element.GetPatternProvider(patternId);
        if (unknown != 0)
        {
            Marshal.Release(unknown);
        }

        return unknown != 0;
    }

    /// <summary>
    /// The provider writes into a local variant whose address it gets. The caller then owns the
    /// content: Text frees its string, while the numbers and booleans read by Int and Bool hold no
    /// memory.
    /// </summary>
    private static unsafe ComVariant Property(object element, int propertyId)
    {
        var value = default(ComVariant);
        ((IRawElementProviderSimple)element).GetPropertyValue(propertyId, &value);
        return value;
    }

    private static string Text(ComVariant value)
    {
        Assert.Equal(VarEnum.VT_BSTR, value.VarType);
        // The string is copied out before Dispose frees the BSTR, so the variant must not be read
        // again afterwards.
        var text = value.As<string>()!;
        value.Dispose();
        return text;
    }

    /// <summary>
    /// The variant's type is checked first, since a native client chooses how to read the value by
    /// that type.
    /// </summary>
    private static int Int(ComVariant value) => value.VarType == VarEnum.VT_I4 ? value.As<int>() : throw new InvalidOperationException("Not VT_I4: " + value.VarType);

    private static bool Bool(ComVariant value) => value.VarType == VarEnum.VT_BOOL ? value.As<bool>() : throw new InvalidOperationException("Not VT_BOOL: " + value.VarType);

    /// <summary>Depth first, each element's children first to last or last to first.</summary>
    private static List<(string Name, int ControlType)> Walk(IRawElementProviderFragment element, bool forwards)
    {
        var found = new List<(string, int)>();
        var child = element.Navigate(forwards ? NavigateDirection.FirstChild : NavigateDirection.LastChild);
        while (child is not null)
        {
            var below = Walk(child, forwards);
            var here = (Text(Property(child, UiaIds.NameProperty)), Int(Property(child, UiaIds.ControlTypeProperty)));
            found.AddRange(forwards ? [here, .. below] : [.. below, here]);
            child = child.Navigate(forwards ? NavigateDirection.NextSibling : NavigateDirection.PreviousSibling);
        }

        return found;
    }

    /// <summary>
    /// Looks the name up in the tree's present snapshot, so after a screen change the new snapshot
    /// must be assigned before this is called.
    /// </summary>
    private static IRawElementProviderFragment Find(UiaTree tree, string name) =>
        Through<IRawElementProviderFragment>(tree.ElementOf(AccessTree.Named(tree.Snapshot, name).Id));

    /// <summary>
    /// There is no real window, hence the zero handle. The snapshot is taken once, here, and
    /// doesn't follow the host.
    /// </summary>
    private UiaTree Tree(TestHost host) =>
        new(IntPtr.Zero, static () => new CanvasPlacement(Scale, Left, Top), () => _woken++) { Snapshot = AccessTree.Snapshot(host) };

    private (TestHost Host, UiaTree Tree) Open()
    {
        var host = TestHost.Open(new ScreenCatalog().Add("Test", static screen =>
        {
            Ui.Label(screen, "Score", "0-0", 0, 320, 200, 40);
            var pane = Ui.Panel(screen, "Controls", 0, 0, 1000, 600);
            Ui.Label(pane, "Controls Heading", "Controls", 0, 260, 400, 60);
            Ui.Button(pane, "First", "First", -300, 200, 200, 80);
            Ui.Button(pane, "Second", "Second", -50, 200, 200, 80);
            Ui.Button(pane, "Third", "Third", 200, 200, 200, 80).Button!.Interactable = false;
            pane.Add(new Element("Sound") { Position = new(0, -100), Size = Ui.SwitchSize, Toggle = new Toggle(), Accessible = new Accessible { Name = "Sound" } });
            Ui.Slider(pane, "Level", "Level", 0, -200, 0, 10, 5, wholeNumbers: true);
            Ui.TextField(pane, "Code", "Code", 300, 0, 200, 60);
            var board = Ui.Panel(screen, "Board", 0, -250, 300, 100);
            board.Accessible = new Accessible { Role = AccessRole.Table, Name = "Board" };
            foreach (var (column, mark) in new[] { (1, "nought"), (2, "cross") })
            {
                // The cells carry no text, so their names come from Accessible alone. Columns 1
                // and 2 are centred at -50 and 50, which leaves 20 between cells 80 wide.
                var cell = Ui.Button(board, "Cell " + column, "", -150 + (column * 100), 0, 80, 80);
                cell.Accessible = new Accessible { Role = AccessRole.TableCell, Name = $"Row 1, column {column}: {mark}", Row = 1, Column = column };
            }
        }), "Test");
        return (host, Tree(host));
    }
}
