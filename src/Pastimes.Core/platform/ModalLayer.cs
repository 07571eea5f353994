namespace Pastimes.Platform;

/// <summary>
/// Makes its element a layer on top of the screen: while it is shown, keys, clicks and the focus
/// stay inside it, and the back key presses its close button, once that can be pressed, and goes
/// no further. When it goes, the focus returns to the control that had it before.
/// </summary>
public sealed class ModalLayer
{
    /// <summary>
    /// For this long after a layer closed by itself, the back key only dismisses it: a player who
    /// reached for Escape just as it went meant the layer, not the screen below (where it may quit).
    /// </summary>
    public const double BackGraceAfterClosingItself = 1;

    /// <summary>The button the back key presses; none leaves the layer to close itself.</summary>
    public Element? Close { get; set; }
}
