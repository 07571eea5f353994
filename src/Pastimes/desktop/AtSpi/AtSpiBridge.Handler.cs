/*
 * Answers the method calls that a screen reader makes over D-Bus on the application's
 * accessibility tree. Handler resolves the request's path to the root, a node, the status bar or a
 * note, wraps it in a Target made for that one request, and picks a Target method by interface and
 * member. Such a method sends its own reply and returns true, or returns false so that Handler
 * answers with an unknown-method error. The tree and the window's placement come from the view
 * read once per request, and the notes from the bridge's current list. Presses and slider values
 * are not applied here but queued through Ask for the main thread.
 */
using System.Globalization;
using Pastimes.Platform;
using Tmds.DBus.Protocol;

namespace Pastimes.Desktop.AtSpi;

internal sealed partial class AtSpiBridge
{
    /// <summary>
    /// Sent with an empty bus name where a reply must hold a reference but there is no object,
    /// since D-Bus does not allow an empty object path.
    /// </summary>
    private const string NullPath = "/org/a11y/atspi/null";

    /// <summary>What an object on the bus stands for: the application, a node of the tree, the status bar, or a note said in it.</summary>
    private enum Kind
    {
        /// <summary>
        /// Root and Status are found with neither a node nor a note, so node may be used without a
        /// check only under Kind.Node, and note only under Kind.Note.
        /// </summary>
        Root,
        Node,
        Status,
        Note,
    }

    /// <summary>AT-SPI's numbers for the roles, from at-spi2-core's constants.</summary>
    private static uint RoleNumber(AccessRole role) => role switch
    {
        AccessRole.Window => 23,
        AccessRole.Pane => 39,
        AccessRole.Dialog => 16,
        AccessRole.PushButton => 43,
        AccessRole.ToggleButton => 62,
        AccessRole.Slider => 51,
        AccessRole.List => 31,
        AccessRole.ListItem => 32,
        AccessRole.TextField => 79,
        AccessRole.Label => 29,
        AccessRole.Table => 55,
        AccessRole.TableCell => 56,
        _ => 0,
    };

    /// <summary>
    /// These cases run parallel to RoleNumber, so a role added to one must be added to the other; a
    /// role left out is answered as 0 there and "unknown" here.
    /// </summary>
    private static string RoleName(AccessRole role) => role switch
    {
        AccessRole.Window => "frame",
        AccessRole.Pane => "panel",
        AccessRole.Dialog => "dialog",
        AccessRole.PushButton => "push button",
        AccessRole.ToggleButton => "toggle button",
        AccessRole.Slider => "slider",
        AccessRole.List => "list",
        AccessRole.ListItem => "list item",
        AccessRole.TextField => "entry",
        AccessRole.Label => "label",
        AccessRole.Table => "table",
        AccessRole.TableCell => "table cell",
        _ => "unknown",
    };

    /// <summary>The two words of AT-SPI's state set: bit n of the first is state n, of the second state 32 + n.</summary>
    private static (uint Low, uint High) StateBits(AccessNode node)
    {
        // Kept as 64 bits until the return, because the states go past 31 and both words are cut
        // from this one value.
        ulong bits = 0;
        // Only ever adds a bit, as a false condition ORs in zero. The shifted one has to be a
        // ulong: shifting an int by 41 would wrap round to a shift by 9 and set the wrong state.
        void Set(bool on, int state) => bits |= on ? 1ul << state : 0;
        // Some states follow from the role alone and others from the node's own flags; the order
        // of these calls doesn't matter.
        Set(node.Role == AccessRole.Window, 1); // active
        Set(node.Has(AccessStates.Checked), 4);
        Set(node.Role == AccessRole.TextField, 7); // editable
        Set(node.Has(AccessStates.Enabled), 8);
        Set(node.Has(AccessStates.Focusable), 11);
        Set(node.Has(AccessStates.Focused), 12);
        Set(node.Role == AccessRole.Slider, 14); // horizontal
        Set(node.Role == AccessRole.Dialog, 16); // modal
        Set(node.Role == AccessRole.ListItem, 22); // selectable
        Set(node.Has(AccessStates.Selected), 23);
        // Enabled sets two states, this one and 8, just as ToldStates sends both "enabled" and
        // "sensitive" when it changes. The polled states and the events have to agree.
        Set(node.Has(AccessStates.Enabled), 24); // sensitive
        Set(node.Has(AccessStates.Showing), 25);
        Set(node.Role == AccessRole.TextField, 26); // single line
        Set(node.Has(AccessStates.Visible), 30);
        Set(node.Role == AccessRole.ToggleButton, 41); // checkable
        // For a toggle button, state 41 ends up in the second word as bit 9 (41 - 32), which is
        // the value 512.
        return ((uint)bits, (uint)(bits >> 32));
    }

