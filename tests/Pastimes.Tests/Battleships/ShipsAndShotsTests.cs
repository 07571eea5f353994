/*
 * Plays scripted Battleships games through a TestHost on a 6 by 6 sea and checks what the "Attack"
 * and "Defence" maps draw. A test starts a game with two fleets and fires with Attack; the other
 * side then answers with a shot queued in Random, or takes the device over through the pass pane.
 * Joined turns a map into lines of text that are compared whole, and AssertRinged checks the
 * last-shot ring against its cell. Shots use zero-based (x, y), while element names count rows and
 * columns from 1.
 */
using System.Numerics;
using Pastimes.Platform;
using Pastimes.Tests.Support;
using static Pastimes.Match.MatchController;
using BattleshipsGame = Pastimes.Games.Battleships.Battleships;

namespace Pastimes.Tests.Battleships;

/// <summary>What a map shows beyond each cell's status: which ship cells belong together, where the last shots fell, and the fleet left at the end.</summary>
public sealed class ShipsAndShotsTests
{
    /// <summary>The small fixture's player 1 cells, as (x, y): a cruiser along row 0, a destroyer along column 5, a submarine along row 5.</summary>
    private static readonly (int X, int Y)[] P1Ships = [(0, 0), (1, 0), (2, 0), (5, 0), (5, 1), (5, 2), (0, 5), (1, 5)];

    /// <summary>
    /// Player 2's fleet of the small fixture, where a cruiser down column 0 ends beside a destroyer
    /// along row 3: the row reads SSSS, one ship to the eye unless each ship shows as its own.
    /// </summary>
    private static readonly string[] SmallP2Joined =
    [
        ". . S-S . .",
        "",
        "S . . . . .",
        "|",
        "S . . . . .",
        "|",
        "S S-S-S . .",
        "",
        ". . . . . .",
        "",
        ". . . . . .",
    ];

    /// <summary>
    /// A map of n rows reads as n + (n - 1) lines. Six pairs of a row and the gap below it make 12,
    /// and the gap after the last row is dropped, which leaves 11.
    /// </summary>
    private static readonly string[] OpenSeaJoined =
        [.. Enumerable.Repeat(new[] { ". . . . . .", "" }, 6).SelectMany(line => line).SkipLast(1)];

    /// <summary>
    /// The two ships meet at (0, 3) and (1, 3). The expected text has a blank between those cells
    /// and dashes from (1, 3) on, so a join drawn merely because two neighbours both hold ships
    /// would fail here.
    /// </summary>
    [Fact]
    public void Ships_that_touch_show_as_separate_ships_on_the_own_fleets_map()
    {
        // Player 1 gets the fleet whose ships touch, so it shows on the defence map against the computer.
        var game = Fleet.Start("P1 vs CPU (Easy)", p1: Fleet.SmallP2, p2: Fleet.SmallP1);
        game.Frame();

        Assert.Equal(SmallP2Joined, Joined(game, "Defence"));

        // A join fills the gap between the two cells it joins.
        var join = game.Find("Defence Row 4 Column 2").Find("Ship Join Right")!;
        // These are cells (1, 3) and (2, 3), the first two of the ship along row 3, so the
        // midpoint of their centres is where the join has to sit.
        var between = (game.Find("Defence Row 4 Column 2").WorldCentre + game.Find("Defence Row 4 Column 3").WorldCentre) / 2;
        Assert.True(Vector2.Distance(between, join.WorldCentre) < 0.01f, $"The join is at {join.WorldCentre}, not between its cells at {between}");
        Assert.Equal(BattleshipsGame.Grey, join.Image!.Colour);
    }

    /// <summary>
    /// Player 1's shot passes the turn, so the Defence map then has to show player 2's fleet, with
    /// the miss at (4, 4) on it. The two fleets differ, which tells whose ships were joined.
    /// </summary>
    [Fact]
    public void In_a_two_player_game_each_players_own_map_joins_that_players_ships()
    {
        // Two ships fill rows 0 and 1 side by side, and the third stands under them in column 0,
        // rows 2 and 3. In Down the first number is the starting row and the second the column, as
        // the expected map shows; read as (x, y), Down(2, 0) would cross the first ship.
        Ship[] sideBySide = [Ship.Across(0, 0), Ship.Across(0, 1), Ship.Down(2, 0)];
        var game = Fleet.Start("P1 vs P2 (Online)", p1: Fleet.SmallP1, p2: sideBySide);
        game.Attack(4, 4);

        Assert.Equal(
            [
                "S-S-S . . .",
                "",
                "S-S-S . . .",
                "",
                "S . . . . .",
                "|",
                "S . . . . .",
                "",
                ". . . . o .",
                "",
                ". . . . . .",
            ],
            Joined(game, "Defence"));
    }

