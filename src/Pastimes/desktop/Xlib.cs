using System.Runtime.InteropServices;

namespace Pastimes.Desktop;

/// <summary>The X11 calls more than one part of the desktop host makes: a connection of its own, its root window, our own window, a flush.</summary>
internal static unsafe partial class Xlib
{
    private const string Library = "libX11.so.6";

    /// <summary>A new connection to the display in DISPLAY; 0 when there is none.</summary>
    [LibraryImport(Library)]
    public static partial nint XOpenDisplay(nint name);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    public static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(Library)]
    public static partial int XFlush(nint display);

    /// <summary>
    /// The window this process made (its _NET_WM_PID is ours); 0 when there is none. raylib's
    /// GetWindowHandle gives GLFW's window record on Linux, not the X window, and the
    /// glfwGetX11Window that would turn one into the other is not exported from raylib's library.
    /// </summary>
    public static nuint WindowOfThisProcess(nint display)
    {
        var pid = XInternAtom(display, "_NET_WM_PID", onlyIfExists: 1);
        return pid == 0 ? 0 : Find(display, XDefaultRootWindow(display), pid, (uint)Environment.ProcessId);
    }

    /// <summary>The first window under <paramref name="parent"/> whose _NET_WM_PID is ours, breadth first.</summary>
    private static nuint Find(nint display, nuint parent, nuint pidAtom, uint pid)
    {
        if (XQueryTree(display, parent, out _, out _, out var children, out var count) == 0)
        {
            return 0;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                if (PidOf(display, children[i], pidAtom) == pid)
                {
                    return children[i];
                }
            }

            for (var i = 0; i < count; i++)
            {
                if (Find(display, children[i], pidAtom, pid) is var found and not 0)
                {
                    return found;
                }
            }

            return 0;
        }
        finally
        {
            if (children is not null)
            {
                _ = XFree(children);
            }
        }
    }

    private static uint? PidOf(nint display, nuint window, nuint pidAtom)
    {
        const nuint cardinal = 6;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, cardinal, out _, out var format, out var items, out _, out var data) != 0 || data is null)
        {
            return null;
        }

        uint? pid = format == 32 && items == 1 ? (uint)*(nuint*)data : null;
        _ = XFree(data);
        return pid;
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(Library)]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport(Library)]
    private static partial int XGetWindowProperty(
        nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    [LibraryImport(Library)]
    private static partial int XFree(void* data);
}
