using Pastimes.Platform;
using Tmds.DBus.Protocol;

namespace Pastimes.Desktop.AtSpi;

internal sealed partial class AtSpiBridge
{
    /// <summary>The window's last child, a status bar that holds what was last said.</summary>
    private const string StatusPath = NodePath + "status";

    private const string NotePath = NodePath + "said/";

    /// <summary>Said notes stay readable this long after a newer one came, for a reader still asking about them.</summary>
    private const int NotesKept = 16;

    private const string ObjectEvent = "org.a11y.atspi.Event.Object";

    private volatile Note[] _notes = [];
    private int _lastNote;

    /// <summary>
    /// One thing said, served as a notification in the status bar: Orca speaks a notification
    /// that starts showing, and in a status bar without its role's name. It queues every one after
    /// what it is saying, so an assertive one can't be told apart here; the result also moves the
    /// focus, which Orca reads at once.
    /// </summary>
    private sealed record Note(int Number, string Text)
    {
        public string Path => NotePath + Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The states whose change a screen reader hears, by AT-SPI's names for them.</summary>
    private static readonly (AccessStates State, string Name)[] ToldStates =
    [
        (AccessStates.Checked, "checked"),
        (AccessStates.Selected, "selected"),
        (AccessStates.Enabled, "enabled"),
        (AccessStates.Enabled, "sensitive"),
        (AccessStates.Showing, "showing"),
        (AccessStates.Focusable, "focusable"),
    ];

    private void SendEvents(DBusConnection bus, AccessSnapshot before, AccessUpdate update)
    {
        // The first tree served says where the focus is, for a reader that was there before the app joined.
        if (before.Root is null && update.Snapshot.Focused is { } focused)
        {
            SendFocus(bus, focused.Id);
        }

        foreach (var change in update.Changes)
        {
            if (change.Kind == AccessChangeKind.Focus)
            {
                if (before.Focused is { } old && update.Snapshot.Node(old.Id) is not null)
                {
                    Signal(bus, PathOf(old.Id), ObjectEvent, "StateChanged", "focused", 0, 0, EventValue.None);
                }

                if (update.Snapshot.Node(change.Id) is not null)
                {
                    SendFocus(bus, change.Id);
                }

                continue;
            }

            if (update.Snapshot.Node(change.Id) is not { } node || before.Node(change.Id) is not { } was)
            {
                continue;
            }

            var path = PathOf(node.Id);
            switch (change.Kind)
            {
                case AccessChangeKind.Name:
                    Signal(bus, path, ObjectEvent, "PropertyChange", "accessible-name", 0, 0, EventValue.Of(node.Name));
                    break;
                case AccessChangeKind.Description:
                    Signal(bus, path, ObjectEvent, "PropertyChange", "accessible-description", 0, 0, EventValue.Of(node.Description));
                    break;
                case AccessChangeKind.Value when node.Value is { } value:
                    Signal(bus, path, ObjectEvent, "PropertyChange", "accessible-value", 0, 0, new EventValue(null, value.Value, null));
                    break;
                case AccessChangeKind.State:
                    foreach (var (state, name) in ToldStates)
                    {
                        if (was.Has(state) != node.Has(state))
                        {
                            Signal(bus, path, ObjectEvent, "StateChanged", name, node.Has(state) ? 1 : 0, 0, EventValue.None);
                        }
                    }

                    break;
                case AccessChangeKind.Text:
                    SendTextChange(bus, path, was.Text, node.Text);
                    break;
                case AccessChangeKind.Children:
                    SendChildrenChange(bus, path, was.Children, node.Children);
                    break;
            }
        }

        // Said last, so a reader that moves to a new focus above has done so before it queues these.
        foreach (var said in update.Announcements)
        {
            Say(bus, said);
        }
    }

    private static void SendFocus(DBusConnection bus, int id)
    {
        Signal(bus, PathOf(id), ObjectEvent, "StateChanged", "focused", 1, 0, EventValue.None);
        Signal(bus, PathOf(id), "org.a11y.atspi.Event.Focus", "Focus", "", 0, 0, EventValue.None);
    }

