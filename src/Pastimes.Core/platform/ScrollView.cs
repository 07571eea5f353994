namespace Pastimes.Platform;

/// <summary>
/// Shows a window onto a taller content element. The vertical position runs from 0 (the bottom of
/// the content in view) to 1 (its top in view); the runtime places the content from it each frame.
/// </summary>
public sealed class ScrollView(Element content) : Component
{
    private float _verticalPosition = 1;

    public Element Content { get; } = content;

    public float VerticalPosition
    {
        get => _verticalPosition;
        set => Set(ref _verticalPosition, Math.Clamp(value, 0, 1));
    }

    /// <summary>How much taller the content is than its view, in the view's units; there is nothing to scroll at 0 or less.</summary>
    internal float Spare => (Content.Size.Y * Content.Scale) - (Owner?.Size.Y ?? 0);

    /// <summary>
    /// How far the content's centre stands above the view's at the vertical position, in the view's
    /// units: its top at the view's top at 1, its bottom at the view's bottom at 0. Content shorter
    /// than the view sits at its top.
    /// </summary>
    internal float ContentY => Spare is > 0 and var spare ? spare / 2 * (1 - (2 * VerticalPosition)) : -Spare / 2;

    /// <summary>Scrolls so that the content's centre stands this far above the view's.</summary>
    internal void ScrollTo(float contentY)
    {
        if (Spare is > 0 and var spare)
        {
            VerticalPosition = (1 - (2 * contentY / spare)) / 2;
        }
    }
}
