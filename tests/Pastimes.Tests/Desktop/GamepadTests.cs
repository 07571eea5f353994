/*
 * Feeds made-up pad states through the gamepad reader into the input of a running game, then
 * checks focus, screens and marks. Tap and Pad share one reader and one clock: every Pad call
 * moves the clock on, reads the state at that time and runs one frame of the same length. Held
 * buttons and stick repeats therefore depend on the order and the lengths of the calls within a
 * test.
 */
using System.Numerics;
using Pastimes.Desktop;
using Pastimes.Tests.NoughtsAndCrosses;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Desktop;

/// <summary>The whole app from a gamepad, through the host's gamepad reader into the real runtime and screens.</summary>
public sealed class GamepadTests
{
    private readonly Gamepad _pad = new();
    private double _now;

    [Fact]
    public void The_D_pad_walks_the_start_menu_A_opens_B_is_the_back_key_and_Start_presses()
    {
        var game = TestHost.Open("Start Menu");
        game.Advance(seconds: 1.5);

        Tap(game, PadButtons.Right);
        Assert.Equal("ConnectFour", game.Runtime.Focused?.Name);
        Tap(game, PadButtons.Down);
        Tap(game, PadButtons.Left);
        Assert.Equal("Battleships", game.Runtime.Focused?.Name);
        Tap(game, PadButtons.Down);
        Assert.Equal("Settings", game.Runtime.Focused?.Name);

        Tap(game, PadButtons.A);
        Assert.Equal("Settings", game.Runtime.CurrentScreenName);

        Tap(game, PadButtons.B);
        Assert.Equal("Settings", game.Runtime.CurrentScreenName);
        Assert.Equal(0, game.App.QuitCalls);

        Tap(game, PadButtons.Start);
        Assert.Equal("Start Menu", game.Runtime.CurrentScreenName);
        // The same button that did nothing on the settings screen asks the app to quit from the
        // start menu.
        Tap(game, PadButtons.B);
        Assert.Equal(1, game.App.QuitCalls);
    }

    [Fact]
    public void The_left_stick_moves_the_cursor_on_the_board_repeating_while_held_and_A_places_the_mark()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs P2");
        game.Frame();
        game.Runtime.Focus(game.Find(Board.Square(1)));

        // A tilt of 0.4 is too slight to count as a direction, while 0.9 below moves at once.
        Pad(game, stick: new Vector2(0.4f, 0));
        Assert.Equal(Board.Square(1), game.Runtime.Focused?.Name);
        Pad(game, stick: new Vector2(0.9f, 0.1f));
        Assert.Equal(Board.Square(2), game.Runtime.Focused?.Name);
        Pad(game, stick: new Vector2(0.9f, 0.1f), seconds: 0.3);
        Assert.Equal(Board.Square(2), game.Runtime.Focused?.Name);
        // The stick has now been held for 0.3 + 0.15 = 0.45 seconds: the first wait was too short
        // for a repeat, this one is enough for exactly one.
        Pad(game, stick: new Vector2(0.9f, 0.1f), seconds: 0.15);
        Assert.Equal(Board.Square(3), game.Runtime.Focused?.Name);

        // Nearly centred, which ends the hold to the right. The push that follows has positive Y,
        // which means down: from square 3 to square 6.
        Pad(game, stick: new Vector2(0.1f, 0));
        Pad(game, stick: new Vector2(0, 0.8f));
        Assert.Equal(Board.Square(6), game.Runtime.Focused?.Name);
        Pad(game);
        Tap(game, PadButtons.A);

        Assert.Equal(".../..X/...", game.Marks());
    }

    /// <summary>
    /// The second call releases the button, so that the next tap of it counts as a new press and
    /// not as a longer hold.
    /// </summary>
    private void Tap(TestHost game, PadButtons button)
    {
        Pad(game, button);
        Pad(game);
        game.Frame();
    }

    private void Pad(TestHost game, PadButtons held = PadButtons.None, Vector2 stick = default, double seconds = TestHost.FrameSeconds)
    {
        _now += seconds;
        _pad.Read(new PadState(held, stick), _now, game.Runtime.Input);
        game.Frame(seconds);
    }
}