    /// <summary>
    /// A join on the enemy map would give away which way a ship lies and where it stops, so three
    /// neighbouring hits have to read as bare X cells with blanks between them.
    /// </summary>
    [Fact]
    public void Hits_on_the_enemy_never_show_where_one_ship_ends_while_the_game_is_on()
    {
        var game = Fleet.Start("P1 vs CPU (Easy)");
        game.Attack(0, 2);
        // The computer's shot is queued before the clock moves, because it is drawn during the
        // Advance. Both (3, 3) and (4, 4) are water in player 1's fleet, so the game goes on.
        game.Random.Enqueue(3, 3);
        game.Advance(seconds: 2.05);
        game.Attack(0, 3);
        game.Random.Enqueue(4, 4);
        game.Advance(seconds: 2.05);
        game.Attack(1, 3);

        // The cruiser's two hits and the destroyer's one beside them read alike.
        Assert.Equal(
            [
                ". . . . . .",
                "",
                ". . . . . .",
                "",
                "X . . . . .",
                "",
                "X X . . . .",
                "",
                ". . . . . .",
                "",
                ". . . . . .",
            ],
            Joined(game, "Attack"));
    }

    /// <summary>
    /// Player 1 fires eight times and hits only with the first shot, so seven enemy cells are still
    /// unfound when the game is lost.
    /// </summary>
    [Fact]
    public void After_a_loss_the_enemy_ships_never_found_show_joined_without_a_hit_cross_until_the_next_game()
    {
        var game = Fleet.Start("P1 vs CPU (Easy)");
        (int X, int Y)[] ours = [(0, 2), (4, 0), (5, 0), (1, 1), (2, 1), (3, 1), (4, 1), (5, 1)];
        // Shot i is answered by a hit on P1Ships[i], so the two arrays need the same length. The
        // eighth answer, at (1, 5), sinks the last cell and ends the game, so player 1 may have no
        // shot left after it.
        for (var i = 0; i < ours.Length; i++)
        {
            game.Attack(ours[i].X, ours[i].Y);
            game.Random.Enqueue(P1Ships[i].X, P1Ships[i].Y);
            game.Advance(seconds: 2.05);
        }

        Assert.Equal("Player 2 won!", game.TextOf("TurnInfoDisplay"));
        // The ship down column 0 reads S, X, S with joins running through the hit: a join follows
        // the ship, whatever the status of the cells it links.
        Assert.Equal(
            [
                ". . S-S o o",
                "",
                "S o o o o o",
                "|",
                "X . . . . .",
                "|",
                "S S-S-S . .",
                "",
                ". . . . . .",
                "",
                ". . . . . .",
            ],
            Joined(game, "Attack"));
        // The second child carries the cell's mark. Cell (2, 0) was never hit and has a square,
        // while (0, 2), hit by the first shot, has a cross.
        Assert.Equal(Shape.Square, game.Find("Attack Row 1 Column 3").Children[1].Image!.Shape);
        Assert.Equal(Shape.Cross, game.Find("Attack Row 3 Column 1").Children[1].Image!.Shape);

        // The next game's fleets are queued before the press, since Play Again starts the game
        // that uses them. The map must then keep neither a join nor a revealed ship.
        game.Script(Fleet.SmallP1, Fleet.SmallP2);
        game.Press("Play Again");
        game.Frame();
        Assert.Equal(OpenSeaJoined, Joined(game, "Attack"));
    }

    /// <summary>
    /// Player 1 needs eight hits to win. Player 2 gets seven replies, all into water, so the
    /// winner's own fleet ends unhurt and its map adds only misses.
    /// </summary>
    [Fact]
    public void When_two_people_play_the_result_shows_the_sunk_fleet_ship_by_ship_beside_the_winners_own()
    {
        (int X, int Y)[] p2Ships = [(2, 0), (3, 0), (0, 1), (0, 2), (0, 3), (1, 3), (2, 3), (3, 3)];
        (int X, int Y)[] p1Water = [(0, 4), (1, 4), (2, 4), (3, 4), (4, 4), (5, 4), (4, 3)];
        var game = Fleet.Start("P1 vs P2");
        for (var i = 0; i < p2Ships.Length; i++)
        {
            // The pass pane stands before each turn, the first included, so it has to be closed
            // before either player fires.
            game.Press("Close Pass Pane");
            game.Frame();
            game.Attack(p2Ships[i].X, p2Ships[i].Y);
            // The eighth hit ends the game, so it gets no reply and no handover. Without this test
            // p1Water[7] would also be out of range, as that array holds seven shots.
            if (i < p2Ships.Length - 1)
            {
                game.Advance(seconds: 2.05);
                game.Press("Close Pass Pane");
                game.Frame();
                game.Attack(p1Water[i].X, p1Water[i].Y);
                game.Advance(seconds: 2.05);
            }
        }

        Assert.Equal("Player 1 won!", game.TextOf("TurnInfoDisplay"));
        Assert.Equal(
            [
                ". . X-X . .",
                "",
                "X . . . . .",
                "|",
                "X . . . . .",
                "|",
                "X X-X-X . .",
                "",
                ". . . . . .",
                "",
                ". . . . . .",
            ],
            Joined(game, "Attack"));
        Assert.Equal(
            [
                "S-S-S . . S",
                "          |",
                ". . . . . S",
                "          |",
                ". . . . . S",
                "",
                ". . . . o .",
                "",
                "o o o o o o",
                "",
                "S-S . . . .",
            ],
            Joined(game, "Defence"));
    }

