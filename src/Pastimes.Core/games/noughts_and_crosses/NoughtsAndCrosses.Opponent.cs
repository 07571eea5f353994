using Pastimes.Platform;

namespace Pastimes.Games.NoughtsAndCrosses;

/// <summary>
/// The computer's choice of square. Easy picks a free square at random; hard completes its own
/// line of two, else blocks the player's, else falls back on the random pick.
/// </summary>
public sealed partial class NoughtsAndCrosses
{
    /// <summary>How many random draws the easy pick makes before it scans the board instead.</summary>
    private const int RandomDraws = 50;

    public Element? SelectCPUNextMoveSquare() => gameMode switch
    {
        GameMode.P1vsCPUHard => CPUPickNextSquare(),
        GameMode.P1vsCPUEasy => CPUPickRandomEmptySquare(),
        _ => null,
    };

    public Element? CPUPickRandomEmptySquare()
    {
        var squares = Squares;
        for (var draw = 0; draw < RandomDraws; draw++)
        {
            var number = Runtime.Services.Random.Range(1, 10);
            var square = squares[number - 1];
            if (CheckGameSquareContents(square) == "")
            {
                return square;
            }
        }

        // After 50 misses, the last free square in reading order.
        Element? lastFree = null;
        foreach (var square in squares)
        {
            if (CheckGameSquareContents(square) == "")
            {
                lastFree = square;
            }
        }

        return lastFree;
    }

    public Element? CPUPickNextSquare()
    {
        var contents = ReadContents();
        var fallback = CPUPickRandomEmptySquare();
        return SquareCompletingLine(contents, "O") ?? SquareCompletingLine(contents, "X") ?? fallback;
    }

    /// <summary>The first free square whose line's other two squares both hold the mark, scanning lines in order.</summary>
    private Element? SquareCompletingLine(string[] contents, string mark)
    {
        foreach (var line in Lines)
        {
            for (var position = 0; position < 3; position++)
            {
                var free = line[position];
                var other1 = line[(position + 1) % 3];
                var other2 = line[(position + 2) % 3];
                if (contents[free] == "" && contents[other1] == mark && contents[other2] == mark)
                {
                    return Squares[free];
                }
            }
        }

        return null;
    }
}
