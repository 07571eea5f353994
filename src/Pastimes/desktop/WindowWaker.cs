using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Pastimes.Desktop.Xlib;

namespace Pastimes.Desktop;

/// <summary>
/// Ends a wait for window events at a set time. raylib can wait for the window's next event but
/// not with a timeout, so a thread of ours sends the window an event that means nothing when the
/// time comes: a client message on X11, an empty message on Windows. Where neither is possible
/// <see cref="Open"/> gives null and the host polls instead.
/// </summary>
internal abstract unsafe partial class WindowWaker : IDisposable
{
    private readonly AutoResetEvent _changed = new(false);
    private readonly Thread _thread;

    /// <summary>When to send, in stopwatch ticks; long.MaxValue when nothing is due.</summary>
    private long _due = long.MaxValue;
    private volatile bool _disposed;

    protected WindowWaker()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "Window waker" };
        _thread.Start();
    }

    /// <summary>A waker for this process's raylib window, or null where the window can't be woken.</summary>
    public static WindowWaker? Open()
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                var window = (nint)Raylib.GetWindowHandle();
                return window != 0 ? new Win32Waker(window) : null;
            }

            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            {
                return X11Waker.Connect();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }

        return null;
    }

    /// <summary>Wakes the window after <paramref name="seconds"/>, unless <see cref="Cancel"/> comes first.</summary>
    public void WakeIn(double seconds)
    {
        Interlocked.Exchange(ref _due, Stopwatch.GetTimestamp() + (long)(Math.Max(0, seconds) * Stopwatch.Frequency));
        _changed.Set();
    }

    /// <summary>Calls off the wake; true when it was already taken to be sent.</summary>
    public bool Cancel() => Interlocked.Exchange(ref _due, long.MaxValue) == long.MaxValue;

    public void Dispose()
    {
        _disposed = true;
        _changed.Set();
        _thread.Join();
        _changed.Dispose();
        Close();
    }

    /// <summary>Puts an event of no meaning in the window's queue.</summary>
    protected abstract void Send();

    protected abstract void Close();

    private void Run()
    {
        while (!_disposed)
        {
            var due = Interlocked.Read(ref _due);
            var left = due - Stopwatch.GetTimestamp();
            if (due == long.MaxValue)
            {
                _changed.WaitOne();
            }
            else if (left > 0)
            {
                // Rounded up, so the wait never ends just short of the time.
                _changed.WaitOne((int)Math.Ceiling(left * 1000.0 / Stopwatch.Frequency));
            }
            else if (Interlocked.CompareExchange(ref _due, long.MaxValue, due) == due)
            {
                Send();
            }
        }
    }

    /// <summary>
    /// Over a connection of its own to the X server: a client message to the window our process
    /// owns, which the X server hands to the client that made it.
    /// </summary>
    private sealed partial class X11Waker : WindowWaker
    {
        private const int ClientMessage = 33;
        private readonly nint _display;
        private readonly nuint _window;

        private X11Waker(nint display, nuint window)
        {
            _display = display;
            _window = window;
        }

        public static X11Waker? Connect()
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                return null;
            }

            var window = WindowOfThisProcess(display);
            if (window == 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }

            return new X11Waker(display, window);
        }

        protected override void Send()
        {
            // An XClientMessageEvent inside the 192-byte XEvent union: type, then the window at 32, format at 48.
            var xevent = stackalloc byte[192];
            new Span<byte>(xevent, 192).Clear();
            *(int*)xevent = ClientMessage;
            *(nuint*)(xevent + 32) = _window;
            *(int*)(xevent + 48) = 32;
            _ = XSendEvent(_display, _window, 0, 0, xevent);
            _ = XFlush(_display);
        }

        protected override void Close() => XCloseDisplay(_display);

        [LibraryImport("libX11.so.6")]
        private static partial int XSendEvent(nint display, nuint window, int propagate, nint eventMask, byte* xevent);
    }

    /// <summary>An empty message posted to the window, which ends the wait for its messages.</summary>
    private sealed partial class Win32Waker(nint window) : WindowWaker
    {
        protected override void Send() => PostMessageW(window, 0, 0, 0);

        protected override void Close()
        {
        }

        [LibraryImport("user32.dll")]
        [return: MarshalAs(UnmanagedType.Bool)]
        private static partial bool PostMessageW(nint window, uint message, nuint wParam, nint lParam);
    }
}