    private static void SendChildrenChange(DBusConnection bus, string path, IReadOnlyList<int> old, IReadOnlyList<int> now)
    {
        for (var i = 0; i < old.Count; i++)
        {
            if (!now.Contains(old[i]))
            {
                Signal(bus, path, ObjectEvent, "ChildrenChanged", "remove", i, 0, new EventValue(null, null, PathOf(old[i])));
            }
        }

        for (var i = 0; i < now.Count; i++)
        {
            if (!old.Contains(now[i]))
            {
                Signal(bus, path, ObjectEvent, "ChildrenChanged", "add", i, 0, new EventValue(null, null, PathOf(now[i])));
            }
        }
    }

    /// <summary>What was typed or taken away, as the part between what the two texts share at each end; the caret follows the typing.</summary>
    private static void SendTextChange(DBusConnection bus, string path, string old, string now)
    {
        var was = TextRunes.Of(old);
        var text = TextRunes.Of(now);
        var start = 0;
        while (start < was.Length && start < text.Length && was[start] == text[start])
        {
            start++;
        }

        var end = 0;
        while (end < was.Length - start && end < text.Length - start && was[was.Length - 1 - end] == text[text.Length - 1 - end])
        {
            end++;
        }

        var gone = was.Length - start - end;
        var come = text.Length - start - end;
        if (gone > 0)
        {
            Signal(bus, path, ObjectEvent, "TextChanged", "delete", start, gone, EventValue.Of(TextRunes.Slice(was, start, gone)));
        }

        if (come > 0)
        {
            Signal(bus, path, ObjectEvent, "TextChanged", "insert", start, come, EventValue.Of(TextRunes.Slice(text, start, come)));
        }

        Signal(bus, path, ObjectEvent, "TextCaretMoved", "", start + come, 0, EventValue.None);
    }

    /// <summary>A new note in the status bar, in place of the last; it starts showing, which is what the reader speaks.</summary>
    private void Say(DBusConnection bus, Announcement said)
    {
        var notes = _notes;
        var note = new Note(++_lastNote, said.Text);
        _notes = [.. notes.Skip(Math.Max(0, notes.Length + 1 - NotesKept)), note];
        if (notes.Length > 0)
        {
            var last = notes[^1];
            Signal(bus, last.Path, ObjectEvent, "StateChanged", "showing", 0, 0, EventValue.None);
            Signal(bus, StatusPath, ObjectEvent, "ChildrenChanged", "remove", 0, 0, new EventValue(null, null, last.Path));
        }

        Signal(bus, StatusPath, ObjectEvent, "ChildrenChanged", "add", 0, 0, new EventValue(null, null, note.Path));
        Signal(bus, note.Path, ObjectEvent, "StateChanged", "showing", 1, 0, EventValue.None);
    }

    /// <summary>An AT-SPI event: the detail, two numbers, a value, and no extra properties.</summary>
    private static void Signal(DBusConnection bus, string path, string iface, string member, string detail, int detail1, int detail2, EventValue value)
    {
        var writer = bus.GetMessageWriter();
        writer.WriteSignalHeader(null, path, iface, member, "siiva{sv}");
        writer.WriteString(detail);
        writer.WriteInt32(detail1);
        writer.WriteInt32(detail2);
        if (value.Text is { } text)
        {
            writer.WriteVariantString(text);
        }
        else if (value.Number is { } number)
        {
            writer.WriteVariantDouble(number);
        }
        else if (value.Path is { } reference)
        {
            writer.WriteSignature("(so)");
            writer.WriteStructureStart();
            writer.WriteString(bus.UniqueName!);
            writer.WriteObjectPath(reference);
        }
        else
        {
            writer.WriteVariantInt32(0);
        }

        var dict = writer.WriteDictionaryStart();
        writer.WriteDictionaryEnd(dict);
        bus.TrySendMessage(writer.CreateMessage());
        writer.Dispose();
    }
}
