using System.Collections.Concurrent;
using System.Threading.Channels;
using Pastimes.Platform;
using Tmds.DBus.Protocol;

namespace Pastimes.Desktop.AtSpi;

/// <summary>
/// Serves the runtime's accessibility tree on Linux's accessibility bus. It wakes only when the
/// session says the bus is enabled, at start or later; until then the tree is never attached, so
/// nothing is built. The D-Bus work runs on the library's threads and one sending task, reading
/// the snapshot the main thread last handed over; a press or a new slider value comes back to the
/// main thread, which performs it as a click or a drag would.
/// </summary>
internal sealed partial class AtSpiBridge : IDisposable
{
    private const string RootPath = "/org/a11y/atspi/accessible/root";
    private const string NodePath = "/org/a11y/atspi/accessible/";

    private static readonly View Nothing = new(AccessSnapshot.Empty, new AccessBounds(0, 0, 0, 0), 1, 0, 0);

    private readonly IDebugLog _log;
    private readonly Action _wake;
    private readonly ConcurrentQueue<Request> _requests = new();
    private readonly SemaphoreSlim _statusChanged = new(0);
    private readonly Channel<Work> _work = Channel.CreateUnbounded<Work>(new UnboundedChannelOptions { SingleReader = true });
    private volatile DBusConnection? _bus;
    private volatile bool _ready;
    private volatile bool _closed;
    private bool _attached;
    private Task? _sending;
    private volatile View _view = Nothing;
    private volatile string _registryName = "org.a11y.atspi.Registry";

    private AtSpiBridge(IDebugLog log, Action wake)
    {
        _log = log;
        _wake = wake;
    }

    /// <summary>An event's value: a text, a number, an object's path, or none (sent as 0).</summary>
    private readonly record struct EventValue(string? Text, double? Number, string? Path)
    {
        public static readonly EventValue None = new(null, null, null);

        public static EventValue Of(string text) => new(text, null, null);
    }

    /// <summary>What the D-Bus threads read: the snapshot and where the canvas lies on the screen.</summary>
    private sealed record View(AccessSnapshot Snapshot, AccessBounds Window, float Scale, float Left, float Top);

    /// <summary>A new snapshot to tell the bus about, with the one it replaces.</summary>
    private sealed record Work(AccessSnapshot Before, AccessUpdate Update);

    /// <summary>What a screen reader asked of a node, for the main thread: a press, or a slider's new value.</summary>
    private readonly record struct Request(int Id, float? Value);

    /// <summary>Starts watching for an enabled accessibility bus; with no session bus nothing is opened and null comes back.</summary>
    public static AtSpiBridge? Start(IDebugLog log, Action wake)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS")))
        {
            return null;
        }

