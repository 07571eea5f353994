using System.Numerics;
using Pastimes.Platform;

namespace Pastimes.Games.ConnectFour;

/// <summary>
/// Shows a faint coin where a drop would land, in the column under the pointer or the one whose
/// coin-drop button has the keyboard's focus, whichever the player moved last; nothing while the
/// computer is to move or no game runs. A click anywhere on a column's holes presses its
/// coin-drop button, as a click on the button would.
/// </summary>
public sealed class LandingPreview(ConnectFour game, Element board, CoinCell[][] cells, Element[] buttons) : Controller
{
    private const byte Faint = 110;

    private Element? _shown;
    private int _pressedColumn = -1;
    private Vector2? _lastPointer;
    private Element? _lastFocused;
    private bool _keyboardAims;

    protected internal override void OnFrame()
    {
        var input = Runtime.Input;
        var pointerColumn = ColumnUnderPointer(out var onHoles);
        if (input.PointerPressed)
        {
            // A press a control took (a mode button whose pane gave way to the board in this
            // frame, under a tap) is not also a press on the holes.
            _pressedColumn = onHoles && Runtime.Hovered is null ? pointerColumn : -1;
        }

        if (input.PointerReleased)
        {
            if (onHoles && pointerColumn == _pressedColumn)
            {
                Runtime.Press(buttons[pointerColumn]);
            }

            _pressedColumn = -1;
        }

        if (input.Pointer != _lastPointer)
        {
            _lastPointer = input.Pointer;
            _keyboardAims = false;
        }

        if (Runtime.Focused != _lastFocused)
        {
            _lastFocused = Runtime.Focused;
            _keyboardAims = Runtime.Focused is not null;
        }

        // A focus the player can't see yet aims nothing.
        var focusedColumn = Runtime.FocusVisible ? Array.IndexOf(buttons, Runtime.Focused) : -1;
        var column = pointerColumn >= 0 && !(_keyboardAims && focusedColumn >= 0) ? pointerColumn : focusedColumn;
        Show(LandingCell(column));
    }

    /// <summary>The faint coin of the cell a drop into the column would fill, when a person may drop there now.</summary>
    private Element? LandingCell(int column)
    {
        if (column < 0 || !game.gameInProgress || !game.humanPlayerMove || !game.IsLocalTurn || !buttons[column].ShownInTree)
        {
            return null;
        }

        var row = game.GetTopEmptyRowNumber(column);
        return row < 0 ? null : cells[column][row].Landing;
    }

    private void Show(Element? landing)
    {
        var colour = (game.currentPlayer == ConnectFour.Player.P1 ? ConnectFour.P1Colour : ConnectFour.P2Colour).WithAlpha(Faint);
        if (landing == _shown && (landing is null || landing.Image!.Colour == colour))
        {
            return;
        }

        _shown?.Hide();
        _shown = landing;
        if (landing is not null)
        {
            landing.Image!.Colour = colour;
            landing.Show();
        }
    }

    /// <summary>
    /// The column under the pointer, from the bottom of the frame up to the top of the coin-drop
    /// buttons; −1 outside. <paramref name="onHoles"/> tells whether it is on the frame itself.
    /// </summary>
    private int ColumnUnderPointer(out bool onHoles)
    {
        onHoles = false;
        if (Runtime.Input.Pointer is not { } pointer || !board.ShownInTree)
        {
            return -1;
        }

        var scale = board.WorldScale;
        var offset = (pointer - board.WorldCentre) / scale;
        var half = board.Size / 2;
        var top = ConnectFourLayout.DropButtonY + (ConnectFourLayout.DropButtonSize / 2);
        if (MathF.Abs(offset.X) > half.X || offset.Y < -half.Y || offset.Y > top)
        {
            return -1;
        }

        onHoles = offset.Y <= half.Y;
        var left = ConnectFourLayout.HoleAt(0, 0).X - (ConnectFourLayout.Pitch / 2);
        return Math.Clamp((int)MathF.Floor((offset.X - left) / ConnectFourLayout.Pitch), 0, buttons.Length - 1);
    }
}
