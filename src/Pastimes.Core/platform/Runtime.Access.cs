namespace Pastimes.Platform;

/// <summary>
/// The accessibility tree, derived from the elements as they stand. It holds what a player could
/// reach: what is hidden is left out as the hit test leaves it, and while a layer is on top only
/// the layer is there, as for the focus. A pane drawn over others hides what lies wholly under it.
/// </summary>
public sealed partial class Runtime
{
    /// <summary>The window's node keeps its id across screens, so a screen load reads as its children changing.</summary>
    private const int WindowAccessId = 1;

    private int _lastAccessId = WindowAccessId;

    public AccessibilityTree Accessibility => field ??= new AccessibilityTree(this);

    /// <summary>Says something to a screen reader's listener; with no adapter attached nothing is kept.</summary>
    public void Announce(string text, Politeness politeness = Politeness.Polite) => Accessibility.Announce(text, politeness);

    /// <summary>Presses the element a snapshot's node stands for, as a click would; false when it is gone or can't be pressed.</summary>
    public bool PressAccessible(int id) =>
        (FindAccessible(Screen, id) ?? FindAccessible(_kept, id) ?? FindAccessible(Overlay, id)) is { } element && Press(element);

    /// <summary>Moves the slider a snapshot's node stands for, as a drag would; false when it is gone or can't be moved.</summary>
    public bool SetAccessibleValue(int id, float value)
    {
        if ((FindAccessible(Screen, id) ?? FindAccessible(_kept, id) ?? FindAccessible(Overlay, id)) is not { Slider: { Interactable: true } slider } element
            || element.IsDestroyed || !element.ShownInTree || IsOutside(element, TopLayer))
        {
            return false;
        }

        slider.Value = value;
        return true;
    }

    internal AccessSnapshot BuildAccessSnapshot()
    {
        var nodes = new Dictionary<int, AccessNode>();
        var layer = TopLayer;
        var children = new List<int>();
        var walk = new AccessWalk(this, layer, nodes);
        if (layer is not null)
        {
            walk.Visit(layer, WindowAccessId, children, inList: false, clip: null);
        }
        else
        {
            walk.VisitChildren(Screen, WindowAccessId, children, inList: false, clip: null);
            walk.VisitChildren(_kept, WindowAccessId, children, inList: false, clip: null);
        }

        nodes[WindowAccessId] = new AccessNode(
            WindowAccessId, 0, AccessRole.Window, "Pastimes", CurrentScreenName, "", AccessStates.Showing | AccessStates.Visible | AccessStates.Enabled,
            CanPress: false, Value: null, AccessSnapshot.CanvasBounds, 0, 0, children.ToArray());
        var focus = Focused is { } focused && nodes.ContainsKey(focused.AccessId) ? focused.AccessId : 0;
        return new AccessSnapshot(nodes, WindowAccessId, focus);
    }

    private int IdOf(Element element) => element.AccessId != 0 ? element.AccessId : element.AccessId = ++_lastAccessId;

    /// <summary>The role an element takes by itself; null for one that only holds others (its children are lifted to its parent).</summary>
    private static AccessRole? RoleOf(Element element, bool inList, bool isLayer) =>
        element.Accessible?.Role
        ?? (isLayer || element.Modal is not null ? AccessRole.Dialog
            : element.TextField is not null ? AccessRole.TextField
            : element.Slider is not null ? AccessRole.Slider
            : element.Toggle is not null ? AccessRole.ToggleButton
            : element.Button is not null ? (inList ? AccessRole.ListItem : AccessRole.PushButton)
            : element.ScrollView is not null ? AccessRole.List
            : element.Text is { Value.Length: > 0 } ? AccessRole.Label
            : element.Image is not null && element.Children.Count > 0 ? AccessRole.Pane
            : null);

