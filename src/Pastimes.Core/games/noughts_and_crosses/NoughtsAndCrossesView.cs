using Pastimes.Platform;

namespace Pastimes.Games.NoughtsAndCrosses;

/// <summary>
/// How the board looks as the game goes: crosses warm and noughts cool; once a game is over the
/// winning three light up and the squares rest (no hover: a press there changes nothing).
/// </summary>
public sealed class NoughtsAndCrossesView(NoughtsAndCrosses game, Element[] squares) : Controller
{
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

        var over = !game.gameInProgress;
        if (over == _over)
        {
            return;
        }

        _over = over;
        var winning = over ? WinningLine() : null;
        for (var i = 0; i < squares.Length; i++)
        {
            var square = squares[i];
            square.Button!.Responsive = !over;
            square.Image = winning is not null && Array.IndexOf(winning, i) >= 0 ? new Image(Theme.Highlight) : null;
        }
    }

    private int[]? WinningLine()
    {
        foreach (var line in NoughtsAndCrosses.Lines)
        {
            var first = NoughtsAndCrosses.CheckGameSquareContents(squares[line[0]]);
            if (first != "" && Array.TrueForAll(line, i => NoughtsAndCrosses.CheckGameSquareContents(squares[i]) == first))
            {
                return line;
            }
        }

        return null;
    }
}
