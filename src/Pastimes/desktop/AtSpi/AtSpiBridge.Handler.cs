using System.Globalization;
using Pastimes.Platform;
using Tmds.DBus.Protocol;

namespace Pastimes.Desktop.AtSpi;

internal sealed partial class AtSpiBridge
{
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

    /// <summary>The two words of AT-SPI's state set: bit n of the first is state n.</summary>
    private static (uint Low, uint High) StateBits(AccessNode node)
    {
        uint low = 0;
        void Set(bool on, int bit) => low |= on ? 1u << bit : 0;
        Set(node.Has(AccessStates.Enabled), 8);
        Set(node.Has(AccessStates.Enabled), 24);
        Set(node.Has(AccessStates.Focusable), 11);
        Set(node.Has(AccessStates.Focused), 12);
        Set(node.Has(AccessStates.Checked), 4);
        Set(node.Has(AccessStates.Selected), 23);
        Set(node.Has(AccessStates.Showing), 25);
        Set(node.Has(AccessStates.Visible), 30);
        Set(node.Role == AccessRole.Window, 1);
        return (low, 0);
    }

    private sealed class Handler(AtSpiBridge bridge, string path) : IPathMethodHandler
    {
        public string Path => path;

        public bool HandlesChildPaths => true;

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
            var view = bridge._view;
            var target = request.PathAsString ?? "";
            var isRoot = target == RootPath;
            AccessNode? node = null;
            if (!isRoot)
            {
                if (!target.StartsWith(NodePath, StringComparison.Ordinal)
                    || !int.TryParse(target.AsSpan(NodePath.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                    || view.Snapshot.Node(id) is not { } found)
                {
                    context.ReplyError("org.freedesktop.DBus.Error.UnknownObject", "No such object");
                    return;
                }

                node = found;
            }

            var o = new Target(bridge, context, view, node);
            var handled = (request.InterfaceAsString, request.MemberAsString) switch
            {
                ("org.freedesktop.DBus.Properties", "Get") => o.Get(),
                ("org.freedesktop.DBus.Properties", "GetAll") => o.GetAll(),
                ("org.freedesktop.DBus.Properties", "Set") => o.Empty(),
                ("org.a11y.atspi.Accessible", var member) => o.Accessible(member ?? ""),
                ("org.a11y.atspi.Component", var member) when node is not null => o.Component(member ?? ""),
                ("org.a11y.atspi.Action", var member) when node is { CanPress: true } => o.Action(member ?? ""),
                ("org.a11y.atspi.Application", "GetLocale") => o.String("C"),
                _ => false,
            };
            if (!handled)
            {
                context.ReplyUnknownMethodError();
            }
        }
    }

