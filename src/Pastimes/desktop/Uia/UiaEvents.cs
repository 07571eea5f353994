/*
 * Turns the difference between two snapshots into UI Automation calls. The bridge calls Raise
 * after a frame, when the tree already holds the new snapshot; that order matters, because
 * elements read their nodes from the tree while events are built. Raise first disconnects elements
 * whose nodes have gone, then, if a client listens, sends the changes in the order they were
 * recorded and the announcements last. The helpers below it share one pattern: get a COM pointer
 * for the element, make the call, release the pointer.
 */
using System.Runtime.InteropServices.Marshalling;
using Pastimes.Platform;

namespace Pastimes.Desktop.Uia;

/// <summary>What UI Automation is told when a new snapshot comes: elements gone, the focus moved, properties and children changed, and what to say.</summary>
internal static unsafe class UiaEvents
{
    public static void Raise(UiaTree tree, AccessSnapshot before, AccessUpdate update, UiaNotifier notifier)
    {
        // A client still holding an element of a node that has gone is told so at its next call.
        foreach (var id in before.Nodes.Keys)
        {
            // Forget takes the element out of the tree's keeping and gives null where there is
            // none to disconnect. This comes before the listening test, so gone elements are let
            // go even when nobody listens.
            if (!update.Snapshot.Nodes.ContainsKey(id) && tree.Forget(id) is { } gone)
            {
                With(gone, static p => UiaNative.UiaDisconnectProvider((void*)p));
            }
        }

        if (!UiaNative.UiaClientsAreListening())
        {
            return;
        }

        foreach (var change in update.Changes)
        {
            // A node can change and then go before the snapshot is taken; there is nothing left to
            // report on it.
            if (update.Snapshot.Node(change.Id) is not { } node)
            {
                continue;
            }

            var element = tree.ElementOf(node.Id);
            // Null for a node that is new in this snapshot. Texts then count as empty before, a
            // state change is left out, and a value stands in for its own old one: a new slider at
            // 5 is reported as going from 5 to 5.
            var old = before.Node(node.Id);
            switch (change.Kind)
            {
                case AccessChangeKind.Focus:
                    With(element, static p => UiaNative.UiaRaiseAutomationEvent((void*)p, UiaIds.FocusChangedEvent));
                    break;
                case AccessChangeKind.Name:
                    Changed(element, UiaIds.NameProperty, old?.Name ?? "", node.Name);
                    break;
                case AccessChangeKind.Description:
                    Changed(element, UiaIds.HelpTextProperty, old?.Description ?? "", node.Description);
                    break;
                case AccessChangeKind.Text:
                    Changed(element, UiaIds.ValueValueProperty, old?.Text ?? "", node.Text);
                    break;
                case AccessChangeKind.Value when node.Value is { } value:
                    Changed(element, UiaIds.RangeValueValueProperty, (double)(old?.Value?.Value ?? value.Value), (double)value.Value);
                    break;
                case AccessChangeKind.State when old is not null:
                    StatesChanged(element, node, old.States, node.States);
                    break;
                case AccessChangeKind.Children:
                    ChildrenChanged(element);
                    break;
            }
        }

        // Spoken through the root, since an announcement belongs to no node in particular.
        foreach (var said in update.Announcements)
        {
            notifier.Say(tree.Root, said);
        }
    }

    private static void StatesChanged(UiaElement element, AccessNode node, AccessStates old, AccessStates now)
    {
        // Exclusive or keeps just the flags that differ: Enabled and Showing before, Showing and
        // Checked now, leaves Enabled and Checked. A flipped flag's old value must be the opposite
        // of its new one, which is how the old values below are made.
        var flipped = old ^ now;
        if ((flipped & AccessStates.Enabled) != 0)
        {
            Changed(element, UiaIds.IsEnabledProperty, !node.Has(AccessStates.Enabled), node.Has(AccessStates.Enabled));
        }

        // Offscreen is the reverse of Showing, so the negation is on the new value here: a node
        // that now shows goes from true to false.
        if ((flipped & AccessStates.Showing) != 0)
        {
            Changed(element, UiaIds.IsOffscreenProperty, node.Has(AccessStates.Showing), !node.Has(AccessStates.Showing));
        }

        // PropertyValue gives a toggle state to toggle buttons only, so the event is held to the
        // same role.
        if ((flipped & AccessStates.Checked) != 0 && node.Role == AccessRole.ToggleButton)
        {
            var on = node.Has(AccessStates.Checked);
            Changed(element, UiaIds.ToggleToggleStateProperty, (int)(on ? ToggleState.Off : ToggleState.On), (int)(on ? ToggleState.On : ToggleState.Off));
        }

        if ((flipped & AccessStates.Selected) != 0)
        {
            Changed(element, UiaIds.SelectionItemIsSelectedProperty, !node.Has(AccessStates.Selected), node.Has(AccessStates.Selected));
        }
    }

    /// <summary>The element's children are to be read again; the root's id is its window's, which UI Automation fills in.</summary>
    private static void ChildrenChanged(UiaElement element)
    {
        var id = element.Id == 0 ? [] : element.RuntimeId();
        // Pinning an empty array yields a null pointer, so the root passes null and length 0; any
        // other element passes two numbers.
        fixed (int* runtimeId = id)
        {
            var pointer = ComInterfaceMarshaller<IRawElementProviderSimple>.ConvertToUnmanaged(element);
            UiaNative.UiaRaiseStructureChangedEvent(pointer, UiaIds.ChildrenInvalidated, runtimeId, id.Length);
            ComInterfaceMarshaller<IRawElementProviderSimple>.Free(pointer);
        }
    }

    /// <summary>
    /// T decides the variant's type, so callers cast to what PropertyValue returns: double for a
    /// range value, int for a toggle state. The variants own any string memory made for them and
    /// are disposed only after the call has read them.
    /// </summary>
    private static void Changed<T>(UiaElement element, int propertyId, T old, T now)
        where T : notnull
    {
        var before = ComVariant.Create(old);
        var after = ComVariant.Create(now);
        var pointer = ComInterfaceMarshaller<IRawElementProviderSimple>.ConvertToUnmanaged(element);
        UiaNative.UiaRaiseAutomationPropertyChangedEvent(pointer, propertyId, &before, &after);
        ComInterfaceMarshaller<IRawElementProviderSimple>.Free(pointer);
        before.Dispose();
        after.Dispose();
    }

    /// <summary>
    /// The pointer travels as nint because a pointer type can't be a type argument of Func. The
    /// result is dropped, so a failed call doesn't stop the events after it.
    /// </summary>
    private static void With(UiaElement element, Func<nint, int> call)
    {
        var pointer = ComInterfaceMarshaller<IRawElementProviderSimple>.ConvertToUnmanaged(element);
        call((nint)pointer);
        ComInterfaceMarshaller<IRawElementProviderSimple>.Free(pointer);
    }
}
