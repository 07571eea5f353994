/*
 * Checks what the attack and defence maps show, how their cells are built and how the keyboard
 * moves over them. The tests press named objects on the game's screen, let frames or seconds pass,
 * and compare two readings: Board gives the game's own state, while Map gives what the cells'
 * colours show. Frames matter, because a new game's maps take their proper colours in a redraw
 * that comes after the press that starts it. Shots are given as x and y from 0, whereas cell names
 * count rows and columns from 1, row first.
 */
using System.Numerics;
using Pastimes.Platform;
using Pastimes.Shell;
using Pastimes.Tests.Support;
using static Pastimes.Match.MatchController;

namespace Pastimes.Tests.Battleships;

/// <summary>The two maps: their cells, what each shows by player and mode, and the marks of a shot.</summary>
public sealed class MapTests
{
    /// <summary>
    /// Fits the 6 board only; the test on the 8 board builds its own text.
    /// </summary>
    private const string OpenSea = "....../....../....../....../....../......";

    [Fact]
    public void The_start_menus_Battleships_card_opens_the_game()
    {
        var game = TestHost.Open("Start Menu");

        game.Press("Battleships");
        // The new screen is checked only once the card's PressSeconds have passed, with 0.1
        // seconds to spare.
        game.Advance(StartMenuLayout.PressSeconds + 0.1);

        Assert.Equal("Battleships", game.Runtime.CurrentScreenName);
        Assert.True(game.IsShown("StartPane"));
        Assert.False(game.IsShown("GamePane"));
        Assert.False(game.IsShown("PassToOtherPlayerPane"));
    }

    [Theory]
    [InlineData("Attack")]
    [InlineData("Defence")]
    public void A_ten_board_on_a_500_pane_has_a_hundred_cells_of_50_filling_it_row_one_at_the_top(string prefix)
    {
        var game = TestHost.Open("Battleships");
        game.Random.Afterwards = new Random(5);
        // The size is set before the press because starting a game builds the cells. Ten cells
        // across 500 are 50 wide, and positions run from the pane's centre to the cell's centre:
        // column 1 lies at -250 + 25 = -225 and column 2 at -175, with y growing upwards.
        game.Find("Player" + prefix + "MapViewPane").Size = new Vector2(500, 500);

        game.Press("P1 vs CPU (Easy)");

        var pane = game.Find("Player" + prefix + "MapViewPane");
        Assert.Equal(100, pane.Children.Count);
        Assert.All(pane.Children, cell => Assert.Equal(new Vector2(50, 50), cell.Size));
        Assert.Equal(new Vector2(-225, 225), game.Find(prefix + " Row 1 Column 1").Position);
        Assert.Equal(new Vector2(-175, 225), game.Find(prefix + " Row 1 Column 2").Position);
        Assert.Equal(new Vector2(225, -225), game.Find(prefix + " Row 10 Column 10").Position);
        Assert.Same(pane, game.Find(prefix + " Row 10 Column 10").Parent);
    }

    [Fact]
    public void A_new_game_replaces_every_cell_and_shows_its_own_boards_from_the_second_frame()
    {
        var game = Fleet.Start("P1 vs CPU (Easy)");
        game.Attack(4, 4);
        game.Press("Quit");
        game.Find("BoardSizeSlider").Slider!.Value = 2;
        game.Random.Afterwards = new Random(9);

        game.Press("P1 vs CPU (Easy)");
        game.Frame();

        // A count of 64, not 100, shows that the 36 cells of the first game's 6 board are gone
        // rather than joined by the new ones.
        Assert.Equal(64, game.Find("PlayerAttackMapViewPane").Children.Count);
        Assert.Equal(64, game.Find("PlayerDefenceMapViewPane").Children.Count);
        game.Frame();
        Assert.Equal(game.Board(Player.P1), game.Map("Defence"));
        Assert.Equal(string.Join("/", Enumerable.Repeat("........", 8)), game.Map("Attack"));
    }

    [Fact]
    public void Against_the_computer_the_defence_map_shows_player_ones_fleet_and_the_attack_map_open_sea()
    {
        var game = Fleet.Start("P1 vs CPU (Hard)");
        game.Frame();
        game.Frame();

        Assert.Equal(Fleet.SmallP1Board, game.Map("Defence"));
        // Player 2's unhit ships read as S on the board itself, but the attack map has to colour
        // them like water.
        Assert.Equal(OpenSea, game.Map("Attack"));
    }

    /// <summary>After player 1's first shot (a miss at x 4, y 4) has passed the turn, and the pass pane has come up if there is one.</summary>
    [Theory]
    [InlineData("P1 vs CPU (Easy)", Player.P1)]
    [InlineData("P1 vs CPU (Hard)", Player.P1)]
    [InlineData("P1 vs P2 (Online)", Player.P2)]
    [InlineData("P1 vs P2", Player.P2)]
    public void The_maps_show_the_side_of_the_player_on_turn_when_two_play_and_always_player_ones_against_the_computer(string mode, Player side)
    {
        var game = Fleet.Start(mode);
        // TryPress, unlike a plain press, lets the test go on in a mode where no pass pane is up.
        game.TryPress("Close Pass Pane");
        game.Frame();
        game.Attack(4, 4);
        game.Advance(seconds: mode == "P1 vs P2" ? 2.05 : 0.1);

        var own = side == Player.P1 ? Fleet.SmallP1Board : Fleet.SmallP2Board;
        // Player 1's attack map keeps the miss at (4, 4). Once the turn is player 2's, the attack
        // map shows player 1's board, which nobody has shot at yet.
        var enemy = side == Player.P1 ? "....../....../....../....../....o./......" : OpenSea;
        // On player 2's side the defence map also carries player 1's miss, which is turned back to
        // water to match the fleet's text.
        Assert.Equal(own, game.Map("Defence").Replace('o', '.'));
        Assert.Equal(enemy, game.Map("Attack"));
    }

