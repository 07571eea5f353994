namespace Pastimes.Platform;

/// <summary>What an element is to a screen reader.</summary>
public enum AccessRole
{
    Window,
    Pane,
    Dialog,
    PushButton,
    ToggleButton,
    Slider,
    List,
    ListItem,
    TextField,
    Label,
    Table,
    TableCell,
}

[Flags]
public enum AccessStates
{
    None = 0,

    /// <summary>On screen now: not scrolled out of a list's view.</summary>
    Showing = 1,

    /// <summary>Shown in the tree; every node is, since hidden ones are left out.</summary>
    Visible = 2,
    Focusable = 4,
    Focused = 8,
    Enabled = 16,

    /// <summary>A toggle that is on.</summary>
    Checked = 32,
    Selected = 64,
}

/// <summary>How an announcement waits its turn: polite after what is being read, assertive at once.</summary>
public enum Politeness
{
    Polite,
    Assertive,
}

/// <summary>
/// What a layout or controller says of an element where the element's own text is not the right
/// one: a board cell's position and content, the phrase read as letters. Everything left unset is
/// derived from the element. A change here changes nothing drawn, only what the tree reads.
/// </summary>
public sealed class Accessible
{
    private AccessRole? _role;
    private string? _name;
    private string? _description;
    private bool _selected;
    private int _row;
    private int _column;

    public AccessRole? Role { get => _role; set => Set(ref _role, value); }

    /// <summary>Read instead of the element's text.</summary>
    public string? Name { get => _name; set => Set(ref _name, value); }

    public string? Description { get => _description; set => Set(ref _description, value); }

    public bool Selected { get => _selected; set => Set(ref _selected, value); }

    /// <summary>
    /// Reads the name from the game as the tree is taken, for a board cell whose content lives in
    /// the game's rules: nothing is worked out while no one reads the tree. Wins over <see cref="Name"/>.
    /// </summary>
    public Func<string>? NameFrom { get; init; }

    /// <summary>Like <see cref="NameFrom"/>, for the description.</summary>
    public Func<string>? DescriptionFrom { get; init; }

    /// <summary>A table cell's row, counted from 1 as the screen counts; 0 for none.</summary>
    public int Row { get => _row; set => Set(ref _row, value); }

    /// <summary>A table cell's column, counted from 1; 0 for none.</summary>
    public int Column { get => _column; set => Set(ref _column, value); }

    internal Element? Owner { get; set; }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Owner?.Runtime?.Accessibility.Touch();
        }
    }
}
