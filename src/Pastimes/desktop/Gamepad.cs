using System.Numerics;
using Pastimes.Platform;

namespace Pastimes.Desktop;

/// <summary>The gamepad buttons the app answers to, by where they sit on a standard pad.</summary>
[Flags]
internal enum PadButtons
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 4,
    Right = 8,

    /// <summary>The bottom face button (A on an Xbox pad, Cross on a PlayStation one).</summary>
    A = 16,

    /// <summary>The right face button (B, Circle).</summary>
    B = 32,
    Start = 64,
}

/// <summary>A gamepad as the window last saw it: the buttons held and the left stick, x right and y down, each from -1 to 1.</summary>
internal readonly record struct PadState(PadButtons Held, Vector2 Stick);

/// <summary>
/// Turns a gamepad into the keys the runtime knows: the D-pad and the left stick are the arrows,
/// repeating while held as keys do; A presses, as Enter does; B is the back key, as Escape is; Start
/// presses the focused control too, so on the start menu it opens the focused game.
/// </summary>
internal sealed class Gamepad
{
    /// <summary>How far the stick must lean to count, and how far back it must come to let go: a hysteresis band, so a stick near the edge doesn't flicker.</summary>
    private const float Lean = 0.5f;
    private const float Rest = 0.3f;

    /// <summary>A held direction repeats after this long, then this often, in seconds.</summary>
    private const double RepeatAfter = 0.4;
    private const double RepeatEvery = 0.12;

    private PadButtons _held;
    private Key _direction;
    private double _nextRepeat;

    /// <summary>Whether a direction is held, so the host keeps its frames coming for the repeats.</summary>
    public bool Holding => _direction != Key.None;

    /// <summary>Adds this frame's presses to <paramref name="input"/>; <paramref name="now"/> is in seconds.</summary>
    public void Read(PadState state, double now, Input input)
    {
        var pressed = state.Held & ~_held;
        _held = state.Held;
        if ((pressed & (PadButtons.A | PadButtons.Start)) != 0)
        {
            input.Press(Key.Enter);
        }

        if ((pressed & PadButtons.B) != 0)
        {
            input.Press(Key.Back);
        }

        var direction = Direction(state);
        if (direction == Key.None)
        {
            _direction = Key.None;
            return;
        }

        if (direction != _direction)
        {
            _direction = direction;
            _nextRepeat = now + RepeatAfter;
            input.Press(direction);
        }
        else if (now >= _nextRepeat)
        {
            _nextRepeat = now + RepeatEvery;
            input.Press(direction);
        }
    }

    /// <summary>The D-pad's direction, else the stick's along its stronger axis; a leaning stick holds until it is nearly back.</summary>
    private Key Direction(PadState state)
    {
        var held = state.Held;
        if ((held & PadButtons.Up) != 0)
        {
            return Key.Up;
        }

        if ((held & PadButtons.Down) != 0)
        {
            return Key.Down;
        }

        if ((held & PadButtons.Left) != 0)
        {
            return Key.Left;
        }

        if ((held & PadButtons.Right) != 0)
        {
            return Key.Right;
        }

        var stick = state.Stick;
        var lean = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        if (lean < Rest || (lean < Lean && _direction == Key.None))
        {
            return Key.None;
        }

        return MathF.Abs(stick.X) >= MathF.Abs(stick.Y)
            ? (stick.X > 0 ? Key.Right : Key.Left)
            : (stick.Y > 0 ? Key.Down : Key.Up);
    }
}