    /// <summary>One request on one object: the application's root when the node is null.</summary>
    private readonly struct Target(AtSpiBridge bridge, MethodContext context, View view, AccessNode? node)
    {
        private string Unique => context.Connection.UniqueName ?? "";

        public bool Accessible(string member)
        {
            switch (member)
            {
                case "GetChildAtIndex":
                    var index = context.Request.GetBodyReader().ReadInt32();
                    var children = Children();
                    return Reference(index >= 0 && index < children.Count ? children[index] : -1);
                case "GetChildren":
                    {
                        using var writer = context.CreateReplyWriter("a(so)");
                        var array = writer.WriteArrayStart(DBusType.Struct);
                        foreach (var child in Children())
                        {
                            writer.WriteStructureStart();
                            writer.WriteString(Unique);
                            writer.WriteObjectPath(bridge.PathOf(child));
                        }

                        writer.WriteArrayEnd(array);
                        context.Reply(writer.CreateMessage());
                        return true;
                    }

                case "GetIndexInParent":
                    return Int(node is null ? -1 : IndexInParent(node));
                case "GetRole":
                    return UInt(node is null ? 75u : RoleNumber(node.Role));
                case "GetRoleName":
                case "GetLocalizedRoleName":
                    return String(node is null ? "application" : RoleName(node.Role));
                case "GetState":
                    {
                        var (low, high) = node is null ? (0u, 0u) : StateBits(node);
                        using var writer = context.CreateReplyWriter("au");
                        writer.WriteArray(new[] { low, high });
                        context.Reply(writer.CreateMessage());
                        return true;
                    }

                case "GetInterfaces":
                    {
                        var names = new List<string> { "org.a11y.atspi.Accessible" };
                        if (node is null)
                        {
                            names.Add("org.a11y.atspi.Application");
                        }
                        else
                        {
                            names.Add("org.a11y.atspi.Component");
                            if (node.CanPress)
                            {
                                names.Add("org.a11y.atspi.Action");
                            }
                        }

                        using var writer = context.CreateReplyWriter("as");
                        writer.WriteArray(names.ToArray());
                        context.Reply(writer.CreateMessage());
                        return true;
                    }

                case "GetAttributes":
                    {
                        using var writer = context.CreateReplyWriter("a{ss}");
                        var dict = writer.WriteDictionaryStart();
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
                    return Reference(0);
                case "GetRelationSet":
                    {
                        using var writer = context.CreateReplyWriter("a(ua(so))");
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
                    var screen = context.Request.GetBodyReader().ReadUInt32() == 0;
                    var b = node!.Bounds.InWindow(view.Scale, view.Left - (screen ? 0 : view.Window.X), view.Top - (screen ? 0 : view.Window.Y));
                    using (var writer = context.CreateReplyWriter("(iiii)"))
                    {
                        writer.WriteStructureStart();
                        writer.WriteInt32((int)b.X);
                        writer.WriteInt32((int)b.Y);
                        writer.WriteInt32((int)b.Width);
                        writer.WriteInt32((int)b.Height);
                        context.Reply(writer.CreateMessage());
                    }

                    return true;
                case "GetLayer":
                    return UInt(node!.Role == AccessRole.Window ? 7u : 3u);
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
                    bridge._presses.Enqueue(node!.Id);
                    bridge._wake();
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
            var writer = context.CreateReplyWriter("v");
            if (WriteProperty(ref writer, iface, property))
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
            foreach (var property in PropertiesOf(iface))
            {
                writer.WriteDictionaryEntryStart();
                writer.WriteString(property);
                WriteProperty(ref writer, iface, property);
            }

            writer.WriteDictionaryEnd(dict);
            context.Reply(writer.CreateMessage());
            writer.Dispose();
            return true;
        }

        public bool Empty()
        {
            using var writer = context.CreateReplyWriter(null);
            context.Reply(writer.CreateMessage());
            return true;
        }

        public bool String(string value)
        {
            using var writer = context.CreateReplyWriter("s");
            writer.WriteString(value);
            context.Reply(writer.CreateMessage());
            return true;
        }

        private string[] PropertiesOf(string iface) => iface switch
        {
            "org.a11y.atspi.Accessible" => ["Name", "Description", "Parent", "ChildCount"],
            "org.a11y.atspi.Application" when node is null => ["ToolkitName", "Version", "AtspiVersion", "Id"],
            "org.a11y.atspi.Action" when node is { CanPress: true } => ["NActions"],
            _ => [],
        };

        /// <summary>Writes into the caller's writer: a ref struct passed by value would write at a stale place.</summary>
        private bool WriteProperty(ref MessageWriter writer, string iface, string property)
        {
            switch (iface, property)
            {
                case ("org.a11y.atspi.Accessible", "Name"):
                    writer.WriteVariantString(node?.Name ?? DesktopHost.Title);
                    return true;
                case ("org.a11y.atspi.Accessible", "Description"):
                    writer.WriteVariantString(node?.Description ?? "");
                    return true;
                case ("org.a11y.atspi.Accessible", "ChildCount"):
                    writer.WriteVariantInt32(Children().Count);
                    return true;
                case ("org.a11y.atspi.Accessible", "Parent"):
                    writer.WriteSignature("(so)");
                    writer.WriteStructureStart();
                    if (node is null)
                    {
                        writer.WriteString(bridge._registryName);
                        writer.WriteObjectPath(RootPath);
                    }
                    else
                    {
                        writer.WriteString(Unique);
                        writer.WriteObjectPath(bridge.PathOf(node.ParentId));
                    }

                    return true;
                case ("org.a11y.atspi.Application", "ToolkitName") when node is null:
                    writer.WriteVariantString(DesktopHost.Title);
                    return true;
                case ("org.a11y.atspi.Application", "Version") when node is null:
                    writer.WriteVariantString(typeof(AtSpiBridge).Assembly.GetName().Version?.ToString() ?? "");
                    return true;
                case ("org.a11y.atspi.Application", "AtspiVersion") when node is null:
                    writer.WriteVariantString("2.1");
                    return true;
                case ("org.a11y.atspi.Application", "Id") when node is null:
                    writer.WriteVariantInt32(0);
                    return true;
                case ("org.a11y.atspi.Action", "NActions") when node is { CanPress: true }:
                    writer.WriteVariantInt32(1);
                    return true;
                default:
                    return false;
            }
        }

        /// <summary>The application's one child is the window.</summary>
        private IReadOnlyList<int> Children() =>
            node is null ? (view.Snapshot.Root is { } root ? [root.Id] : []) : node.Children;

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

        private bool Reference(int id)
        {
            using var writer = context.CreateReplyWriter("(so)");
            writer.WriteStructureStart();
            writer.WriteString(id < 0 ? "" : Unique);
            writer.WriteObjectPath(id < 0 ? "/org/a11y/atspi/null" : bridge.PathOf(id));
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
    }
}
