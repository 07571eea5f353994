using Pastimes.Platform;
using Pastimes.Tests.Support;
using NoughtsAndCrossesGame = Pastimes.Games.NoughtsAndCrosses.NoughtsAndCrosses;

namespace Pastimes.Tests.NoughtsAndCrosses;

/// <summary>
/// The squares as a player counts them, 1 to 9 in reading order, and the board drawn as three
/// rows joined by "/", with "." for a free square: "XO./.X./...".
/// </summary>
internal static class Board
{
    public static string Square(int number) => "Row " + (((number - 1) / 3) + 1) + " Cell " + (((number - 1) % 3) + 1);

    /// <summary>Presses the squares one after the other, as the players take their turns.</summary>
    public static void PressSquares(this TestHost game, params int[] numbers)
    {
        foreach (var number in numbers)
        {
            game.Press(Square(number));
        }
    }

    public static string Marks(this TestHost game)
    {
        var rows = new string[3];
        for (var row = 0; row < 3; row++)
        {
            for (var cell = 1; cell <= 3; cell++)
            {
                var mark = game.TextOf(Square((row * 3) + cell));
                rows[row] += mark == "" ? "." : mark;
            }
        }

        return string.Join("/", rows);
    }

    /// <summary>
    /// Writes marks straight onto the squares through the controller's fields, for positions that
    /// a real game would take many scripted moves to reach.
    /// </summary>
    public static void SetMarks(this TestHost game, string marks)
    {
        var controller = game.Controller<NoughtsAndCrossesGame>();
        Element?[] squares =
        [
            controller.Row1Cell1, controller.Row1Cell2, controller.Row1Cell3,
            controller.Row2Cell1, controller.Row2Cell2, controller.Row2Cell3,
            controller.Row3Cell1, controller.Row3Cell2, controller.Row3Cell3,
        ];
        var cells = marks.Replace("/", "", StringComparison.Ordinal);
        for (var i = 0; i < squares.Length; i++)
        {
            NoughtsAndCrossesGame.MakeMove(squares[i], cells[i] == '.' ? "" : cells[i].ToString());
        }
    }
}
