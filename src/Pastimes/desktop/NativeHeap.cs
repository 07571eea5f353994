using System.Runtime.InteropServices;

namespace Pastimes.Desktop;

/// <summary>
/// The C library's allocator keeps memory freed in the middle of its heap for the next
/// allocation rather than handing it back; after letting go of caches the app asks it to.
/// </summary>
internal static partial class NativeHeap
{
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library, with its own ways.
        }
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
