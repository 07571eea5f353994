/*
 * Clicks one spot of the Connect Four board in quick or slow succession and counts the coins, with
 * the double-click time set to 0.5 seconds: a gap of 0.2 leaves one coin, a gap of 0.7 leaves two.
 */
using Pastimes.Tests.Support;

namespace Pastimes.Tests.ConnectFour;

/// <summary>Two people at one mouse: a double click on a column is one coin, not one for each of them.</summary>
public sealed class DoubleClickTests
{
    [Theory]
    [InlineData(0.2, 1)]
    [InlineData(0.7, 2)]
    public void A_second_click_within_the_double_click_time_drops_no_coin_for_the_other_player(double gap, int coins)
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs P2");
        game.Runtime.Input.DoubleClickSeconds = 0.5;
        var column = game.Find("Drop 4").WorldCentre;

        game.Click(column);
        game.Advance(gap);
        game.Click(column);

        Assert.Equal(coins, game.Coins().Count(static c => c is 'R' or 'Y'));
    }

    [Fact]
    public void A_third_quick_click_is_a_drop_again()
    {
        var game = TestHost.Open(Board.Screen);
        game.Press("P1 vs P2");
        game.Runtime.Input.DoubleClickSeconds = 0.5;
        var column = game.Find("Drop 4").WorldCentre;

        game.Click(column);
        // This click completes the double click and drops nothing; the third starts afresh, so the
        // three together leave two coins.
        game.Click(column);
        game.Click(column);

        Assert.Equal(2, game.Coins().Count(static c => c is 'R' or 'Y'));
    }
}
