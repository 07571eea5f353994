/*
 * Recolours the squares' text on every frame: exactly "O" gets Theme.Nought, any other text
 * Theme.Cross, and squares without text are skipped.
 */
using Pastimes.Platform;

namespace Pastimes.Games.NoughtsAndCrosses;

/// <summary>Colours each square's mark: crosses warm, noughts cool.</summary>
public sealed class MarkColours(Element[] squares) : Controller
{
    protected internal override void OnFrame()
    {
        foreach (var square in squares)
        {
            if (square.FindText() is { } mark)
            {
                mark.Colour = mark.Value == "O" ? Theme.Nought : Theme.Cross;
            }
        }
    }
}
