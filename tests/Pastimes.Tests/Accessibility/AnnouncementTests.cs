/*
 * Plays games on a test host and compares what the accessibility tree hands over with the
 * sentences a listener should hear, politeness included. A test opens a screen, attaches to the
 * tree, presses controls by name, lets the clock run where something must answer or end, then
 * takes the announcements. The place of Attach matters, because lines told before it are not in
 * the list. Take empties the list, so a later Take holds only what came after. Computer play is
 * made repeatable by queued numbers or by a TestSeed stream.
 */
using Pastimes.Platform;
using Pastimes.Shell;
using Pastimes.Tests.Hangman;
using Pastimes.Tests.Net;
using Pastimes.Tests.Support;
using BattleshipsGame = Pastimes.Games.Battleships.Battleships;
using ConnectFourGame = Pastimes.Games.ConnectFour.ConnectFour;

namespace Pastimes.Tests.Accessibility;

/// <summary>What a listener is told as a game goes, in the order a sighted player sees it happen.</summary>
public sealed class AnnouncementTests
{
    [Fact]
    public void A_game_of_noughts_and_crosses_against_the_computer_is_told_move_by_move_to_its_result()
    {
        var game = TestHost.Open(ScreenNames.NoughtsAndCrosses);
        // Attached before the mode is chosen, so the opening prompt to player 1 is the first line
        // expected.
        game.Runtime.Accessibility.Attach();
        game.Press("P1 vs CPU (Easy)");

        // The queued number picks the computer's square, counted from 1 along the rows: 5 is row
        // 2, column 2, and the 9 below is row 3, column 3. Neither blocks row 1, so player 1 wins
        // on the third press.
        game.Random.Enqueue(5);
        game.Press("Row 1 Cell 1");
        game.Advance(seconds: 2.1);
        game.Random.Enqueue(9);
        game.Press("Row 1 Cell 2");
        game.Advance(seconds: 2.1);
        game.Press("Row 1 Cell 3");

        Assert.Equal(
            [
                Polite("Player 1 place your X"),
                Polite("CPU played row 2, column 2"),
                Polite("Player 1 place your X"),
                Polite("CPU played row 3, column 3"),
                Polite("Player 1 place your X"),
                new Announcement("Player 1 won! Three in a row across row 1", Politeness.Assertive),
            ],
            game.Runtime.Accessibility.Take().Announcements);
    }

    [Fact]
    public void Connect_four_tells_where_the_computer_s_coin_landed()
    {
        var game = TestHost.Open(ScreenNames.ConnectFour);
        game.Random.Afterwards = TestSeed.For(0);
        game.Press("P1 vs CPU (Easy)");
        // Attached after the mode is chosen, which keeps the opening lines out of the list.
        game.Runtime.Accessibility.Attach();

        game.Press("Drop 4");
        game.Advance(seconds: 2.5);

        // By now LastMove is the computer's answer, not the coin dropped in column 4. It counts
        // from 0 and the sentence from 1, so (3, 1) is told as column 4, row 2.
        var (column, row) = game.Controller<ConnectFourGame>().LastMove!.Value;
        Assert.Equal([Polite($"CPU played column {column + 1}, row {row + 1}"), Polite("Player 1's turn")], game.Runtime.Accessibility.Take().Announcements);
    }

    [Fact]
    public void Battleships_tells_each_shot_s_result_and_who_fired_it()
    {
        var game = TestHost.Open(ScreenNames.Battleships);
        game.Random.Afterwards = TestSeed.For(0);
        // The 36 cells and the divisions by 6 below rely on the board size this value gives.
        game.Find("BoardSizeSlider").Slider!.Value = 1;
        game.Press("P1 vs CPU (Easy)");
        game.Frame();
        game.Runtime.Accessibility.Attach();
        var controller = game.Controller<BattleshipsGame>();
        // A copy is needed because the game writes its shots into the same array; a plain
        // reference would show no difference afterwards.
        var before = (BattleshipsGame.CellStatus[,])controller.gameBoardCellsP1!.Clone();

        game.Press("Attack Row 2 Column 3");
        game.Advance(seconds: 2.1);

        var mine = controller.gameBoardCellsP2![2, 1] == BattleshipsGame.CellStatus.ShipHit ? "hit" : "miss";
        // Cell i is column i % 6, row i / 6, and the board is indexed column first. Single also
        // checks that the computer fired exactly once. If cell 13 changed, that is [1, 2], told as
        // row 3, column 2.
        var fired = Enumerable.Range(0, 36).Single(i => controller.gameBoardCellsP1[i % 6, i / 6] != before[i % 6, i / 6]);
        var theirs = controller.gameBoardCellsP1[fired % 6, fired / 6] == BattleshipsGame.CellStatus.ShipHit ? "hit" : "miss";
        Assert.Equal(
            [Polite("Row 2, column 3: " + mine), Polite($"CPU fired at row {(fired / 6) + 1}, column {(fired % 6) + 1}: {theirs}"), Polite("Player 1's turn")],
            game.Runtime.Accessibility.Take().Announcements);
    }

