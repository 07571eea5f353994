using System.Collections.Concurrent;
using Pastimes.Platform;
using Tmds.DBus.Protocol;

namespace Pastimes.Desktop.AtSpi;

/// <summary>
/// Serves the runtime's accessibility tree on Linux's accessibility bus. It wakes only when the
/// session says the bus is enabled; until then the tree is never attached, so nothing is built.
/// The D-Bus work runs on the library's threads, reading the snapshot the main thread last handed
/// over; a press comes back to the main thread, which performs it as a click would.
/// </summary>
internal sealed partial class AtSpiBridge : IDisposable
{
    private const string RootPath = "/org/a11y/atspi/accessible/root";
    private const string NodePath = "/org/a11y/atspi/accessible/";

    private readonly IDebugLog _log;
    private readonly Action _wake;
    private readonly ConcurrentQueue<int> _presses = new();
    private DBusConnection? _bus;
    private volatile bool _ready;
    private bool _attached;
    private volatile View _view = new(AccessSnapshot.Empty, new AccessBounds(0, 0, 0, 0), 1, 0, 0);
    private volatile string _registryName = "org.a11y.atspi.Registry";

    private AtSpiBridge(IDebugLog log, Action wake)
    {
        _log = log;
        _wake = wake;
    }

    /// <summary>An event's value: a text, a node's reference, or none (sent as 0).</summary>
    private readonly record struct EventValue(string? Text, int Reference)
    {
        public static readonly EventValue None = new(null, 0);
    }

    /// <summary>What the D-Bus threads read: the snapshot and where the canvas lies on the screen.</summary>
    private sealed record View(AccessSnapshot Snapshot, AccessBounds Window, float Scale, float Left, float Top);

    /// <summary>Starts looking for an enabled accessibility bus; with no session bus nothing is opened and null comes back.</summary>
    public static AtSpiBridge? Start(IDebugLog log, Action wake)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS")))
        {
            return null;
        }

