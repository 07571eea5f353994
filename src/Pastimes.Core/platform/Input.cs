using System.Numerics;

namespace Pastimes.Platform;

public enum Key
{
    None,
    Tab,
    Enter,
    Space,
    Left,
    Right,
    Up,
    Down,
    Back,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
    A,
    B,
    C,
    D,
    E,
    F,
    G,
    H,
    I,
    J,
    K,
    L,
    M,
    N,
    O,
    P,
    Q,
    R,
    S,
    T,
    U,
    V,
    W,
    X,
    Y,
    Z,
    Home,
    End,
    PageUp,
    PageDown,
    Backspace,
    Delete,
}

/// <summary>
/// What the player did since the last frame, in canvas coordinates. The host fills it before each
/// frame; the runtime reads it in the frame's input step and clears the one-frame events after.
/// </summary>
public sealed class Input
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _pressed = new bool[KeyCount];

    /// <summary>The characters typed this frame, in order; more than a frame can hold are dropped.</summary>
    private readonly char[] _typed = new char[64];
    private int _typedCount;

    /// <summary>Pointer position in canvas units (centre-relative, y up); null when outside the canvas.</summary>
    public Vector2? Pointer { get; set; }

    public bool PointerDown { get; set; }

    /// <summary>The pointer button went down this frame.</summary>
    public bool PointerPressed { get; set; }

    /// <summary>The pointer button came up this frame.</summary>
    public bool PointerReleased { get; set; }

    /// <summary>The system's double-click time, in seconds: two clicks on one spot closer than this are one double click.</summary>
    public double DoubleClickSeconds { get; set; } = 0.5;

    /// <summary>Wheel movement this frame; positive scrolls up.</summary>
    public float Wheel { get; set; }

    public bool Shift { get; set; }

    /// <summary>Any key or pointer button went down this frame.</summary>
    public bool AnyPressed { get; set; }

    /// <summary>One of the runtime's keys went down this frame: the player is using the keyboard.</summary>
    public bool KeyPressed { get; private set; }

    /// <summary>The characters typed since the last frame, as the keyboard layout made them: what a text field takes.</summary>
    public ReadOnlySpan<char> Typed => _typed.AsSpan(0, _typedCount);

    /// <summary>The player asked to paste the clipboard (Ctrl+V, Shift+Insert, Cmd+V).</summary>
    public bool PasteWanted { get; private set; }

    public bool WasPressed(Key key) => _pressed[(int)key];

    public void Type(ReadOnlySpan<char> text)
    {
        var count = Math.Min(text.Length, _typed.Length - _typedCount);
        text[..count].CopyTo(_typed.AsSpan(_typedCount));
        _typedCount += count;
        AnyPressed = true;
        KeyPressed = true;
    }

    public void Paste()
    {
        PasteWanted = true;
        AnyPressed = true;
        KeyPressed = true;
    }

    public void Press(Key key)
    {
        _pressed[(int)key] = true;
        AnyPressed = true;
        KeyPressed = true;
    }

    /// <summary>The phone's back key: Escape or the mouse's back button on the desktop.</summary>
    public bool BackPressed => WasPressed(Key.Back);

    /// <summary>Takes every key press away from the controllers, for a frame whose keys a layer on top has taken.</summary>
    internal void ConsumeKeys()
    {
        Array.Clear(_pressed);
        _typedCount = 0;
        PasteWanted = false;
        KeyPressed = false;
    }

    /// <summary>Takes the characters typed away from the rest of the frame, once a text field has them.</summary>
    internal void ConsumeTyped() => _typedCount = 0;

    /// <summary>Takes one key's press away from the controllers.</summary>
    internal void Consume(Key key) => _pressed[(int)key] = false;

    internal void EndFrame()
    {
        Array.Clear(_pressed);
        _typedCount = 0;
        PasteWanted = false;
        PointerPressed = false;
        PointerReleased = false;
        Wheel = 0;
        AnyPressed = false;
        KeyPressed = false;
    }
}
