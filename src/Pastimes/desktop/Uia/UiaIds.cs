/*
 * Holds the numbers that pass between this program and UI Automation. They are fixed by Windows,
 * so a name may change but a value may not. They must stay constants, because UiaElement uses them
 * as switch patterns.
 */
namespace Pastimes.Desktop.Uia;

/// <summary>The numbers UI Automation names its properties, patterns, control types and events by.</summary>
internal static class UiaIds
{
    public const int ServerSideProvider = 0x2; // ProviderOptions_ServerSideProvider

    /// <summary>The first number of a runtime id made by a fragment, before its own.</summary>
    public const int AppendRuntimeId = 3;

    /// <summary>
    /// To serve another pattern, add its number here, an arm in UiaElement.Has, its availability
    /// property with the matching arm in PatternOfAvailability, and the interface on UiaElement.
    /// </summary>
    public const int InvokePattern = 10000;
    public const int SelectionPattern = 10001;
    public const int ValuePattern = 10002;
    public const int RangeValuePattern = 10003;
    public const int GridPattern = 10006;
    public const int GridItemPattern = 10007;
    public const int SelectionItemPattern = 10010;
    public const int TogglePattern = 10015;

    public const int StructureChangedEvent = 20002;
    public const int FocusChangedEvent = 20005;

    /// <summary>
    /// The answer to this property is itself one of the control type numbers below, chosen by
    /// ControlTypeOf.
    /// </summary>
    public const int ControlTypeProperty = 30003;
    public const int LocalizedControlTypeProperty = 30004;
    public const int NameProperty = 30005;
    public const int HasKeyboardFocusProperty = 30008;
    public const int IsKeyboardFocusableProperty = 30009;
    public const int IsEnabledProperty = 30010;
    public const int AutomationIdProperty = 30011;
    public const int HelpTextProperty = 30013;
    public const int IsControlElementProperty = 30016;
    public const int IsContentElementProperty = 30017;
    public const int IsOffscreenProperty = 30022;
    public const int FrameworkIdProperty = 30024;
    /// <summary>
    /// Each availability property answers whether one pattern is offered, and its number can't be
    /// worked out from the pattern's: 30029 goes with 10007, 30030 with 10006.
    /// PatternOfAvailability holds the pairs.
    /// </summary>
    public const int IsGridItemPatternAvailableProperty = 30029;
    public const int IsGridPatternAvailableProperty = 30030;
    public const int IsInvokePatternAvailableProperty = 30031;
    public const int IsRangeValuePatternAvailableProperty = 30033;
    public const int IsSelectionItemPatternAvailableProperty = 30036;
    public const int IsSelectionPatternAvailableProperty = 30037;
    public const int IsTogglePatternAvailableProperty = 30041;
    public const int IsValuePatternAvailableProperty = 30043;
    /// <summary>
    /// This and the next three carry a pattern's state as string, double, bool and int in turn; the
    /// property read and the change event must agree on the type.
    /// </summary>
    public const int ValueValueProperty = 30045;
    public const int RangeValueValueProperty = 30047;
    public const int SelectionItemIsSelectedProperty = 30079;
    public const int ToggleToggleStateProperty = 30086;
    /// <summary>
    /// Answered with the same text as HelpTextProperty.
    /// </summary>
    public const int FullDescriptionProperty = 30159;
    public const int IsDialogProperty = 30174;

    /// <summary>
    /// Table cells are given as data items, and labels as text; roles without a match fall back to
    /// the pane.
    /// </summary>
    public const int ButtonControl = 50000;
    public const int EditControl = 50004;
    public const int ListItemControl = 50007;
    public const int ListControl = 50008;
    public const int SliderControl = 50015;
    public const int TextControl = 50020;
    public const int DataItemControl = 50029;
    public const int WindowControl = 50032;
    public const int PaneControl = 50033;
    public const int TableControl = 50036;

    /// <summary>StructureChangeType_ChildrenInvalidated: read this element's children again.</summary>
    public const int ChildrenInvalidated = 2;

    /// <summary>
    /// The kind and the two processing values come from separate enumerations, so 0 and 2 are
    /// alternatives to each other, not to 4.
    /// </summary>
    public const int NotificationKindOther = 4;
    public const int NotificationProcessingImportantAll = 0;
    public const int NotificationProcessingAll = 2;

    /// <summary>UIA_E_ELEMENTNOTENABLED.</summary>
    public const int ElementNotEnabled = unchecked((int)0x80040200);

    /// <summary>UIA_E_ELEMENTNOTAVAILABLE: the element has gone from the tree.</summary>
    public const int ElementNotAvailable = unchecked((int)0x80040201);
}
