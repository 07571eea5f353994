using System.Numerics;

namespace Pastimes.Platform;

/// <summary>
/// The frame's input step: the pointer and keys become hovers, presses, slider moves, scrolls and
/// focus moves, all inside the top layer while one is shown (the overlay, or an element with a
/// <see cref="ModalLayer"/>), and across the screen and the kept elements otherwise.
/// </summary>
public sealed partial class Runtime
{
    /// <summary>Until this game time the back key goes to a layer that has just closed itself, not to the screen.</summary>
    private double _backTakenUntil = double.NegativeInfinity;

    /// <summary>What takes all input now: the overlay's top shown child, else the top shown modal layer, else nothing.</summary>
    public Element? TopLayer
    {
        get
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
    }

    /// <summary>Removes a layer that goes by itself (an advert that has run its time); for a grace after, the back key only dismisses it.</summary>
    public void CloseLayerByItself(Element layer)
    {
        Destroy(layer);
        _backTakenUntil = GameTime + ModalLayer.BackGraceAfterClosingItself;
    }

    /// <summary>The control a click at this canvas point takes now, with the scroll views' content where they show it; null for none.</summary>
    public Element? ElementAt(Vector2 point)
    {
        PlaceScrollContent();
        return HitTest(point, TopLayer);
    }

    private void HandleInput()
    {
        var input = Input;
        var layer = TopLayer;
        if (layer != _layer)
        {
            LayerChanged(layer);
        }

        var hit = input.Pointer is { } point ? HitTest(point, layer) : null;
        Hovered = hit;

        if (input.PointerPressed)
        {
            // A click focuses what it pressed, without the ring, so the keyboard carries on from there.
            Pressed = hit;
            FocusVisible = false;
            if (hit is not null)
            {
                Focused = hit;
            }

            if (hit?.TextField is { } clicked)
            {
                clicked.Caret = CaretAt(hit, clicked, input.Pointer!.Value.X);
                RestartBlink();
            }

            var under = input.Pointer is { } down ? ScrollViewAt(layer ?? Screen, down) : null;
            _drag = under is null ? default
                : under.ScrollView!.BarContains(input.Pointer!.Value) ? StartBarDrag(under, input.Pointer.Value)
                : new Drag(under, input.Pointer!.Value.Y, under.ScrollView!.VerticalPosition, Dragging: false, OnBar: false);
        }

        DragScrollView(input);

        if (Pressed?.Slider is { } slider && input.PointerDown && input.Pointer is { } drag)
        {
            var left = Pressed.WorldCentre.X - (Pressed.Size.X * Pressed.WorldScale / 2);
            slider.SetFraction((drag.X - left) / (Pressed.Size.X * Pressed.WorldScale));
        }

        if (input.PointerReleased)
        {
            _drag = default;
            var released = Pressed;
            Pressed = null;
            if (released is not null && released == hit && released.Slider is null && !IsSecondOfDoubleClick(released))
            {
                Press(released);
            }
        }

        if (input.Wheel != 0 && input.Pointer is { } at && ScrollViewAt(layer ?? Screen, at) is { } view)
        {
            // A notch moves the content the same distance however long it is, so each one is seen.
            view.ScrollView!.ScrollBy(-input.Wheel * WheelDistance);
        }

        KeepFocus(layer);
        HandleKeys(layer);
        if (layer is not null)
        {
            // The layer takes all input: the controllers below must not react to a key either.
            input.ConsumeKeys();
        }
        else if (GameTime < _backTakenUntil)
        {
            input.Consume(Key.Back);
        }
    }

    private void HandleKeys(Element? layer)
    {
        var input = Input;

        // Any key shows the focus and does its job too, so a keyboard player never presses twice.
        FocusVisible |= input.KeyPressed;

        var focusedBefore = Focused;
        if (input.WasPressed(Key.Tab))
        {
            MoveFocus(layer, input.Shift ? -1 : 1);
        }

        // While a field has the focus, letters, digits, Space, Enter and the sideways keys are its.
        if (Typing is { } field)
        {
            Edit(field, input);
        }

        // Some buttons drop something below them: Down presses them instead of leaving them.
        var downPresses = input.WasPressed(Key.Down) && Focused?.Button is { PressedByDown: true };
        if ((input.WasPressed(Key.Enter) || input.WasPressed(Key.Space) || downPresses) && Focused is { } focused)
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

        // Digits and letters press the buttons they are the shortcut of: by the key's place.
        for (var key = Key.Digit1; key <= Key.Z; key++)
        {
            if (input.WasPressed(key) && FindShortcut(layer ?? Screen, key) is { } button)
            {
                // The focus follows the shortcut, so the arrows carry on from the square just played.
                Focused = button;
                Press(button);
            }
        }

        // A typed letter presses the button of that letter, whatever key the layout put it on.
        foreach (var typed in input.Typed)
        {
            if (TypedLetter.Of(typed) is not '\0' and var letter && FindLetter(layer ?? Screen, letter) is { } button)
            {
                Focused = button;
                Press(button);
            }
        }

        if (input.WasPressed(Key.Back) && (layer?.Modal?.Close ?? (layer is null ? OpenPaneClose(Screen) : null)) is { } close)
        {
            Press(close);
            input.Consume(Key.Back);
        }
    }

    /// <summary>The close button of the last shown pane that has one, the one drawn on top; null for none.</summary>
    private static Element? OpenPaneClose(Element element)
    {
        if (!element.Shown)
        {
            return null;
        }

        for (var i = element.Children.Count - 1; i >= 0; i--)
        {
            if (OpenPaneClose(element.Children[i]) is { } inner)
            {
                return inner;
            }
        }

        return element.ClosedBy;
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
        // A scroll view's bar takes the press itself, whatever row lies under it.
        if (!element.Shown || (element.ScrollView is { } scroll && (!element.Contains(point) || scroll.BarContains(point))))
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

    private static Element? FindLetter(Element element, char letter)
    {
        if (!element.Shown)
        {
            return null;
        }

        if (element.Button is { Interactable: true } button && button.Letter == letter)
        {
            return element;
        }

        foreach (var child in element.Children)
        {
            if (FindLetter(child, letter) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Whether this click on a button that takes a double click as one came within the double-click
    /// time of the click before on it; a third click is a new one.
    /// </summary>
    private bool IsSecondOfDoubleClick(Element clicked)
    {
        var second = clicked.Button is { TakesDoubleClickAsOne: true } && clicked == _lastClicked && RealTime - _lastClickAt < Input.DoubleClickSeconds;
        _lastClicked = second ? null : clicked;
        _lastClickAt = RealTime;
        return second;
    }

    private static bool IsInteractable(Element element) => element.Control is { Interactable: true };

    /// <summary>A press that began on a scroll view or its bar: where, at what position, and whether it has become a drag.</summary>
    private readonly record struct Drag(Element? View, float FromY, float FromPosition, bool Dragging, bool OnBar);
}