    /// <summary>
    /// Player 1 fires nine times and player 2 eight. A result of 17 would mean that both sides were
    /// counted, and 8 that only the hits were.
    /// </summary>
    [Fact]
    public void The_end_counts_the_winners_shots_and_the_next_game_hides_the_count()
    {
        // Player 1 misses once, then hits the 8 ship cells; player 2 fires into water between.
        (int X, int Y)[] p1Shots = [(5, 5), (2, 0), (3, 0), (0, 1), (0, 2), (0, 3), (1, 3), (2, 3), (3, 3)];
        var game = Fleet.Start("P1 vs P2 (Online)");
        for (var i = 0; i < p1Shots.Length; i++)
        {
            game.Frame();
            Assert.False(game.IsShown("How It Ended"));
            game.Attack(p1Shots[i].X, p1Shots[i].Y);
            if (i < p1Shots.Length - 1)
            {
                game.Frame();
                // For i from 0 to 7 this gives (0, 3) to (5, 3), then (0, 4) and (1, 4): eight
                // different cells, none of them in player 1's fleet.
                game.Attack(i % 6, 3 + (i / 6));
            }
        }

        game.Frame();
        Assert.Equal("Player 1 won!", game.TextOf("TurnInfoDisplay"));
        Assert.True(game.IsShown("How It Ended"));
        Assert.Equal("Sunk in 9 shots", game.TextOf("How It Ended"));

        game.Script(Fleet.SmallP1, Fleet.SmallP2);
        game.Press("Play Again");
        game.Frame();
        Assert.False(game.IsShown("How It Ended"));
    }

    [Fact]
    public void Play_again_opens_the_new_map_on_the_cell_aimed_at_last()
    {
        var game = Fleet.Start("P1 vs P2 (Online)");
        game.Frame();
        Assert.Equal("Attack Row 1 Column 1", game.Runtime.Focused?.Name);
        // Two steps down and one right lead from Row 1 Column 1 to Row 3 Column 2, which is cell
        // (1, 2), water in player 2's fleet.
        game.Key(Key.Down);
        game.Key(Key.Down);
        game.Key(Key.Right);
        game.Key(Key.Enter);
        // Board separates its rows with "/", so [2][1..2] is the one-character string at x = 1 in
        // row 2.
        Assert.Equal("o", game.Board(Player.P2).Split('/')[2][1..2]);

        game.Key(Key.Tab);
        Assert.Equal("Play Again", game.Runtime.Focused?.Name);
        game.Script(Fleet.SmallP1, Fleet.SmallP2);
        game.Key(Key.Enter);
        game.Frame();
        game.Frame();

        Assert.Equal("Attack Row 3 Column 2", game.Runtime.Focused?.Name);
        // The name alone would also fit a cell left over from the first game, so the focused
        // element is compared with the one found now and must not be destroyed. The Enter after
        // that shows that it still takes a shot.
        Assert.Equal(game.Find("Attack Row 3 Column 2"), game.Runtime.Focused);
        Assert.False(game.Runtime.Focused!.IsDestroyed);
        game.Key(Key.Enter);
        Assert.Equal("o", game.Board(Player.P2).Split('/')[2][1..2]);
    }

