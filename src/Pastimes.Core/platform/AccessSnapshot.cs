namespace Pastimes.Platform;

/// <summary>A rectangle in canvas units, from the canvas's top-left corner, y downwards, as window systems count.</summary>
public readonly record struct AccessBounds(float X, float Y, float Width, float Height)
{
    /// <summary>In window pixels, for a host that draws the canvas at <paramref name="scale"/> pixels a unit with its top-left corner at (<paramref name="left"/>, <paramref name="top"/>).</summary>
    public AccessBounds InWindow(float scale, float left, float top) => new(left + (X * scale), top + (Y * scale), Width * scale, Height * scale);
}

/// <summary>A slider's value and range.</summary>
public readonly record struct AccessValue(float Value, float Min, float Max, float Step);

/// <summary>
/// One element as a screen reader sees it, frozen when the snapshot was taken. <see cref="Id"/>
/// stays the element's for its whole life, so an adapter can key its objects by it. A text
/// field's <see cref="Text"/> is what was typed, its name the placeholder; <see cref="Row"/> and
/// <see cref="Column"/> place a table cell, counted from 1, and are 0 for anything else.
/// </summary>
public sealed record AccessNode(
    int Id,
    int ParentId,
    AccessRole Role,
    string Name,
    string Description,
    string Text,
    AccessStates States,
    bool CanPress,
    AccessValue? Value,
    AccessBounds Bounds,
    int Row,
    int Column,
    IReadOnlyList<int> Children)
{
    public bool Has(AccessStates state) => (States & state) == state;
}

public enum AccessChangeKind
{
    Children,
    Name,
    Description,
    State,
    Value,

    /// <summary>What a text field holds.</summary>
    Text,

    /// <summary>The focus moved to the node (0 when no node holds it).</summary>
    Focus,
}

public readonly record struct AccessChange(int Id, AccessChangeKind Kind);

public sealed record Announcement(string Text, Politeness Politeness);

/// <summary>
/// The tree as it stood at one frame. Nothing in it changes after it is made, so an adapter may
/// read it from any thread while the game goes on.
/// </summary>
public sealed class AccessSnapshot(IReadOnlyDictionary<int, AccessNode> nodes, int rootId, int focusId)
{
    /// <summary>The canvas the bounds are in; the host maps it to the window as it letterboxes the picture.</summary>
    public static readonly AccessBounds CanvasBounds = new(0, 0, Canvas.Width, Canvas.Height);

    public static readonly AccessSnapshot Empty = new(new Dictionary<int, AccessNode>(), 0, 0);

    public IReadOnlyDictionary<int, AccessNode> Nodes { get; } = nodes;

    public AccessNode? Root => Node(rootId);

    /// <summary>The node holding the focus, null when none does.</summary>
    public AccessNode? Focused => Node(focusId);

    public AccessNode? Node(int id) => Nodes.GetValueOrDefault(id);

    public IEnumerable<AccessNode> ChildrenOf(AccessNode node)
    {
        foreach (var id in node.Children)
        {
            yield return Nodes[id];
        }
    }
}

/// <summary>What an adapter takes each frame that something changed: the new tree, what changed since the last, and what to say.</summary>
public sealed record AccessUpdate(AccessSnapshot Snapshot, IReadOnlyList<AccessChange> Changes, IReadOnlyList<Announcement> Announcements);
