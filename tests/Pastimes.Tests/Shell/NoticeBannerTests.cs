/*
 * Shows a notice during a game and follows it through a move, a change of screen and its own
 * timeout. The steps share one running host, so their order matters: the notice must be up before
 * the cell is pressed and the screen changed.
 */
using Pastimes.Shell;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Shell;

/// <summary>The one-line notice the machine's news is said in: over every screen, taking no input, gone by itself.</summary>
public sealed class NoticeBannerTests
{
    [Fact]
    public void A_notice_shows_over_the_screens_lets_play_go_on_and_goes_by_itself()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs P2");

        NoticeBanner.Show(game.Runtime, "The data folder was moved or deleted: progress is no longer saved");
        game.Frame();

        Assert.True(game.IsShown(NoticeBanner.ElementName));
        Assert.Equal("The data folder was moved or deleted: progress is no longer saved", game.TextOf("Notice Text"));
        game.Press("Row 1 Cell 1");
        Assert.Equal("X", game.TextOf("Row 1 Cell 1"));

        game.Runtime.LoadScreen("Start Menu");
        // The two advances add up to half a second more than ShownFor, so the notice is seen
        // shortly before and after its end.
        game.Advance(NoticeBanner.ShownFor - 1);
        Assert.True(game.IsShown(NoticeBanner.ElementName));
        game.Advance(1.5);
        Assert.Null(game.Runtime.Find(NoticeBanner.ElementName));
    }
}
