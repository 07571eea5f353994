using System.Numerics;

namespace Pastimes.Platform;

/// <summary>
/// The frame's input step: the pointer and keys become hovers, presses, slider moves and focus
/// moves, all inside the top layer while one is shown (the overlay, or an element with a
/// <see cref="ModalLayer"/>), and across the screen and the kept elements otherwise.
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
        if (IsFocusable(element, TopLayer()))
        {
            Focused = element;
            _focusAt = element.WorldCentre;
            _active = true;
        }
    }

    private void ForgetFocus()
    {
        _focusAt = null;
        _focusBeforeLayer = null;
        _layer = null;
    }

    private void HandleInput()
    {
        var input = Input;
        var layer = TopLayer();
        if (layer != _layer)
        {
            LayerChanged(layer);
        }

        var hit = input.Pointer is { } point ? HitTest(point, layer) : null;
        if (hit != Hovered)
        {
            Hovered = hit;
            _active = true;
        }

        if (input.PointerPressed)
        {
            // A click focuses what it pressed, without the ring, so the keyboard carries on from there.
            Pressed = hit;
            FocusVisible = false;
            if (hit is not null)
            {
                Focused = hit;
            }

            _active = true;
            var under = input.Pointer is { } down ? ScrollViewAt(layer ?? Screen, down) : null;
            _drag = under is null ? default : new Drag(under, input.Pointer!.Value.Y, under.ScrollView!.VerticalPosition, false);
        }

        DragScrollView(input);

        if (Pressed?.Slider is { } slider && input.PointerDown && input.Pointer is { } drag)
        {
            var left = Pressed.WorldCentre.X - (Pressed.Size.X * Pressed.WorldScale / 2);
            slider.SetFraction((drag.X - left) / (Pressed.Size.X * Pressed.WorldScale));
            _active = true;
        }

        if (input.PointerReleased)
        {
            _drag = default;
            var released = Pressed;
            Pressed = null;
            _active = true;
            if (released is not null && released == hit && released.Slider is null)
            {
                Press(released);
            }
        }

        if (input.Wheel != 0 && input.Pointer is { } at && ScrollViewAt(layer ?? Screen, at) is { } view)
        {
            view.ScrollView!.VerticalPosition += input.Wheel * 0.1f;
            _active = true;
        }

        KeepFocus(layer);
        HandleKeys(layer);
        if (layer is not null)
        {
            // The layer takes all input: the controllers below must not react to a key either.
            input.ConsumeKeys();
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
        var content = view.ScrollView!.Content;
        var spare = ((content.Size.Y * content.Scale) - view.Size.Y) * view.WorldScale;
        if (spare > 0)
        {
            // Moving the pointer up carries the content up, towards its bottom.
            view.ScrollView.VerticalPosition = _drag.FromPosition - (moved / spare);
            _active = true;
        }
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
        _active = true;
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
        _active |= FocusVisible;
    }

    private void HandleKeys(Element? layer)
    {
        var input = Input;
        if (input.AnyPressed)
        {
            _active = true;
        }

        // Enter and Space press only a focus the player can see; any key shows it.
        var seen = FocusVisible;
        FocusVisible |= input.KeyPressed;

        var focusedBefore = Focused;
        if (input.WasPressed(Key.Tab))
        {
            MoveFocus(layer, input.Shift ? -1 : 1);
        }

        // Some buttons drop something below them: Down presses them instead of leaving them.
        var downPresses = input.WasPressed(Key.Down) && Focused?.Button is { PressedByDown: true };
        if ((input.WasPressed(Key.Enter) || input.WasPressed(Key.Space) || downPresses) && seen && Focused is { } focused)
        {
            Press(focused);
        }

        var slider = Focused?.Slider is { Interactable: true } held ? held : null;
        if (slider is not null)
        {
            MoveSlider(slider, input);
        }

        if (!downPresses)
        {
            MoveFocusToward(layer, input, sideways: slider is null);
        }

        if (Focused != focusedBefore && Focused is not null)
        {
            ScrollIntoView(Focused);
        }

        // Digits and letters press the buttons they are the shortcut of.
        for (var key = Key.Digit1; key <= Key.Z; key++)
        {
            if (input.WasPressed(key) && FindShortcut(layer ?? Screen, key) is { } button)
            {
                // The focus follows the shortcut, so the arrows carry on from the square just played.
                Focused = button;
                Press(button);
            }
        }

        if (input.WasPressed(Key.Back) && layer?.Modal?.Close is { } close)
        {
            Press(close);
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
            var spare = (content.Size.Y * content.Scale) - view.Size.Y;
            if (spare <= 0)
            {
                return;
            }

            // In the view's own units: where the control sits in the content, and how far the
            // content's centre may stand from the view's centre with the control still in view.
            var offset = (control.WorldCentre.Y - content.WorldCentre.Y) / view.WorldScale;
            var half = control.Size.Y * control.WorldScale / view.WorldScale / 2;
            var lowest = (-view.Size.Y / 2) + half - offset;
            var highest = (view.Size.Y / 2) - half - offset;
            var centre = spare / 2 * (1 - (2 * scroll.VerticalPosition));
            centre = Math.Clamp(centre, Math.Min(lowest, highest), Math.Max(lowest, highest));
            scroll.VerticalPosition = (1 - (2 * centre / spare)) / 2;
            return;
        }
    }

    private static void MoveSlider(Slider slider, Input input)
    {
        if (input.WasPressed(Key.Left))
        {
            slider.Value -= slider.Step;
        }

        if (input.WasPressed(Key.Right))
        {
            slider.Value += slider.Step;
        }

        if (input.WasPressed(Key.PageDown))
        {
            slider.Value -= slider.PageStep;
        }

        if (input.WasPressed(Key.PageUp))
        {
            slider.Value += slider.PageStep;
        }

        if (input.WasPressed(Key.Home))
        {
            slider.Value = slider.Min;
        }

        if (input.WasPressed(Key.End))
        {
            slider.Value = slider.Max;
        }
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
            next = entered.LastFocused is { } last && _focusable.Contains(last) ? last : next;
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
    /// Arrow keys move the focus to the nearest control their way. Controls in line (overlapping
    /// the focused one across the direction, give or take a few units) come first; among them, and
    /// failing them among the rest, the distance ahead plus twice the gap to the side decides.
    /// Left and Right belong to a focused slider.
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
        Element? best = null;
        var bestInLine = false;
        var bestScore = float.MaxValue;
        foreach (var candidate in _focusable)
        {
            var box = BoxOf(candidate);
            var along = Vector2.Dot(box.Centre - from.Centre, direction);
            if (candidate == Focused || along <= 1)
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

    private static bool IsWithin(Element element, Element ancestor)
    {
        for (var e = element; e is not null; e = e.Parent)
        {
            if (e == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A focus or a script can still point below the top layer; a click never could.</summary>
    private static bool IsOutside(Element element, Element? layer) => layer is not null && !IsWithin(element, layer);

    /// <summary>What takes all input now: the overlay's top shown child, else the top shown modal layer, else nothing.</summary>
    private Element? TopLayer()
    {
        for (var i = Overlay.Children.Count - 1; i >= 0; i--)
        {
            if (Overlay.Children[i].Shown)
            {
                return Overlay.Children[i];
            }
        }

        return TopModal(_kept) ?? TopModal(Screen);
    }

    /// <summary>The modal layer drawn last in this subtree: later children over earlier ones, children over their parent.</summary>
    private static Element? TopModal(Element element)
    {
        if (!element.Shown)
        {
            return null;
        }

        for (var i = element.Children.Count - 1; i >= 0; i--)
        {
            if (TopModal(element.Children[i]) is { } found)
            {
                return found;
            }
        }

        return element.Modal is not null ? element : null;
    }

    private Element? HitTest(Vector2 point, Element? layer)
    {
        if (layer is not null)
        {
            return HitTest(layer, point);
        }

        return HitTest(_kept, point) ?? HitTest(Screen, point);
    }

    /// <summary>The top-most shown, interactable element under the point: last children first, then the element itself.</summary>
    private static Element? HitTest(Element element, Vector2 point)
    {
        if (!element.Shown || (element.ScrollView is not null && !element.Contains(point)))
        {
            return null;
        }

        for (var i = element.Children.Count - 1; i >= 0; i--)
        {
            if (HitTest(element.Children[i], point) is { } hit)
            {
                return hit;
            }
        }

        return IsInteractable(element) && element.Contains(point) ? element : null;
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

    private static Element? FindShortcut(Element element, Key key)
    {
        if (!element.Shown)
        {
            return null;
        }

        if (element.Button is { Interactable: true } button && button.Shortcut == key)
        {
            return element;
        }

        foreach (var child in element.Children)
        {
            if (FindShortcut(child, key) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static bool IsInteractable(Element element) =>
        element.Button is { Interactable: true }
        || element.Toggle is { Interactable: true }
        || element.Slider is { Interactable: true };

    private readonly record struct Box(Vector2 Min, Vector2 Max)
    {
        public Vector2 Centre => (Min + Max) / 2;

        public Box Union(Box other) => new(Vector2.Min(Min, other.Min), Vector2.Max(Max, other.Max));
    }

    private readonly record struct Part(Element Element, Box Box);

    /// <summary>A press that began on a scroll view: where, at what position, and whether it has become a drag.</summary>
    private readonly record struct Drag(Element? View, float FromY, float FromPosition, bool Dragging);
}
