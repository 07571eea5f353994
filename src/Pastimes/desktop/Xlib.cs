using System.Runtime.InteropServices;

namespace Pastimes.Desktop;

/// <summary>The X11 calls more than one part of the desktop host makes: a connection of its own, its root window, a flush.</summary>
internal static partial class Xlib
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
}
