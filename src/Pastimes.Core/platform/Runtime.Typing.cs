namespace Pastimes.Platform;

/// <summary>
/// The focused text field: the keys it takes, and its caret, which blinks on game time while the
/// field has the focus and shows at once after each key, so the host wakes at each blink only then.
/// </summary>
public sealed partial class Runtime
{
    /// <summary>The keys a focused field keeps from the rest of the frame, besides the digits and letters; Up and Down still move the focus on.</summary>
    private static readonly Key[] FieldKeys = [Key.Enter, Key.Space, Key.Left, Key.Right, Key.Home, Key.End, Key.Backspace, Key.Delete];

    /// <summary>When the caret last started a blink: the focus came to its field, or the player typed or clicked in it.</summary>
    private double _caretSince;

    /// <summary>The field last shown with the focus.</summary>
    private TextField? _caretOn;

    /// <summary>The text field the keyboard types into now; null when the focus is on no field that takes typing.</summary>
    public TextField? Typing => Focused?.TextField is { Interactable: true } typing ? typing : null;

    /// <summary>The game time the caret next shows or hides at; null while no field has the focus or the caret has stopped blinking.</summary>
    private double? NextBlink
    {
        get
        {
            var next = _caretSince + ((Math.Floor((GameTime - _caretSince) / TextField.BlinkSeconds) + 1) * TextField.BlinkSeconds);
            return Typing is null || next > _caretSince + TextField.BlinkForSeconds ? null : next;
        }
    }

    /// <summary>The caret shows in the first half of each blink, and for good once it has stopped blinking.</summary>
    private bool CaretInSight
    {
        get
        {
            var since = GameTime - _caretSince;
            return since >= TextField.BlinkForSeconds || Math.Floor(since / TextField.BlinkSeconds) % 2 == 0;
        }
    }

    private void RestartBlink() => _caretSince = GameTime;

    /// <summary>
    /// Where a click at canvas <paramref name="x"/> puts the caret: at the gap between characters
    /// nearest to it, in the text as it shows, scrolled so that the caret before the click was in view.
    /// </summary>
    private int CaretAt(Element element, TextField field, float x)
    {
        var value = field.Value.AsSpan();
        var scroll = ScrollOf(element);
        var scale = element.WorldScale;
        var along = ((x - element.WorldCentre.X) / scale) + (element.Size.X / 2) - TextField.Padding + scroll;
        var best = 0;
        var bestGap = MathF.Abs(along);
        for (var i = 1; i <= value.Length; i++)
        {
            if (i < value.Length && char.IsLowSurrogate(value[i]))
            {
                continue;
            }

            var gap = MathF.Abs(WidthOf(field, value[..i]) - along);
            if (gap < bestGap)
            {
                best = i;
                bestGap = gap;
            }
        }

        return best;
    }

    /// <summary>
    /// How far a field's text is scrolled to the left, in canvas units, so that its caret stays
    /// inside the box: the drawing and a click on the field both go by this one reckoning.
    /// </summary>
    public float ScrollOf(Element element)
    {
        if (element.TextField is not { } field)
        {
            return 0;
        }

        var inner = element.Size.X - (2 * TextField.Padding);
        return MathF.Max(0, WidthOf(field, field.Value.AsSpan(0, field.Caret)) - inner);
    }

    private float WidthOf(TextField field, ReadOnlySpan<char> text) => Services.TextWidths.Width(text, field.Shows.Font, field.Shows.Size);

    /// <summary>Tells the fields whether they have the focus and whether the caret shows in this part of its blink.</summary>
    private void ShowCaret()
    {
        var typing = Typing;
        if (typing != _caretOn)
        {
            _caretOn?.ShowFocus(false, false);
            _caretOn = typing;
            RestartBlink();
        }

        typing?.ShowFocus(true, CaretInSight);
    }

    /// <summary>
    /// Typing, Backspace, Delete, the caret keys, a paste and Enter, in that order; the keys the
    /// field took are taken from the rest of the frame, so no button or game move sees them.
    /// Escape stays the back key: a field holds nothing open on top to close first.
    /// </summary>
    private void Edit(TextField field, Input input)
    {
        var before = (field.Value, field.Caret);
        field.Insert(input.Typed);
        if (input.WasPressed(Key.Backspace))
        {
            field.Backspace();
        }

        if (input.WasPressed(Key.Delete))
        {
            field.Delete();
        }

        if (input.WasPressed(Key.Left))
        {
            field.MoveCaret(-1);
        }

        if (input.WasPressed(Key.Right))
        {
            field.MoveCaret(1);
        }

        if (input.WasPressed(Key.Home))
        {
            field.Caret = 0;
        }

        if (input.WasPressed(Key.End))
        {
            field.Caret = field.Value.Length;
        }

        if (input.PasteWanted && Services.Clipboard.Text() is { } pasted)
        {
            field.Insert(pasted);
        }

        if (before != (field.Value, field.Caret))
        {
            RestartBlink();
        }

        var submit = input.WasPressed(Key.Enter);
        foreach (var key in FieldKeys)
        {
            input.Consume(key);
        }

        for (var key = Key.Digit1; key <= Key.Z; key++)
        {
            input.Consume(key);
        }

        input.ConsumeTyped();

        if (submit)
        {
            field.Submit();
        }
    }
}
