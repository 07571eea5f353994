/*
 * Plays the opening of a Battleships game against the computer through real clicks, and judges it
 * by log lines and screenshot colours. The layout supplies canvas points, which CellCentres
 * extends to a grid of cell centres for each map; the clicks and the pixel checks in IsShot and
 * Near share those points. The board size has to be clicked before the opponent, since the cell
 * grid only fits a board of Size by Size.
 */
using System.Diagnostics;
using System.Numerics;
using Pastimes.Platform;
using BattleshipsGame = Pastimes.Games.Battleships.Battleships;

namespace Pastimes.Tests.Window;

[Trait("Category", "Window")]
public sealed class BattleshipsWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private const int Size = 6;

    [SkippableFact]
    public void A_real_click_fires_at_the_enemy_and_the_computers_shot_lands_on_the_defence_map_two_seconds_later()
    {
        // Where things are comes from the real layout, so the test follows the screen's design.
        var layout = Layout.Of("Battleships", seconds: 0);
        // Four units inside the slider's left end: with a width of 200 centred on x = 0, the click
        // lands at -96.
        var sliderStart = layout["BoardSizeSlider"] - new Vector2((layout.SizeOf("BoardSizeSlider").X / 2) - 4, 0);
        var easy = layout["P1 vs CPU (Easy)"];
        var attack = CellCentres(layout, "PlayerAttackMapViewPane");
        var defence = CellCentres(layout, "PlayerDefenceMapViewPane");

        using var app = AppWindow.Open(display, "Battleships");
        app.WaitForLog("Screen loaded: Battleships");
        app.Click(sliderStart);
        app.Click(easy);
        // The predicate ignores its own line and counts the whole log, so it holds only while
        // exactly six ships have been placed.
        app.WaitForLog(l => app.LogLines.Count(x => x == "End of PlaceShip") == 6, "both fleets of the 6 board placed");
        Assert.Equal(6, app.LogLines.Count(l => l.StartsWith("In PlaceShip. player = ", StringComparison.Ordinal)));

        var before = app.Screenshot();
        Assert.All(attack.Cast<Vector2>(), at => Assert.True(Near(before.At(at), BattleshipsGame.Blue), $"The attack map is not open sea at {at}: {before.Path}"));
        Assert.DoesNotContain(defence.Cast<Vector2>(), at => IsShot(before, at));

        app.Click(attack[2, 3]);
        var fired = Stopwatch.StartNew();
        var shot = app.ScreenshotShowing(s => IsShot(s, attack[2, 3]), "shot of ours on the attack map");
        // On a slow run the reply may already be in this screenshot, so its absence is checked
        // only while well short of two seconds.
        if (fired.Elapsed.TotalSeconds < 1.5)
        {
            Assert.DoesNotContain(defence.Cast<Vector2>(), at => IsShot(shot, at));
        }

        var reply = app.ScreenshotShowing(s => defence.Cast<Vector2>().Any(at => IsShot(s, at)), "shot of the computer's on the defence map");
        // The stopwatch starts after Click returns, slightly later than the shot itself, hence 1.9
        // and not 2.
        Assert.True(fired.Elapsed.TotalSeconds >= 1.9, $"The computer fired after {fired.Elapsed.TotalSeconds:F1} s: {reply.Path}");
        Assert.Single(defence.Cast<Vector2>(), at => IsShot(reply, at));
    }

    /// <summary>The centres of a map's cells on the test's board, [column, row] from the top left.</summary>
    private static Vector2[,] CellCentres(Layout layout, string pane)
    {
        var size = layout.SizeOf(pane);
        var cell = size / Size;
        // A 300 by 300 pane centred on (0, 0) has cells of 50, so its first centre is (-125, 125);
        // y points up, so later rows subtract.
        var topLeft = layout[pane] + new Vector2((cell.X - size.X) / 2, (size.Y - cell.Y) / 2);
        var centres = new Vector2[Size, Size];
        for (var x = 0; x < Size; x++)
        {
            for (var y = 0; y < Size; y++)
            {
                centres[x, y] = topLeft + new Vector2(cell.X * x, -cell.Y * y);
            }
        }

        return centres;
    }

    /// <summary>A shot shows as a white dot or a red cross right on the cell's centre.</summary>
    private static bool IsShot(Screenshot shot, Vector2 centre) =>
        Near(shot.At(centre), BattleshipsGame.White) || Near(shot.At(centre), BattleshipsGame.Red);

    /// <summary>
    /// The channel differences are summed and alpha is ignored: 10 + 10 + 10 matches, 20 + 20 + 0
    /// does not.
    /// </summary>
    private static bool Near(Raylib_cs.Color pixel, Colour colour) =>
        Math.Abs(pixel.R - colour.R) + Math.Abs(pixel.G - colour.G) + Math.Abs(pixel.B - colour.B) < 40;
}
