/*
 * Answers UI Automation's questions about one node of the accessibility tree and passes a client's
 * requests on. A call arrives through one of the COM interfaces, looks the node up by id in the
 * tree's current snapshot, and is answered from it or refused with an error code. Other elements
 * are reached through ids the node holds, which the tree turns into elements. Nothing is changed
 * here: a request is checked against the snapshot, then queued as an action, so its effect shows
 * only once a later snapshot is published. Patterns, their availability properties and the role
 * rules meet in Has, which keeps those answers in agreement.
 */
using System.Runtime.InteropServices;
using System.Runtime.InteropServices.Marshalling;
using Pastimes.Platform;

namespace Pastimes.Desktop.Uia;

/// <summary>
/// One node of the tree as UI Automation sees it: a fragment, the root's fragment root, and every
/// pattern the node's role can have; which of them it has, <see cref="GetPatternProvider"/> says.
/// It reads the node from the snapshot at each call, so it never holds on to a stale one; once
/// the node is gone every call says the element is no longer available. What a client asks to be
/// done is queued for the main thread.
/// </summary>
[GeneratedComClass]
internal sealed unsafe partial class UiaElement(UiaTree tree, int id) :
    IRawElementProviderSimple, IRawElementProviderFragment, IRawElementProviderFragmentRoot,
    IInvokeProvider, IToggleProvider, IRangeValueProvider, IValueProvider,
    IGridProvider, IGridItemProvider, ISelectionProvider, ISelectionItemProvider
{
    /// <summary>The node's id; 0 for the root, which is the window whatever its node is numbered.</summary>
    public int Id => id;

    /// <summary>
    /// Looked up afresh at each use, so a method that needs several facts from one snapshot keeps
    /// the result in a local. The exception's HResult is what the COM caller receives, so the code
    /// matters more than the text.
    /// </summary>
    private AccessNode Node => tree.NodeOf(id) ?? throw new COMException("The element has gone", UiaIds.ElementNotAvailable);

    public int GetProviderOptions() => UiaIds.ServerSideProvider;

    /// <summary>
    /// The element implements the pattern interfaces itself, so the answer is a pointer to this
    /// same object with a reference the caller must release. Zero means the pattern isn't offered:
    /// a push button asked for the toggle pattern gives 0.
    /// </summary>
    public nint GetPatternProvider(int patternId) =>
        Has(Node, patternId) ? (nint)ComInterfaceMarshaller<IRawElementProviderSimple>.ConvertToUnmanaged(this) : 0;

    public void GetPropertyValue(int propertyId, ComVariant* value) => *value = PropertyValue(propertyId);

    /// <summary>
    /// The arms are tried in order, and one whose guard fails lets the property fall through to the
    /// later ones. Help text on a node with an empty description, for example, misses its arm, is
    /// no availability property either, and ends as an empty variant, which tells UI Automation
    /// that there is no value here. The types given must match those UiaEvents sends for the same
    /// property.
    /// </summary>
    internal ComVariant PropertyValue(int propertyId)
    {
        var node = Node;
        return propertyId switch
        {
            UiaIds.ControlTypeProperty => ComVariant.Create(ControlTypeOf(node.Role)),
            UiaIds.LocalizedControlTypeProperty when node.Role == AccessRole.Dialog => ComVariant.Create("dialog"),
            UiaIds.NameProperty => ComVariant.Create(node.Name),
            UiaIds.HelpTextProperty or UiaIds.FullDescriptionProperty when node.Description.Length > 0 => ComVariant.Create(node.Description),
            UiaIds.AutomationIdProperty when id != 0 => ComVariant.Create(id.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            UiaIds.HasKeyboardFocusProperty => ComVariant.Create(node.Has(AccessStates.Focused)),
            UiaIds.IsKeyboardFocusableProperty => ComVariant.Create(node.Has(AccessStates.Focusable)),
            UiaIds.IsEnabledProperty => ComVariant.Create(node.Has(AccessStates.Enabled)),
            UiaIds.IsOffscreenProperty => ComVariant.Create(!node.Has(AccessStates.Showing)),
            UiaIds.IsControlElementProperty or UiaIds.IsContentElementProperty => ComVariant.Create(true),
            UiaIds.IsDialogProperty => ComVariant.Create(node.Role == AccessRole.Dialog),
            UiaIds.FrameworkIdProperty => ComVariant.Create(DesktopHost.Title),
            UiaIds.ValueValueProperty when node.Role == AccessRole.TextField => ComVariant.Create(node.Text),
            UiaIds.RangeValueValueProperty when node.Value is { } value => ComVariant.Create((double)value.Value),
            UiaIds.ToggleToggleStateProperty when node.Role == AccessRole.ToggleButton => ComVariant.Create((int)ToggleStateOf(node)),
            UiaIds.SelectionItemIsSelectedProperty when node.Role == AccessRole.ListItem => ComVariant.Create(node.Has(AccessStates.Selected)),
            _ when PatternOfAvailability(propertyId) is { } pattern => ComVariant.Create(Has(node, pattern)),
            _ => default,
        };
    }

    /// <summary>
    /// Only the root stands for a window, so only it has a host provider; a failed call, with a
    /// negative HRESULT, also gives 0.
    /// </summary>
    public nint GetHostRawElementProvider() =>
        id == 0 && tree.Window != IntPtr.Zero && OperatingSystem.IsWindows() && UiaNative.UiaHostProviderFromHwnd(tree.Window, out var host) >= 0 ? host : 0;

    public IRawElementProviderFragment? Navigate(NavigateDirection direction)
    {
        // Read before the direction is looked at, so an element that has gone throws rather than
        // answering null, which would mean only that there is nothing that way.
        var node = Node;
        if (direction is NavigateDirection.FirstChild or NavigateDirection.LastChild)
        {
            return node.Children.Count == 0 ? null : tree.ElementOf(direction == NavigateDirection.FirstChild ? node.Children[0] : node.Children[^1]);
        }

        // The root's parent and siblings are the window's, which UI Automation knows from the host.
        if (id == 0 || tree.NodeOf(node.ParentId) is not { } parent)
        {
            return null;
        }

        if (direction == NavigateDirection.Parent)
        {
            return tree.ElementOf(parent.Id);
        }

        // The neighbour is one place away in the parent's order. With three children, next from
        // index 2 gives 3 and previous from index 0 gives -1; both lie outside the list, so the
        // answer is null.
        var at = IndexIn(parent.Children, node.Id) + (direction == NavigateDirection.NextSibling ? 1 : -1);
        return at >= 0 && at < parent.Children.Count ? tree.ElementOf(parent.Children[at]) : null;
    }

    /// <summary>The root's id comes from its window; every other element's is its node's id after the mark that says so.</summary>
    public nint GetRuntimeId() => id == 0 || !OperatingSystem.IsWindows() ? 0 : UiaNative.IntArray(RuntimeId());

    /// <summary>
    /// Node.Id rather than the element's own id, so asking for the runtime id of a node that has
    /// gone throws. For node 12 the result is 3, 12.
    /// </summary>
    public int[] RuntimeId() => [UiaIds.AppendRuntimeId, Node.Id];

    /// <summary>The root's box is the window's, which the host gives.</summary>
    public UiaRect GetBoundingRectangle() => id == 0 ? default : tree.OnScreen(Node.Bounds);

    public nint GetEmbeddedFragmentRoots() => 0;

    public void SetFocus()
    {
        // The test is for Focusable, not Enabled, which is why the action goes straight to the
        // tree and not through the private Ask, which would test Enabled.
        if (!Node.Has(AccessStates.Focusable))
        {
            throw new COMException("The element can't take the focus", UiaIds.ElementNotEnabled);
        }

        tree.Ask(new UiaAction(id, UiaActionKind.Focus));
    }

    public IRawElementProviderFragmentRoot GetFragmentRoot() => tree.Root;

    /// <summary>The deepest element drawn at the point, the one on top where two overlap; the root where none is.</summary>
    public IRawElementProviderFragment? ElementProviderFromPoint(double x, double y)
    {
        // Clients give screen coordinates while the nodes' bounds are in canvas units, so the
        // point is converted once, before any comparing.
        var (cx, cy) = tree.OnCanvas(x, y);
        var node = tree.NodeOf(0)!;
        // Each round goes down one level, and the loop ends when no child of the current node
        // holds the point. Children are tried last to first, so the later one wins where two
        // overlap. A child is reached only through a parent that holds the point too, except under
        // the root, whose own bounds aren't tested.
        for (var found = true; found;)
        {
            found = false;
            for (var i = node.Children.Count - 1; i >= 0; i--)
            {
                if (tree.NodeOf(node.Children[i]) is { } child && Contains(child.Bounds, cx, cy))
                {
                    node = child;
                    found = true;
                    break;
                }
            }
        }

        return tree.ElementOf(node.Id);
    }

    public IRawElementProviderFragment? GetFocus() => tree.Snapshot.Focused is { } focused ? tree.ElementOf(focused.Id) : null;

    public void Invoke() => Ask(UiaActionKind.Press);

    /// <summary>
    /// The same press as Invoke. It returns once the action is queued, so GetToggleState still
    /// gives the old state until a new snapshot is in place.
    /// </summary>
    public void Toggle() => Ask(UiaActionKind.Press);

    public ToggleState GetToggleState() => ToggleStateOf(Node);

    public void SetValue(double value)
    {
        // The range is checked before Ask looks at Enabled. Both ends are allowed: with a range of
        // 0 to 10, 10 is taken and 10.5 is refused. A value outside is refused, not clamped, so
        // the client learns of it.
        var range = Node.Value ?? throw new COMException("The element has no value", UiaIds.ElementNotEnabled);
        if (value < range.Min || value > range.Max)
        {
            throw new ArgumentException("The value is outside the slider's range", nameof(value));
        }

        Ask(UiaActionKind.SetValue, value);
    }

    /// <summary>
    /// Implemented explicitly, as is the text one below, because the two GetValue methods differ
    /// only in what they return and can't both be public members.
    /// </summary>
    double IRangeValueProvider.GetValue() => Range.Value;

    /// <summary>
    /// Follows the same flag that Ask tests, so an element that says it is read-only is one whose
    /// SetValue would be refused.
    /// </summary>
    public bool GetIsReadOnly() => !Node.Has(AccessStates.Enabled);

    public double GetMaximum() => Range.Max;

    public double GetMinimum() => Range.Min;

    /// <summary>Page Up and Page Down move a slider a fifth of its range.</summary>
    public double GetLargeChange() => (Range.Max - Range.Min) / 5;

    public double GetSmallChange() => Range.Step;

    public void SetValue(string value) => Ask(UiaActionKind.SetText, text: value);

    string IValueProvider.GetValue() => Node.Text;

    /// <summary>
    /// Clients count rows and columns from 0, the nodes from 1: asking for row 0, column 2 looks
    /// for the child with Row 1 and Column 3. A place without a cell is an error, not null.
    /// </summary>
    public IRawElementProviderSimple? GetItem(int row, int column)
    {
        foreach (var cell in Node.Children)
        {
            if (tree.NodeOf(cell) is { } node && node.Row == row + 1 && node.Column == column + 1)
            {
                return tree.ElementOf(cell);
            }
        }

        throw new ArgumentException("No cell at row " + row + ", column " + column, nameof(row));
    }

    /// <summary>
    /// The highest row number among the children, not a count of distinct rows: cells on rows 1, 2
    /// and 4 give 4. DefaultIfEmpty supplies a 0 for a table without children, where Max alone
    /// would throw.
    /// </summary>
    public int GetRowCount() => Children().Select(static c => c.Row).DefaultIfEmpty().Max();

    public int GetColumnCount() => Children().Select(static c => c.Column).DefaultIfEmpty().Max();

    /// <summary>
    /// Back to counting from 0. Has offers the grid item pattern only where Row and Column are
    /// above 0, so a client that came by the pattern never sees -1.
    /// </summary>
    public int GetRow() => Node.Row - 1;

    public int GetColumn() => Node.Column - 1;

    public int GetRowSpan() => 1;

    public int GetColumnSpan() => 1;

    public IRawElementProviderSimple? GetContainingGrid() => Ancestor(AccessRole.Table);

    public nint GetSelection()
    {
        // Made into a list at once, so the nodes are read before the native array is built. With
        // nothing chosen the list is empty.
        var selected = Children().Where(static c => c.Has(AccessStates.Selected)).Select(c => (IRawElementProviderSimple)tree.ElementOf(c.Id)).ToList();
        return OperatingSystem.IsWindows() ? UiaNative.ProviderArray(selected) : 0;
    }

    public bool GetCanSelectMultiple() => false;

    public bool GetIsSelectionRequired() => false;

    /// <summary>Choosing an item is pressing it; one already chosen stays as it is.</summary>
    public void Select()
    {
        // An item already chosen returns quietly even when it is out of use, since Ask and its
        // Enabled test are never reached.
        if (!Node.Has(AccessStates.Selected))
        {
            Ask(UiaActionKind.Press);
        }
    }

    public void AddToSelection() => Select();

    /// <summary>
    /// Does nothing on an item that isn't chosen, as it is already in the state asked for; a chosen
    /// one throws, because no press would clear it.
    /// </summary>
    public void RemoveFromSelection()
    {
        if (Node.Has(AccessStates.Selected))
        {
            throw new InvalidOperationException("A chosen item stays chosen until another is");
        }
    }

    public bool GetIsSelected() => Node.Has(AccessStates.Selected);

    public IRawElementProviderSimple? GetSelectionContainer() => Ancestor(AccessRole.List);

    /// <summary>Which patterns a role has: a toggle is toggled, not invoked, and an item is chosen by being pressed.</summary>
    internal static bool Has(AccessNode node, int patternId) => patternId switch
    {
        UiaIds.InvokePattern => node.CanPress && node.Role != AccessRole.ToggleButton,
        UiaIds.TogglePattern => node.Role == AccessRole.ToggleButton,
        UiaIds.RangeValuePattern => node.Value is not null,
        UiaIds.ValuePattern => node.Role == AccessRole.TextField,
        UiaIds.GridPattern => node.Role == AccessRole.Table,
        UiaIds.GridItemPattern => node.Role == AccessRole.TableCell && node.Row > 0 && node.Column > 0,
        UiaIds.SelectionPattern => node.Role == AccessRole.List,
        UiaIds.SelectionItemPattern => node.Role == AccessRole.ListItem,
        _ => false,
    };

    /// <summary>
    /// A dialog shares the window's control type; the localized type and the IsDialog property in
    /// PropertyValue tell the two apart. A role without an arm of its own is reported as a pane.
    /// </summary>
    internal static int ControlTypeOf(AccessRole role) => role switch
    {
        AccessRole.Window or AccessRole.Dialog => UiaIds.WindowControl,
        AccessRole.Pane => UiaIds.PaneControl,
        AccessRole.PushButton or AccessRole.ToggleButton => UiaIds.ButtonControl,
        AccessRole.Slider => UiaIds.SliderControl,
        AccessRole.List => UiaIds.ListControl,
        AccessRole.ListItem => UiaIds.ListItemControl,
        AccessRole.TextField => UiaIds.EditControl,
        AccessRole.Label => UiaIds.TextControl,
        AccessRole.Table => UiaIds.TableControl,
        AccessRole.TableCell => UiaIds.DataItemControl,
        _ => UiaIds.PaneControl,
    };

    /// <summary>
    /// Null means the property isn't about availability and lets PropertyValue go on to its last
    /// arm. A pattern added to Has needs its pair here, or clients reading the property won't learn
    /// of it.
    /// </summary>
    private static int? PatternOfAvailability(int propertyId) => propertyId switch
    {
        UiaIds.IsInvokePatternAvailableProperty => UiaIds.InvokePattern,
        UiaIds.IsTogglePatternAvailableProperty => UiaIds.TogglePattern,
        UiaIds.IsRangeValuePatternAvailableProperty => UiaIds.RangeValuePattern,
        UiaIds.IsValuePatternAvailableProperty => UiaIds.ValuePattern,
        UiaIds.IsGridPatternAvailableProperty => UiaIds.GridPattern,
        UiaIds.IsGridItemPatternAvailableProperty => UiaIds.GridItemPattern,
        UiaIds.IsSelectionPatternAvailableProperty => UiaIds.SelectionPattern,
        UiaIds.IsSelectionItemPatternAvailableProperty => UiaIds.SelectionItemPattern,
        _ => null,
    };

    private static ToggleState ToggleStateOf(AccessNode node) => node.Has(AccessStates.Checked) ? ToggleState.On : ToggleState.Off;

    /// <summary>
    /// The right and bottom edges are left out, so boxes that touch don't both claim a point: with
    /// X 10 and Width 5, 10 is inside and 15 is not.
    /// </summary>
    private static bool Contains(AccessBounds box, double x, double y) => x >= box.X && y >= box.Y && x < box.X + box.Width && y < box.Y + box.Height;

    private static int IndexIn(IReadOnlyList<int> ids, int id)
    {
        for (var i = 0; i < ids.Count; i++)
        {
            if (ids[i] == id)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// For the range members, which make sense only on a node with a value; Has offers their
    /// pattern on the same condition.
    /// </summary>
    private AccessValue Range => Node.Value ?? throw new COMException("The element has no value", UiaIds.ElementNotEnabled);

    /// <summary>
    /// Ids without a node in the snapshot are skipped. Being an iterator, it reads the node only
    /// when enumerated, so the error for a gone element comes then, not at the call.
    /// </summary>
    private IEnumerable<AccessNode> Children()
    {
        foreach (var child in Node.Children)
        {
            if (tree.NodeOf(child) is { } node)
            {
                yield return node;
            }
        }
    }

    private UiaElement? Ancestor(AccessRole role)
    {
        // Starts at the parent, so an element is never its own container. A node whose ParentId is
        // 0 is still tested, then the walk ends; null means no ancestor tested had the role.
        for (var node = tree.NodeOf(Node.ParentId); node is not null; node = node.ParentId == 0 ? null : tree.NodeOf(node.ParentId))
        {
            if (node.Role == role)
            {
                return tree.ElementOf(node.Id);
            }
        }

        return null;
    }

    /// <summary>Queued for the main thread; an element out of use says so at once, as a client expects.</summary>
    private void Ask(UiaActionKind kind, double number = 0, string text = "")
    {
        // Checked on the client's thread against the snapshot of that moment. The action carries
        // the id, not the node, since the tree may have changed by the time the main thread takes
        // it up.
        if (!Node.Has(AccessStates.Enabled))
        {
            throw new COMException("The element is out of use", UiaIds.ElementNotEnabled);
        }

        tree.Ask(new UiaAction(id, kind, number, text));
    }
}