    /// <summary>
    /// Each map gets a miss and then a hit, so the ring has to move to the newest shot whatever its
    /// result.
    /// </summary>
    [Fact]
    public void Each_map_rings_the_last_shot_fired_at_it_and_a_new_game_clears_both()
    {
        var game = Fleet.Start("P1 vs CPU (Easy)");
        Assert.False(game.IsShown("Attack Last Shot Ring"));
        Assert.False(game.IsShown("Defence Last Shot Ring"));

        game.Attack(4, 2);
        AssertRinged(game, "Attack", 4, 2);
        Assert.False(game.IsShown("Defence Last Shot Ring"));

        game.Random.Enqueue(3, 4);
        game.Advance(seconds: 2.05);
        AssertRinged(game, "Defence", 3, 4);
        // The computer's shot leaves player 1's ring in place, because each map keeps a ring of
        // its own.
        AssertRinged(game, "Attack", 4, 2);

        game.Attack(0, 1);
        AssertRinged(game, "Attack", 0, 1);
        game.Random.Enqueue(0, 0);
        game.Advance(seconds: 2.05);
        AssertRinged(game, "Defence", 0, 0);

        game.Script(Fleet.SmallP1, Fleet.SmallP2);
        game.Press("Play Again");
        game.Frame();
        Assert.False(game.IsShown("Attack Last Shot Ring"));
        Assert.False(game.IsShown("Defence Last Shot Ring"));
    }

    /// <summary>
    /// The maps change sides with the device: the shot at (4, 4) is ringed on Attack for player 1,
    /// who fired it, and on Defence for player 2, who received it.
    /// </summary>
    [Fact]
    public void When_the_device_changes_hands_the_new_player_sees_the_shot_that_just_landed_on_their_fleet()
    {
        var game = Fleet.Start("P1 vs P2");
        game.Press("Close Pass Pane");
        game.Frame();

        game.Attack(4, 4);
        AssertRinged(game, "Attack", 4, 4);

        game.Advance(seconds: 2.05);
        game.Press("Close Pass Pane");
        game.Frame();
        AssertRinged(game, "Defence", 4, 4);
        // Player 2 has not fired yet, so player 1's ring must not linger on the Attack map.
        Assert.False(game.IsShown("Attack Last Shot Ring"));

        game.Attack(5, 5);
        AssertRinged(game, "Attack", 5, 5);
        AssertRinged(game, "Defence", 4, 4);
    }

    /// <summary>
    /// Adds 1 to the zero-based x and y to form the cell's name, so (4, 2) looks up Row 3 Column 5.
    /// </summary>
    private static void AssertRinged(TestHost game, string prefix, int x, int y)
    {
        var ring = game.Find(prefix + " Last Shot Ring");
        var cell = game.Find(prefix + " Row " + (y + 1) + " Column " + (x + 1));
        Assert.True(ring.ShownInTree, prefix + " map's last shot is not ringed");
        Assert.True(Vector2.Distance(cell.WorldCentre, ring.WorldCentre) < 0.01f, $"{prefix} map's ring is at {ring.WorldCentre}, not on the cell at {cell.WorldCentre}");
        // The width may run from half the cell's to a fifth more than it, so the ring's style can
        // change, but it can't shrink to a dot or spread far over the neighbours.
        Assert.InRange(ring.Size.X, cell.Size.X * 0.5f, cell.Size.X * 1.2f);
    }

    /// <summary>
    /// A map read as text, cells as <see cref="Fleet.Map"/> reads them with a space between: "-" joins a
    /// cell to the one on its right and "|", on the line below, to the one under it; "?" is a join
    /// whose colour is not the ship's. Trailing blanks are trimmed.
    /// </summary>
    private static string[] Joined(TestHost game, string prefix)
    {
        // Each part between slashes is one row. The number of rows also serves as the number of
        // columns, so the map has to be square.
        var cells = game.Map(prefix).Split('/');
        var n = cells.Length;
        var lines = new List<string>();
        for (var row = 0; row < n; row++)
        {
            var across = "";
            var down = "";
            for (var column = 0; column < n; column++)
            {
                var cell = game.Find(prefix + " Row " + (row + 1) + " Column " + (column + 1));
                across += cells[row][column];
                // The last column has no neighbour to its right. Elsewhere a join or a blank fills
                // the gap, so cell c stands at index 2c, and a join below column 5 comes after ten
                // blanks.
                if (column < n - 1)
                {
                    across += Join(cell, "Ship Join Right", '-');
                }

                down += Join(cell, "Ship Join Down", '|') + (column < n - 1 ? " " : "");
            }

            lines.Add(across.TrimEnd());
            if (row < n - 1)
            {
                // A gap line without joins is all blanks and shrinks to an empty string here.
                lines.Add(down.TrimEnd());
            }
        }

        return [.. lines];
    }

    /// <summary>
    /// A missing join and a hidden one both read as a blank. A shown join has to match the colour
    /// of the cell's first child; one without an image compares as null and gives "?".
    /// </summary>
    private static char Join(Element cell, string name, char shown) =>
        cell.Find(name) is { ShownInTree: true } join
            ? join.Image?.Colour == cell.Children[0].Image!.Colour ? shown : '?'
            : ' ';
}