    [Fact]
    public void A_ship_s_last_cell_hit_says_it_sank()
    {
        var game = TestHost.Open(ScreenNames.Battleships);
        game.Random.Afterwards = TestSeed.For(1);
        game.Find("BoardSizeSlider").Slider!.Value = 1;
        game.Press("P1 vs P2");
        game.Frame();
        game.Runtime.Accessibility.Attach();
        var controller = game.Controller<BattleshipsGame>();
        // Listed before the first shot, while all of player 2's ship cells still read ShipNotHit.
        var ship = Enumerable.Range(0, 36).Where(i => controller.gameBoardCellsP2![i % 6, i / 6] == BattleshipsGame.CellStatus.ShipNotHit).ToList();

        // Player 2's shots go into the water's far corner until player 1 has hit every ship cell.
        var said = new List<string>();
        foreach (var cell in ship)
        {
            game.Press("Close Pass Pane");
            game.Press($"Attack Row {(cell / 6) + 1} Column {(cell % 6) + 1}");
            // Only player 1's shots are collected; the Take at the end of the loop throws away
            // what player 2's turn said. That leaves the sinking and the win as the last two
            // lines.
            said.AddRange(game.Runtime.Accessibility.Take().Announcements.Select(static a => a.Text));
            if (!controller.gameInProgress)
            {
                // The hit that sinks the last ship ends the game, so there is no turn for player 2
                // to play.
                break;
            }

            game.Advance(seconds: 2.1);
            game.Press("Close Pass Pane");
            // The scan starts at row 1, column 1. A shot turns the cell from Empty to a miss, so
            // the next round finds another one, and player 1's ships are never hit.
            var water = Enumerable.Range(0, 36).First(i => controller.gameBoardCellsP1![i % 6, i / 6] is BattleshipsGame.CellStatus.Empty);
            game.Press($"Attack Row {(water / 6) + 1} Column {(water % 6) + 1}");
            game.Advance(seconds: 2.1);
            game.Runtime.Accessibility.Take();
        }

        Assert.Contains(said, static s => s.EndsWith(": hit, ship sunk", StringComparison.Ordinal));
        Assert.EndsWith(": hit, ship sunk", said[^2], StringComparison.Ordinal);
        Assert.StartsWith("Player 1 won! Sunk in ", said[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void Hangman_tells_each_letter_right_or_wrong_and_the_result_at_once()
    {
        var game = HangmanScreen.Playing("CAT");
        game.Runtime.Accessibility.Attach();

        // One wrong letter among four gives the 5 guesses left and the "1 wrong guess" of the
        // result, which comes after the last letter's own line.
        game.Guess("CEAT");

        Assert.Equal(
            [
                Polite("C: right"),
                Polite("E: wrong. Wrong guesses left: 5"),
                Polite("A: right"),
                Polite("T: right"),
                new Announcement("You win! Solved with 1 wrong guess", Politeness.Assertive),
            ],
            game.Runtime.Accessibility.Take().Announcements);
    }

    [Fact]
    public void The_advert_says_it_opened_and_that_it_closed()
    {
        var host = TestHost.Open(ScreenNames.StartMenu);
        host.Runtime.Accessibility.Attach();

        AdvertOverlay.Build(host.Runtime.Overlay, "Connect Four", testMode: true);
        host.Frame();
        // Nothing presses the advert's close button, so it has to end by itself within this time.
        // The whole list is compared, so a further line told while it is open would fail the test.
        host.Advance(seconds: AdvertOverlay.EndAfter + 0.5);

        Assert.Equal(
            [Polite("Advert: Have you tried Connect Four? Close in 3 seconds"), Polite("Advert closed")],
            host.Runtime.Accessibility.Take().Announcements);
    }

    [Theory]
    [InlineData(ScreenNames.NoughtsAndCrosses, "Row 1 Cell 1", "Ann played row 1, column 1")]
    [InlineData(ScreenNames.ConnectFour, "Drop 4", "Ann played column 4, row 1")]
    [InlineData(ScreenNames.Battleships, "Attack Row 1 Column 2", "Ann fired at row 1, column 2: ")]
    public void A_network_friend_s_move_and_a_lost_connection_are_told(string screen, string press, string heard)
    {
        var two = TwoPlayers.Meet(screen, static host => host.Random.Afterwards = TestSeed.For(3));
        two.Run(0.5);
        // Only Bea's side is attached, since she is the one who must hear what Ann does.
        two.Bea.Runtime.Accessibility.Attach();

        two.Press(two.Ann, press);
        two.Run(0.5);
        // Taken before the network is cut, so Ann's move is the first line here and the loss of
        // the connection falls into the next Take.
        var moved = two.Bea.Runtime.Accessibility.Take().Announcements;
        two.Network.Unplugged = true;
        two.Network.CutAll();
        two.Run(5);

        // Only the start is compared, because whether the Battleships shot hits depends on where
        // the ships were placed.
        Assert.StartsWith(heard, moved[0].Text, StringComparison.Ordinal);
        Assert.Contains(Polite("Connection lost"), two.Bea.Runtime.Accessibility.Take().Announcements);
    }

    private static Announcement Polite(string text) => new(text, Politeness.Polite);
}
