using System.Runtime.InteropServices;

namespace Pastimes.Desktop;

/// <summary>
/// On Windows the program is a windowed one, which starts with no console: started from a terminal,
/// its usage, version and refusals would go nowhere. It takes the terminal's console, where there is
/// one, so they and the exit code reach whoever typed the command.
/// </summary>
internal static partial class ParentConsole
{
    private const uint ParentProcess = unchecked((uint)-1); // ATTACH_PARENT_PROCESS

    /// <summary>Attaches before anything is written: the console's streams are opened on first use. Streams already redirected stay as they are.</summary>
    public static void Attach()
    {
        if (OperatingSystem.IsWindows())
        {
            // Started from Explorer there is no console to attach to, and nothing to say.
            AttachConsole(ParentProcess);
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);
}
