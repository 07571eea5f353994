namespace Pastimes.Platform;

/// <summary>
/// A one-line box the player types into. Its change binding runs whenever the value changes,
/// whether the player typed or code set it; Enter runs its submit binding. What it takes can be
/// narrowed by <see cref="Accepts"/>, so a field for an address holds only what an address can.
/// Typing and pasting never put in control characters or line breaks: it is one line.
/// </summary>
public sealed class TextField : Control
{
    /// <summary>The caret shows for this long, then hides for as long, while the field has the focus.</summary>
    public const double BlinkSeconds = 0.5;

    /// <summary>
    /// After this long without a key or a click in the field the caret stops blinking and stays,
    /// as desktop toolkits do, so a field left focused lets the host rest; a whole number of blinks.
    /// </summary>
    public const double BlinkForSeconds = 10;

    /// <summary>The room between the box's sides and its text, in canvas units.</summary>
    public const float Padding = 16;

    private readonly List<Action> _changed = [];
    private readonly List<Action> _submitted = [];
    private string _value = "";
    private string _placeholder;
    private int _maxLength;
    private int _caret;
    private bool _hasFocus;
    private bool _caretShown;

    public TextField(string placeholder = "", int maxLength = 64, float textSize = Theme.MinTextSize)
    {
        _placeholder = placeholder;
        _maxLength = Math.Max(0, maxLength);
        Shows = new Text(placeholder) { Size = textSize, Align = TextAlign.Left, Colour = Theme.InkSoft };
    }

    /// <summary>What the box shows: the value, or the placeholder in a muted colour while it is empty.</summary>
    public Text Shows { get; }

    public override bool TakesPress => false;

    /// <summary>Cut to <see cref="MaxLength"/>; setting it puts the caret at its end.</summary>
    public string Value
    {
        get => _value;
        set => Replace(Cut(value ?? "", _maxLength), int.MaxValue);
    }

    public string Placeholder
    {
        get => _placeholder;
        set
        {
            Set(ref _placeholder, value);
            ShowValue();
        }
    }

    /// <summary>The most characters the field holds; lowering it cuts the value.</summary>
    public int MaxLength
    {
        get => _maxLength;
        set
        {
            _maxLength = Math.Max(0, value);
            Value = _value;
        }
    }

    /// <summary>The insertion point: how many characters of the value stand before it.</summary>
    public int Caret
    {
        get => _caret;
        set => Set(ref _caret, Fit(value));
    }

    /// <summary>Whether the keyboard types into this field now; it is drawn outlined in the focus colour.</summary>
    public bool HasFocus => _hasFocus;

    /// <summary>Whether the caret shows now: only while the field has the focus, in the shown half of each blink.</summary>
    public bool CaretShown => _caretShown;

    /// <summary>Which characters typing and pasting may put in; null takes every printable one.</summary>
    public Func<char, bool>? Accepts { get; set; }

    public TextField OnChanged(Action action)
    {
        _changed.Add(action);
        return this;
    }

    /// <summary>Enter in the field runs these.</summary>
    public TextField OnSubmitted(Action action)
    {
        _submitted.Add(action);
        return this;
    }

    /// <summary>Puts text in at the caret, as typing or a paste does: only what the field takes, and only as much as fits.</summary>
    internal void Insert(ReadOnlySpan<char> typed)
    {
        var room = _maxLength - _value.Length;
        if (room <= 0 || typed.IsEmpty)
        {
            return;
        }

        Span<char> kept = stackalloc char[Math.Min(room, typed.Length)];
        var count = 0;
        for (var i = 0; i < typed.Length; i++)
        {
            // A character beyond the basic plane is a pair of surrogates, kept or left out whole;
            // half of one is no character at all.
            var pair = char.IsHighSurrogate(typed[i]) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]);
            var length = pair ? 2 : 1;
            if (count + length > kept.Length)
            {
                break;
            }

            var character = typed.Slice(i, length);
            i += length - 1;
            if (!pair && char.IsSurrogate(character[0]))
            {
                continue;
            }

            if (!char.IsControl(character[0]) && (Accepts is null || (Accepts(character[0]) && (!pair || Accepts(character[1])))))
            {
                character.CopyTo(kept[count..]);
                count += length;
            }
        }

        if (count > 0)
        {
            Replace(string.Concat(_value.AsSpan(0, _caret), kept[..count], _value.AsSpan(_caret)), _caret + count);
        }
    }

    /// <summary>Removes the character before the caret.</summary>
    internal void Backspace()
    {
        var from = Step(_caret, -1);
        if (from < _caret)
        {
            Replace(_value.Remove(from, _caret - from), from);
        }
    }

    /// <summary>Removes the character after the caret.</summary>
    internal void Delete()
    {
        var to = Step(_caret, 1);
        if (to > _caret)
        {
            Replace(_value.Remove(_caret, to - _caret), _caret);
        }
    }

    /// <summary>Moves the caret one character left (negative) or right.</summary>
    internal void MoveCaret(int direction) => Caret = Step(_caret, direction);

    /// <summary>The runtime's word on the focus and the blink, each a change to what is seen.</summary>
    internal void ShowFocus(bool hasFocus, bool caretShown)
    {
        Set(ref _hasFocus, hasFocus);
        Set(ref _caretShown, caretShown);
    }

    internal void Submit()
    {
        for (var i = 0; i < _submitted.Count; i++)
        {
            _submitted[i]();
        }
    }

    private void Replace(string value, int caret)
    {
        var changed = !string.Equals(_value, value, StringComparison.Ordinal);
        Set(ref _value, value);
        Caret = caret;
        if (!changed)
        {
            return;
        }

        ShowValue();
        for (var i = 0; i < _changed.Count; i++)
        {
            _changed[i]();
        }
    }

    private void ShowValue()
    {
        var empty = _value.Length == 0;
        Shows.Value = empty ? _placeholder : _value;
        Shows.Colour = empty ? Theme.InkSoft : Theme.Ink;
    }

    /// <summary>The caret's place one character on, never between the halves of a surrogate pair.</summary>
    private int Step(int from, int direction)
    {
        var to = Math.Clamp(from + direction, 0, _value.Length);
        return Fit(to, direction);
    }

    private int Fit(int caret, int direction = -1)
    {
        caret = Math.Clamp(caret, 0, _value.Length);
        if (caret > 0 && caret < _value.Length && char.IsLowSurrogate(_value[caret]) && char.IsHighSurrogate(_value[caret - 1]))
        {
            caret += direction < 0 ? -1 : 1;
        }

        return caret;
    }

    private static string Cut(string value, int length)
    {
        if (value.Length <= length)
        {
            return value;
        }

        var end = length > 0 && char.IsHighSurrogate(value[length - 1]) ? length - 1 : length;
        return value[..end];
    }
}
