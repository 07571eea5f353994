using System.Runtime.InteropServices;

namespace Pastimes.Desktop;

/// <summary>
/// The system's double-click time: Windows says it; elsewhere the desktops' common default,
/// since X11 keeps none of its own and each toolkit reads its own setting.
/// </summary>
internal static partial class DoubleClickTime
{
    private const double Common = 0.4;

    public static double Seconds()
    {
        if (!OperatingSystem.IsWindows())
        {
            return Common;
        }

        var milliseconds = GetDoubleClickTime();
        return milliseconds is > 0 and <= 5000 ? milliseconds / 1000.0 : Common;
    }

    [LibraryImport("user32.dll")]
    private static partial uint GetDoubleClickTime();
}
