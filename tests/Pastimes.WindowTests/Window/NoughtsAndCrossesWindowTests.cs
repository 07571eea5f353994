/*
 * Plays one two-player game in a real window by clicking squares, then checks the marks on a
 * screenshot. Each click waits for its own log line before the next, so moves land in order.
 * Square positions come from the layout, and InkAround decides by colour alone whether a mark is
 * there.
 */
using System.Numerics;
using Pastimes.Platform;

namespace Pastimes.Tests.Window;

[Trait("Category", "Window")]
public sealed class NoughtsAndCrossesWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [SkippableFact]
    public void TwoPeoplePlayToAWinWithRealClicks()
    {
        // Where things are comes from the real layout, so the test follows the screen's design.
        var layout = Layout.Of("Noughts And Crosses");
        Vector2 At(string name) => layout[name];

        using var app = AppWindow.Open(display, "Noughts And Crosses");
        app.WaitForLog("Screen loaded: Noughts And Crosses");
        app.Click(At("P1 vs P2"));
        app.WaitForLog("In StartGame. gamemodeString = P1 vs P2");

        // Players alternate, so moves 1, 3 and 5 are crosses filling row 1, and moves 2 and 4 are
        // noughts in row 2.
        string[] moves = ["Row 1 Cell 1", "Row 2 Cell 1", "Row 1 Cell 2", "Row 2 Cell 2", "Row 1 Cell 3"];
        foreach (var square in moves)
        {
            app.Click(At(square));
            app.WaitForLog("In GameSquareClicked. squareName = " + square);
        }

        var shot = app.Screenshot();
        foreach (var square in new[] { "Row 1 Cell 1", "Row 1 Cell 2", "Row 1 Cell 3" })
        {
            Assert.True(InkAround(shot, At(square), Theme.Cross), $"No cross drawn on {square}: {shot.Path}");
        }

        foreach (var square in new[] { "Row 2 Cell 1", "Row 2 Cell 2" })
        {
            Assert.True(InkAround(shot, At(square), Theme.Nought), $"No nought drawn on {square}: {shot.Path}");
        }

        // The four squares left after five moves must show neither colour.
        foreach (var square in new[] { "Row 2 Cell 3", "Row 3 Cell 1", "Row 3 Cell 2", "Row 3 Cell 3" })
        {
            Assert.False(InkAround(shot, At(square), Theme.Cross) || InkAround(shot, At(square), Theme.Nought), $"A mark on the free {square}: {shot.Path}");
        }
    }

    /// <summary>Whether any pixel near the square's centre has the mark's colour: the glyph's strokes, not its exact shape.</summary>
    internal static bool InkAround(Screenshot shot, Vector2 centre, Colour ink)
    {
        // Samples a 21 by 21 grid, 4 units apart, stopping at the first match.
        for (var dx = -40; dx <= 40; dx += 4)
        {
            for (var dy = -40; dy <= 40; dy += 4)
            {
                var pixel = shot.At(centre + new Vector2(dx, dy));
                // The three channel differences are summed: 13 off in each gives 39 and matches,
                // 14 gives 42 and does not.
                if (Math.Abs(pixel.R - ink.R) + Math.Abs(pixel.G - ink.G) + Math.Abs(pixel.B - ink.B) < 40)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