    /// <summary>The text a reader can walk through: what was typed in a field, a label's words.</summary>
    private static string? TextOf(AccessNode node) => node.Role switch
    {
        AccessRole.TextField => node.Text,
        AccessRole.Label => node.Name,
        _ => null,
    };

    /// <summary>
    /// Serves the given path and all paths below it, so nodes and notes can come and go without
    /// being registered on the bus one by one.
    /// </summary>
    private sealed class Handler(AtSpiBridge bridge, string path) : IPathMethodHandler
    {
        public string Path => path;

        /// <summary>
        /// Without this, requests for a node, the status bar or a note would not reach Find, as
        /// only the handler's own path would be served.
        /// </summary>
        public bool HandlesChildPaths => true;

        /// <summary>
        /// All the work is done before this returns, so a slow answer holds up the caller; the
        /// ValueTask is only there for the interface.
        /// </summary>
        public ValueTask HandleMethodAsync(MethodContext context)
        {
            try
            {
                Handle(context);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A request this side can't read is answered as an error, and the bus stays open.
                bridge._log.Write("Accessibility request failed: " + context.Request.MemberAsString + ": " + e.Message);
                // A failure can come after the reply went out, and a call can ask for no reply at
                // all; in both cases an error message would be one too many.
                if (!context.ReplySent && !context.NoReplyExpected)
                {
                    context.ReplyError("org.freedesktop.DBus.Error.Failed", e.Message);
                }
            }

            return default;
        }

        private void Handle(MethodContext context)
        {
            var request = context.Request;
            // Taken once, so that the lookup of the path and the answer built from it use the same
            // snapshot even if the bridge gets a new view in between.
            var view = bridge._view;
            // A reader may still ask about a node that has left the tree or a note that was
            // dropped from the list. It gets UnknownObject, and no Target is made.
            if (Find(request.PathAsString ?? "", view) is not { } found)
            {
                context.ReplyError("org.freedesktop.DBus.Error.UnknownObject", "No such object");
                return;
            }

            var o = new Target(bridge, context, view, found.Kind, found.Node, found.Note);
            var node = found.Node;
            // The conditions on these arms decide which interfaces an object answers, and they
            // have to match Interfaces and PropertiesOf, or a reader is offered an interface whose
            // calls then fail. The Value interface has no arm because it is served through the
            // Properties calls only.
            var handled = (request.InterfaceAsString, request.MemberAsString) switch
            {
                ("org.freedesktop.DBus.Properties", "Get") => o.Get(),
                ("org.freedesktop.DBus.Properties", "GetAll") => o.GetAll(),
                ("org.freedesktop.DBus.Properties", "Set") => o.Set(),
                ("org.a11y.atspi.Accessible", var member) => o.Accessible(member ?? ""),
                ("org.a11y.atspi.Component", var member) when found.Kind != Kind.Root => o.Component(member ?? ""),
                ("org.a11y.atspi.Action", var member) when node is { CanPress: true } => o.Action(member ?? ""),
                ("org.a11y.atspi.Text", var member) when node is not null && TextOf(node) is { } text => o.Text(member ?? "", text),
                ("org.a11y.atspi.Table", var member) when node is { Role: AccessRole.Table } => o.Table(member ?? ""),
                ("org.a11y.atspi.TableCell", var member) when node is { Role: AccessRole.TableCell } => o.TableCell(member ?? ""),
                ("org.a11y.atspi.Selection", var member) when node is { Role: AccessRole.List } => o.Selection(member ?? ""),
                ("org.a11y.atspi.Application", "GetLocale") => o.String("C"),
                _ => false,
            };
            // False means that no reply has been sent yet, so this error is the one answer. A
            // method that has already replied, even with an error of its own, must return true.
            if (!handled)
            {
                context.ReplyUnknownMethodError();
            }
        }

