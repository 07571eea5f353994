using System.Numerics;
using System.Text;
using Pastimes.Platform;
using Raylib_cs;

namespace Pastimes.Desktop;

/// <summary>The keys the window keeps for itself.</summary>
[Flags]
internal enum HostKeys
{
    None = 0,
    FullScreen = 1,
    Screenshot = 2,
}

/// <summary>
/// Turns raylib's mouse, keyboard and gamepad state into the runtime's input for one frame, and tells an
/// idle host whether the window's latest poll brought anything a frame should see.
/// </summary>
internal sealed class InputReader : IDisposable
{
    private static readonly KeyboardKey[] Repeating =
        [KeyboardKey.Tab, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.PageUp, KeyboardKey.PageDown, KeyboardKey.Backspace, KeyboardKey.Delete];

    /// <summary>Ctrl, Alt and Super: with one of them a letter or digit is a shortcut of the desktop's, never a move.</summary>
    private static readonly KeyboardKey[] Commands =
        [KeyboardKey.LeftControl, KeyboardKey.RightControl, KeyboardKey.LeftAlt, KeyboardKey.RightAlt, KeyboardKey.LeftSuper, KeyboardKey.RightSuper];

    private const int MaxGamepads = 4;

    /// <summary>Keys taken from raylib's queue while idle, for the next frame; raylib's queue holds 16.</summary>
    private readonly int[] _held = new int[16];
    /// <summary>A Ctrl, Alt or Super was down at some poll since the last frame.</summary>
    private bool _commandSeen;
    private int _heldCount;

    /// <summary>Characters taken from raylib's queue of typed text while idle, likewise.</summary>
    private readonly int[] _heldCharacters = new int[16];
    private int _heldCharacterCount;
    private readonly Gamepad _gamepad = new();
    private IButtonReader? _buttons;
    private bool _buttonsOpened;
    private bool _cursorOnScreen;
    private bool _focused;
    private bool _buttonWasDown;
    private PadState _pad;

    /// <summary>
    /// raylib starts with a made-up pointer in the middle of the window, so the pointer counts only
    /// once it has moved from where it was first reported, a button went down or the wheel turned:
    /// until then no hover shows under a pointer that never came.
    /// </summary>
    private Vector2? _firstPointer;
    private bool _pointerReal;

    /// <summary>
    /// Fills <paramref name="input"/> for this frame and says which of the host's own keys were
    /// pressed. <paramref name="pixelsPerPoint"/> converts the mouse position, in window
    /// coordinates, to the framebuffer pixels the letterbox is in.
    /// </summary>
    public HostKeys Read(Input input, Letterbox box, Vector2 pixelsPerPoint)
    {
        _cursorOnScreen = Raylib.IsCursorOnScreen();
        _focused = Raylib.IsWindowFocused();
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);

        // A release without the press before it, or a press already let go, is still one click;
        // so is a tap that raylib never saw, heard from the window system instead.
        pressed |= released && !_buttonWasDown;
        released |= pressed && !down;
        _buttonWasDown = down;
        if (ButtonsHeard() is { } buttons)
        {
            if (down || pressed || released)
            {
                buttons.Forget();
            }
            else if (buttons is { Presses: > 0, Releases: > 0 } && _focused && _cursorOnScreen)
            {
                pressed = released = true;
                buttons.Forget();
            }
        }

        var position = Raylib.GetMousePosition();
        var wheel = Raylib.GetMouseWheelMove();
        if (_cursorOnScreen && !_pointerReal)
        {
            _firstPointer ??= position;
            _pointerReal = pressed || released || position != _firstPointer;

            // A turn of the wheel is a hand on a mouse that has not moved since the window opened
            // under it. raylib may have heard nothing of where it is: where the window system
            // can say, it is asked, and raylib is told.
            if (!_pointerReal && wheel != 0)
            {
                if (_buttons?.Pointer() is { } real)
                {
                    position = real;
                    Raylib.SetMousePosition((int)real.X, (int)real.Y);
                }

                _pointerReal = true;
            }
        }

        input.Pointer = _cursorOnScreen && _pointerReal ? box.ToCanvas(position * pixelsPerPoint) : null;
        input.PointerDown = down;
        input.PointerPressed = pressed;
        input.PointerReleased = released;
        input.Wheel = wheel;
        input.Shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

        for (var button = MouseButton.Left; button <= MouseButton.Back; button++)
        {
            input.AnyPressed |= Raylib.IsMouseButtonPressed(button);
        }

