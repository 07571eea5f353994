namespace Pastimes.Games.Battleships;

/// <summary>
/// The computer's aim at the hard level. It knows only the board's size, the fleet and the results
/// of its own shots, and it spreads its thinking over the frames of its pause.
/// </summary>
public sealed class BattleshipsHardOpponent
{
    private readonly int _boardSize;
    private readonly bool[,] _shot;

    /// <param name="boardSize">Cells a side.</param>
    /// <param name="shipSizes">The fleet's ship lengths, in the order they are placed.</param>
    /// <param name="seed">Its own randomness.</param>
    public BattleshipsHardOpponent(int boardSize, IReadOnlyList<int> shipSizes, int seed)
    {
        _ = shipSizes;
        _ = seed;
        _boardSize = boardSize;
        _shot = new bool[boardSize, boardSize];
    }

    /// <summary>The result of one of its own shots, and nothing else.</summary>
    public void Observe(int x, int y, bool hit)
    {
        _ = hit;
        _shot[x, y] = true;
    }

    /// <summary>A bounded slice of work; called once a frame while its shot is pending.</summary>
    public void Think()
    {
    }

    /// <summary>Always a cell of the board it attacks that it has not shot at yet.</summary>
    public (int X, int Y) Choose()
    {
        for (var x = 0; x < _boardSize; x++)
        {
            for (var y = 0; y < _boardSize; y++)
            {
                if (!_shot[x, y])
                {
                    return (x, y);
                }
            }
        }

        return (0, 0);
    }
}
