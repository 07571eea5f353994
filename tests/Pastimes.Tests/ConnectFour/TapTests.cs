using Pastimes.Tests.Support;

namespace Pastimes.Tests.ConnectFour;

/// <summary>
/// A touchpad's tap brings the press and the release in one frame: the mode button it starts a
/// game with gives way to the board under the pointer within that frame, and the board must not
/// take the same tap as a click on its holes.
/// </summary>
public sealed class TapTests
{
    [Theory]
    [InlineData("P1 vs P2")]
    [InlineData("P1 vs CPU (Easy)")]
    public void The_tap_that_starts_a_game_drops_no_coin_into_the_board_that_appears_under_it(string mode)
    {
        var game = TestHost.Open(Board.Screen);
        var at = game.Find(mode).WorldCentre;
        Assert.False(game.IsShown("Board"));

        game.Tap(at);
        game.Frame();

        Assert.True(game.IsShown("Board"));
        Assert.True(game.Find("Board").Contains(at), "the mode button no longer lies over the board's holes");
        Assert.Equal(Board.Normal(Board.Empty), game.Coins());
        Assert.Equal("Player 1's turn", game.TextOf("TurnInfoDisplay"));
    }
}