    /// <summary>
    /// Whether a shown, opaque panel drawn later (after the element or one of its ancestors, under
    /// the same parent) holds the element's whole box, so none of it can be seen.
    /// </summary>
    private static bool IsCovered(Element element)
    {
        var box = BoxOf(element);
        for (var e = element; e.Parent is { } parent; e = parent)
        {
            for (var i = parent.Children.Count - 1; i >= 0 && parent.Children[i] != e; i--)
            {
                var over = parent.Children[i];
                if (over.Shown && over.Image is { Colour.A: 255, Outline.A: 0, Shape: Shape.Square or Shape.Rounded } && Holds(BoxOf(over), box))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static bool Holds(Box outer, Box inner) =>
        outer.Min.X <= inner.Min.X && outer.Min.Y <= inner.Min.Y && outer.Max.X >= inner.Max.X && outer.Max.Y >= inner.Max.Y;

    /// <summary>The first text shown on an element or inside it, for a control named by its label.</summary>
    private static string ShownText(Element element)
    {
        if (element.Text is { Value.Length: > 0 } text)
        {
            return text.Value;
        }

        foreach (var child in element.Children)
        {
            if (child.Shown && ShownText(child) is { Length: > 0 } found)
            {
                return found;
            }
        }

        return "";
    }

    /// <summary>What names a pane, a list or a dialog: its own text, or the first text among the things it holds directly.</summary>
    private static string HeadingOf(Element element)
    {
        if (element.Text is { Value.Length: > 0 } text)
        {
            return text.Value;
        }

        foreach (var child in element.Children)
        {
            if (child is { Shown: true, Text.Value: { Length: > 0 } heading } && child.TextField is null)
            {
                return heading;
            }
        }

        return "";
    }

    private static AccessBounds BoundsOf(Box box) =>
        new(box.Min.X + (Canvas.Width / 2), (Canvas.Height / 2) - box.Max.Y, box.Max.X - box.Min.X, box.Max.Y - box.Min.Y);

    private readonly struct AccessWalk(Runtime runtime, Element? layer, Dictionary<int, AccessNode> nodes)
    {
        public void VisitChildren(Element element, int parentId, List<int> into, bool inList, Box? clip)
        {
            foreach (var child in element.Children)
            {
                Visit(child, parentId, into, inList, clip);
            }
        }

        public void Visit(Element element, int parentId, List<int> into, bool inList, Box? clip)
        {
            if (!element.Shown || element.IsDestroyed || IsCovered(element))
            {
                return;
            }

            // A panel with no heading of its own tells a listener nothing: what it holds stands in its place.
            var role = RoleOf(element, inList, isLayer: element == layer);
            if (role is null || (role == AccessRole.Pane && element.Accessible?.Role is null && HeadingOf(element).Length == 0))
            {
                VisitChildren(element, parentId, into, inList, clip);
                return;
            }

            var id = runtime.IdOf(element);
            var box = BoxOf(element);
            var children = new List<int>();
            var isControl = IsControl(role.Value);
            if (!isControl)
            {
                var list = role == AccessRole.List || (inList && role != AccessRole.Table);
                VisitChildren(element, id, children, list, role == AccessRole.List ? box : clip);
            }

            // A table's cells read row by row, whichever element stands for each.
            if (role == AccessRole.Table)
            {
                var cells = nodes;
                children.Sort((a, b) => (cells[a].Row, cells[a].Column).CompareTo((cells[b].Row, cells[b].Column)));
            }

            // A panel holding only pictures says nothing.
            if (role == AccessRole.Pane && children.Count == 0 && element.Accessible?.Role is null)
            {
                return;
            }

            into.Add(id);

            var access = element.Accessible;
            var states = AccessStates.Visible;
            if (clip is not { } view || (box.Max.Y > view.Min.Y && box.Min.Y < view.Max.Y))
            {
                states |= AccessStates.Showing;
            }

            // Only a control can be out of use; a cell of your own map is simply read.
            var hasControl = element.Button is not null || element.Toggle is not null || element.Slider is not null || element.TextField is not null;
            if (!hasControl || IsInteractable(element))
            {
                states |= AccessStates.Enabled;
            }

            if (runtime.IsFocusable(element, layer))
            {
                states |= AccessStates.Focusable;
            }

            if (runtime.Focused == element)
            {
                states |= AccessStates.Focused;
            }

            if (element.Toggle is { IsOn: true })
            {
                states |= AccessStates.Checked;
            }

            if (access is { Selected: true })
            {
                states |= AccessStates.Selected;
            }

            var name = access?.NameFrom?.Invoke() ?? access?.Name
                ?? (element.TextField is { } field ? field.Placeholder : isControl ? ShownText(element) : HeadingOf(element));
            var value = element.Slider is { } slider ? new AccessValue(slider.Value, slider.Min, slider.Max, slider.Step) : (AccessValue?)null;
            nodes[id] = new AccessNode(
                id, parentId, role.Value, name, access?.DescriptionFrom?.Invoke() ?? access?.Description ?? "", element.TextField?.Value ?? "", states,
                CanPress: element.Button is not null || element.Toggle is not null,
                value, BoundsOf(box), access?.Row ?? 0, access?.Column ?? 0, children.ToArray());
        }

        /// <summary>A control reads as one thing: its label is its name, not a child.</summary>
        private static bool IsControl(AccessRole role) =>
            role is AccessRole.PushButton or AccessRole.ToggleButton or AccessRole.Slider or AccessRole.TextField or AccessRole.ListItem or AccessRole.TableCell or AccessRole.Label;
    }

    private static Element? FindAccessible(Element element, int id)
    {
        if (element.AccessId == id)
        {
            return element;
        }

        foreach (var child in element.Children)
        {
            if (FindAccessible(child, id) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
