using System.Numerics;
using Pastimes.Games.ConnectFour;
using Pastimes.Platform;
using ConnectFourGame = Pastimes.Games.ConnectFour.ConnectFour;

namespace Pastimes.Tests.Window;

[Trait("Category", "Window")]
public sealed class ConnectFourWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [SkippableFact]
    public void TwoPeoplePlayToAnUprightWinWithRealClicks()
    {
        // Where things are comes from the real layout, so the test follows the screen's design.
        var layout = Layout.Of("Connect Four");
        Vector2 At(string name) => layout[name];

        using var app = AppWindow.Open(display, "Connect Four");
        app.WaitForLog("Screen loaded: Connect Four");
        app.Click(At("P1 vs P2"));
        app.WaitForLog("In CheckForCPUTurn");

        // Red into column 1 four times, yellow into column 2 in between.
        int[] columns = [1, 2, 1, 2, 1, 2, 1];
        int[] rows = [0, 0, 1, 1, 2, 2, 3];
        for (var move = 0; move < columns.Length; move++)
        {
            app.Click(At(ConnectFourLayout.DropButtonName(columns[move] - 1)));
            app.WaitForLog("columnNumber = " + (columns[move] - 1) + " rowNumber = " + rows[move]);
        }

        app.WaitForLog("Vertical line found. column = 0 row = 3");

        var shot = app.ScreenshotShowing(s => Near(s.At(Coin(At, 0, 3)), ConnectFourGame.P1Colour), "fourth red coin landed in column 1");
        Assert.True(Near(shot.At(Coin(At, 0, 0)), ConnectFourGame.P1Colour), $"No red coin in column 1's bottom hole: {shot.Path}");
        Assert.True(Near(shot.At(Coin(At, 1, 0)), ConnectFourGame.P2Colour), $"No yellow coin in column 2's bottom hole: {shot.Path}");
        Assert.False(Near(shot.At(Coin(At, 2, 0)), ConnectFourGame.P1Colour) || Near(shot.At(Coin(At, 2, 0)), ConnectFourGame.P2Colour), $"A coin in the empty column 3: {shot.Path}");
        Assert.True(InkIn(shot, At("TurnInfoDisplay")), $"No result text beside the board: {shot.Path}");
    }

    /// <summary>A point inside the coin, off its centre, where a winning coin's mark doesn't reach.</summary>
    private static Vector2 Coin(Func<string, Vector2> at, int column, int row) =>
        at(ConnectFourLayout.CellName(column, row)) + new Vector2(0, ConnectFourLayout.CoinSize * 0.35f);

    private static bool Near(Raylib_cs.Color pixel, Colour colour) =>
        Math.Abs(pixel.R - colour.R) + Math.Abs(pixel.G - colour.G) + Math.Abs(pixel.B - colour.B) < 40;

    /// <summary>Whether dark text shows around the point: some pixels close to the theme's ink.</summary>
    private static bool InkIn(Screenshot shot, Vector2 centre)
    {
        for (var dx = -160; dx <= 160; dx += 2)
        {
            for (var dy = -16; dy <= 16; dy += 2)
            {
                if (Near(shot.At(centre + new Vector2(dx, dy)), Theme.Ink))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
