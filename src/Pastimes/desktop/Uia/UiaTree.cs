using System.Collections.Concurrent;
using Pastimes.Platform;

namespace Pastimes.Desktop.Uia;

/// <summary>Something a client asked of an element, performed on the main thread: a press, a focus, a slider's value, a field's text.</summary>
internal readonly record struct UiaAction(int Id, UiaActionKind Kind, double Number = 0, string Text = "");

internal enum UiaActionKind
{
    Press,
    Focus,
    SetValue,
    SetText,
}

/// <summary>Where the canvas lies on the screen: pixels a unit, and its top-left corner.</summary>
internal readonly record struct CanvasPlacement(float Scale, float Left, float Top);

/// <summary>
/// What the elements read, from whichever thread UI Automation calls them on: the snapshot the
/// main thread last handed over, where the canvas is on the screen now, and the queue of what
/// clients asked for. Each node's element is made once, when a client first reaches it.
/// </summary>
internal sealed class UiaTree
{
    /// <summary>What the root reads before the first snapshot: the window, holding nothing.</summary>
    private static readonly AccessNode EmptyRoot = new(
        0, 0, AccessRole.Window, DesktopHost.Title, "", "", AccessStates.Showing | AccessStates.Visible | AccessStates.Enabled,
        CanPress: false, Value: null, AccessSnapshot.CanvasBounds, 0, 0, []);

    private readonly ConcurrentDictionary<int, UiaElement> _elements = new();
    private readonly Func<CanvasPlacement> _placement;
    private readonly Action _wake;
    private volatile AccessSnapshot _snapshot = AccessSnapshot.Empty;

    /// <param name="window">The window the root stands for, whose own provider UI Automation merges with the root's; 0 for none.</param>
    /// <param name="placement">Reads where the canvas is on the screen, as a client asks.</param>
    /// <param name="wake">Wakes the main loop, for an action to be performed at once.</param>
    public UiaTree(IntPtr window, Func<CanvasPlacement> placement, Action wake)
    {
        Window = window;
        _placement = placement;
        _wake = wake;
        Root = new UiaElement(this, 0);
    }

    public IntPtr Window { get; }

    /// <summary>The window's element; its id is 0 whatever the snapshot's root is numbered.</summary>
    public UiaElement Root { get; }

    public AccessSnapshot Snapshot { get => _snapshot; set => _snapshot = value; }

    public ConcurrentQueue<UiaAction> Actions { get; } = new();

    /// <summary>A node as the snapshot now has it; the root is there even before the first snapshot. Null when the node has gone.</summary>
    public AccessNode? NodeOf(int id) => id == 0 ? _snapshot.Root ?? EmptyRoot : _snapshot.Node(id);

    public UiaElement ElementOf(int id) =>
        id == 0 || id == _snapshot.Root?.Id ? Root : _elements.GetOrAdd(id, static (id, tree) => new UiaElement(tree, id), this);

    /// <summary>The element made for a node, if a client ever reached it.</summary>
    public UiaElement? MadeFor(int id) => id == _snapshot.Root?.Id ? Root : _elements.GetValueOrDefault(id);

    /// <summary>Lets go of the element of a node that has gone; a client holding it is told it is no longer there.</summary>
    public UiaElement? Forget(int id) => _elements.TryRemove(id, out var element) ? element : null;

    public UiaRect OnScreen(AccessBounds bounds)
    {
        var at = _placement();
        var screen = bounds.InWindow(at.Scale, at.Left, at.Top);
        return new UiaRect(screen.X, screen.Y, screen.Width, screen.Height);
    }

    /// <summary>Screen pixels to canvas units.</summary>
    public (double X, double Y) OnCanvas(double x, double y)
    {
        var at = _placement();
        return ((x - at.Left) / at.Scale, (y - at.Top) / at.Scale);
    }

    public void Ask(UiaAction action)
    {
        Actions.Enqueue(action);
        _wake();
    }

    /// <summary>On the main thread, between frames: does what clients asked, in the order they asked.</summary>
    public void Perform(Runtime runtime, IDebugLog log)
    {
        while (Actions.TryDequeue(out var action))
        {
            var done = action.Kind switch
            {
                UiaActionKind.Press => runtime.PressAccessible(action.Id),
                UiaActionKind.Focus => runtime.FocusAccessible(action.Id),
                UiaActionKind.SetValue => runtime.SetAccessibleValue(action.Id, (float)action.Number),
                _ => runtime.SetAccessibleText(action.Id, action.Text),
            };
            if (!done)
            {
                log.Write("Accessibility: node " + action.Id + " could not be given " + action.Kind);
            }
        }
    }
}
