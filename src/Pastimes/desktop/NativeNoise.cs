using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pastimes.Desktop;

/// <summary>
/// Native libraries that print to standard error on their own. Without a sound card ALSA writes
/// some thirty lines while the sound device is looked for; the app says what matters in one line
/// of its debug log, and the rest is for --verbose.
/// </summary>
internal static unsafe partial class NativeNoise
{
    /// <summary>Hands ALSA's error reports to a handler that drops them. Must come before the sound device is opened.</summary>
    public static void QuietAudioLibraries()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = SetAlsaErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&DropAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA, so nothing of it to hear.
        }
    }

    // ALSA calls this as a variadic function; the arguments after the format are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void DropAlsaError(nint file, int line, nint function, int error, nint format)
    {
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetAlsaErrorHandler(nint handler);
}