        var bridge = new AtSpiBridge(log, wake);
        _ = Task.Run(bridge.ConnectAsync);
        return bridge;
    }

    /// <summary>Connected and registered: from now on the tree is attached and served.</summary>
    public bool Ready => _ready;

    /// <summary>Whether the main loop should stop resting: a press waits, or the bus has just come and wants its first tree.</summary>
    public bool Wants => !_presses.IsEmpty || (_ready && !_attached);

    /// <summary>On the main thread, before the frame: the presses asked for since the last.</summary>
    public void PerformPresses(Runtime runtime)
    {
        while (_presses.TryDequeue(out var id))
        {
            if (!runtime.PressAccessible(id))
            {
                _log.Write("Accessibility: node " + id + " could not be pressed");
            }
        }
    }

    /// <summary>On the main thread, after the frame: hands a new snapshot over when something changed, and sends the events.</summary>
    public void Publish(Runtime runtime, Letterbox box, float windowLeft, float windowTop)
    {
        var tree = runtime.Accessibility;
        if (!_attached)
        {
            tree.Attach();
            _attached = true;
        }

        if (!tree.HasChanged)
        {
            return;
        }

        var before = _view.Snapshot;
        var update = tree.Take();
        var left = windowLeft + box.Left;
        var top = windowTop + box.Top;
        _view = new View(update.Snapshot, new AccessBounds(windowLeft, windowTop, box.Width, box.Height), box.Scale, left, top);
        SendEvents(before, update);
    }

    public void Dispose()
    {
        _ready = false;
        _bus?.Dispose();
    }

    private async Task ConnectAsync()
    {
        try
        {
            using var session = new DBusConnection(DBusAddress.Session!);
            await session.ConnectAsync();
            var enabled = await GetBoolAsync(session, "IsEnabled") || await GetBoolAsync(session, "ScreenReaderEnabled");
            if (!enabled)
            {
                return;
            }

            var address = await session.CallMethodAsync(
                Call(session, "org.a11y.Bus", "/org/a11y/bus", "org.a11y.Bus", "GetAddress", null),
                static (m, _) => m.GetBodyReader().ReadString(), null);
            var bus = new DBusConnection(address);
            await bus.ConnectAsync();
            bus.AddMethodHandler(new Handler(this, "/org/a11y/atspi/accessible"));
            _bus = bus;
            _ready = true;
            _wake();

            _registryName = await bus.CallMethodAsync(Embed(bus), static (m, _) =>
            {
                var reader = m.GetBodyReader();
                reader.AlignStruct();
                return reader.ReadString();
            }, null);
            _log.Write("Accessibility bus: registered as " + bus.UniqueName);
            if (await bus.DisconnectedAsync() is { } lost)
            {
                _log.Write("Accessibility bus lost: " + lost.Message);
            }
        }
        catch (Exception e) when (e is DBusConnectionException or DBusErrorReplyException or DBusMessageException or DBusUnexpectedValueException or IOException or InvalidOperationException)
        {
            _log.Write("Accessibility bus: " + e.Message);
        }
    }

    private static async Task<bool> GetBoolAsync(DBusConnection session, string property)
    {
        var writer = session.GetMessageWriter();
        writer.WriteMethodCallHeader("org.a11y.Bus", "/org/a11y/bus", "org.freedesktop.DBus.Properties", "Get", "ss", MessageFlags.None);
        writer.WriteString("org.a11y.Status");
        writer.WriteString(property);
        var message = writer.CreateMessage();
        writer.Dispose();
        return await session.CallMethodAsync(message, static (m, _) => m.GetBodyReader().ReadVariantValue().GetBool(), null);
    }

    /// <summary>Hands the application's root to the registry, which makes it a child of the desktop.</summary>
    private static MessageBuffer Embed(DBusConnection bus)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader("org.a11y.atspi.Registry", RootPath, "org.a11y.atspi.Socket", "Embed", "(so)", MessageFlags.None);
        writer.WriteStructureStart();
        writer.WriteString(bus.UniqueName!);
        writer.WriteObjectPath(RootPath);
        return writer.CreateMessage();
    }

    private static MessageBuffer Call(DBusConnection connection, string destination, string path, string iface, string member, string? signature)
    {
        var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination, path, iface, member, signature, MessageFlags.None);
        var message = writer.CreateMessage();
        writer.Dispose();
        return message;
    }

    private string PathOf(int id) => id == 0 ? RootPath : NodePath + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void SendEvents(AccessSnapshot before, AccessUpdate update)
    {
        if (_bus is not { } bus)
        {
            return;
        }

        foreach (var change in update.Changes)
        {
            var node = update.Snapshot.Node(change.Id);
            switch (change.Kind)
            {
                case AccessChangeKind.Focus when node is not null:
                    Signal(bus, node.Id, "org.a11y.atspi.Event.Object", "StateChanged", "focused", 1, EventValue.None);
                    Signal(bus, node.Id, "org.a11y.atspi.Event.Focus", "Focus", "", 0, EventValue.None);
                    break;
                case AccessChangeKind.Name when node is not null:
                    Signal(bus, node.Id, "org.a11y.atspi.Event.Object", "PropertyChange", "accessible-name", 0, new EventValue(node.Name, 0));
                    break;
                case AccessChangeKind.Children when node is not null:
                    var old = before.Node(node.Id)?.Children ?? [];
                    for (var i = 0; i < old.Count; i++)
                    {
                        if (!node.Children.Contains(old[i]))
                        {
                            var gone = old[i];
                            Signal(bus, node.Id, "org.a11y.atspi.Event.Object", "ChildrenChanged", "remove", i, new EventValue(null, gone));
                        }
                    }

                    for (var i = 0; i < node.Children.Count; i++)
                    {
                        if (!old.Contains(node.Children[i]))
                        {
                            var come = node.Children[i];
                            Signal(bus, node.Id, "org.a11y.atspi.Event.Object", "ChildrenChanged", "add", i, new EventValue(null, come));
                        }
                    }

                    break;
            }
        }
    }

    /// <summary>An AT-SPI event: the detail, two numbers, a value, and no extra properties.</summary>
    private void Signal(DBusConnection bus, int id, string iface, string member, string detail, int detail1, EventValue value)
    {
        var writer = bus.GetMessageWriter();
        writer.WriteSignalHeader(null, PathOf(id), iface, member, "siiva{sv}");
        writer.WriteString(detail);
        writer.WriteInt32(detail1);
        writer.WriteInt32(0);
        if (value.Text is { } text)
        {
            writer.WriteVariantString(text);
        }
        else if (value.Reference != 0)
        {
            writer.WriteSignature("(so)");
            writer.WriteStructureStart();
            writer.WriteString(bus.UniqueName!);
            writer.WriteObjectPath(PathOf(value.Reference));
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
