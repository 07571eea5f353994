using System.Runtime.InteropServices;
using System.Runtime.InteropServices.Marshalling;

namespace Pastimes.Desktop.Uia;

// The provider side of UI Automation, as uiautomationcore.dll calls it: each interface's methods in
// their table's order. What hands a pointer over raw (IUnknown, SAFEARRAY, a host's provider) is nint.

/// <summary>A rectangle in screen pixels.</summary>
[StructLayout(LayoutKind.Sequential)]
internal readonly record struct UiaRect(double Left, double Top, double Width, double Height);

internal enum NavigateDirection
{
    Parent,
    NextSibling,
    PreviousSibling,
    FirstChild,
    LastChild,
}

internal enum ToggleState
{
    Off,
    On,
    Indeterminate,
}

[GeneratedComInterface]
[Guid("d6dd68d1-86fd-4332-8666-9abedea2d24c")]
internal unsafe partial interface IRawElementProviderSimple
{
    int GetProviderOptions();

    /// <summary>The pattern's object as an IUnknown pointer, or 0 when the element has none.</summary>
    nint GetPatternProvider(int patternId);

    /// <summary>Writes the value, or VT_EMPTY for a property the element leaves to UI Automation's defaults.</summary>
    void GetPropertyValue(int propertyId, ComVariant* value);

    /// <summary>The window's own provider, for the root; 0 for the rest.</summary>
    nint GetHostRawElementProvider();
}

[GeneratedComInterface]
[Guid("f7063da8-8359-439c-9297-bbc5299a7d87")]
internal partial interface IRawElementProviderFragment
{
    IRawElementProviderFragment? Navigate(NavigateDirection direction);

    /// <summary>A SAFEARRAY of VT_I4, or 0 for the root, whose id the window gives.</summary>
    nint GetRuntimeId();

    UiaRect GetBoundingRectangle();

    nint GetEmbeddedFragmentRoots();

    void SetFocus();

    IRawElementProviderFragmentRoot GetFragmentRoot();
}

[GeneratedComInterface]
[Guid("620ce2a5-ab8f-40a9-86cb-de3c75599b58")]
internal partial interface IRawElementProviderFragmentRoot
{
    IRawElementProviderFragment? ElementProviderFromPoint(double x, double y);

    IRawElementProviderFragment? GetFocus();
}

[GeneratedComInterface]
[Guid("54fcb24b-e18e-47a2-b4d3-eccbe77599a2")]
internal partial interface IInvokeProvider
{
    void Invoke();
}

[GeneratedComInterface]
[Guid("56d00bd0-c4f4-433c-a836-1a52a57e0892")]
internal partial interface IToggleProvider
{
    void Toggle();

    ToggleState GetToggleState();
}

[GeneratedComInterface]
[Guid("36dc7aef-33e6-4691-afe1-2be7274b3d33")]
internal partial interface IRangeValueProvider
{
    void SetValue(double value);

    double GetValue();

    [return: MarshalAs(UnmanagedType.Bool)]
    bool GetIsReadOnly();

    double GetMaximum();

    double GetMinimum();

    double GetLargeChange();

    double GetSmallChange();
}

[GeneratedComInterface(StringMarshalling = StringMarshalling.Utf16)]
[Guid("c7935180-6fb3-4201-b174-7df73adbf64a")]
internal partial interface IValueProvider
{
    void SetValue(string value);

    [return: MarshalUsing(typeof(BStrStringMarshaller))]
    string GetValue();

    [return: MarshalAs(UnmanagedType.Bool)]
    bool GetIsReadOnly();
}

[GeneratedComInterface]
[Guid("b17d6187-0907-464b-a168-0ef17a1572b1")]
internal partial interface IGridProvider
{
    IRawElementProviderSimple? GetItem(int row, int column);

    int GetRowCount();

    int GetColumnCount();
}

[GeneratedComInterface]
[Guid("d02541f1-fb81-4d64-ae32-f520f8a6dbd1")]
internal partial interface IGridItemProvider
{
    int GetRow();

    int GetColumn();

    int GetRowSpan();

    int GetColumnSpan();

    IRawElementProviderSimple? GetContainingGrid();
}

[GeneratedComInterface]
[Guid("fb8b03af-3bdf-48d4-bd36-1a65793be168")]
internal partial interface ISelectionProvider
{
    /// <summary>A SAFEARRAY of VT_UNKNOWN, the selected items' providers.</summary>
    nint GetSelection();

    [return: MarshalAs(UnmanagedType.Bool)]
    bool GetCanSelectMultiple();

    [return: MarshalAs(UnmanagedType.Bool)]
    bool GetIsSelectionRequired();
}

[GeneratedComInterface]
[Guid("2acad808-b2d4-452d-a407-91ff1ad167b2")]
internal partial interface ISelectionItemProvider
{
    void Select();

    void AddToSelection();

    void RemoveFromSelection();

    [return: MarshalAs(UnmanagedType.Bool)]
    bool GetIsSelected();

    IRawElementProviderSimple? GetSelectionContainer();
}
