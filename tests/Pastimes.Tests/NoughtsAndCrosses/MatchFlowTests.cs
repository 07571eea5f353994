/*
 * Follows a match from the start pane through its games and back, checking what each step keeps
 * and what it resets. A mode string starts a match; finishing a game updates the score and passes
 * the start to the other player; Play Again begins another game in the same match; Quit ends the
 * match. The tests mostly press buttons and read the displays, and call the controller directly
 * where no button could lead to the case. Later steps depend on earlier ones, because score and
 * starter carry over between games.
 */
using Pastimes.Tests.Support;
using NoughtsAndCrossesGame = Pastimes.Games.NoughtsAndCrosses.NoughtsAndCrosses;

namespace Pastimes.Tests.NoughtsAndCrosses;

/// <summary>Modes, the running score, who starts, Play again and Quit.</summary>
public sealed class MatchFlowTests
{
    [Fact]
    public void A_new_screen_shows_the_start_pane_and_hides_the_game_pane()
    {
        var game = TestHost.Open("Noughts And Crosses");

        Assert.True(game.IsShown("StartPane"));
        Assert.False(game.IsShown("GamePane"));
        // TryPress reports whether the press was possible, so it can show that buttons on the
        // hidden pane are out of reach.
        Assert.False(game.TryPress("Row 1 Cell 1"));
        Assert.False(game.TryPress("Play Again"));
    }

    [Fact]
    public void A_mode_button_starts_a_game_on_the_game_pane()
    {
        var game = TestHost.Open("Noughts And Crosses");

        game.Press("P1 vs CPU (Hard)");

        Assert.False(game.IsShown("StartPane"));
        Assert.True(game.IsShown("GamePane"));
        Assert.Equal("P1 vs CPU (Hard)", game.TextOf("GameInfoDisplay"));
        Assert.Equal("Player 1 place your X", game.TextOf("TurnInfoDisplay"));
        Assert.Equal("0-0", game.TextOf("ScoreDisplay"));
    }

    /// <summary>
    /// The match is exact: a change of case or a leading space is enough to miss, and whatever is
    /// not recognised falls back to two people. The display follows the mode chosen, so "Chess"
    /// shows "P1 vs P2".
    /// </summary>
    [Theory]
    [InlineData("P1 vs CPU (Easy)", NoughtsAndCrossesGame.GameMode.P1vsCPUEasy, "P1 vs CPU (Easy)")]
    [InlineData("P1 vs CPU (Hard)", NoughtsAndCrossesGame.GameMode.P1vsCPUHard, "P1 vs CPU (Hard)")]
    [InlineData("P1 vs P2", NoughtsAndCrossesGame.GameMode.P1vsP2, "P1 vs P2")]
    [InlineData("P1 vs P2 (Online)", NoughtsAndCrossesGame.GameMode.P1vsP2Online, "P1 vs P2 (Online)")]
    [InlineData("p1 vs cpu (hard)", NoughtsAndCrossesGame.GameMode.P1vsP2, "P1 vs P2")]
    [InlineData(" P1 vs CPU (Easy)", NoughtsAndCrossesGame.GameMode.P1vsP2, "P1 vs P2")]
    [InlineData("Chess", NoughtsAndCrossesGame.GameMode.P1vsP2, "P1 vs P2")]
    [InlineData("", NoughtsAndCrossesGame.GameMode.P1vsP2, "P1 vs P2")]
    public void A_mode_string_picks_the_mode_and_its_game_info_text(string modeString, NoughtsAndCrossesGame.GameMode mode, string shown)
    {
        var game = TestHost.Open("Noughts And Crosses");
        var controller = game.Controller<NoughtsAndCrossesGame>();

        // Calling the controller directly lets any string in, whether or not a button carries it.
        controller.StartGame(modeString);

        Assert.Equal(mode, controller.gameMode);
        Assert.Equal(shown, game.TextOf("GameInfoDisplay"));
        // The string is kept as given, not replaced by the mode it fell back to, because Play
        // Again starts from it.
        Assert.Equal(modeString, controller.lastSelectedGameModeString);
    }

    [Fact]
    public void Play_again_before_any_game_replays_the_empty_mode_string_as_two_people()
    {
        var game = TestHost.Open("Noughts And Crosses");
        var controller = game.Controller<NoughtsAndCrossesGame>();

        // The button sits on the game pane, which is hidden until a game starts, so the handler is
        // called directly.
        controller.PlayAgainButtonClicked();

        Assert.Equal("In StartGame. gamemodeString = ", game.Log.Lines[^1]);
        Assert.Equal("P1 vs P2", game.TextOf("GameInfoDisplay"));
        Assert.True(game.IsShown("GamePane"));
    }

    [Fact]
    public void Play_again_replays_an_unknown_mode_string_unchanged()
    {
        var game = TestHost.Open("Noughts And Crosses");
        // The small p makes this an unknown string that still plays as two people.
        game.Controller<NoughtsAndCrossesGame>().StartGame("P1 vs p2");

        game.Press("Play Again");

        // Only the log can show the difference, since the display reads "P1 vs P2" whether the raw
        // string or its fallback is replayed.
        Assert.Equal("In StartGame. gamemodeString = P1 vs p2", game.Log.Lines[^1]);
        Assert.Equal("P1 vs P2", game.TextOf("GameInfoDisplay"));
    }

