/*
 * Turns raw X button events into counts of presses and releases for a caller that polls. Open
 * connects, finds the window, selects the events and seeds the inside and focus flags. Poll then
 * drains the queue in order, letting crossings and focus changes update those flags and letting
 * each button event be judged by them. The counts add up across polls until Forget or ForgetBack
 * zeroes them. Dispose ends the connection and frees the event buffer.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using static Pastimes.Desktop.Xlib;

namespace Pastimes.Desktop;

/// <summary>
/// Hears the left and back buttons' presses and releases straight from the X server (XInput2's raw
/// events, on a connection of our own). Raw events come from the whole screen, so the same
/// connection follows the pointer in and out of our window and the window's focus, in the order
/// the server saw them: only a press made inside the focused window counts. Wherever there is no
/// X server, no XInput2 or no window of ours it is not opened and costs nothing.
/// </summary>
internal sealed partial class X11Buttons : IButtonReader
{
    private const int EnterNotify = 7;
    private const int LeaveNotify = 8;
    private const int FocusIn = 9;
    private const int FocusOut = 10;
    private const int GenericEvent = 35;
    private const nint EnterWindowMask = 1 << 4;
    private const nint LeaveWindowMask = 1 << 5;
    private const nint FocusChangeMask = 1 << 21;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    /// <summary>The thumb button that goes back, as X numbers the buttons.</summary>
    private const int BackButton = 8;

    /// <summary>An XEvent is a union of 24 longs.</summary>
    private const int EventSize = 24 * 8;

    private readonly IntPtr _display;
    private readonly nuint _window;
    /// <summary>
    /// The number this server gave XInputExtension; Poll compares it with each generic event, since
    /// other extensions send those too.
    /// </summary>
    private readonly int _opcode;
    /// <summary>
    /// One unmanaged buffer that XNextEvent overwrites for each event, so nothing read from it
    /// outlasts a turn of Poll's loop.
    /// </summary>
    private readonly IntPtr _event = Marshal.AllocHGlobal(EventSize);

    /// <summary>
    /// Both flags describe the moment of the last event Poll took, not the present, so a press is
    /// matched with the state it was made in.
    /// </summary>
    private bool _inside;
    private bool _focused;

    private X11Buttons(IntPtr display, nuint window, int opcode, bool inside, bool focused)
    {
        _display = display;
        _window = window;
        _opcode = opcode;
        _inside = inside;
        _focused = focused;
    }

    public int Presses { get; private set; }

    /// <summary>
    /// Never more than Presses: a release counts only while a counted press is still open. A press
    /// made outside leaves 0 and 0, so its release is dropped.
    /// </summary>
    public int Releases { get; private set; }

    public int BackPresses { get; private set; }

    /// <summary>Listens on the display in DISPLAY to the window this process made; null where that can't be done.</summary>
    public static unsafe X11Buttons? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            // Passed by reference: the version asked for goes in, and the one the server supports
            // is written back.
            int major = 2, minor = 2;
            var window = WindowOfThisProcess(display);
            if (window == 0 || !XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }

            // Selected before the pointer and focus are read, so no crossing falls between the two.
            XSelectInput(display, window, EnterWindowMask | LeaveWindowMask | FocusChangeMask);
            // x and y are relative to the window, so at a width of 800 the pointer is inside from
            // 0 to 799.
            var inside = XQueryPointer(display, window, out _, out _, out _, out _, out var x, out var y, out _)
                && XGetGeometry(display, window, out _, out _, out _, out var width, out var height, out _, out _) != 0
                && x >= 0 && y >= 0 && x < width && y < height;
            XGetInputFocus(display, out var focus, out _);

            // One bit for each event type, eight to a byte: 15 is bit 7 of byte 1, and 16 is bit 0
            // of byte 2.
            var mask = stackalloc byte[4];
            mask[RawButtonPress / 8] |= 1 << (RawButtonPress % 8);
            mask[RawButtonRelease / 8] |= 1 << (RawButtonRelease % 8);
            var eventMask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
            // Raw events are delivered only to selections on a root window, hence not our own
            // window here.
            XISelectEvents(display, XDefaultRootWindow(display), &eventMask, 1);
            XFlush(display);
            return new X11Buttons(display, window, opcode, inside, focus == window);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public unsafe bool Poll()
    {
        var heard = false;
        // XNextEvent blocks on an empty queue; asking XPending first keeps Poll from ever waiting.
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            // Every X event starts with its type, so Type can be read before it is known whether
            // the rest is a cookie.
            var cookie = (Cookie*)_event;
            switch (cookie->Type)
            {
                case EnterNotify:
                    _inside = true;
                    continue;
                case LeaveNotify:
                    _inside = false;
                    continue;
                case FocusIn:
                    _focused = true;
                    continue;
                case FocusOut:
                    _focused = false;
                    continue;
            }

            // XGetEventData comes last because what it fetches must be freed; past this point each
            // path has to reach XFreeEventData.
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode || !XGetEventData(_display, _event))
            {
                continue;
            }

            var raw = (RawEvent*)cookie->Data;
            // Taken at this event's place in the queue: a leave queued ahead of a press makes that
            // press not ours.
            var ours = _inside && _focused;
            if (raw->Detail == BackButton && cookie->EvType == RawButtonPress && ours)
            {
                heard = true;
                BackPresses++;
            }
            else if (raw->Detail == LeftButton && cookie->EvType == RawButtonPress && ours)
            {
                heard = true;
                Presses++;
            }
            else if (raw->Detail == LeftButton && cookie->EvType == RawButtonRelease && Presses > Releases)
            {
                // Wherever the pointer has gone since, a press of ours is let go.
                heard = true;
                Releases++;
            }

            XFreeEventData(_display, _event);
        }

        return heard;
    }

    /// <summary>
    /// Both go together, which keeps Releases from passing Presses; if the button is still down,
    /// its later release finds 0 and 0 and isn't counted.
    /// </summary>
    public void Forget() => Presses = Releases = 0;

    public void ForgetBack() => BackPresses = 0;

    /// <summary>
    /// Asks the server for the position now, apart from the queued events. It is relative to the
    /// window and can lie outside it; null when the pointer is on another screen.
    /// </summary>
    public Vector2? Pointer() =>
        XQueryPointer(_display, _window, out _, out _, out _, out _, out var x, out var y, out _) ? new Vector2(x, y) : null;

    public void Dispose()
    {
        // Poll needs the connection and the buffer, and Pointer the connection, so neither may be
        // called afterwards.
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    /// <summary>XGenericEventCookie.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Cookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint CookieId;
        /// <summary>
        /// Filled by XGetEventData and valid only until XFreeEventData.
        /// </summary>
        public IntPtr Data;
    }

    /// <summary>The start of XIRawEvent, up to the button.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        /// <summary>
        /// Only Detail is read; the fields ahead of it hold it at its offset, 56 bytes in on
        /// 64-bit, so none can be dropped or reordered.
        /// </summary>
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, IntPtr xevent);

    [LibraryImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    /// <summary>
    /// Zero means success here, while XGetGeometry returns zero on failure.
    /// </summary>
    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libX11.so.6")]
    private static partial int XSelectInput(IntPtr display, nuint window, nint mask);

    [LibraryImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY, out int x, out int y, out uint buttons);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetGeometry(IntPtr display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetInputFocus(IntPtr display, out nuint focus, out int revertTo);

    [LibraryImport("libXi.so.6")]
    private static unsafe partial int XISelectEvents(IntPtr display, nuint window, EventMask* masks, int count);
}
