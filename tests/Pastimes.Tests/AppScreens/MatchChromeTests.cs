using Pastimes.Match;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.AppScreens;

/// <summary>What the three board games show the same way around their boards.</summary>
public sealed class MatchChromeTests
{
    public static TheoryData<string, string, string> Captions()
    {
        var cases = new TheoryData<string, string, string>();
        foreach (var screen in new[] { "Noughts And Crosses", "Connect Four", "Battleships" })
        {
            cases.Add(screen, "P1 vs CPU (Easy)", MatchLayout.ComputerCaption);
            cases.Add(screen, "P1 vs CPU (Hard)", MatchLayout.ComputerCaption);
            cases.Add(screen, "P1 vs P2", MatchLayout.PlayersCaption);
            cases.Add(screen, "P1 vs P2 (Online)", MatchLayout.PlayersCaption);
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Captions))]
    public void The_score_caption_names_the_two_sides_of_the_mode(string screen, string mode, string caption)
    {
        var game = TestHost.Open(screen);
        game.Random.Afterwards = new Random(1);

        game.Press(mode);
        game.Frame();

        Assert.Equal(caption, game.TextOf("Score Caption"));
    }

    [Theory]
    [InlineData("Noughts And Crosses")]
    [InlineData("Connect Four")]
    [InlineData("Battleships")]
    public void A_mode_the_game_does_not_know_is_played_by_two_people(string screen)
    {
        var game = TestHost.Open(screen);
        game.Random.Afterwards = new Random(1);

        game.Controller<MatchController>().StartGame("P1 vs Nobody");
        game.Frame();

        Assert.Equal(MatchController.GameMode.P1vsP2, game.Controller<MatchController>().gameMode);
        Assert.Equal("P1 vs P2", game.TextOf("GameInfoDisplay"));
        Assert.Equal(MatchLayout.PlayersCaption, game.TextOf("Score Caption"));
    }

    [Fact]
    public void The_captions_read_as_the_players_see_them()
    {
        Assert.Equal("You   ·   Computer", MatchLayout.ComputerCaption);
        Assert.Equal("Player 1   ·   Player 2", MatchLayout.PlayersCaption);
    }
}