    [Fact]
    public void Wins_count_up_draws_leave_the_score_and_every_finished_game_hands_the_start_over()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs P2");

        // Player 1 starts and wins the first game.
        game.PressSquares(1, 4, 2, 5, 3);
        Assert.Equal("1-0", game.TextOf("ScoreDisplay"));

        // Player 2 starts the second, and wins it.
        game.Press("Play Again");
        Assert.Equal("Player 2 place your O", game.TextOf("TurnInfoDisplay"));
        // These are the same squares as in the first game, but O now moves first, so the top row
        // goes to player 2.
        game.PressSquares(1, 4, 2, 5, 3);
        Assert.Equal("OOO/XX./...", game.Marks());
        Assert.Equal("Player 2 won!", game.TextOf("TurnInfoDisplay"));
        Assert.Equal("1-1", game.TextOf("ScoreDisplay"));

        // Player 1 starts the third, which is drawn.
        game.Press("Play Again");
        Assert.Equal("Player 1 place your X", game.TextOf("TurnInfoDisplay"));
        // X ends on 1, 2, 6, 7 and 9 and O on 3, 4, 5 and 8, which leaves no line for either.
        game.PressSquares(1, 3, 2, 4, 6, 5, 7, 8, 9);
        Assert.Equal("The game was a draw...", game.TextOf("TurnInfoDisplay"));
        Assert.Equal("1-1", game.TextOf("ScoreDisplay"));

        // The draw hands the fourth to player 2; player 1 wins it.
        game.Press("Play Again");
        Assert.Equal("Player 2 place your O", game.TextOf("TurnInfoDisplay"));
        // O takes 4, 5 and 9 and X takes 1, 2 and 3: the player who moves second wins, so winning
        // does not depend on who starts.
        game.PressSquares(4, 1, 5, 2, 9, 3);
        Assert.Equal("Player 1 won!", game.TextOf("TurnInfoDisplay"));
        Assert.Equal("2-1", game.TextOf("ScoreDisplay"));
    }

    [Fact]
    public void Play_again_clears_the_board_before_the_next_first_move()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs P2");
        game.PressSquares(1, 4, 2, 5, 3);

        game.Press("Play Again");

        Assert.Equal(".../.../...", game.Marks());
        Assert.Equal("P1 vs P2", game.TextOf("GameInfoDisplay"));
        Assert.Equal("1-0", game.TextOf("ScoreDisplay"));
    }

    [Fact]
    public void Play_again_in_the_middle_of_a_game_restarts_it_with_the_same_starter()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs P2");
        // Player 1 wins this game, so the next belongs to player 2. That makes the starter
        // something the restart could get wrong.
        game.PressSquares(1, 4, 2, 5, 3);
        game.Press("Play Again");
        // Two moves leave the second game undecided. The start changes hands only when a game
        // finishes, so player 2 must open again.
        game.PressSquares(5, 1);

        game.Press("Play Again");

        Assert.Equal(".../.../...", game.Marks());
        Assert.Equal("Player 2 place your O", game.TextOf("TurnInfoDisplay"));
        Assert.Equal("1-0", game.TextOf("ScoreDisplay"));
        // The first mark is a nought, so the restart has set the player to move as well as the
        // text.
        game.Press("Row 2 Cell 2");
        Assert.Equal(".../.O./...", game.Marks());
    }

    [Fact]
    public void Quit_goes_back_to_the_start_pane_and_the_next_game_starts_from_nothing()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs P2");
        // One win each makes the score 1-1, and two marks in a third game leave something on the
        // board, so each has something to lose at Quit.
        game.PressSquares(1, 4, 2, 5, 3);
        game.Press("Play Again");
        game.PressSquares(1, 4, 2, 5, 3);
        game.Press("Play Again");
        game.PressSquares(4, 1);

        game.Press("Quit");

        Assert.True(game.IsShown("StartPane"));
        Assert.False(game.IsShown("GamePane"));
        Assert.False(game.Controller<NoughtsAndCrossesGame>().gameInProgress);
        // The hidden board and score keep their last look until a game starts.
        Assert.Equal("1-1", game.TextOf("ScoreDisplay"));
        Assert.Equal("O../X../...", game.Marks());

        // Starting a match is what wipes the hidden board and score display, and a different mode
        // shows that the old one is not carried over.
        game.Press("P1 vs CPU (Easy)");

        Assert.Equal("0-0", game.TextOf("ScoreDisplay"));
        Assert.Equal(".../.../...", game.Marks());
        Assert.Equal("Player 1 place your X", game.TextOf("TurnInfoDisplay"));
        Assert.Equal("P1 vs CPU (Easy)", game.TextOf("GameInfoDisplay"));
    }

    [Fact]
    public void Quit_after_a_won_game_gives_the_start_back_to_player_1()
    {
        var game = TestHost.Open("Noughts And Crosses");
        game.Press("P1 vs P2");
        // The win hands the next start to player 2. Without a reset at Quit the new match would
        // therefore open with O; the test above cannot show this, as player 1 was already due to
        // start.
        game.PressSquares(1, 4, 2, 5, 3);

        game.Press("Quit");
        game.Press("P1 vs P2");

        Assert.Equal("Player 1 place your X", game.TextOf("TurnInfoDisplay"));
        Assert.Equal("0-0", game.TextOf("ScoreDisplay"));
    }
}
