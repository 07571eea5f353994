using System.Numerics;
using Pastimes.Games.ConnectFour;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>
/// The drawing itself: screens, still, against pictures of them kept in the repository. A change to
/// how frames are made (what is drawn once and reused, which shader draws what) must leave what the
/// player sees as it was. Set PASTIMES_WRITE_PICTURES=1 to store new pictures after a change that
/// is meant to show.
/// </summary>
[Trait("Category", "Window")]
public sealed class PictureWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    /// <summary>A channel may differ by this much: rounding in the GL pipeline, not a change anyone sees.</summary>
    private const int ChannelTolerance = 6;

    /// <summary>Pixels past the tolerance allowed, out of the whole picture: an antialiased edge a half-pixel off here and there.</summary>
    private const double StrayShare = 0.0005;

    [SkippableFact]
    public void TheStartMenuLooksAsItDid()
    {
        using var app = AppWindow.Open(display, "");
        app.WaitForIntro();
        app.WaitUntilQuiet();
        Compare(app.ScreenshotWhenStill(), "start-menu.png");
    }

    /// <summary>A window of another shape than the canvas: the bars beside or above it carry the backdrop on.</summary>
    [SkippableTheory]
    [InlineData(1600, 720, "start-menu-wide.png")]
    [InlineData(1280, 960, "start-menu-tall.png")]
    public void TheStartMenuInAWindowOfAnotherShapeLooksAsItDid(int width, int height, string picture)
    {
        using var app = AppWindow.Open(display, "", width, height);
        app.WaitForIntro();
        app.WaitUntilQuiet();
        Compare(app.ScreenshotWhenStill(), picture);
    }

    [SkippableFact]
    public void ConnectFourMidGameLooksAsItDid()
    {
        using var app = ConnectFourAfter(Moves.Length);
        Compare(app.ScreenshotWhenStill(), "connect-four-mid-game.png");
    }

    /// <summary>
    /// A frame taken while the last coin falls is made of the picture of what stays still and the
    /// coin drawn over it: away from the coin's column it is the still game's picture.
    /// </summary>
    [SkippableFact]
    public void A_frame_while_a_coin_falls_is_the_still_picture_away_from_its_column()
    {
        var layout = Layout.Of("Connect Four");
        using var app = ConnectFourAfter(Moves.Length - 1);

        // The last coin has the longest fall, from above the board into the bottom hole.
        var column = Moves[^1].Column;
        app.Click(layout[ConnectFourLayout.DropButtonName(column - 1)]);
        var shot = app.Screenshot();
        var hole = layout[ConnectFourLayout.CellName(column - 1, 0)];
        var landed = ColourNear(shot.At(hole + new Vector2(0, ConnectFourLayout.CoinSize * 0.35f)), Games.ConnectFour.ConnectFour.P1Colour);
        Skip.If(landed, $"The coin had landed before the screenshot, so no frame of its fall was caught: {shot.Path}");

        // The window is 1280 x 720, one pixel a canvas unit.
        var centre = app.ToWindow(hole).X;
        Compare(shot, "connect-four-mid-game.png", x => MathF.Abs(x - centre) <= (ConnectFourLayout.Pitch / 2) + 2);
    }

    // No column twice running, since two quick clicks on one column are a double click: one coin.
    private static readonly (int Column, int Row)[] Moves = [(4, 0), (5, 0), (3, 0), (4, 1), (2, 0)];

    /// <summary>A two-player Connect Four with the first moves played, at rest, the pointer off every control so no hover shows.</summary>
    private AppWindow ConnectFourAfter(int moves)
    {
        var layout = Layout.Of("Connect Four");
        var app = AppWindow.Open(display, "Connect Four");
        try
        {
            app.WaitForLog("Screen loaded: Connect Four");
            app.Click(layout["P1 vs P2"]);
            app.WaitForLog("In CheckForCPUTurn");
            for (var move = 0; move < moves; move++)
            {
                Drop(app, layout, move);
            }

            app.Click(new Vector2(-620, -340));
            app.WaitUntilQuiet();
            return app;
        }
        catch
        {
            app.Dispose();
            throw;
        }
    }

    private static void Drop(AppWindow app, Layout layout, int move)
    {
        var (column, row) = Moves[move];
        app.Click(layout[ConnectFourLayout.DropButtonName(column - 1)]);
        app.WaitForLog("columnNumber = " + (column - 1) + " rowNumber = " + row);
    }

    private static bool ColourNear(Raylib_cs.Color pixel, Platform.Colour colour) =>
        Math.Abs(pixel.R - colour.R) + Math.Abs(pixel.G - colour.G) + Math.Abs(pixel.B - colour.B) < 40;

    private static void Compare(Screenshot shot, string name, Func<int, bool>? leaveOutColumn = null)
    {
        var stored = Path.Combine(PlayersPackage.Root, "tests", "Pastimes.WindowTests", "Window", "Pictures", name);
        // Only a whole still screen makes a picture to keep.
        if (Environment.GetEnvironmentVariable("PASTIMES_WRITE_PICTURES") == "1" && leaveOutColumn is null)
        {
            File.Copy(shot.Path, stored, overwrite: true);
            return;
        }

        var expected = new Screenshot(stored, shot.Window);
        Assert.True(expected.Width == shot.Width && expected.Height == shot.Height, $"{shot.Path} is {shot.Width}x{shot.Height}, {stored} {expected.Width}x{expected.Height}");
        var (stray, worst) = shot.Differences(expected, ChannelTolerance, leaveOutColumn);
        Assert.True(stray <= StrayShare * shot.Width * shot.Height, $"{stray} pixels of {shot.Path} differ from {stored} by more than {ChannelTolerance} (at most {worst} in a channel)");
    }
}
