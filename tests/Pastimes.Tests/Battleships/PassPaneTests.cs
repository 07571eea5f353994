/*
 * Follows the hand-over between turns by advancing the clock and checking the pane, the turn text
 * and the boards. With two people on one device, a shot starts a two second wait; then the turn
 * changes and the pane covers the maps until "Close Pass Pane" is pressed. Online the turn changes
 * at once with no pane. The remaining tests make sure that neither an open pane nor a pending wait
 * survives into another game.
 */
using static Pastimes.Match.MatchController;

namespace Pastimes.Tests.Battleships;

/// <summary>Two people on one device: the pane that hands it over between their turns.</summary>
public sealed class PassPaneTests
{
    [Fact]
    public void A_two_player_game_starts_by_asking_for_its_first_player()
    {
        var game = Fleet.Start("P1 vs P2");
        game.Frame();

        Assert.True(game.IsShown("PassToOtherPlayerPane"));
        Assert.Equal("Please pass to player P1", game.TextOf("Pass Message"));
        // The maps stay hidden behind the pane, so neither fleet is visible before the right
        // player has the device.
        Assert.False(game.IsShown("Attack Row 1 Column 1"));
        Assert.False(game.IsShown("Defence Row 1 Column 1"));

        game.Press("Close Pass Pane");
        game.Frame();

        Assert.False(game.IsShown("PassToOtherPlayerPane"));
        Assert.True(game.IsShown("Attack Row 1 Column 1"));
        Assert.Equal("Player 1's turn", game.TextOf("TurnInfoDisplay"));
    }

    [Fact]
    public void The_shot_shows_for_two_seconds_then_the_pane_names_the_next_player_and_only_then_the_maps_turn()
    {
        var game = Fleet.Start("P1 vs P2");
        game.Press("Close Pass Pane");
        game.Advance(seconds: 0.1);

        game.Attack(4, 4);
        // Just short of the two seconds, player 1 is still on turn and sees the miss just fired.
        // The further 0.15 brings the total to 2.05 and crosses the limit.
        game.Advance(seconds: 1.9);
        Assert.False(game.IsShown("PassToOtherPlayerPane"));
        Assert.Equal("Player 1's turn", game.TextOf("TurnInfoDisplay"));
        Assert.Equal("....../....../....../....../....o./......", game.Map("Attack"));

        game.Advance(seconds: 0.15);
        Assert.True(game.IsShown("PassToOtherPlayerPane"));
        Assert.Equal("Please pass to player P2", game.TextOf("Pass Message"));
        Assert.Equal("Player 2's turn", game.TextOf("TurnInfoDisplay"));
        Assert.Equal(Fleet.SmallP2Board, game.Map("Defence").Replace('o', '.'));

        game.Press("Close Pass Pane");
        game.Frame();
        game.Attack(5, 5);
        // The miss at x 5, y 5 lies on player 1's board, which shows that the turn really passed
        // and not only the text.
        Assert.Equal("SSS..S/.....S/.....S/....../....../SS...o", game.Board(Player.P1));
    }

    [Fact]
    public void A_press_while_the_device_is_being_handed_over_fires_nothing()
    {
        var game = Fleet.Start("P1 vs P2");
        // The pane is still up from the start of the game, so the press isn't accepted and player
        // 2's ship at x 0, y 1 stays unhit.
        Assert.False(game.TryPress(Fleet.AttackCell(0, 1)));
        Assert.Equal(Fleet.SmallP2Board, game.Board(Player.P2));

        game.Press("Close Pass Pane");
        game.Frame();
        game.Attack(4, 4);
        // Player 1's shot at x 4, y 4 is already waiting to pass the turn, so this attack and the
        // one a second later must do nothing. The later one aims at a ship cell, x 3, y 3, which
        // the expected board still shows as "S".
        game.Attack(5, 5);
        game.Advance(seconds: 1);
        game.Attack(3, 3);

        Assert.Equal(Fleet.SmallP1Board, game.Board(Player.P1));
        Assert.Equal("..SS../S...../S...../SSSS../....o./......", game.Board(Player.P2));
    }

    [Fact]
    public void Online_the_turn_and_the_maps_pass_at_once_and_the_pane_never_shows()
    {
        var game = Fleet.Start("P1 vs P2 (Online)");

        game.Attack(4, 4);

        Assert.Equal("Player 2's turn", game.TextOf("TurnInfoDisplay"));
        Assert.Equal(Fleet.SmallP2Board, game.Map("Defence").Replace('o', '.'));
        // Three seconds outlasts the two second wait of the one-device mode, so a pane that was
        // merely late would be caught.
        game.Advance(seconds: 3);
        Assert.False(game.IsShown("PassToOtherPlayerPane"));
        Assert.DoesNotContain("CPU is thinking...", game.TextOf("TurnInfoDisplay"));
    }

    [Fact]
    public void After_a_two_player_game_is_quit_a_game_against_the_computer_shows_no_pane()
    {
        var game = Fleet.Start("P1 vs P2");
        // The game is quit with its opening pane never closed, so that pane must not carry over to
        // the game against the computer.
        game.Press("Quit");
        game.Script(Fleet.SmallP1, Fleet.SmallP2);

        game.Press("P1 vs CPU (Easy)");
        game.Frame();

        Assert.False(game.IsShown("PassToOtherPlayerPane"));
        Assert.True(game.IsShown("Attack Row 1 Column 1"));
    }

    [Theory]
    [InlineData("Play Again", "Please pass to player P1")]
    [InlineData("Quit", null)]
    public void A_hand_over_still_pending_when_the_game_goes_never_reaches_the_next_game(string button, string? pane)
    {
        var game = Fleet.Start("P1 vs P2");
        game.Press("Close Pass Pane");
        game.Attack(4, 4);
        // One of the two seconds has passed, so the hand-over to player 2 is still pending when
        // the button is pressed.
        game.Advance(seconds: 1);

        game.Script(Fleet.SmallP1, Fleet.SmallP2);
        game.Press(button);
        if (pane is null)
        {
            // "Quit" starts nothing by itself, so an online game follows; it has no pane of its
            // own, and any that appears would come from the old game.
            game.Press("P1 vs P2 (Online)");
        }

        // Long enough for the old wait to run out. After "Play Again" a pane is expected, but it
        // must be the new game's own, naming P1; a leftover hand-over would name P2 and move the
        // turn.
        game.Advance(seconds: 3);
        Assert.Equal(pane is not null, game.IsShown("PassToOtherPlayerPane"));
        if (pane is not null)
        {
            Assert.Equal(pane, game.TextOf("Pass Message"));
        }

        Assert.Equal("Player 1's turn", game.TextOf("TurnInfoDisplay"));
        Assert.Equal(Player.P1, game.Controller().currentPlayer);
    }
}
