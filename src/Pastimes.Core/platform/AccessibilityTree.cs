namespace Pastimes.Platform;

/// <summary>
/// The runtime's accessibility tree, for a desktop adapter to serve to screen readers. Nothing is
/// built or kept until an adapter attaches: then, on the main thread after a frame, it asks
/// <see cref="HasChanged"/> and, when so, <see cref="Take"/>s the new snapshot with what changed
/// since the one before and the announcements made meanwhile, and serves them from its own thread.
/// </summary>
public sealed class AccessibilityTree
{
    /// <summary>Announcements an adapter left untaken are dropped oldest first beyond this many.</summary>
    public const int MostQueued = 64;

    private readonly Runtime _runtime;
    private readonly List<Announcement> _queued = [];
    private AccessSnapshot _last = AccessSnapshot.Empty;
    private bool _taken;
    private long _version;
    private long _takenVersion;
    private long _takenChanges;
    private Element? _takenFocus;

    internal AccessibilityTree(Runtime runtime) => _runtime = runtime;

    public bool IsAttached { get; private set; }

    /// <summary>The snapshot last taken; empty before the first.</summary>
    public AccessSnapshot Last => _last;

    /// <summary>An adapter starts listening: from now on announcements are queued and snapshots can be taken.</summary>
    public void Attach() => IsAttached = true;

    /// <summary>The adapter is gone: what was queued and the last snapshot go with it.</summary>
    public void Detach()
    {
        IsAttached = false;
        _queued.Clear();
        _last = AccessSnapshot.Empty;
        _taken = false;
    }

    /// <summary>Whether anything the tree reads may have changed since the last <see cref="Take"/>, or something waits to be said.</summary>
    public bool HasChanged =>
        IsAttached
        && (!_taken || _queued.Count > 0 || _version != _takenVersion || _runtime.Changes != _takenChanges || _runtime.Focused != _takenFocus);

    /// <summary>Builds the tree as it stands, compares it with the last one taken, and hands over the announcements queued since.</summary>
    public AccessUpdate Take()
    {
        var snapshot = _runtime.BuildAccessSnapshot();
        var changes = _taken ? Compare(_last, snapshot) : [];
        var said = _queued.ToArray();
        _queued.Clear();
        _last = snapshot;
        _taken = true;
        _takenVersion = _version;
        _takenChanges = _runtime.Changes;
        _takenFocus = _runtime.Focused;
        return new AccessUpdate(snapshot, changes, said);
    }

    internal void Announce(string text, Politeness politeness)
    {
        if (!IsAttached || text.Length == 0)
        {
            return;
        }

        if (_queued.Count == MostQueued)
        {
            _queued.RemoveAt(0);
        }

        _queued.Add(new Announcement(text, politeness));
    }

    /// <summary>Something only the tree reads changed (a name a layout gave); counted even unattached, as it costs nothing.</summary>
    internal void Touch() => _version++;

    /// <summary>What differs between two snapshots, node by node; a node that came or went shows as its parent's children changing.</summary>
    private static List<AccessChange> Compare(AccessSnapshot before, AccessSnapshot after)
    {
        var changes = new List<AccessChange>();
        foreach (var node in after.Nodes.Values)
        {
            if (before.Node(node.Id) is not { } old)
            {
                continue;
            }

            if (!old.Children.SequenceEqual(node.Children))
            {
                changes.Add(new AccessChange(node.Id, AccessChangeKind.Children));
            }

            if (old.Name != node.Name)
            {
                changes.Add(new AccessChange(node.Id, AccessChangeKind.Name));
            }

            if (old.Description != node.Description)
            {
                changes.Add(new AccessChange(node.Id, AccessChangeKind.Description));
            }

            if ((old.States & ~AccessStates.Focused) != (node.States & ~AccessStates.Focused))
            {
                changes.Add(new AccessChange(node.Id, AccessChangeKind.State));
            }

            if (old.Value != node.Value)
            {
                changes.Add(new AccessChange(node.Id, AccessChangeKind.Value));
            }

            if (old.Text != node.Text)
            {
                changes.Add(new AccessChange(node.Id, AccessChangeKind.Text));
            }
        }

        if (before.Focused?.Id != after.Focused?.Id)
        {
            changes.Add(new AccessChange(after.Focused?.Id ?? 0, AccessChangeKind.Focus));
        }

        return changes;
    }
}
