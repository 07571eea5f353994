using Pastimes.Games.ConnectFour;
using Pastimes.Platform;
using Pastimes.Tests.Support;
using ConnectFourGame = Pastimes.Games.ConnectFour.ConnectFour;

namespace Pastimes.Tests.ConnectFour;

/// <summary>
/// The board drawn as players see it: six lines of seven, the top row first, "R" for player 1's
/// red coins, "Y" for player 2's yellow ones and "." for an empty hole. Columns are counted 1 to 7
/// from the left, as on the coin-drop buttons.
/// </summary>
internal static class Board
{
    public const string Empty = """
        .......
        .......
        .......
        .......
        .......
        .......
        """;

    /// <summary>One hole left, top left: player 1's coin there draws, player 2's wins across the top.</summary>
    public const string FullButOne = """
        .YYYRYR
        YRRYRYR
        YRYYRRR
        RRYRYRY
        RYYYRRY
        RYRYRYY
        """;

    public const string Screen = "Connect Four";

    /// <summary>Presses the coin-drop buttons one after the other, as the players take their turns.</summary>
    public static void Drop(this TestHost game, params int[] columns)
    {
        foreach (var column in columns)
        {
            game.Press(ConnectFourLayout.DropButtonName(column - 1));
        }
    }

    /// <summary>The board as the screen shows it, read from the colour of each cell's coin.</summary>
    public static string Coins(this TestHost game)
    {
        var lines = new string[ConnectFourLayout.Rows];
        for (var row = 0; row < ConnectFourLayout.Rows; row++)
        {
            for (var column = 0; column < ConnectFourLayout.Columns; column++)
            {
                var colour = Coin(game, column, row).Image!.Colour;
                lines[ConnectFourLayout.Rows - 1 - row] += colour == ConnectFourGame.P1Colour ? "R"
                    : colour == ConnectFourGame.P2Colour ? "Y"
                    : colour == ConnectFourGame.EmptyColour ? "." : "?";
            }
        }

        return string.Join("\n", lines);
    }

    /// <summary>
    /// Writes coins straight into the grid and shows them, for positions a real game would take
    /// many scripted moves to reach. The screen must have started, so the grid has its size.
    /// </summary>
    public static void SetBoard(this TestHost game, string board)
    {
        var controller = game.Controller<ConnectFourGame>();
        var lines = Lines(board);
        for (var row = 0; row < ConnectFourLayout.Rows; row++)
        {
            for (var column = 0; column < ConnectFourLayout.Columns; column++)
            {
                controller.gameBoardCells[column, row] = lines[ConnectFourLayout.Rows - 1 - row][column] switch
                {
                    'R' => ConnectFourGame.CellStatus.P1,
                    'Y' => ConnectFourGame.CellStatus.P2,
                    _ => ConnectFourGame.CellStatus.Empty,
                };
            }
        }

        controller.UpdateBoard();
    }

    /// <summary>The same drawing, its lines trimmed, so tables can indent them.</summary>
    public static string Normal(string board) => string.Join("\n", Lines(board));

    public static Element Coin(this TestHost game, int column, int row) =>
        game.Find(ConnectFourLayout.CellName(column, row)).Children[0];

    private static string[] Lines(string board) =>
        board.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
