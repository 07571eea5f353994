using Pastimes.Platform;

namespace Pastimes.Games.NoughtsAndCrosses;

/// <summary>
/// How the board looks as the game goes: crosses warm and noughts cool; once a game is over the
/// winning three light up, the squares rest (no hover: a press there changes nothing) and a
/// keyboard player's focus moves on to Play again.
/// </summary>
public sealed class NoughtsAndCrossesView(NoughtsAndCrosses game, Element[] squares, Element playAgain) : Controller
{
    private static readonly Image Lit = new(Theme.Highlight);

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
        var focusOnBoard = false;
        for (var i = 0; i < squares.Length; i++)
        {
            var square = squares[i];
            focusOnBoard |= Runtime.Focused == square;
            square.Button!.Responsive = !over;
            square.Image = winning is not null && Array.IndexOf(winning, i) >= 0 ? Lit : null;
        }

        if (over && focusOnBoard)
        {
            Runtime.Focus(playAgain);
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
