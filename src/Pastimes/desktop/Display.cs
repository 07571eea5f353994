using System.Runtime.InteropServices;

namespace Pastimes.Desktop;

/// <summary>
/// Whether a window can be opened at all. raylib 5.5 carries on after failing to reach a display
/// and then crashes, so the host asks first. On Linux its GLFW speaks only X11: this opens and
/// closes an X connection the way GLFW would.
/// </summary>
internal static partial class Display
{
    public static bool IsAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                return false;
            }

            _ = XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