        // GLFW calls the thumb button that goes back "side"; raylib has a "back" too. It is clicked
        // quickly, so raylib misses most of its clicks: the window system's account wins where there is one.
        if (_buttons is { } heard ? heard.BackPresses > 0 && _focused && _cursorOnScreen : Raylib.IsMouseButtonPressed(MouseButton.Side) || Raylib.IsMouseButtonPressed(MouseButton.Back))
        {
            input.Press(Key.Back);
        }

        _buttons?.ForgetBack();

        // Presses come from raylib's queue, which keeps a key that went down and up within one
        // frame; the key state alone would miss it.
        var host = HostKeys.None;

        // A modifier pressed and let go with its key inside one frame is known only from the queue;
        // one pressed in an earlier frame and let go since, from its release.
        var command = _commandSeen || CommandHeld() || CommandReleased();
        _commandSeen = false;
        var paste = PasteModifierHeld();
        var super = IsSuper(KeyboardKey.LeftSuper) || IsSuper(KeyboardKey.RightSuper);
        for (var code = NextKey(); code != 0; code = NextKey())
        {
            var key = (KeyboardKey)code;
            command |= IsCommand(key);
            super |= key is KeyboardKey.LeftSuper or KeyboardKey.RightSuper;
            paste |= IsPasteModifier(key);
            if ((key == KeyboardKey.V && paste) || (key == KeyboardKey.Insert && input.Shift))
            {
                input.Paste();
            }
            else if (IsFullScreenChord(key, OperatingSystem.IsMacOS(), ControlHeld(), command))
            {
                host |= HostKeys.FullScreen;
            }
            else if (key == KeyboardKey.F12)
            {
                host |= HostKeys.Screenshot;
            }
            else if (Map(key) is var mapped and not Key.None && !(IsCharacter(mapped) && command))
            {
                input.Press(mapped);
            }
            else
            {
                input.AnyPressed = true;
            }
        }

        // Text as the keyboard layout makes it, Shift and dead keys included: for a text field, and
        // the letter a game's key stands for. GLFW types nothing with Ctrl or Alt, but on X11 it
        // still types with Super, whose letters are the desktop's shortcuts.
        for (var codepoint = NextCharacter(); codepoint != 0; codepoint = NextCharacter())
        {
            if (!super)
            {
                Type(input, codepoint);
            }
        }

        // Holding Tab, an arrow or Backspace repeats it, as everywhere else on a desktop.
        foreach (var key in Repeating)
        {
            if (Raylib.IsKeyPressedRepeat(key))
            {
                input.Press(Map(key));
            }
        }

