using System.Numerics;

namespace Pastimes.Platform;

/// <summary>
/// Scroll views: their content and bar placed where their vertical position says, before the
/// input step hit tests them and again before the host draws them; moved by the wheel, by a drag
/// of the content or of the bar's thumb, and by the focus coming to a control out of view.
/// </summary>
public sealed partial class Runtime
{
    /// <summary>How far one notch of the wheel moves a scroll view's content, in its units: a row of a list.</summary>
    public const float WheelDistance = 40;

    private static readonly Colour BarTrack = Theme.Ink with { A = 28 };

    // Short of opaque, so that the thin thumb is drawn without a shadow of its own.
    private static readonly Colour BarThumb = Theme.InkSoft with { A = 235 };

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
            PlaceBar(element, scroll);
        }

        foreach (var child in element.Children)
        {
            PlaceScrollContent(child);
        }
    }

    /// <summary>
    /// The bar runs down the view's right edge, shown only while the content is taller than the
    /// view; its thumb is as long as the share of the content in view and stands where the
    /// position says, at the top at 1.
    /// </summary>
    private static void PlaceBar(Element view, ScrollView scroll)
    {
        if (scroll.Bar is not { } bar)
        {
            bar = new Element(view.Name + " Bar") { Image = new Image(BarTrack) };
            bar.Add(new Element(view.Name + " Thumb") { Image = new Image(BarThumb) });
            scroll.Bar = view.Add(bar);
        }

        bar.Shown = scroll.Spare > 0;
        var track = view.Size.Y - (2 * ScrollView.BarGap);
        bar.Size = new Vector2(ScrollView.BarWidth, track);
        bar.Position = new Vector2((view.Size.X / 2) - ScrollView.BarGap - (ScrollView.BarWidth / 2), 0);
        var thumb = bar.Children[0];
        var height = scroll.ThumbHeight(track);
        thumb.Size = new Vector2(ScrollView.BarWidth, height);
        thumb.Position = new Vector2(0, (track - height) * (scroll.VerticalPosition - 0.5f));
    }

    /// <summary>
    /// A press on the bar takes the thumb: a press beside it first brings the thumb's middle under
    /// the pointer. From then on the thumb follows the pointer, the content going the other way.
    /// </summary>
    private static Drag StartBarDrag(Element view, Vector2 at)
    {
        var scroll = view.ScrollView!;
        var thumb = scroll.Bar!.Children[0];
        if (!thumb.Contains(at))
        {
            var travel = (scroll.Bar.Size.Y - thumb.Size.Y) * view.WorldScale;
            scroll.VerticalPosition += (at.Y - thumb.WorldCentre.Y) / travel;
        }

        return new Drag(view, at.Y, scroll.VerticalPosition, Dragging: true, OnBar: true);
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
        if (_drag.OnBar)
        {
            var bar = scroll.Bar!;
            var travel = (bar.Size.Y - bar.Children[0].Size.Y) * view.WorldScale;
            if (travel > 0)
            {
                scroll.VerticalPosition = _drag.FromPosition + (moved / travel);
            }

            return;
        }

        var spare = scroll.Spare * view.WorldScale;
        if (spare > 0)
        {
            // Moving the pointer up carries the content up, towards its bottom.
            scroll.VerticalPosition = _drag.FromPosition - (moved / spare);
        }
    }

    /// <summary>An element inside a scroll view is scrolled just far enough to be seen whole, as a control the keyboard moves to is.</summary>
    public static void ScrollIntoView(Element control)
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