    [Fact]
    public void A_hit_shows_a_cross_and_a_miss_a_dot_besides_their_colours()
    {
        var game = Fleet.Start("P1 vs CPU (Easy)");
        game.Attack(0, 1);
        // These are the x and y of the computer's next shot, which falls on water in player 1's
        // fleet and so gives the dot at Defence Row 5 Column 5.
        game.Random.Enqueue(4, 4);
        game.Advance(seconds: 2.05);
        game.Attack(4, 2);

        Assert.Equal(Shape.Cross, Marker(game, "Attack Row 2 Column 1"));
        Assert.Equal(Shape.Circle, Marker(game, "Attack Row 3 Column 5"));
        Assert.Equal(Shape.Circle, Marker(game, "Defence Row 5 Column 5"));
        // This cell, (2, 0), holds an unhit ship of player 2's, yet keeps the square marker, so
        // the shape does not give the ship away.
        Assert.Equal(Shape.Square, Marker(game, "Attack Row 1 Column 3"));
        Assert.Equal(Shape.Square, Marker(game, "Defence Row 1 Column 1"));
    }

    [Fact]
    public void The_defence_map_cannot_be_pressed()
    {
        var game = Fleet.Start("P1 vs P2 (Online)");

        Assert.False(game.TryPress("Defence Row 1 Column 1"));
        // Only S is turned into water, so a shot that landed on player 2's board would remain as
        // an o or X and break the match.
        Assert.Equal(OpenSea, game.Board(Player.P2).Replace('S', '.'));
    }

    [Fact]
    public void The_arrow_keys_move_over_the_attack_map_and_Enter_fires_at_the_cell_they_reached()
    {
        var game = Fleet.Start("P1 vs CPU (Easy)");
        game.Frame();

        Assert.Equal("Attack Row 1 Column 1", game.Runtime.Focused?.Name);
        game.Key(Key.Down);
        game.Key(Key.Right);
        game.Key(Key.Right);
        Assert.Equal("Attack Row 2 Column 3", game.Runtime.Focused?.Name);
        Assert.True(game.IsShown("Attack Cell Ring"));
        Assert.Equal(game.Find("Attack Row 2 Column 3").Position, game.Find("Attack Cell Ring").Position);
        // Row 2 Column 3 is (2, 1), which is water in player 2's fleet, so firing there leaves an
        // o in the third place of the second row.
        game.Key(Key.Enter);

        Assert.Equal("....../..o.../....../....../....../......", game.Map("Attack"));
    }

    [Fact]
    public void Tab_leaves_the_attack_map_in_one_press_and_Shift_Tab_comes_back_to_the_cell_last_aimed_at()
    {
        var game = Fleet.Start("P1 vs CPU (Easy)");
        game.Key(Key.Right);

        game.Key(Key.Tab);
        Assert.Equal("Play Again", game.Runtime.Focused?.Name);
        game.Runtime.Input.Shift = true;
        game.Key(Key.Tab);

        // Coming back to Column 2 rather than Column 1 shows that the map remembers the aimed cell
        // instead of starting over.
        Assert.Equal("Attack Row 1 Column 2", game.Runtime.Focused?.Name);
    }

    /// <summary>
    /// A game start colours the cells it is about to replace, so the new ones show the template's
    /// colours until the redraw on the second frame (the press's own frame is the first).
    /// </summary>
    [Theory]
    [InlineData("Start")]
    [InlineData("Play again")]
    public void A_game_s_maps_are_drawn_once_more_on_its_second_frame(string how)
    {
        var game = Fleet.Start("P1 vs CPU (Easy)");
        if (how == "Play again")
        {
            // Play Again places both fleets anew, so their draws have to be queued again before
            // the press.
            game.Script(Fleet.SmallP1, Fleet.SmallP2);
            game.Press("Play Again");
        }

        Assert.True(game.Controller().updateBoardsAfterPlayAgainButtonClicked);
        // Map reads a colour outside its table as "?", so the match below can hold only if the
        // next frame paints this cell again.
        game.Find("Defence Row 1 Column 1").Children[0].Image!.Colour = new Colour(1, 2, 3);

        game.Frame();

        Assert.Equal(game.Board(Player.P1), game.Map("Defence"));
        // The flag is down and the frame count is back at 0 once the redraw is done, ready for the
        // next start.
        Assert.False(game.Controller().updateBoardsAfterPlayAgainButtonClicked);
        Assert.Equal(0, game.Controller().numberOfFramesAfterPlayAgainButtonClicked);
    }

    [Fact]
    public void A_redraw_that_fails_on_the_second_frame_is_logged_and_the_screen_goes_on()
    {
        var game = Fleet.Start("P1 vs P2 (Online)");

        // The size changes under the game before its second frame draws the boards again.
        game.Find("BoardSizeSlider").Slider!.Value = 4;
        game.Press("Quit");
        game.Frame();

        // The failed redraw must end as a log line and not as an exception out of Frame, and Quit
        // must still bring back the start pane.
        Assert.Contains("In Update. Error during UpdateBoards()", game.Log.Lines);
        Assert.True(game.IsShown("StartPane"));
    }

    /// <summary>
    /// Child 1 of a cell carries the mark. Map reads only colours, so the shape has to be checked
    /// here.
    /// </summary>
    private static Shape Marker(TestHost game, string cell) => game.Find(cell).Children[1].Image!.Shape;
}
