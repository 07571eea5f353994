using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.NoughtsAndCrosses;

/// <summary>What the board and the sidebar show as a game goes: the winning line, a resting board, who is playing, what Quit does.</summary>
public sealed class BoardViewTests
{
    private static TestHost Play(string mode, params int[] squares)
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press(mode);
        game.Frame();
        foreach (var square in squares)
        {
            game.Press(Board.Square(square));
            game.Frame();
        }

        return game;
    }

    /// <summary>The lit squares drawn like the marks: "*" lit, "." not.</summary>
    private static string Lit(TestHost game)
    {
        var rows = new string[3];
        for (var number = 1; number <= 9; number++)
        {
            rows[(number - 1) / 3] += game.Find(Board.Square(number)).Image?.Colour == Theme.Highlight ? "*" : ".";
        }

        return string.Join("/", rows);
    }

    [Theory]
    [InlineData(new[] { 1, 4, 2, 5, 3 }, "***/.../...")]
    [InlineData(new[] { 1, 2, 4, 3, 7 }, "*../*../*..")]
    [InlineData(new[] { 3, 1, 5, 2, 7 }, "..*/.*./*..")]
    [InlineData(new[] { 1, 2 }, ".../.../...")]
    public void The_winning_three_light_up_once_the_game_is_won(int[] squares, string lit)
    {
        var game = Play("P1 vs P2", squares);

        Assert.Equal(lit, Lit(game));
    }

    [Fact]
    public void A_finished_board_shows_no_hover_and_Play_again_brings_it_back()
    {
        var game = Play("P1 vs P2", 1, 4, 2, 5, 3);
        Assert.All(Enumerable.Range(1, 9), n => Assert.False(game.Find(Board.Square(n)).Button!.Responsive));

        game.Press("Play Again");
        game.Frame();

        Assert.Equal(".../.../...", Lit(game));
        Assert.All(Enumerable.Range(1, 9), n => Assert.True(game.Find(Board.Square(n)).Button!.Responsive));
    }

    [Fact]
    public void A_keyboard_player_who_ends_the_game_lands_on_Play_again()
    {
        var game = Play("P1 vs P2", 1, 4, 2, 5);

        game.Key(Key.Digit3);
        game.Frame();

        Assert.Equal("Player 1 won!", game.TextOf("TurnInfoDisplay"));
        Assert.Equal("Play Again", game.Runtime.Focused?.Name);
    }

    [Fact]
    public void The_in_game_Quit_says_it_ends_the_match()
    {
        var game = Play("P1 vs P2", 1, 4, 2, 5, 3);
        Assert.Equal("End match", game.TextOf("Quit"));

        game.Press("Quit");

        Assert.True(game.IsShown("StartPane"));
        Assert.Equal(0, game.Controller<Games.NoughtsAndCrosses.NoughtsAndCrosses>().player1Score);
    }
}
