namespace Pastimes.Platform;

public enum ButtonLook
{
    Primary,
    Secondary,
    Quiet,
    Square,

    /// <summary>Draws nothing of its own: what is on it is the whole look.</summary>
    Flat,
}

/// <summary>
/// Something a player presses. Each press runs the bindings in the order they were added; a
/// binding is an action with the fixed argument the layout gave it.
/// </summary>
public sealed class Button : Control
{
    private readonly List<Action> _bindings = [];
    private ButtonLook _look = ButtonLook.Primary;
    private bool _responsive = true;

    public ButtonLook Look { get => _look; set => Set(ref _look, value); }

    public override bool TakesPress => true;

    /// <summary>Whether hovering and pressing show on the button; a finished board's squares rest as they ended, though presses still arrive.</summary>
    public bool Responsive { get => _responsive; set => Set(ref _responsive, value); }

    /// <summary>A key that presses this button through the same path as a click.</summary>
    public Key Shortcut { get; set; } = Key.None;

    /// <summary>
    /// A letter, 'A' to 'Z', whose typing presses this button: the character the keyboard layout
    /// made, in either case or with a diacritic (<see cref="TypedLetter"/>), whichever key it is on.
    /// </summary>
    public char Letter { get; set; }

    /// <summary>
    /// The second click of a double click is not a second press: for a button where two presses
    /// would be two moves (one for each player), and a double click is one intent.
    /// </summary>
    public bool TakesDoubleClickAsOne { get; set; }

    /// <summary>While it has the focus, Down presses it instead of moving the focus: for a button that drops something.</summary>
    public bool PressedByDown { get; set; }

    public Button OnPress(Action action)
    {
        _bindings.Add(action);
        return this;
    }

    public Button OnPress(Action<string> action, string argument)
    {
        _bindings.Add(() => action(argument));
        return this;
    }

    internal void Press()
    {
        // Index loop: a binding may load a screen or add bindings, and a steady frame allocates nothing.
        for (var i = 0; i < _bindings.Count; i++)
        {
            _bindings[i]();
        }
    }
}
