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

    [SkippableFact]
    public void ConnectFourMidGameLooksAsItDid()
    {
        var layout = Layout.Of("Connect Four");
        using var app = AppWindow.Open(display, "Connect Four");
        app.WaitForLog("Screen loaded: Connect Four");
        app.Click(layout["P1 vs P2"]);
        app.WaitForLog("In CheckForCPUTurn");
        int[] columns = [4, 4, 3, 5, 2];
        int[] rows = [0, 1, 0, 0, 0];
        for (var move = 0; move < columns.Length; move++)
        {
            app.Click(layout[ConnectFourLayout.DropButtonName(columns[move] - 1)]);
            app.WaitForLog("columnNumber = " + (columns[move] - 1) + " rowNumber = " + rows[move]);
        }

        // Off every control, so no hover shows.
        app.Click(new Vector2(-620, -340));
        app.WaitUntilQuiet();
        Compare(app.ScreenshotWhenStill(), "connect-four-mid-game.png");
    }

    private static void Compare(Screenshot shot, string name)
    {
        var stored = Path.Combine(PlayersPackage.Root, "tests", "Pastimes.WindowTests", "Window", "Pictures", name);
        if (Environment.GetEnvironmentVariable("PASTIMES_WRITE_PICTURES") == "1")
        {
            File.Copy(shot.Path, stored, overwrite: true);
            return;
        }

        var expected = new Screenshot(stored, shot.Window);
        Assert.True(expected.Width == shot.Width && expected.Height == shot.Height, $"{shot.Path} is {shot.Width}x{shot.Height}, {stored} {expected.Width}x{expected.Height}");
        var (stray, worst) = shot.Differences(expected, ChannelTolerance);
        Assert.True(stray <= StrayShare * shot.Width * shot.Height, $"{stray} pixels of {shot.Path} differ from {stored} by more than {ChannelTolerance} (at most {worst} in a channel)");
    }
}
