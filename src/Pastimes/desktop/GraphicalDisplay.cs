namespace Pastimes.Desktop;

public static class GraphicalDisplay
{
    /// <summary>Why the window can't open, as one plain line; null when there is a display to open it on.</summary>
    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        return IsSet("DISPLAY") || IsSet("WAYLAND_DISPLAY")
            ? null
            : "Pastimes needs a graphical display: no DISPLAY or WAYLAND_DISPLAY is set.";
    }

    private static bool IsSet(string variable) => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(variable));
}
