using System.Numerics;

namespace Pastimes.Platform;

/// <summary>
/// Where the keyboard acts: the focus, kept on a control the player can reach, moved by Tab in
/// reading order and by the arrows to the nearest control their way, taken into a layer that
/// opens and given back when it closes.
/// </summary>
public sealed partial class Runtime
{
    private static readonly IComparer<Part> ByTop = Comparer<Part>.Create(static (a, b) =>
        a.Box.Max.Y != b.Box.Max.Y ? b.Box.Max.Y.CompareTo(a.Box.Max.Y) : a.Box.Min.X.CompareTo(b.Box.Min.X));

    private static readonly IComparer<Part> ByLeft = Comparer<Part>.Create(static (a, b) => a.Box.Min.X.CompareTo(b.Box.Min.X));

    private readonly List<Element> _focusable = [];

    /// <summary>Scratch for ordering each level's children; every level takes its range off again.</summary>
    private readonly List<Part> _parts = [];

    /// <summary>The top layer the last input step saw; null for the screen itself.</summary>
    private Element? _layer;

    private Element? _focusBeforeLayer;

    /// <summary>Where the focus last was, so that when its control goes the nearest one takes it; null picks the first.</summary>
    private Vector2? _focusAt;

    /// <summary>Moves the focus to a control, as a game does for its Play again once a board is finished; ignored when it can't take the focus.</summary>
    public void Focus(Element element)
    {
        if (IsFocusable(element, TopLayer))
        {
            Focused = element;
            _focusAt = element.WorldCentre;
        }
    }

    /// <summary>Moves the focus to where play happens now: the shown control that opens focused, as when a pane closes, or the first.</summary>
    public void FocusWherePlayOpens()
    {
        CollectFocusable(TopLayer);
        if (_focusable.Count > 0)
        {
            Focus(_focusable.Find(static e => e.OpensFocused) ?? _focusable[0]);
        }
    }

    private void ForgetFocus()
    {
        _focusAt = null;
        _focusBeforeLayer = null;
        _layer = null;
    }

    /// <summary>A layer opening takes the focus inside; closing it gives the focus back to the control that had it.</summary>
    private void LayerChanged(Element? layer)
    {
        if (_layer is null)
        {
            _focusBeforeLayer = Focused;
            Focused = null;
        }
        else if (layer is null)
        {
            Focused = _focusBeforeLayer;
            _focusBeforeLayer = null;
        }
        else
        {
            Focused = null;
        }

        _focusAt = null;
        _layer = layer;
    }

    /// <summary>
    /// The focus stays on a control the player can reach. A control hidden on its own hands it to
    /// the nearest one; a pane closing around it hands it to the first control of what is shown,
    /// as a screen opening does.
    /// </summary>
    private void KeepFocus(Element? layer)
    {
        if (Focused is { } focused && IsFocusable(focused, layer))
        {
            _focusAt = focused.WorldCentre;
            TabGroupOf(focused)?.LastFocused = focused;
            return;
        }

        var paneClosed = Focused is { Shown: true, IsDestroyed: false };
        Focused = null;
        CollectFocusable(layer);
        if (_focusable.Count == 0)
        {
            return;
        }

        Focused = _focusAt is { } at && !paneClosed ? Nearest(at) : _focusable.Find(static e => e.OpensFocused) ?? _focusable[0];
        _focusAt = Focused.WorldCentre;
    }

    private void MoveFocus(Element? layer, int direction)
    {
        CollectFocusable(layer);
        if (_focusable.Count == 0)
        {
            return;
        }

        var count = _focusable.Count;
        var from = Focused is null ? -1 : _focusable.IndexOf(Focused);
        var group = from < 0 ? null : TabGroupOf(_focusable[from]);
        var index = from < 0 ? (direction > 0 ? 0 : count - 1) : (from + direction + count) % count;

        // The rest of a group one is leaving is passed over, and a group one comes into is entered
        // at the control last focused there.
        while (group is not null && index != from && TabGroupOf(_focusable[index]) == group)
        {
            index = (index + direction + count) % count;
        }

        var next = _focusable[index];
        if (TabGroupOf(next) is { } entered && entered != group)
        {
            next = _focusable.Find(e => e.Accessible is { Selected: true } && TabGroupOf(e) == entered)
                ?? (entered.LastFocused is { } last && _focusable.Contains(last) ? last : next);
        }

        Focused = next;
    }

    private static Element? TabGroupOf(Element control)
    {
        for (var e = control.Parent; e is not null; e = e.Parent)
        {
            if (e.TabsAsOne)
            {
                return e;
            }
        }

        return null;
    }

