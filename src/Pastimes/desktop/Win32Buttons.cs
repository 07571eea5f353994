using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pastimes.Desktop;

/// <summary>
/// Hears the left and back buttons from the window's own messages: it puts a window procedure of
/// its own in front of the one raylib's window has, counts the button messages, and hands every
/// message on unchanged. Windows sends them only for presses on the window itself.
/// </summary>
internal sealed unsafe partial class Win32Buttons : IButtonReader
{
    private const int WindowProcedureIndex = -4; // GWLP_WNDPROC
    private const uint LeftButtonDown = 0x0201; // WM_LBUTTONDOWN
    private const uint LeftButtonUp = 0x0202; // WM_LBUTTONUP
    private const uint LeftButtonDoubleClick = 0x0203; // WM_LBUTTONDBLCLK: the second press of a double click
    private const uint ExtraButtonDown = 0x020B; // WM_XBUTTONDOWN
    private const int BackButton = 1; // XBUTTON1, in the high word of wParam

    /// <summary>
    /// A window procedure is a plain function, so it finds its reader here. There is one window, and
    /// its messages come on the thread that polls it, so nothing here is shared between threads.
    /// </summary>
    private static Win32Buttons? s_listening;

    private readonly IntPtr _window;
    private IntPtr _previous;
    private bool _heard;

    private Win32Buttons(IntPtr window) => _window = window;

    public int Presses { get; private set; }

    public int Releases { get; private set; }

    public int BackPresses { get; private set; }

    /// <summary>Listens to the window whose handle raylib gives; null where that can't be done.</summary>
    public static Win32Buttons? Open(IntPtr window)
    {
        if (!OperatingSystem.IsWindows() || window == IntPtr.Zero || s_listening is not null)
        {
            return null;
        }

        var reader = new Win32Buttons(window);
        s_listening = reader;
        delegate* unmanaged[Stdcall]<IntPtr, uint, nint, nint, nint> procedure = &WindowProcedure;
        reader._previous = SetWindowLongPtrW(window, WindowProcedureIndex, (IntPtr)procedure);
        if (reader._previous == IntPtr.Zero)
        {
            s_listening = null;
            return null;
        }

        return reader;
    }

    /// <summary>The messages are counted as they are dispatched; this only says whether any came.</summary>
    public bool Poll()
    {
        var heard = _heard;
        _heard = false;
        return heard;
    }

    public void Forget() => Presses = Releases = 0;

    public void ForgetBack() => BackPresses = 0;

    public Vector2? Pointer()
    {
        var point = default(Point);
        return GetCursorPos(&point) && ScreenToClient(_window, &point) ? new Vector2(point.X, point.Y) : null;
    }

    /// <summary>Puts the window's own procedure back, before the window closes.</summary>
    public void Dispose()
    {
        if (s_listening == this)
        {
            SetWindowLongPtrW(_window, WindowProcedureIndex, _previous);
            s_listening = null;
        }
    }

    private void Hear(uint message, nint wParam)
    {
        switch (message)
        {
            case LeftButtonDown or LeftButtonDoubleClick:
                Presses++;
                _heard = true;
                break;
            case LeftButtonUp:
                Releases++;
                _heard = true;
                break;
            case ExtraButtonDown when ((wParam >> 16) & 0xFFFF) == BackButton:
                BackPresses++;
                _heard = true;
                break;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint WindowProcedure(IntPtr window, uint message, nint wParam, nint lParam)
    {
        if (s_listening is not { _previous: not 0 } reader)
        {
            return DefWindowProcW(window, message, wParam, lParam);
        }

        reader.Hear(message, wParam);
        return CallWindowProcW(reader._previous, window, message, wParam, lParam);
    }

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetCursorPos(Point* point);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool ScreenToClient(IntPtr window, Point* point);

    [LibraryImport("user32.dll")]
    private static partial IntPtr SetWindowLongPtrW(IntPtr window, int index, IntPtr value);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(IntPtr previous, IntPtr window, uint message, nint wParam, nint lParam);

    [LibraryImport("user32.dll")]
    private static partial nint DefWindowProcW(IntPtr window, uint message, nint wParam, nint lParam);

    /// <summary>POINT.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Point
    {
        public int X;
        public int Y;
    }
}