        /// <summary>
        /// The status and note paths both begin with NodePath, so they are tested before the node
        /// case; there, "status" or "said/3" would not parse as a node's number.
        /// </summary>
        private (Kind Kind, AccessNode? Node, Note? Note)? Find(string target, View view)
        {
            if (target == RootPath)
            {
                return (Kind.Root, null, null);
            }

            if (target == StatusPath)
            {
                return (Kind.Status, null, null);
            }

            if (target.StartsWith(NotePath, StringComparison.Ordinal))
            {
                var number = Number(target.AsSpan(NotePath.Length));
                // Only the last NotesKept notes can be found: once note 20 has been said, 5 to 20
                // still answer and 4 is an unknown object.
                return bridge._notes.FirstOrDefault(n => n.Number == number) is { } note ? (Kind.Note, null, note) : null;
            }

            return target.StartsWith(NodePath, StringComparison.Ordinal) && view.Snapshot.Node(Number(target.AsSpan(NodePath.Length))) is { } node
                ? (Kind.Node, node, null)
                : null;
        }

        /// <summary>
        /// NumberStyles.None takes digits only, so "12" gives 12 while "-12", " 12", "12/x" and a
        /// number too large for an int all give -1. Notes are numbered from 1, so -1 matches none
        /// of them.
        /// </summary>
        private static int Number(ReadOnlySpan<char> text) =>
            int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var number) ? number : -1;
    }

    /// <summary>One request on one object.</summary>
    private readonly partial struct Target(AtSpiBridge bridge, MethodContext context, View view, Kind kind, AccessNode? node, Note? note)
    {
        /// <summary>
        /// The connection's own name on the bus. A reference is this name together with a path, as
        /// a path alone doesn't say which application it belongs to.
        /// </summary>
        private string Unique => context.Connection.UniqueName ?? "";

        /// <summary>
        /// Compares ids within the view's snapshot. With no tree the right side is null, and the
        /// comparison is false.
        /// </summary>
        private bool IsWindow => node is not null && node.Id == view.Snapshot.Root?.Id;

        /// <summary>
        /// Falls back to the path of id 0 when the snapshot has no root, so the status bar can
        /// still name a parent.
        /// </summary>
        private string WindowPath => PathOf(view.Snapshot.Root?.Id ?? 0);

        /// <summary>
        /// Serves every kind of object, so each answer below has to cover the root, the status bar
        /// and notes as well as nodes.
        /// </summary>
        public bool Accessible(string member)
        {
            switch (member)
            {
                case "GetChildAtIndex":
                    var index = context.Request.GetBodyReader().ReadInt32();
                    var children = Children();
                    // An index below zero or past the end is answered with the null object, not
                    // with an error.
                    return Reference(index >= 0 && index < children.Count ? children[index] : null);
                case "GetChildren":
                    return References(Children());
                case "GetIndexInParent":
                    // Has to agree with the order in Children. The status bar comes after the
                    // window's own children, so with three of those (0 to 2) its index is 3; a
                    // note is its bar's only child, at 0; the application itself gets -1.
                    return Int(kind switch
                    {
                        Kind.Node => IndexInParent(node!),
                        Kind.Status => view.Snapshot.Root?.Children.Count ?? 0,
                        Kind.Note => 0,
                        _ => -1,
                    });
                case "GetRole":
                    // The three fixed numbers belong to the status bar, the notification and the
                    // application, the same kinds that GetRoleName names below.
                    return UInt(kind switch
                    {
                        Kind.Node => RoleNumber(node!.Role),
                        Kind.Status => 54,
                        Kind.Note => 101,
                        _ => 75,
                    });
                case "GetRoleName":
                case "GetLocalizedRoleName":
                    // Both members get the same English name, as the names are not translated.
                    return String(kind switch
                    {
                        Kind.Node => RoleName(node!.Role),
                        Kind.Status => "status bar",
                        Kind.Note => "notification",
                        _ => "application",
                    });
                case "GetState":
                    {
                        // The bits are those of StateBits: 8 enabled, 24 sensitive, 25 showing, 30
                        // visible. A note has bit 25 only while it is the newest, which matches
                        // the "showing" events that Say sends; older notes still answer, but as
                        // not showing.
                        var (low, high) = kind switch
                        {
                            Kind.Node => StateBits(node!),
                            Kind.Status => ((1u << 8) | (1u << 24) | (1u << 25) | (1u << 30), 0u),
                            Kind.Note => ((1u << 8) | (1u << 24) | (bridge._notes is [.., var last] && last == note ? 1u << 25 : 0) | (1u << 30), 0u),
                            _ => (0u, 0u),
                        };
                        using var writer = context.CreateReplyWriter("au");
                        writer.WriteArray(new[] { low, high });
                        context.Reply(writer.CreateMessage());
                        return true;
                    }

                case "GetInterfaces":
                    {
                        using var writer = context.CreateReplyWriter("as");
                        writer.WriteArray(Interfaces().ToArray());
                        context.Reply(writer.CreateMessage());
                        return true;
                    }

                case "GetAttributes":
                    {
                        using var writer = context.CreateReplyWriter("a{ss}");
                        var dict = writer.WriteDictionaryStart();
                        // Row and column are given only for a node whose Row is above zero; any
                        // other object gets an empty dictionary. The numbers are sent as text
                        // because the signature allows strings only.
                        if (node is { Row: > 0 })
                        {
                            writer.WriteDictionaryEntryStart();
                            writer.WriteString("row");
                            writer.WriteString(node.Row.ToString(CultureInfo.InvariantCulture));
                            writer.WriteDictionaryEntryStart();
                            writer.WriteString("column");
                            writer.WriteString(node.Column.ToString(CultureInfo.InvariantCulture));
                        }

                        writer.WriteDictionaryEnd(dict);
                        context.Reply(writer.CreateMessage());
                        return true;
                    }

                case "GetApplication":
                    return Reference(RootPath);
                case "GetRelationSet":
                    {
                        using var writer = context.CreateReplyWriter("a(ua(so))");
                        // An array opened and closed at once: an empty list of relations that
                        // still carries its length and the alignment for a struct.
                        writer.WriteArrayEnd(writer.WriteArrayStart(DBusType.Struct));
                        context.Reply(writer.CreateMessage());
                        return true;
                    }

                default:
                    return false;
            }
        }

        public bool Component(string member)
        {
            switch (member)
            {
                case "GetExtents":
                    // The argument is the kind of coordinates wanted: 0 is the screen, and any
                    // other number is taken as relative to the window.
                    var screen = context.Request.GetBodyReader().ReadUInt32() == 0;
                    // The status bar and its notes have no node and so no bounds; their box is
                    // worked out from an empty rectangle.
                    return Box(ExtentsOf(node?.Bounds ?? new AccessBounds(0, 0, 0, 0), screen));
                case "GetLayer":
                    return UInt(node?.Role == AccessRole.Window ? 7u : 3u);
                case "GetMDIZOrder":
                    return Int(0);
                case "GetAlpha":
                    {
                        using var writer = context.CreateReplyWriter("d");
                        writer.WriteDouble(1);
                        context.Reply(writer.CreateMessage());
                        return true;
                    }

                default:
                    return false;
            }
        }

        public bool Action(string member)
        {
            switch (member)
            {
                case "GetName":
                case "GetLocalizedName":
                    return String("press");
                case "GetDescription":
                case "GetKeyBinding":
                    return String("");
                case "GetActions":
                    {
                        using var writer = context.CreateReplyWriter("a(sss)");
                        // One struct for the one action, holding the same name, description and
                        // key binding that the single calls above return.
                        var array = writer.WriteArrayStart(DBusType.Struct);
                        writer.WriteStructureStart();
                        writer.WriteString("press");
                        writer.WriteString("");
                        writer.WriteString("");
                        writer.WriteArrayEnd(array);
                        context.Reply(writer.CreateMessage());
                        return true;
                    }

                case "DoAction":
                    // A null value marks the request as a press, where Set passes a number. The
                    // true that follows means the press was queued, not that it has happened.
                    bridge.Ask(new Request(node!.Id, null));
                    return Bool(true);
                default:
                    return false;
            }
        }

        public bool Get()
        {
            var reader = context.Request.GetBodyReader();
            var iface = reader.ReadString();
            var property = reader.ReadString();
            // Disposed by hand at the end, because a using variable can't be passed by ref and
            // WriteProperty needs the writer itself.
            var writer = context.CreateReplyWriter("v");
            // PropertiesOf is asked first, since WriteProperty relies on it when it uses the node
            // without a null check: asking a label for CurrentValue stops here and gets
            // UnknownProperty.
            if (PropertiesOf(iface).Contains(property) && WriteProperty(ref writer, iface, property))
            {
                context.Reply(writer.CreateMessage());
            }
            else
            {
                context.ReplyError("org.freedesktop.DBus.Error.UnknownProperty", "No such property: " + property);
            }

            writer.Dispose();
            return true;
        }

        public bool GetAll()
        {
            var iface = context.Request.GetBodyReader().ReadString();
            var writer = context.CreateReplyWriter("a{sv}");
            var dict = writer.WriteDictionaryStart();
            // An interface that the object doesn't have yields no names, so the reply is an empty
            // dictionary and not an error.
            foreach (var property in PropertiesOf(iface))
            {
                writer.WriteDictionaryEntryStart();
                writer.WriteString(property);
                // The key is already written by now, so each name in PropertiesOf needs a case in
                // WriteProperty; a name without one would leave an entry with no value and a
                // broken message.
                WriteProperty(ref writer, iface, property);
            }

            writer.WriteDictionaryEnd(dict);
            context.Reply(writer.CreateMessage());
            writer.Dispose();
            return true;
        }

        /// <summary>Only a slider's value can be set; the main thread moves the slider, and the next snapshot tells the new value.</summary>
        public bool Set()
        {
            var reader = context.Request.GetBodyReader();
            var iface = reader.ReadString();
            var property = reader.ReadString();
            if (iface == "org.a11y.atspi.Value" && property == "CurrentValue" && node is { Value: not null })
            {
                // The variant follows the two strings in the body, so it can only be read after
                // them. The reply below confirms that the value was queued; CurrentValue keeps its
                // old number until a new snapshot arrives.
                bridge.Ask(new Request(node.Id, (float)reader.ReadVariantValue().GetDouble()));
                // A null signature makes a reply with an empty body, as Set returns nothing.
                using var writer = context.CreateReplyWriter(null);
                context.Reply(writer.CreateMessage());
            }
            else
            {
                context.ReplyError("org.freedesktop.DBus.Error.PropertyReadOnly", "Read-only property: " + property);
            }

            return true;
        }

        public bool String(string value)
        {
            using var writer = context.CreateReplyWriter("s");
            writer.WriteString(value);
            context.Reply(writer.CreateMessage());
            return true;
        }

        /// <summary>
        /// Tells a reader what it may call. A slider with a value that can't be pressed lists
        /// Accessible, Component and Value; a label lists Accessible, Component and Text.
        /// </summary>
        private IEnumerable<string> Interfaces()
        {
            yield return "org.a11y.atspi.Accessible";
            // The root ends here without Component, which Handle refuses for it too.
            if (kind == Kind.Root)
            {
                yield return "org.a11y.atspi.Application";
                yield break;
            }

            yield return "org.a11y.atspi.Component";
            // The status bar and notes have no node, so they offer nothing beyond Accessible and
            // Component.
            if (node is null)
            {
                yield break;
            }

            if (node.CanPress)
            {
                yield return "org.a11y.atspi.Action";
            }

            if (node.Value is not null)
            {
                yield return "org.a11y.atspi.Value";
            }

            if (TextOf(node) is not null)
            {
                yield return "org.a11y.atspi.Text";
            }

            switch (node.Role)
            {
                case AccessRole.Table:
                    yield return "org.a11y.atspi.Table";
                    break;
                case AccessRole.TableCell:
                    yield return "org.a11y.atspi.TableCell";
                    break;
                case AccessRole.List:
                    yield return "org.a11y.atspi.Selection";
                    break;
            }
        }

        /// <summary>
        /// The one list behind both Get and GetAll. Its conditions also guarantee WriteProperty a
        /// node of the right sort, so loosening one here can cause a null reference there.
        /// </summary>
        private string[] PropertiesOf(string iface) => iface switch
        {
            "org.a11y.atspi.Accessible" => ["Name", "Description", "Parent", "ChildCount", "Locale", "AccessibleId"],
            "org.a11y.atspi.Application" when kind == Kind.Root => ["ToolkitName", "Version", "AtspiVersion", "Id"],
            "org.a11y.atspi.Action" when node is { CanPress: true } => ["NActions"],
            "org.a11y.atspi.Value" when node is { Value: not null } => ["MinimumValue", "MaximumValue", "MinimumIncrement", "CurrentValue", "Text"],
            "org.a11y.atspi.Text" when node is not null && TextOf(node) is not null => ["CharacterCount", "CaretOffset"],
            "org.a11y.atspi.Table" when node is { Role: AccessRole.Table } => ["NRows", "NColumns", "Caption", "Summary", "NSelectedRows", "NSelectedColumns"],
            "org.a11y.atspi.TableCell" when node is { Role: AccessRole.TableCell } => ["ColumnSpan", "Position", "RowSpan", "Table"],
            "org.a11y.atspi.Selection" when node is { Role: AccessRole.List } => ["NSelectedChildren"],
            _ => [],
        };

        /// <summary>Writes into the caller's writer: a ref struct passed by value would write at a stale place.</summary>
        private bool WriteProperty(ref MessageWriter writer, string iface, string property)
        {
            // Each case writes exactly one variant. The default writes nothing and returns false,
            // which leaves the writer usable for an error path.
            switch (iface, property)
            {
                case ("org.a11y.atspi.Accessible", "Name"):
                    writer.WriteVariantString(kind switch
                    {
                        Kind.Node => node!.Name,
                        Kind.Note => note!.Text,
                        Kind.Status => "",
                        _ => DesktopHost.Title,
                    });
                    return true;
                case ("org.a11y.atspi.Accessible", "Description"):
                    writer.WriteVariantString(node?.Description ?? "");
                    return true;
                case ("org.a11y.atspi.Accessible", "ChildCount"):
                    // Counted from Children, so the window's status bar is included: three child
                    // nodes give 4, in step with GetChildAtIndex.
                    writer.WriteVariantInt32(Children().Count);
                    return true;
                case ("org.a11y.atspi.Accessible", "Locale"):
                case ("org.a11y.atspi.Accessible", "AccessibleId"):
                    writer.WriteVariantString("");
                    return true;
                case ("org.a11y.atspi.Accessible", "Parent"):
                    // A variant holding a struct is written by hand: first the signature of its
                    // content, then the struct with the bus name and the path.
                    writer.WriteSignature("(so)");
                    writer.WriteStructureStart();
                    // The application's parent belongs to the registry, which is another
                    // connection, so its name goes here; the parents of all other objects are this
                    // application's own.
                    writer.WriteString(kind == Kind.Root ? bridge._registryName : Unique);
                    writer.WriteObjectPath(kind switch
                    {
                        Kind.Node => PathOf(node!.ParentId),
                        Kind.Status => WindowPath,
                        Kind.Note => StatusPath,
                        _ => RootPath,
                    });
                    return true;
                case ("org.a11y.atspi.Application", "ToolkitName"):
                    writer.WriteVariantString(DesktopHost.Title);
                    return true;
                case ("org.a11y.atspi.Application", "Version"):
                    writer.WriteVariantString(typeof(AtSpiBridge).Assembly.GetName().Version?.ToString() ?? "");
                    return true;
                case ("org.a11y.atspi.Application", "AtspiVersion"):
                    writer.WriteVariantString("2.1");
                    return true;
                case ("org.a11y.atspi.Application", "Id"):
                    writer.WriteVariantInt32(0);
                    return true;
                case ("org.a11y.atspi.Action", "NActions"):
                    writer.WriteVariantInt32(1);
                    return true;
                case ("org.a11y.atspi.Value", _):
                    return WriteValue(ref writer, property, node!.Value!.Value);
                case ("org.a11y.atspi.Text", "CharacterCount"):
                    // Measured in the same TextRunes units as the positions in SendTextChange, so
                    // a reader can combine this count with the offsets in text events.
                    writer.WriteVariantInt32(TextRunes.Of(TextOf(node!)!).Length);
                    return true;
                case ("org.a11y.atspi.Text", "CaretOffset"):
                    // Typing goes on at the end of a field; a label has no caret of its own.
                    writer.WriteVariantInt32(node!.Role == AccessRole.TextField ? TextRunes.Of(node.Text).Length : 0);
                    return true;
                case ("org.a11y.atspi.Table", _):
                    return WriteTableProperty(ref writer, property);
                case ("org.a11y.atspi.TableCell", _):
                    return WriteCellProperty(ref writer, property);
                case ("org.a11y.atspi.Selection", "NSelectedChildren"):
                    writer.WriteVariantInt32(SelectedChildren().Count);
                    return true;
                default:
                    return false;
            }
        }

        private static bool WriteValue(ref MessageWriter writer, string property, AccessValue value)
        {
            switch (property)
            {
                case "MinimumValue":
                    writer.WriteVariantDouble(value.Min);
                    return true;
                case "MaximumValue":
                    writer.WriteVariantDouble(value.Max);
                    return true;
                case "MinimumIncrement":
                    writer.WriteVariantDouble(value.Step);
                    return true;
                case "CurrentValue":
                    writer.WriteVariantDouble(value.Value);
                    return true;
                case "Text":
                    // At most two decimals and no trailing zeros: 0.5 gives "0.5", 2 gives "2" and
                    // 0.333 gives "0.33". The invariant culture keeps the decimal point whatever
                    // the user's language.
                    writer.WriteVariantString(value.Value.ToString("0.##", CultureInfo.InvariantCulture));
                    return true;
                default:
                    return false;
            }
        }

        /// <summary>The paths of the object's children; the window's last is the status bar, the status bar's the note said last.</summary>
        private IReadOnlyList<string> Children() => kind switch
        {
            Kind.Root => view.Snapshot.Root is { } root ? [PathOf(root.Id)] : [],
            Kind.Node when IsWindow => [.. node!.Children.Select(PathOf), StatusPath],
            Kind.Node => [.. node!.Children.Select(PathOf)],
            Kind.Status => bridge._notes is [.., var last] ? [last.Path] : [],
            _ => [],
        };

        /// <summary>
        /// For window coordinates the window's position is taken off the origin first. With Left at
        /// 108 and the window at X 100, the origin is 108 on the screen and 8 within the window.
        /// </summary>
        private AccessBounds ExtentsOf(AccessBounds bounds, bool screen) =>
            bounds.InWindow(view.Scale, view.Left - (screen ? 0 : view.Window.X), view.Top - (screen ? 0 : view.Window.Y));

        /// <summary>
        /// Gives 0 when the parent isn't in the snapshot, and -1 when the parent is there but
        /// doesn't list this node.
        /// </summary>
        private int IndexInParent(AccessNode of) =>
            view.Snapshot.Node(of.ParentId) is { } parent ? IndexOf(parent.Children, of.Id) : 0;

        private static int IndexOf(IReadOnlyList<int> list, int id)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] == id)
                {
                    return i;
                }
            }

            return -1;
        }

        /// <summary>
        /// The reply holds whole numbers, so the casts drop any fraction: 10.9 becomes 10.
        /// </summary>
        private bool Box(AccessBounds b)
        {
            using var writer = context.CreateReplyWriter("(iiii)");
            writer.WriteStructureStart();
            writer.WriteInt32((int)b.X);
            writer.WriteInt32((int)b.Y);
            writer.WriteInt32((int)b.Width);
            writer.WriteInt32((int)b.Height);
            context.Reply(writer.CreateMessage());
            return true;
        }

        /// <summary>A reference to one of this application's objects, or the null object.</summary>
        private bool Reference(string? path)
        {
            // Not a using variable, for the same reason as in Get: WriteReference takes the writer
            // by ref.
            var writer = context.CreateReplyWriter("(so)");
            WriteReference(ref writer, path);
            context.Reply(writer.CreateMessage());
            writer.Dispose();
            return true;
        }

        private void WriteReference(ref MessageWriter writer, string? path)
        {
            writer.WriteStructureStart();
            // Name and path change together: a null path gives the empty name with NullPath, never
            // this application's name with a path it doesn't serve.
            writer.WriteString(path is null ? "" : Unique);
            writer.WriteObjectPath(path ?? NullPath);
        }

        /// <summary>
        /// Writes each pair itself instead of calling WriteReference, as its writer is a using
        /// variable. The paths are never null here, so the null object isn't needed; no paths give
        /// an empty array.
        /// </summary>
        private bool References(IEnumerable<string> paths)
        {
            using var writer = context.CreateReplyWriter("a(so)");
            var array = writer.WriteArrayStart(DBusType.Struct);
            foreach (var path in paths)
            {
                writer.WriteStructureStart();
                writer.WriteString(Unique);
                writer.WriteObjectPath(path);
            }

            writer.WriteArrayEnd(array);
            context.Reply(writer.CreateMessage());
            return true;
        }

        private bool Int(int value)
        {
            using var writer = context.CreateReplyWriter("i");
            writer.WriteInt32(value);
            context.Reply(writer.CreateMessage());
            return true;
        }

        private bool UInt(uint value)
        {
            using var writer = context.CreateReplyWriter("u");
            writer.WriteUInt32(value);
            context.Reply(writer.CreateMessage());
            return true;
        }

        private bool Bool(bool value)
        {
            using var writer = context.CreateReplyWriter("b");
            writer.WriteBool(value);
            context.Reply(writer.CreateMessage());
            return true;
        }

        /// <summary>
        /// Sends the numbers as separate values, not as an array or a struct: three of them give
        /// the signature "iii".
        /// </summary>
        private bool Ints(params int[] values)
        {
            using var writer = context.CreateReplyWriter(new string('i', values.Length));
            foreach (var value in values)
            {
                writer.WriteInt32(value);
            }

            context.Reply(writer.CreateMessage());
            return true;
        }
    }

    /// <summary>A request for the main thread, and a wake so it is seen at once.</summary>
    private void Ask(Request request)
    {
        // Queued before the wake, as the main thread could otherwise wake, find nothing and leave
        // the request waiting until something else wakes it.
        _requests.Enqueue(request);
        _wake();
    }
}
