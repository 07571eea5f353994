using static Pastimes.Desktop.Xlib;

namespace Pastimes.Desktop;

/// <summary>
/// Whether a window can be opened at all. raylib carries on after failing to reach a display and
/// then crashes inside its window set-up, so the app asks first. On Linux its GLFW speaks only X11:
/// this opens and closes an X connection the way GLFW would.
/// </summary>
public static class GraphicalDisplay
{
    /// <summary>Why the window can't open, as one plain line; null when there is a display to open it on.</summary>
    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        if (!IsSet("DISPLAY") && !IsSet("WAYLAND_DISPLAY"))
        {
            return "Pastimes needs a graphical display: no DISPLAY or WAYLAND_DISPLAY is set.";
        }

        return CanReachX()
            ? null
            : "Pastimes could not reach the graphical display " + Environment.GetEnvironmentVariable("DISPLAY") + ".";
    }

    private static bool IsSet(string variable) => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(variable));

    private static bool CanReachX()
    {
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
}
