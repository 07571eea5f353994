using System.Numerics;
using Pastimes.Platform;

namespace Pastimes.Games.NoughtsAndCrosses;

/// <summary>
/// How the board looks as the game goes: crosses warm and noughts cool, a bar under the mark
/// placed last until the next one; once a game is over every winning line lights up and the squares
/// rest (no hover: a press there changes nothing).
/// </summary>
public sealed class NoughtsAndCrossesView(NoughtsAndCrosses game, Element[] squares, Element lastMove) : Controller
{
    /// <summary>Where the bar sits under the mark, as a share of the square's height below its centre.</summary>
    private const float LastMoveDrop = -0.36f;

    private readonly string[] _seen = new string[squares.Length];
    private bool _over;

    protected internal override void OnFrame()
    {
        foreach (var square in squares)
        {
            if (square.FindText() is { } mark)
            {
                mark.Colour = mark.Value == "O" ? Theme.Nought : Theme.Cross;
            }
        }

        MarkLastMove();

        var over = !game.gameInProgress;
        if (over == _over)
        {
            return;
        }

        _over = over;
        var winning = over ? WinningSquares() : [];
        for (var i = 0; i < squares.Length; i++)
        {
            var square = squares[i];
            square.Button!.Responsive = !over;
            square.Image = winning.Contains(i) ? new Image(Theme.Highlight) : null;
        }
    }

    /// <summary>
    /// The board has no record of its moves, only its marks: the square whose mark appeared since
    /// the last frame is the last move, and a cleared board has none.
    /// </summary>
    private void MarkLastMove()
    {
        var empty = true;
        for (var i = 0; i < squares.Length; i++)
        {
            var mark = NoughtsAndCrosses.CheckGameSquareContents(squares[i]);
            if (mark != "" && _seen[i] is "" or null)
            {
                lastMove.Position = squares[i].Position + new Vector2(0, LastMoveDrop * squares[i].Size.Y);
                lastMove.Size = new Vector2(squares[i].Size.X * 0.4f, lastMove.Size.Y);
                lastMove.Image!.Colour = mark == "O" ? Theme.Nought : Theme.Cross;
                lastMove.Show();
            }

            empty &= mark == "";
            _seen[i] = mark;
        }

        if (empty)
        {
            lastMove.Hide();
        }
    }

    /// <summary>The squares of every full line: a last mark can finish two at once, both diagonals say.</summary>
    private HashSet<int> WinningSquares()
    {
        var winning = new HashSet<int>();
        foreach (var line in NoughtsAndCrosses.Lines)
        {
            var first = NoughtsAndCrosses.CheckGameSquareContents(squares[line[0]]);
            if (first != "" && Array.TrueForAll(line, i => NoughtsAndCrosses.CheckGameSquareContents(squares[i]) == first))
            {
                winning.UnionWith(line);
            }
        }

        return winning;
    }
}
