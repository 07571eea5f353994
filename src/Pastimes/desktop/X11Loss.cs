using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Pastimes.Desktop.Xlib;

namespace Pastimes.Desktop;

/// <summary>
/// Losing the window or the X server, seen. By default Xlib ends the process at the first X error
/// (our window destroyed by another client makes the next drawing call one) or a lost connection,
/// with no save and no goodbye; and GLFW says nothing when its window is destroyed, so an idle app
/// would live on unseen, holding its data folder. Here an error about our window marks it lost,
/// for the host to end as a close does, and a lost connection runs the host's way out before the
/// process ends.
/// </summary>
internal static unsafe partial class X11Loss
{
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;
    private const int DestroyNotify = 17;
    private const nint StructureNotifyMask = 1 << 17;

    private static nint _display;
    private static nuint _window;
    private static volatile bool _windowLost;
    private static int _otherErrors;
    private static Action? _displayLost;
    private static int _mainThread;

    /// <summary>Whether an X request about our window found it gone.</summary>
    public static bool WindowLost => _windowLost;

    /// <summary>X errors about anything else since the start: before, each would have ended the app.</summary>
    public static int OtherErrors => Volatile.Read(ref _otherErrors);

    /// <summary>
    /// Takes over Xlib's error handlers, once the window is up; <paramref name="displayLost"/> runs on
    /// the main thread when the connection breaks, and the process then ends with exit code 1.
    /// </summary>
    public static void Watch(Action displayLost)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return;
        }

        try
        {
            // Found first: other clients' windows may go while the tree is walked.
            _display = XOpenDisplay(0);
            _window = _display == 0 ? 0 : WindowOfThisProcess(_display);
            _displayLost = displayLost;
            _mainThread = Environment.CurrentManagedThreadId;
            _ = XSetErrorHandler(&OnError);
            _ = XSetIOErrorHandler(&OnConnectionLost);

            // The window's destruction comes to this connection too, to be read without a round trip.
            if (_window != 0)
            {
                _ = XSelectInput(_display, _window, StructureNotifyMask);
                _ = XFlush(_display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>
    /// Whether our window has gone: an X error said so, or its destruction is among the events this
    /// connection has been sent (read without waiting; the others, its moves and resizes, are
    /// dropped). Main thread only.
    /// </summary>
    public static bool WindowGone()
    {
        if (_display == 0 || _window == 0 || _windowLost)
        {
            return _windowLost;
        }

        var xevent = stackalloc byte[192];
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, xevent);
            if (*(int*)xevent == DestroyNotify)
            {
                _windowLost = true;
            }
        }

        return _windowLost;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, byte* error)
    {
        // XErrorEvent: type, the display, then the resource at 16; the error code at 32.
        var resource = *(nuint*)(error + 16);
        var code = error[32];
        if (code is BadWindow or BadDrawable && (resource == _window || _window == 0))
        {
            _windowLost = true;
        }
        else
        {
            Interlocked.Increment(ref _otherErrors);
        }

        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionLost(nint display)
    {
        // Xlib ends the process if this returns. Another thread's connection waits here for the
        // main thread's, which breaks with the same server, to take the way out.
        if (Environment.CurrentManagedThreadId != _mainThread)
        {
            Thread.Sleep(Timeout.Infinite);
        }

        try
        {
            _displayLost?.Invoke();
        }
        finally
        {
            Environment.Exit(1);
        }

        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, byte*, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetIOErrorHandler(delegate* unmanaged[Cdecl]<nint, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial int XSelectInput(nint display, nuint window, nint mask);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(nint display, byte* xevent);
}