        _pad = ReadGamepads();
        _gamepad.Read(_pad, Raylib.GetTime(), input);
        return host;
    }

    /// <summary>
    /// Whether the latest poll brought input or a change of the window that the next frame should
    /// see: a key, a mouse button, the pointer or the wheel moving, the pointer entering or leaving,
    /// a resize or a change of focus. Keys it takes from raylib's queue wait for the next
    /// <see cref="Read"/>; the rest stays in raylib's state until the next poll.
    /// </summary>
    public bool Arrived()
    {
        // Each poll overwrites the last one's releases: a Ctrl let go while idle is kept till the next frame.
        _commandSeen |= CommandHeld() || CommandReleased();
        var arrived = false;
        while (_heldCount < _held.Length && Raylib.GetKeyPressed() is var code and not 0)
        {
            _held[_heldCount++] = code;
            arrived = true;
        }

        while (_heldCharacterCount < _heldCharacters.Length && Raylib.GetCharPressed() is var codepoint and not 0)
        {
            _heldCharacters[_heldCharacterCount++] = codepoint;
            arrived = true;
        }

        foreach (var key in Repeating)
        {
            arrived |= Raylib.IsKeyPressedRepeat(key);
        }

        for (var button = MouseButton.Left; button <= MouseButton.Back; button++)
        {
            arrived |= Raylib.IsMouseButtonPressed(button) || Raylib.IsMouseButtonReleased(button);
        }

        arrived |= _buttons?.Poll() == true;
        return arrived
            || _gamepad.Holding
            || ReadGamepads() != _pad
            || Raylib.GetMouseDelta() != Vector2.Zero
            || Raylib.GetMouseWheelMoveV() != Vector2.Zero
            || Raylib.IsCursorOnScreen() != _cursorOnScreen
            || Raylib.IsWindowFocused() != _focused
            || Raylib.IsWindowResized();
    }

    public void Dispose() => _buttons?.Dispose();

    /// <summary>The window system's account of the buttons, opened once the window is up; null where there is none.</summary>
    private unsafe IButtonReader? ButtonsHeard()
    {
        if (!_buttonsOpened)
        {
            _buttonsOpened = true;
            _buttons = IButtonReader.Open((IntPtr)Raylib.GetWindowHandle());
        }

        _buttons?.Poll();
        return _buttons;
    }

    /// <summary>The keys held back while idle first, in the order they came, then raylib's queue.</summary>
    private int NextKey()
    {
        if (_heldCount == 0)
        {
            return Raylib.GetKeyPressed();
        }

        var code = _held[0];
        Array.Copy(_held, 1, _held, 0, --_heldCount);
        return code;
    }

    private int NextCharacter()
    {
        if (_heldCharacterCount == 0)
        {
            return Raylib.GetCharPressed();
        }

        var codepoint = _heldCharacters[0];
        Array.Copy(_heldCharacters, 1, _heldCharacters, 0, --_heldCharacterCount);
        return codepoint;
    }

    private static void Type(Input input, int codepoint)
    {
        if (!Rune.TryCreate(codepoint, out var rune))
        {
            return;
        }

        Span<char> text = stackalloc char[2];
        input.Type(text[..rune.EncodeToUtf16(text)]);
    }

    /// <summary>Ctrl pastes with V; on a Mac, Cmd does.</summary>
    private static bool IsPasteModifier(KeyboardKey key) =>
        OperatingSystem.IsMacOS() ? key is KeyboardKey.LeftSuper or KeyboardKey.RightSuper : key is KeyboardKey.LeftControl or KeyboardKey.RightControl;

    private static bool PasteModifierHeld() =>
        OperatingSystem.IsMacOS()
            ? Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper)
            : Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);

    private static bool IsCharacter(Key key) => key is >= Key.A and <= Key.Z or >= Key.Digit1 and <= Key.Digit9;

    /// <summary>
    /// F11 everywhere; on a Mac also Ctrl+Cmd+F, the system's own shortcut, since F11 there takes fn.
    /// </summary>
    /// <param name="command">Cmd held, on a Mac (Ctrl elsewhere).</param>
    public static bool IsFullScreenChord(KeyboardKey key, bool mac, bool control, bool command) =>
        key == KeyboardKey.F11 || (mac && key == KeyboardKey.F && control && command);

    private static bool ControlHeld() => Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);

    private static bool IsSuper(KeyboardKey key) => Raylib.IsKeyDown(key) || Raylib.IsKeyReleased(key);

    private static bool IsCommand(KeyboardKey key) => Array.IndexOf(Commands, key) >= 0;

    private static bool CommandHeld() => Array.Exists(Commands, static key => Raylib.IsKeyDown(key));

    private static bool CommandReleased() => Array.Exists(Commands, static key => Raylib.IsKeyReleased(key));

    /// <summary>Every connected gamepad as one: the buttons held on any, the left stick that leans furthest.</summary>
    private static PadState ReadGamepads()
    {
        var held = PadButtons.None;
        var stick = Vector2.Zero;
        for (var pad = 0; pad < MaxGamepads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                continue;
            }

            held |= Held(pad, GamepadButton.LeftFaceUp, PadButtons.Up)
                | Held(pad, GamepadButton.LeftFaceDown, PadButtons.Down)
                | Held(pad, GamepadButton.LeftFaceLeft, PadButtons.Left)
                | Held(pad, GamepadButton.LeftFaceRight, PadButtons.Right)
                | Held(pad, GamepadButton.RightFaceDown, PadButtons.A)
                | Held(pad, GamepadButton.RightFaceRight, PadButtons.B)
                | Held(pad, GamepadButton.MiddleRight, PadButtons.Start);
            var lean = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            if (lean.LengthSquared() > stick.LengthSquared())
            {
                stick = lean;
            }
        }

        return new PadState(held, stick);
    }

    private static PadButtons Held(int pad, GamepadButton button, PadButtons ours) =>
        Raylib.IsGamepadButtonDown(pad, button) ? ours : PadButtons.None;

    private static Key Map(KeyboardKey key) => key switch
    {
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Escape => Key.Back,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.End => Key.End,
        KeyboardKey.PageUp => Key.PageUp,
        KeyboardKey.PageDown => Key.PageDown,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Delete => Key.Delete,
        >= KeyboardKey.One and <= KeyboardKey.Nine => Key.Digit1 + (key - KeyboardKey.One),
        >= KeyboardKey.Kp1 and <= KeyboardKey.Kp9 => Key.Digit1 + (key - KeyboardKey.Kp1),

        // The key's place on the keyboard, whether or not Shift is held; the letter it types comes
        // as a character, for what goes by the letter (Hangman's keys).
        >= KeyboardKey.A and <= KeyboardKey.Z => Key.A + (key - KeyboardKey.A),
        _ => Key.None,
    };
}
