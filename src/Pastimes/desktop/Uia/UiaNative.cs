/*
 * Binds the native calls a window needs to answer UI Automation, and builds the two kinds of
 * SAFEARRAY that go back to it as raw pointers. Both builders work alike: they create a
 * one-dimensional array of the full length, then store the items one at a time, turning a failed
 * store into an exception. The imports that return int give back an HRESULT unchecked, so their
 * callers must look at it. Providers cross as raw COM pointers, which the caller converts and
 * releases around the call.
 */
using System.Runtime.InteropServices;
using System.Runtime.InteropServices.Marshalling;

namespace Pastimes.Desktop.Uia;

/// <summary>The Windows functions the provider calls: uiautomationcore's own, a window's, and SAFEARRAYs for what UI Automation frees.</summary>
internal static unsafe partial class UiaNative
{
    public const uint GetObjectMessage = 0x003D; // WM_GETOBJECT
    public const int RootObjectId = -25; // UiaRootObjectId, in lParam
    public const int WindowProcedureIndex = -4; // GWLP_WNDPROC

    private const ushort VariantInt = 3; // VT_I4
    private const ushort VariantUnknown = 13; // VT_UNKNOWN

    /// <summary>A SAFEARRAY of VT_I4, which the caller frees.</summary>
    public static nint IntArray(ReadOnlySpan<int> values)
    {
        // The lower bound is 0, so native indices match the span's. An empty span gives an array
        // of no elements and skips the loop.
        var array = SafeArrayCreateVector(VariantInt, 0, (uint)values.Length);
        for (var i = 0; i < values.Length; i++)
        {
            // The native call reads the element through a pointer, so it gets the address of this
            // local copy.
            var value = values[i];
            Marshal.ThrowExceptionForHR(SafeArrayPutElement(array, &i, &value));
        }

        return array;
    }

    /// <summary>A SAFEARRAY of VT_UNKNOWN holding the elements' providers, which the caller frees.</summary>
    public static nint ProviderArray(IReadOnlyList<IRawElementProviderSimple> elements)
    {
        var array = SafeArrayCreateVector(VariantUnknown, 0, (uint)elements.Count);
        for (var i = 0; i < elements.Count; i++)
        {
            // The array takes a reference of its own.
            var pointer = ComInterfaceMarshaller<IRawElementProviderSimple>.ConvertToUnmanaged(elements[i]);
            var index = i;
            // For VT_UNKNOWN the interface pointer is itself the argument, not the address of a
            // variable holding it, as it is for VT_I4.
            var hr = SafeArrayPutElement(array, &index, pointer);
            // Released before the result is checked, so a failed store doesn't leak this reference
            // when the next line throws.
            ComInterfaceMarshaller<IRawElementProviderSimple>.Free(pointer);
            Marshal.ThrowExceptionForHR(hr);
        }

        return array;
    }

    [LibraryImport("oleaut32.dll")]
    private static partial nint SafeArrayCreateVector(ushort type, int lowerBound, uint count);

    [LibraryImport("oleaut32.dll")]
    private static partial int SafeArrayPutElement(nint array, int* indices, void* value);

    [LibraryImport("uiautomationcore.dll")]
    public static partial int UiaHostProviderFromHwnd(IntPtr window, out nint provider);

    /// <summary>
    /// The result is what the window procedure must return for WM_GETOBJECT, with that message's
    /// own wParam and lParam passed in.
    /// </summary>
    [LibraryImport("uiautomationcore.dll")]
    public static partial nint UiaReturnRawElementProvider(IntPtr window, nint wParam, nint lParam, void* provider);

    [LibraryImport("uiautomationcore.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    public static partial bool UiaClientsAreListening();

    [LibraryImport("uiautomationcore.dll")]
    public static partial int UiaRaiseAutomationEvent(void* provider, int eventId);

    /// <summary>The VARIANTs are passed by value, which 64-bit Windows does as a pointer to the caller's copy.</summary>
    [LibraryImport("uiautomationcore.dll")]
    public static partial int UiaRaiseAutomationPropertyChangedEvent(void* provider, int propertyId, ComVariant* oldValue, ComVariant* newValue);

    /// <summary>
    /// The length counts ints, not bytes.
    /// </summary>
    [LibraryImport("uiautomationcore.dll")]
    public static partial int UiaRaiseStructureChangedEvent(void* provider, int changeType, int* runtimeId, int runtimeIdLength);

    [LibraryImport("uiautomationcore.dll")]
    public static partial int UiaDisconnectProvider(void* provider);

    /// <summary>
    /// Returns the value it replaced, or 0 on failure.
    /// </summary>
    [LibraryImport("user32.dll")]
    public static partial IntPtr SetWindowLongPtrW(IntPtr window, int index, IntPtr value);

    [LibraryImport("user32.dll")]
    public static partial IntPtr GetWindowLongPtrW(IntPtr window, int index);

    /// <summary>
    /// A replaced procedure must be called through this, since the stored value may be a handle and
    /// not a function's address.
    /// </summary>
    [LibraryImport("user32.dll")]
    public static partial nint CallWindowProcW(IntPtr previous, IntPtr window, uint message, nint wParam, nint lParam);

    [LibraryImport("user32.dll")]
    public static partial nint DefWindowProcW(IntPtr window, uint message, nint wParam, nint lParam);

    /// <summary>
    /// Left and Top come back as 0, so placing the client area on the screen also takes
    /// ClientToScreen.
    /// </summary>
    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    public static partial bool GetClientRect(IntPtr window, Rect* rect);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    public static partial bool ClientToScreen(IntPtr window, Point* point);

    /// <summary>POINT.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Point
    {
        public int X;
        public int Y;
    }

    /// <summary>RECT.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Rect
    {
        public int Left;
        public int Top;
        /// <summary>
        /// Right and Bottom lie just outside the rectangle: Left 10 and Right 30 make a width of
        /// 20.
        /// </summary>
        public int Right;
        public int Bottom;
    }
}
