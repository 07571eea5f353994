/*
 * Plays games with scripted fleets through the attack map and reads the boards, texts and sliders
 * back. Fleet.Start places the fixture fleets, and each Attack is fired by whichever player has
 * the turn, so in the online mode a test makes both players' shots in alternation. The coordinate
 * arrays supply those shots: one side hits only ships while the other hits only water, which fixes
 * the winner in advance.
 */
using static Pastimes.Match.MatchController;

namespace Pastimes.Tests.Battleships;

/// <summary>A shot on the other player's board, the end of the game and the progress gauges.</summary>
public sealed class AttackTests
{
    /// <summary>Player 2's ship cells on the small fixture, as (x, y).</summary>
    private static readonly (int X, int Y)[] P2Ships = [(2, 0), (3, 0), (0, 1), (0, 2), (0, 3), (1, 3), (2, 3), (3, 3)];

    /// <summary>Water on player 1's board of the small fixture.</summary>
    private static readonly (int X, int Y)[] P1Water = [(3, 0), (4, 0), (0, 1), (1, 1), (2, 1), (3, 1), (4, 1), (0, 2)];

    [Fact]
    public void A_press_attacks_the_cell_its_name_gives_counting_rows_and_columns_from_one()
    {
        var game = Fleet.Start("P1 vs P2 (Online)");

        game.Press("Attack Row 3 Column 5");

        // Row 3 Column 5 is x = 4, y = 2: the fifth character of the third row. The firing
        // player's own board stays as it was.
        Assert.Equal("..SS../S...../S...o./SSSS../....../......", game.Board(Player.P2));
        Assert.Equal(Fleet.SmallP1Board, game.Board(Player.P1));
    }

    [Theory]
    [InlineData(4, 2, "....../....../....o./....../....../......", 8)]
    [InlineData(0, 1, "....../X...../....../....../....../......", 7)]
    public void Water_turns_into_a_miss_and_a_ship_cell_into_a_hit_at_once(int x, int y, string attackMap, int unhit)
    {
        var game = Fleet.Start("P1 vs CPU (Easy)");

        game.Attack(x, y);

        // The attack map shows only what shots have found, so ship cells not yet hit read as water
        // there. The board still holds them: 8 before the shot, 7 after a hit.
        Assert.Equal(attackMap, game.Map("Attack"));
        Assert.Equal(unhit, game.Board(Player.P2).Count(c => c == 'S'));
    }

    [Theory]
    [InlineData(4, 2, "Cannot click square 4,2. currentCellStatus = Miss")]
    [InlineData(0, 1, "Cannot click square 0,1. currentCellStatus = ShipHit")]
    public void A_cell_already_attacked_cannot_be_attacked_again(int x, int y, string line)
    {
        var game = Fleet.Start("P1 vs P2 (Online)");
        game.Attack(x, y);
        // Player 2's reply, at water, gives the turn back, so the repeated press is player 1's and
        // aims at the same board as the first.
        game.Attack(4, 4);
        var before = game.Board(Player.P2);

        game.Attack(x, y);

        Assert.Equal(line, game.Log.Lines[^1]);
        Assert.Equal(before, game.Board(Player.P2));
        Assert.Equal("Player 1's turn", game.TextOf("TurnInfoDisplay"));
    }

    [Theory]
    [InlineData(Player.P1, "Player 1 won!", "1-0")]
    [InlineData(Player.P2, "Player 2 won!", "0-1")]
    public void The_shot_on_the_last_unhit_ship_cell_wins_at_once(Player winner, string text, string score)
    {
        var game = Fleet.Start("P1 vs P2 (Online)");
        if (winner == Player.P2)
        {
            // Player 1 has the first shot, so it is spent on water to put player 2 first in each
            // pair of shots below.
            game.Attack(5, 5);
        }

        (int X, int Y)[] P1Ships = [(0, 0), (1, 0), (2, 0), (5, 0), (5, 1), (5, 2), (0, 5), (1, 5)];
        var winnerShots = winner == Player.P1 ? P2Ships : P1Ships;
        var loserShots = winner == Player.P1 ? P1Water : [(1, 1), (2, 1), (3, 1), (4, 1), (1, 2), (2, 2), (3, 2), (4, 2)];
        for (var i = 0; i < winnerShots.Length; i++)
        {
            game.Attack(winnerShots[i].X, winnerShots[i].Y);
            // The eighth hit ends the game, so the loser replies only seven times.
            if (i < winnerShots.Length - 1)
            {
                game.Attack(loserShots[i].X, loserShots[i].Y);
            }
        }

        var controller = game.Controller();
        Assert.Equal(text, game.TextOf("TurnInfoDisplay"));
        Assert.Equal(score, game.TextOf("ScoreDisplay"));
        Assert.False(controller.gameInProgress);
        Assert.Equal(winner, controller.currentPlayer);
        // Player 1 opened this game in both cases, so player 2 opens the next one whoever won.
        Assert.Equal(Player.P2, controller.playerAtStartOfGame);
        Assert.Equal(100, game.Find(winner == Player.P1 ? "Player1ProgressSliderObject" : "Player2ProgressSliderObject").Slider!.Value);

        var board = game.Board(Player.P1) + game.Board(Player.P2);
        // (4, 4) is water not yet shot at on both boards, so a game still running would mark one
        // of them. The 3 seconds give anything delayed time to show.
        game.Attack(4, 4);
        game.Advance(seconds: 3);
        Assert.Equal(board, game.Board(Player.P1) + game.Board(Player.P2));
        Assert.False(game.IsShown("PassToOtherPlayerPane"));
        Assert.Equal(text, game.TextOf("TurnInfoDisplay"));
    }

    [Fact]
    public void Winning_hands_the_first_shot_of_the_next_game_to_the_other_player()
    {
        var game = Fleet.Start("P1 vs P2 (Online)");
        for (var i = 0; i < P2Ships.Length; i++)
        {
            game.Attack(P2Ships[i].X, P2Ships[i].Y);
            if (i < P2Ships.Length - 1)
            {
                game.Attack(P1Water[i].X, P1Water[i].Y);
            }
        }

        // The new game draws its fleets from this queue, so both are scripted before the press.
        game.Script(Fleet.SmallP1, Fleet.SmallP2);
        game.Press("Play Again");

        Assert.Equal(Player.P2, game.Controller().currentPlayer);
        Assert.Equal("Player 2's turn", game.TextOf("TurnInfoDisplay"));
        Assert.Equal("1-0", game.TextOf("ScoreDisplay"));
    }
}
