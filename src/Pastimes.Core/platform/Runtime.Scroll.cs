using System.Numerics;

namespace Pastimes.Platform;

/// <summary>
/// Scroll views: their content placed where their vertical position says, before the input step
/// hit tests it and again before the host draws it; moved by the wheel, by a drag, and by the
/// focus coming to a control out of view.
/// </summary>
public sealed partial class Runtime
{
    /// <summary>
    /// Puts every shown scroll view's content where its vertical position says. Each frame does it
    /// before its input step and at its end, for the host to draw; call it to read where things are
    /// after setting a position between frames.
    /// </summary>
    public void PlaceScrollContent()
    {
        PlaceScrollContent(Screen);
        PlaceScrollContent(_kept);
        PlaceScrollContent(Overlay);
    }

    /// <summary>Hidden views are placed once they show, before anything hits or draws them.</summary>
    private static void PlaceScrollContent(Element element)
    {
        if (!element.Shown)
        {
            return;
        }

        if (element.ScrollView is { } scroll)
        {
            var content = scroll.Content;
            content.Position = new Vector2(content.Position.X, scroll.ContentY);
        }

        foreach (var child in element.Children)
        {
            PlaceScrollContent(child);
        }
    }

    /// <summary>
    /// A scroll view follows the pointer held down on it once it has moved far enough; from then
    /// on the press is a drag, and the button it began on is not clicked.
    /// </summary>
    private void DragScrollView(Input input)
    {
        if (_drag.View is not { } view || !input.PointerDown || input.Pointer is not { } at || view.IsDestroyed)
        {
            return;
        }

        var moved = at.Y - _drag.FromY;
        if (!_drag.Dragging && MathF.Abs(moved) < DragDistance)
        {
            return;
        }

        _drag = _drag with { Dragging = true };
        Pressed = null;
        var scroll = view.ScrollView!;
        var spare = scroll.Spare * view.WorldScale;
        if (spare > 0)
        {
            // Moving the pointer up carries the content up, towards its bottom.
            scroll.VerticalPosition = _drag.FromPosition - (moved / spare);
        }
    }

    /// <summary>A control the keyboard moved to inside a scroll view is scrolled just far enough to be seen whole.</summary>
    private static void ScrollIntoView(Element control)
    {
        for (var view = control.Parent; view is not null; view = view.Parent)
        {
            if (view.ScrollView is not { } scroll)
            {
                continue;
            }

            var content = scroll.Content;
            if (scroll.Spare <= 0)
            {
                return;
            }

            // In the view's own units: where the control sits in the content, and how far the
            // content's centre may stand from the view's centre with the control still in view.
            var offset = (control.WorldCentre.Y - content.WorldCentre.Y) / view.WorldScale;
            var half = control.Size.Y * control.WorldScale / view.WorldScale / 2;
            var lowest = (-view.Size.Y / 2) + half - offset;
            var highest = (view.Size.Y / 2) - half - offset;
            scroll.ScrollTo(Math.Clamp(scroll.ContentY, Math.Min(lowest, highest), Math.Max(lowest, highest)));
            return;
        }
    }

    private static Element? ScrollViewAt(Element element, Vector2 point)
    {
        if (!element.Shown)
        {
            return null;
        }

        for (var i = element.Children.Count - 1; i >= 0; i--)
        {
            if (ScrollViewAt(element.Children[i], point) is { } view)
            {
                return view;
            }
        }

        return element.ScrollView is not null && element.Contains(point) ? element : null;
    }
}