        var bridge = new AtSpiBridge(log, wake);
        _ = Task.Run(bridge.WatchAsync);
        return bridge;
    }

    /// <summary>Whether the main thread has anything to do for the bridge after a frame: serve the tree, or let it go.</summary>
    public bool Active => _ready || _attached;

    /// <summary>Whether the main loop should stop resting: a request waits, or the bus came or went and the tree must follow.</summary>
    public bool Wants => !_requests.IsEmpty || _ready != _attached;

    /// <summary>On the main thread, before the frame: the presses and values asked for since the last.</summary>
    public void PerformPresses(Runtime runtime)
    {
        while (_requests.TryDequeue(out var request))
        {
            var done = request.Value is { } value ? runtime.SetAccessibleValue(request.Id, value) : runtime.PressAccessible(request.Id);
            if (!done)
            {
                _log.Write("Accessibility: node " + request.Id + (request.Value is null ? " could not be pressed" : " could not take the value"));
            }
        }
    }

    /// <summary>On the main thread, after the frame: hands a new snapshot over when something changed, for the events to be sent off it.</summary>
    public void Publish(Runtime runtime, Letterbox box, float windowLeft, float windowTop)
    {
        var tree = runtime.Accessibility;
        if (!_ready)
        {
            // The bus went: nothing more is built until it comes back.
            if (_attached)
            {
                tree.Detach();
                _attached = false;
                _view = Nothing;
            }

            return;
        }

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
        _work.Writer.TryWrite(new Work(before, update));
    }

    public void Dispose()
    {
        _closed = true;
        _ready = false;
        _work.Writer.TryComplete();
        _statusChanged.Release();
        _bus?.Dispose();
    }

    /// <summary>
    /// Reads the session's accessibility setting, then again each time it changes, and opens or
    /// closes the accessibility bus to match. The session connection stays open to hear the change.
    /// </summary>
    private async Task WatchAsync()
    {
        try
        {
            using var session = new DBusConnection(DBusAddress.Session!);
            await session.ConnectAsync();
            var rule = new MatchRule
            {
                Type = MessageType.Signal,
                Path = "/org/a11y/bus",
                Interface = "org.freedesktop.DBus.Properties",
                Member = "PropertiesChanged",
                Arg0 = "org.a11y.Status",
            };
            using var watch = await session.AddMatchAsync(
                rule, static (_, _) => true, static n => ((AtSpiBridge)n.State!)._statusChanged.Release(), emitOnCapturedContext: false, ObserverFlags.None, this);
            while (!_closed)
            {
                var enabled = await GetBoolAsync(session, "IsEnabled") || await GetBoolAsync(session, "ScreenReaderEnabled");
                if (enabled && _bus is null)
                {
                    await OpenBusAsync(session);
                }
                else if (!enabled && _bus is not null)
                {
                    CloseBus("Accessibility bus: switched off");
                }

                await _statusChanged.WaitAsync();
            }
        }
        catch (Exception e) when (IsBusFailure(e))
        {
            _log.Write("Accessibility bus: " + e.Message);
        }
    }

    private async Task OpenBusAsync(DBusConnection session)
    {
        DBusConnection? bus = null;
        try
        {
            var address = await session.CallMethodAsync(
                Call(session, "org.a11y.Bus", "/org/a11y/bus", "org.a11y.Bus", "GetAddress", null),
                static (m, _) => m.GetBodyReader().ReadString(), null);
            bus = new DBusConnection(address);
            await bus.ConnectAsync();
            bus.AddMethodHandler(new Handler(this, "/org/a11y/atspi/accessible"));
            _registryName = await bus.CallMethodAsync(Embed(bus), static (m, _) =>
            {
                var reader = m.GetBodyReader();
                reader.AlignStruct();
                return reader.ReadString();
            }, null);
            _bus = bus;
            _sending ??= Task.Run(SendAsync);
            _ready = true;
            _wake();
            _log.Write("Accessibility bus: registered as " + bus.UniqueName);
            _ = WatchForLossAsync(bus);
        }
        catch (Exception e) when (IsBusFailure(e))
        {
            _log.Write("Accessibility bus: " + e.Message);
            bus?.Dispose();
        }
    }

    private async Task WatchForLossAsync(DBusConnection bus)
    {
        if (await bus.DisconnectedAsync() is { } lost && _bus == bus)
        {
            CloseBus("Accessibility bus lost: " + lost.Message);
        }
    }

    /// <summary>Stops serving: the main thread lets the tree go at its next frame, and a new setting may open the bus again.</summary>
    private void CloseBus(string why)
    {
        var bus = _bus;
        _ready = false;
        _bus = null;
        _wake();
        bus?.Dispose();
        if (!_closed)
        {
            _log.Write(why);
        }
    }

    private static bool IsBusFailure(Exception e) =>
        e is DBusConnectionException or DBusErrorReplyException or DBusMessageException or DBusUnexpectedValueException
            or IOException or InvalidOperationException or ObjectDisposedException;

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

    private static string PathOf(int id) => id == 0 ? RootPath : NodePath + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The one task that sends events, in the order the snapshots were taken.</summary>
    private async Task SendAsync()
    {
        await foreach (var work in _work.Reader.ReadAllAsync())
        {
            if (_bus is { } bus)
            {
                try
                {
                    SendEvents(bus, work.Before, work.Update);
                }
                catch (Exception e) when (IsBusFailure(e))
                {
                    _log.Write("Accessibility events: " + e.Message);
                }
            }
        }
    }
}
