namespace Pastimes.Games.ConnectFour;

/// <summary>
/// The computer's choice of column. Easy drops into a random column with room; hard first blocks
/// a line of three of the player's coins, upright ones before level ones, and otherwise drops at random.
/// </summary>
public sealed partial class ConnectFour
{
    public int CPUPickNextMove()
    {
        var columnNumber = 1;
        if (gameMode == GameMode.P1vsCPUEasy)
        {
            columnNumber = CPUPickRandomValidColumn();
        }
        else if (gameMode == GameMode.P1vsCPUHard)
        {
            var block = CPUCheckForMoveToBlockHumanWin();
            columnNumber = block >= 1 && block <= numberOfColumns ? block : CPUPickRandomValidColumn();
        }

        return columnNumber;
    }

    public int CPUPickRandomValidColumn()
    {
        var column = Runtime.Services.Random.Range(0, numberOfColumns);
        if (HasRoom(column))
        {
            Log("Random column picked");
            return column + 1;
        }

        // One draw only: a full column falls back on the first column with room.
        Log("Cope with the scenario where the random number failed to pick a valid move");
        for (column = 0; column < numberOfColumns; column++)
        {
            if (HasRoom(column))
            {
                Log("Sequential column picked");
                return column + 1;
            }
        }

        return numberOfColumns + 1;
    }

    public int CPUCheckForMoveToBlockHumanWin()
    {
        for (var column = 0; column < numberOfColumns; column++)
        {
            var run = 0;
            for (var row = 0; row < numberOfRows; row++)
            {
                run = gameBoardCells[column, row] == CellStatus.P1 ? run + 1 : 0;
                if (run == 3 && HasRoom(column))
                {
                    Log("CPU vertical blocking move found. column = " + column + " row = " + row);
                    return column + 1;
                }
            }
        }

        for (var row = 0; row < numberOfRows; row++)
        {
            var run = 0;
            for (var column = 0; column < numberOfColumns; column++)
            {
                run = gameBoardCells[column, row] == CellStatus.P1 ? run + 1 : 0;
                if (run != 3)
                {
                    continue;
                }

                var right = column + 1;
                if (right < numberOfColumns && GetTopEmptyRowNumber(right) == row)
                {
                    Log("Horizontal Block. columnBeforeSequence = " + right + " row = " + row);
                    return column + 2;
                }

                var left = column - 3;
                if (left >= 0 && GetTopEmptyRowNumber(left) == row)
                {
                    Log("Horizontal Block. columnAfterSequence = " + left + " row = " + row);
                    return column - 2;
                }
            }
        }

        return 0;
    }

    /// <summary>Whether a coin dropped into the column (0-based) would find a cell.</summary>
    private bool HasRoom(int column)
    {
        var row = GetTopEmptyRowNumber(column);
        return row >= 0 && row <= numberOfRows - 1;
    }
}
