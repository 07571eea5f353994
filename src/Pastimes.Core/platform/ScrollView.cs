using System.Numerics;

namespace Pastimes.Platform;

/// <summary>
/// Shows a window onto a taller content element. The vertical position runs from 0 (the bottom of
/// the content in view) to 1 (its top in view); the runtime places the content from it each frame,
/// and a scroll bar along the view's right edge while there is more content than the view shows.
/// </summary>
public sealed class ScrollView(Element content) : Component
{
    /// <summary>The bar's width and its gap from the view's edges, in the view's units.</summary>
    public const float BarWidth = 14;
    public const float BarGap = 5;

    /// <summary>The thumb never gets shorter than this, so that it can still be caught.</summary>
    public const float ShortestThumb = 44;

    private float _verticalPosition = 1;

    public Element Content { get; } = content;

    public float VerticalPosition
    {
        get => _verticalPosition;
        set => Set(ref _verticalPosition, Math.Clamp(value, 0, 1));
    }

    /// <summary>The bar's track, a child of the view the runtime adds; its one child is the thumb. Null until the view is first placed.</summary>
    public Element? Bar { get; internal set; }

    /// <summary>How much taller the content is than its view, in the view's units; there is nothing to scroll at 0 or less.</summary>
    internal float Spare => (Content.Size.Y * Content.Scale) - (Owner?.Size.Y ?? 0);

    /// <summary>
    /// How far the content's centre stands above the view's at the vertical position, in the view's
    /// units: its top at the view's top at 1, its bottom at the view's bottom at 0. Content shorter
    /// than the view sits at its top.
    /// </summary>
    internal float ContentY => Spare is > 0 and var spare ? spare / 2 * (1 - (2 * VerticalPosition)) : -Spare / 2;

    /// <summary>The thumb's height in the view's units: the share of the content in view, of the track.</summary>
    internal float ThumbHeight(float track) => Spare > 0 ? Math.Clamp(track * Owner!.Size.Y / (Content.Size.Y * Content.Scale), ShortestThumb, track) : track;

    /// <summary>Scrolls so that the content's centre stands this far above the view's.</summary>
    internal void ScrollTo(float contentY)
    {
        if (Spare is > 0 and var spare)
        {
            VerticalPosition = (1 - (2 * contentY / spare)) / 2;
        }
    }

    /// <summary>Moves the content this far up in the view's units (down for less than 0), as far as it goes.</summary>
    internal void ScrollBy(float distance) => ScrollTo(ContentY + distance);

    /// <summary>Whether a canvas point is on the shown bar.</summary>
    internal bool BarContains(Vector2 point) => Bar is { Shown: true } bar && bar.Contains(point);
}