    /// <summary>
    /// Arrow keys move the focus to the nearest control their way, within the board, keyboard or
    /// list the focus is in, if any: at its edge they stop, so a key next meant for the board never
    /// lands on a button that ends the game. Controls in line (overlapping the focused one across the
    /// direction, give or take a few units) come first; among them, and failing them among the rest,
    /// the distance ahead plus twice the gap to the side decides. Left and Right belong to a focused slider.
    /// </summary>
    private void MoveFocusToward(Element? layer, Input input, bool sideways)
    {
        const float InLine = 8;
        var direction = input.WasPressed(Key.Up) ? new Vector2(0, 1)
            : input.WasPressed(Key.Down) ? new Vector2(0, -1)
            : sideways && input.WasPressed(Key.Left) ? new Vector2(-1, 0)
            : sideways && input.WasPressed(Key.Right) ? new Vector2(1, 0)
            : Vector2.Zero;
        if (direction == Vector2.Zero || Focused is null)
        {
            return;
        }

        CollectFocusable(layer);
        var from = BoxOf(Focused);
        var group = TabGroupOf(Focused);
        Element? best = null;
        var bestInLine = false;
        var bestScore = float.MaxValue;
        foreach (var candidate in _focusable)
        {
            var box = BoxOf(candidate);
            var along = Vector2.Dot(box.Centre - from.Centre, direction);
            if (candidate == Focused || along <= 1 || (group is not null && !IsWithin(candidate, group)))
            {
                continue;
            }

            var gap = direction.X != 0
                ? MathF.Max(0, MathF.Max(box.Min.Y - from.Max.Y, from.Min.Y - box.Max.Y))
                : MathF.Max(0, MathF.Max(box.Min.X - from.Max.X, from.Min.X - box.Max.X));
            var inLine = gap <= InLine;

            // Cells that touch are all in line with their neighbours; the one centred on the focus wins.
            var offCentre = MathF.Abs(Vector2.Dot(box.Centre - from.Centre, new Vector2(direction.Y, direction.X)));
            var score = along + (2 * gap) + (offCentre / 1000);
            if ((inLine && !bestInLine) || (inLine == bestInLine && score < bestScore))
            {
                best = candidate;
                bestInLine = inLine;
                bestScore = score;
            }
        }

        if (best is not null)
        {
            Focused = best;
        }
    }

    private Element Nearest(Vector2 at)
    {
        var best = _focusable[0];
        foreach (var candidate in _focusable)
        {
            if (Vector2.DistanceSquared(candidate.WorldCentre, at) < Vector2.DistanceSquared(best.WorldCentre, at))
            {
                best = candidate;
            }
        }

        return best;
    }

    /// <summary>The reachable controls in reading order: top to bottom, left to right, a group's controls together.</summary>
    private void CollectFocusable(Element? layer)
    {
        _focusable.Clear();
        if (layer is not null)
        {
            CollectInReadingOrder(layer);
            return;
        }

        CollectInReadingOrder(Screen);
        CollectInReadingOrder(_kept);
    }

    /// <summary>
    /// A control first, then its children ordered by where their controls sit: in rows by their
    /// top edges (an element whose centre lies within the height of a row's first one joins that
    /// row), each row left to right.
    /// </summary>
    private void CollectInReadingOrder(Element element)
    {
        if (!element.Shown)
        {
            return;
        }

        if (IsInteractable(element))
        {
            _focusable.Add(element);
        }

        var start = _parts.Count;
        foreach (var child in element.Children)
        {
            if (ControlsBox(child) is { } box)
            {
                _parts.Add(new Part(child, box));
            }
        }

        var end = _parts.Count;
        if (end - start > 1)
        {
            _parts.Sort(start, end - start, ByTop);
            for (var row = start; row < end;)
            {
                var band = _parts[row].Box;
                var next = row + 1;
                while (next < end && _parts[next].Box.Centre.Y >= band.Min.Y && _parts[next].Box.Centre.Y <= band.Max.Y)
                {
                    next++;
                }

                _parts.Sort(row, next - row, ByLeft);
                row = next;
            }
        }

        for (var i = start; i < end; i++)
        {
            CollectInReadingOrder(_parts[i].Element);
        }

        _parts.RemoveRange(start, end - start);
    }

    /// <summary>The box around every shown control in the element's subtree, itself included; null when it holds none.</summary>
    private static Box? ControlsBox(Element element)
    {
        if (!element.Shown)
        {
            return null;
        }

        Box? box = IsInteractable(element) ? BoxOf(element) : null;
        foreach (var child in element.Children)
        {
            if (ControlsBox(child) is { } inner)
            {
                box = box is { } outer ? outer.Union(inner) : inner;
            }
        }

        return box;
    }

    private static Box BoxOf(Element element)
    {
        var half = element.Size * element.WorldScale / 2;
        var centre = element.WorldCentre;
        return new Box(centre - half, centre + half);
    }

    private bool IsFocusable(Element element, Element? layer) =>
        !element.IsDestroyed
        && IsInteractable(element)
        && element.ShownInTree
        && (layer is null ? IsWithin(element, Screen) || IsWithin(element, _kept) : IsWithin(element, layer));

    private readonly record struct Box(Vector2 Min, Vector2 Max)
    {
        public Vector2 Centre => (Min + Max) / 2;

        public Box Union(Box other) => new(Vector2.Min(Min, other.Min), Vector2.Max(Max, other.Max));
    }

    private readonly record struct Part(Element Element, Box Box);
}
