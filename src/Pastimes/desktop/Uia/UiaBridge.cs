using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.InteropServices.Marshalling;
using Pastimes.Platform;
using Raylib_cs;

namespace Pastimes.Desktop.Uia;

/// <summary>
/// Serves the runtime's accessibility tree to UI Automation on Windows. It puts a window procedure
/// of its own in front of raylib's and answers a client's WM_GETOBJECT with the root element;
/// every other message goes on unchanged. Until a client first asks, the tree is never attached,
/// so nothing is built. Clients call the elements on threads of their own; what they ask to be
/// done is performed on the main thread before the next frame, and the events go out after it.
/// </summary>
internal sealed unsafe partial class UiaBridge : IDisposable
{
    /// <summary>
    /// A window procedure is a plain function, so it finds its bridge here. There is one window,
    /// and its messages come on the main thread.
    /// </summary>
    private static UiaBridge? s_serving;

    /// <summary>The procedure every message goes on to; kept once the bridge has gone, for another procedure put in front of this one after it.</summary>
    private static IntPtr s_next;

    private readonly Runtime _runtime;
    private readonly IntPtr _window;
    private readonly IDebugLog _log;
    private readonly UiaTree _tree;
    private volatile bool _asked;
    private bool _attached;
    private UiaNotifier? _notifier;

    private UiaBridge(Runtime runtime, IntPtr window, IDebugLog log, Action wake)
    {
        _runtime = runtime;
        _window = window;
        _log = log;
        _tree = new UiaTree(window, Placement, wake);
    }

    /// <summary>Waits for a client on raylib's window, on Windows; null elsewhere, or where that can't be done.</summary>
    public static UiaBridge? Start(Runtime runtime, IDebugLog log, Action wake)
    {
        if (!OperatingSystem.IsWindows() || s_serving is not null)
        {
            return null;
        }

        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero)
        {
            return null;
        }

        delegate* unmanaged[Stdcall]<IntPtr, uint, nint, nint, nint> procedure = &WindowProcedure;
        var bridge = new UiaBridge(runtime, window, log, wake);
        s_serving = bridge;
        s_next = UiaNative.SetWindowLongPtrW(window, UiaNative.WindowProcedureIndex, (IntPtr)procedure);
        if (s_next == IntPtr.Zero)
        {
            s_serving = null;
            return null;
        }

        return bridge;
    }

    /// <summary>A client has asked for the tree: from now on it is attached and served.</summary>
    public bool Ready => _asked;

    /// <summary>Whether the main loop should stop resting: a client asked for something to be done.</summary>
    public bool Wants => !_tree.Actions.IsEmpty;

    /// <summary>On the main thread, before the frame: what clients asked for since the last.</summary>
    public void PerformActions(Runtime runtime) => _tree.Perform(runtime, _log);

    /// <summary>On the main thread, after the frame: hands a new snapshot over when something changed, and raises the events.</summary>
    public void Publish(Runtime runtime)
    {
        if (!runtime.Accessibility.HasChanged)
        {
            return;
        }

        var before = _tree.Snapshot;
        var update = runtime.Accessibility.Take();
        _tree.Snapshot = update.Snapshot;
        UiaEvents.Raise(_tree, before, update, _notifier ??= UiaNotifier.Resolve(_log));
    }

    /// <summary>Puts the window's own procedure back, and tells UI Automation the elements are gone, before the window closes.</summary>
    public void Dispose()
    {
        if (s_serving != this)
        {
            return;
        }

        // Where another procedure was put in front since, this one stays behind it and hands every message on.
        s_serving = null;
        delegate* unmanaged[Stdcall]<IntPtr, uint, nint, nint, nint> procedure = &WindowProcedure;
        if (UiaNative.GetWindowLongPtrW(_window, UiaNative.WindowProcedureIndex) == (IntPtr)procedure)
        {
            UiaNative.SetWindowLongPtrW(_window, UiaNative.WindowProcedureIndex, s_next);
        }

        if (_asked)
        {
            UiaNative.UiaReturnRawElementProvider(_window, 0, 0, null);
        }
    }

    /// <summary>Where the canvas lies on the screen now: the window's client area, letterboxed as the host draws it.</summary>
    private CanvasPlacement Placement()
    {
        var rect = default(UiaNative.Rect);
        var origin = default(UiaNative.Point);
        if (!UiaNative.GetClientRect(_window, &rect) || !UiaNative.ClientToScreen(_window, &origin))
        {
            return new CanvasPlacement(1, 0, 0);
        }

        var box = new Letterbox(rect.Right - rect.Left, rect.Bottom - rect.Top);
        return new CanvasPlacement(box.Scale, origin.X + box.Left, origin.Y + box.Top);
    }

    /// <summary>The first ask attaches the tree and takes it at once, so the client's first look finds it whole.</summary>
    private nint Answer(nint wParam, nint lParam)
    {
        if (!_attached)
        {
            _attached = true;
            _runtime.Accessibility.Attach();
            _tree.Snapshot = _runtime.Accessibility.Take().Snapshot;
            _asked = true;
            _log.Write("UI Automation: a client asked for the tree");
        }

        var root = ComInterfaceMarshaller<IRawElementProviderSimple>.ConvertToUnmanaged(_tree.Root);
        try
        {
            return UiaNative.UiaReturnRawElementProvider(_window, wParam, lParam, root);
        }
        finally
        {
            ComInterfaceMarshaller<IRawElementProviderSimple>.Free(root);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint WindowProcedure(IntPtr window, uint message, nint wParam, nint lParam)
    {
        // lParam is a DWORD object id, sign-extended or not by whoever sent it.
        if (message == UiaNative.GetObjectMessage && (int)lParam == UiaNative.RootObjectId && s_serving is { } bridge)
        {
            return bridge.Answer(wParam, lParam);
        }

        return s_next != IntPtr.Zero ? UiaNative.CallWindowProcW(s_next, window, message, wParam, lParam) : UiaNative.DefWindowProcW(window, message, wParam, lParam);
    }
}
