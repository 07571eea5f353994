/*
 * Runs one command against one window and reports on standard output as plain lines. Main turns
 * the X window number into a window handle and then a root node, and hands that to Walk or Probe.
 * Both reach other elements through Navigate, which unpacks a node from the array the native call
 * returns, and read values through Property, whose result Text, Int, Bool and Box format by
 * variant type. A failed native call becomes 0, an empty variant or a printed code rather than an
 * exception. Probe also registers Heard, which native code calls back when an event arrives.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

[assembly: DisableRuntimeMarshalling]

namespace Pastimes.UiaClient;

/// <summary>
/// Reads a window's UI Automation tree with uiautomationcore's own client functions (the node
/// handles, not IUIAutomation, which Wine 8 does not serve), one line for each thing it finds:
///
///   Pastimes.UiaClient.exe tree XWINDOW          every element: depth, control type, name, states, box
///   Pastimes.UiaClient.exe probe XWINDOW NAME    what the client side can do beyond reading
///
/// The window is named by its X window, as the tests know it: more than one app may be open.
/// </summary>
internal static unsafe partial class Program
{
    /// <summary>
    /// Property ids go to UiaGetPropertyValue as they stand; event ids go to UiaAddEvent and are
    /// the numbers Heard prints.
    /// </summary>
    private const int NameProperty = 30005;
    private const int ControlTypeProperty = 30003;
    private const int BoundingRectangleProperty = 30001;
    private const int HasKeyboardFocusProperty = 30008;
    private const int IsEnabledProperty = 30010;
    private const int IsInvokePatternAvailableProperty = 30031;
    private const int HelpTextProperty = 30013;
    private const int FocusChangedEvent = 20005;
    private const int NotificationEvent = 20035;

    /// <summary>
    /// Type tags of a Variant, telling which form its Data holds. VtArray is a flag combined with
    /// an element type: an array of doubles is 0x2000 | 5 = 0x2005.
    /// </summary>
    private const ushort VtI4 = 3;
    private const ushort VtR8 = 5;
    private const ushort VtBstr = 8;
    private const ushort VtBool = 11;
    private const ushort VtArray = 0x2000;

    /// <summary>
    /// Exit code 2 means no window matched, 1 that the window gave no root node, 0 that the command
    /// ran; results of single calls are only in the output. The X window number is parsed as
    /// decimal, and args[2] is read for probe alone.
    /// </summary>
    private static int Main(string[] args)
    {
        var window = WindowOf(nuint.Parse(args[1], CultureInfo.InvariantCulture));
        if (window == 0)
        {
            Console.WriteLine("no window");
            return 2;
        }

        Console.WriteLine("window " + window);
        var hr = UiaNodeFromHandle(window, out var root);
        Console.WriteLine("UiaNodeFromHandle " + Hex(hr));
        if (hr < 0)
        {
            return 1;
        }

        switch (args[0])
        {
            case "tree":
                Walk(root, 0);
                break;
            case "probe":
                // An unmatched name falls back to the root, so the name Probe prints first shows
                // which element was really used.
                Probe(Find(root, args[2]) ?? root);
                break;
        }

        Console.Out.Flush();
        return 0;
    }

    /// <summary>The top-level window Wine made for the X window.</summary>
    private static nint WindowOf(nuint x11)
    {
        // Null class and title match every top-level window, and passing the last window back in
        // continues the search after it. A result of 0 ends the loop.
        for (var window = FindWindowExW(0, 0, null, null); window != 0; window = FindWindowExW(0, window, null, null))
        {
            if ((nuint)GetPropW(window, "__wine_x11_whole_window") == x11)
            {
                return window;
            }
        }

        return 0;
    }

    /// <summary>
    /// Prints a node before its children, so depth together with line order is enough to rebuild
    /// the tree. Direction 3 gives the first child and 1 the next sibling.
    /// </summary>
    private static void Walk(nint node, int depth)
    {
        Console.WriteLine($"node {depth} {Int(node, ControlTypeProperty)} \"{Text(node, NameProperty)}\" enabled={Bool(node, IsEnabledProperty)} focused={Bool(node, HasKeyboardFocusProperty)} invoke={Bool(node, IsInvokePatternAvailableProperty)} box={Box(node)} help=\"{Text(node, HelpTextProperty)}\"");
        for (var child = Navigate(node, 3); child != 0; child = Navigate(child, 1))
        {
            Walk(child, depth + 1);
        }
    }

    /// <summary>
    /// Depth-first, starting with the node itself, so the first exact, case-sensitive match in the
    /// order Walk prints wins. Null means no match.
    /// </summary>
    private static nint? Find(nint node, string name)
    {
        if (Text(node, NameProperty) == name)
        {
            return node;
        }

        for (var child = Navigate(node, 3); child != 0; child = Navigate(child, 1))
        {
            if (Find(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// What a client can ask beyond reading: whether providers are to raise events, and events. Wine 8 has no UiaGetPatternProvider
    /// UiaSetFocus nor UiaNodeFromFocus (a call ends the process), so no pattern can be reached from here.
    /// </summary>
    private static void Probe(nint node)
    {
        Console.WriteLine("probe \"" + Text(node, NameProperty) + "\"");
        var uiautomation = NativeLibrary.Load("uiautomationcore.dll");
        // Only looks the export up. Calling a function the library lacks would throw instead of
        // giving an answer to print.
        Console.WriteLine("UiaRaiseNotificationEvent exported=" + NativeLibrary.TryGetExport(uiautomation, "UiaRaiseNotificationEvent", out _));
        // Asked before the handlers below are added, so the answer doesn't come from this client's
        // own registrations.
        Console.WriteLine("UiaClientsAreListening " + UiaClientsAreListening());
        var hr = AddEvent(node, FocusChangedEvent, out _);
        Console.WriteLine("UiaAddEvent(FocusChanged) " + Hex(hr));
        hr = AddEvent(node, NotificationEvent, out _);
        Console.WriteLine("UiaAddEvent(Notification) " + Hex(hr));
    }

    /// <summary>
    /// Asks for the name to be cached with each event, which is where Heard finds it. Scope 7 is 1
    /// + 2 + 4: the element, its children and its descendants. The request points at locals of this
    /// method, so those pointers are good only until it returns.
    /// </summary>
    private static int AddEvent(nint node, int eventId, out nint handle)
    {
        var condition = new Condition();
        var property = NameProperty;
        var request = new CacheRequest { ViewCondition = &condition, Scope = 1, Properties = &property, PropertyCount = 1, Mode = 1 };
        delegate* unmanaged[Stdcall]<nint, nint, nint, void> callback = &Heard;
        return UiaAddEvent(node, eventId, callback, 7, null, 0, &request, out handle);
    }

    /// <summary>
    /// Called by native code, so the calling convention must match the pointer type in AddEvent,
    /// and an exception must not escape: it would end the process.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static void Heard(nint args, nint data, nint tree)
    {
        var name = "";
        if (data != 0)
        {
            var variant = default(Variant);
            // Row 0, column 1: column 0 holds the node, as NodeAt reads it, and column 1 the first
            // requested property, here the name.
            int* at = stackalloc int[2] { 0, 1 };
            if (SafeArrayGetElement(data, at, &variant) >= 0 && variant.Type == VtBstr)
            {
                name = Marshal.PtrToStringBSTR(variant.Data);
            }
        }

        // The event id is the second 32-bit field of the arguments, after the event kind, hence
        // the offset of 4 bytes.
        Console.WriteLine("event " + *(int*)(args + 4) + " \"" + name + "\"");
        Console.Out.Flush();
    }

    /// <summary>
    /// Returns 0 both when there is no such neighbour and when the call fails. A failure also
    /// prints a line, which can stand among the node lines, and ends the caller's loop over
    /// siblings.
    /// </summary>
    private static nint Navigate(nint node, int direction)
    {
        var condition = new Condition();
        var request = new CacheRequest { ViewCondition = &condition, Scope = 1, Mode = 1 };
        var hr = UiaNavigate(node, direction, &condition, &request, out var data, out _);
        if (hr < 0)
        {
            Console.WriteLine("UiaNavigate " + direction + " " + Hex(hr));
            return 0;
        }

        return data == 0 ? 0 : NodeAt(data);
    }

    /// <summary>The node of the first row of a cached result.</summary>
    private static nint NodeAt(nint data)
    {
        var variant = default(Variant);
        int* at = stackalloc int[2] { 0, 0 };
        return SafeArrayGetElement(data, at, &variant) >= 0 && UiaHUiaNodeFromVariant(&variant, out var node) >= 0 ? node : 0;
    }

    /// <summary>
    /// A failed read gives a default variant of type 0, which matches none of the tags, so the
    /// formatters below fall back to "-" or an empty string.
    /// </summary>
    private static Variant Property(nint node, int property)
    {
        var value = default(Variant);
        var hr = UiaGetPropertyValue(node, property, &value);
        return hr >= 0 ? value : default;
    }

    private static string Text(nint node, int property) => Property(node, property) is { Type: VtBstr } v ? Marshal.PtrToStringBSTR(v.Data) : "";

    private static string Int(nint node, int property) => Property(node, property) is { Type: VtI4 } v ? ((int)v.Data).ToString(CultureInfo.InvariantCulture) : "-";

    /// <summary>
    /// A variant boolean is 16 bits wide with true stored as -1, so only the low 16 bits of Data
    /// are tested.
    /// </summary>
    private static string Bool(nint node, int property) => Property(node, property) is { Type: VtBool } v ? ((short)v.Data != 0 ? "yes" : "no") : "-";

    /// <summary>
    /// Left, top, width and height, rounded to whole numbers: 10.4, 20, 300, 40 prints as
    /// "10,20,300,40". Gives "-" unless the value is a non-null array of doubles.
    /// </summary>
    private static string Box(nint node)
    {
        var value = Property(node, BoundingRectangleProperty);
        if (value.Type != (VtArray | VtR8) || value.Data == 0)
        {
            return "-";
        }

        double* box;
        if (SafeArrayAccessData(value.Data, (void**)&box) < 0)
        {
            return "-";
        }

        // The text is made before the array is released, because the pointer is valid only between
        // the access and unaccess calls.
        var text = string.Create(CultureInfo.InvariantCulture, $"{box[0]:0},{box[1]:0},{box[2]:0},{box[3]:0}");
        SafeArrayUnaccessData(value.Data);
        return text;
    }

    /// <summary>
    /// Eight digits, so a failure shows in its usual form: -2147467259 prints as 0x80004005.
    /// </summary>
    private static string Hex(int hr) => "0x" + hr.ToString("x8", CultureInfo.InvariantCulture);

    /// <summary>
    /// Must match the native VARIANT in size and layout, since native code writes through pointers
    /// to it. The four 16-bit fields put Data at offset 8, and Data2 fills out the full size: 24
    /// bytes in a 64-bit process.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Variant
    {
        public ushort Type;
        public ushort Reserved1;
        public ushort Reserved2;
        public ushort Reserved3;
        public nint Data;
        public nint Data2;
    }

    /// <summary>UiaCondition of ConditionType_True: every element.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Condition
    {
        public int Type;
    }

    /// <summary>
    /// Field order and types mirror the native request, with padding as C lays it out: in a 64-bit
    /// process Properties sits at offset 16, after Scope and 4 bytes of padding. Fields left unset
    /// are null or 0, meaning no properties or patterns are requested.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct CacheRequest
    {
        public Condition* ViewCondition;
        public int Scope;
        public int* Properties;
        public int PropertyCount;
        public int* Patterns;
        public int PatternCount;
        public int Mode;
    }

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint FindWindowExW(nint parent, nint after, string? className, string? title);

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint GetPropW(nint window, string name);

    [LibraryImport("uiautomationcore.dll")]
    private static partial int UiaNodeFromHandle(nint window, out nint node);

    [LibraryImport("uiautomationcore.dll")]
    private static partial int UiaGetPropertyValue(nint node, int property, Variant* value);

    [LibraryImport("uiautomationcore.dll")]
    private static partial int UiaNavigate(nint node, int direction, Condition* condition, CacheRequest* request, out nint data, out nint tree);

    /// <summary>
    /// The native result is a 32-bit BOOL, and the import generator needs the marshalling of a bool
    /// spelled out.
    /// </summary>
    [LibraryImport("uiautomationcore.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool UiaClientsAreListening();

    [LibraryImport("uiautomationcore.dll")]
    private static partial int UiaHUiaNodeFromVariant(Variant* value, out nint node);

    [LibraryImport("uiautomationcore.dll")]
    private static partial int UiaAddEvent(nint node, int eventId, delegate* unmanaged[Stdcall]<nint, nint, nint, void> callback, int scope, int* properties, int count, CacheRequest* request, out nint handle);

    [LibraryImport("oleaut32.dll")]
    private static partial int SafeArrayGetElement(nint array, int* indices, void* value);

    [LibraryImport("oleaut32.dll")]
    private static partial int SafeArrayAccessData(nint array, void** data);

    [LibraryImport("oleaut32.dll")]
    private static partial int SafeArrayUnaccessData(nint array);
}
