/*
 * Drives whole copies of the app by presses, typed keys and simulated time, and checks what their
 * screens show when they play over an in-memory network. Most match tests take a connected pair
 * from TwoPlayers.Meet, in which Ann hosts as player 1 and Bea joins as player 2. The tests of the
 * network pane instead open the copies with nobody connected and go through hosting, finding and
 * joining step by step. A press through the pair is followed directly by checks on either side,
 * while a press on one copy alone needs simulated time before the other is checked.
 */
using Pastimes.Match;
using Pastimes.Net;
using Pastimes.Platform;
using Pastimes.Settings;
using Pastimes.Shell;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Net;

public sealed class NetworkMatchTests
{
    /// <summary>Two copies on one machine are two apps: a setting one player changes is saved in that player's store alone.</summary>
    [Fact]
    public void One_player_s_settings_never_reach_the_other_s_store()
    {
        var two = TwoPlayers.Open(ScreenNames.Settings);
        // The counts are taken once both screens are open, so that only flushes caused by the
        // press are compared.
        var beaFlushes = two.Bea.Store.Flushes;
        var annFlushes = two.Ann.Store.Flushes;

        two.Press(two.Ann, "Music Toggle");

        Assert.True(two.Ann.Store.Flushes > annFlushes);
        Assert.Equal(beaFlushes, two.Bea.Store.Flushes);
        // GameSettings is static, so both copies in this process read the same field. A frame of
        // one copy brings that player's value into it, which is why each read comes straight after
        // a frame of the side it is about.
        two.Ann.Frame();
        Assert.False(GameSettings.gameThemeMusic);
        two.Bea.Frame();
        Assert.True(GameSettings.gameThemeMusic);
        Assert.True(two.Bea.Find("Music Toggle").Toggle!.IsOn);
    }

    [Fact]
    public void Noughts_and_crosses_over_the_network_a_win_a_score_and_the_other_player_starting_the_next()
    {
        var two = TwoPlayers.Meet("Noughts And Crosses");

        // The host stops listening once its friend is in, so a running match takes no further
        // callers.
        Assert.False(two.Network.IsListening);
        Assert.Equal("Player 1 place your X", two.Ann.TextOf("TurnInfoDisplay"));
        Assert.Equal(NetworkPlay.WaitingForFriendText, two.Bea.TextOf("TurnInfoDisplay"));
        Assert.Equal("Bea · online", two.Ann.TextOf("GameInfoDisplay"));
        Assert.Equal("Ann · online", two.Bea.TextOf("GameInfoDisplay"));
        // TryPress returns false for a button that can't be pressed, where the test wants the
        // refusal itself: a new game can't be asked for while one is in progress.
        Assert.False(two.Bea.TryPress("Play Again"));

        // Bea can't move for Ann.
        two.Press(two.Bea, "Row 2 Cell 2");
        // Ann's board is the one to check, since it shows that the refused press was not sent to
        // her either.
        Assert.Equal("", two.Ann.TextOf("Row 2 Cell 2"));

        // Ann fills the top row with her first, third and fifth moves while Bea has only two
        // squares of the middle row, so the game ends on the fifth move.
        two.Press(two.Ann, "Row 1 Cell 1");
        two.Press(two.Bea, "Row 2 Cell 1");
        two.Press(two.Ann, "Row 1 Cell 2");
        two.Press(two.Bea, "Row 2 Cell 2");
        two.Press(two.Ann, "Row 1 Cell 3");

        foreach (var side in new[] { two.Ann, two.Bea })
        {
            Assert.Equal("X", side.TextOf("Row 1 Cell 3"));
            Assert.Equal("O", side.TextOf("Row 2 Cell 2"));
            Assert.Equal("1-0", side.TextOf("ScoreDisplay"));
            // Both players are people here, so neither log may speak of a computer player.
            Assert.DoesNotContain(side.Log.Lines, l => l.Contains("CPU"));
        }

        // The game Ann ended takes Bea's focus to Play again, which waited for the end. Both press
        // it: the next game starts, which player 2 starts.
        Assert.Equal("Play Again", two.Bea.Runtime.Focused?.Name);
        two.Press(two.Bea, "Play Again");
        two.Press(two.Ann, "Play Again");
        // An empty cell that held the winning X shows that the board was cleared for the new game.
        Assert.Equal("", two.Ann.TextOf("Row 1 Cell 3"));
        Assert.Equal(NetworkPlay.WaitingForFriendText, two.Ann.TextOf("TurnInfoDisplay"));
        Assert.Equal("Player 2 place your O", two.Bea.TextOf("TurnInfoDisplay"));
        two.Press(two.Bea, "Row 3 Cell 3");
        Assert.Equal("O", two.Ann.TextOf("Row 3 Cell 3"));
    }

    /// <summary>Each side reads the result about itself, names the friend as cleaned, and sees who is who beside the score.</summary>
    [Fact]
    public void Connect_four_over_the_network_to_a_win_for_the_joiner_which_each_side_reads_about_itself()
    {
        // The joiner's name carries the bidirectional controls U+202E and U+2066. Both are gone
        // wherever the name shows, which leaves "Zoë".
        var two = TwoPlayers.Meet("Connect Four", names: ("Ann", "Zo\u202Eë\u2066"));
        // The host stands on the left in both captions, in the order of the score, so "0-1" means
        // the same on both screens and only the place of "You" changes.
        Assert.Equal("You   ·   Zoë", two.Ann.TextOf("Score Caption"));
        Assert.Equal("Ann   ·   You", two.Bea.TextOf("Score Caption"));
        // Ann stops at three coins in column 1 by playing column 7 on her fourth turn, so no line
        // of hers wins. Bea's fourth coin in column 2, the eighth move, makes four upright.
        foreach (var (who, column) in new[] { (two.Ann, 1), (two.Bea, 2), (two.Ann, 1), (two.Bea, 2), (two.Ann, 1), (two.Bea, 2), (two.Ann, 7), (two.Bea, 2) })
        {
            two.Press(who, "Drop " + column);
        }

        Assert.Equal("Zoë won", two.Ann.TextOf("TurnInfoDisplay"));
        Assert.Equal(MatchController.YouWonText, two.Bea.TextOf("TurnInfoDisplay"));
        foreach (var side in new[] { two.Ann, two.Bea })
        {
            Assert.Equal("0-1", side.TextOf("ScoreDisplay"));
        }

        // Play again from the host first this time; the loser of the toss, player 2, starts.
        two.Press(two.Ann, "Play Again");
        two.Press(two.Bea, "Play Again");
        // Player 2 starts the second game although she won the first. In the noughts and crosses
        // match player 1 won and player 2 also started the second, so the start doesn't follow the
        // result.
        Assert.Equal("Player 2's turn", two.Bea.TextOf("TurnInfoDisplay"));
        Assert.Equal(NetworkPlay.WaitingForFriendText, two.Ann.TextOf("TurnInfoDisplay"));
    }

    [Fact]
    public void Play_again_asks_the_friend_and_the_next_game_starts_only_once_both_have_pressed_it()
    {
        var two = TwoPlayers.Meet("Noughts And Crosses");
        // The same five moves as in the first match: Ann wins with the top row, which makes the
        // score 1-0.
        foreach (var (who, square) in new[] { (two.Ann, "Row 1 Cell 1"), (two.Bea, "Row 2 Cell 1"), (two.Ann, "Row 1 Cell 2"), (two.Bea, "Row 2 Cell 2"), (two.Ann, "Row 1 Cell 3") })
        {
            two.Press(who, square);
        }

        two.Press(two.Bea, "Play Again");
        Assert.Equal("Waiting for Ann", two.Bea.TextOf("TurnInfoDisplay"));
        Assert.Equal("Bea: play again?", two.Ann.TextOf("TurnInfoDisplay"));

        // Asking twice is still one request; neither board has moved on.
        two.Press(two.Bea, "Play Again");
        // A second of simulated time gives a repeated request the chance to arrive and do harm
        // before the boards are checked.
        two.Run(1);
        foreach (var side in new[] { two.Ann, two.Bea })
        {
            Assert.Equal("X", side.TextOf("Row 1 Cell 3"));
            Assert.False(side.Controller<MatchController>().gameInProgress);
        }

        Assert.Equal("Play Again", two.Ann.Runtime.Focused?.Name);
        two.Press(two.Ann, "Play Again");
        foreach (var side in new[] { two.Ann, two.Bea })
        {
            Assert.Equal("", side.TextOf("Row 1 Cell 3"));
            Assert.True(side.Controller<MatchController>().gameInProgress);
            // The score belongs to the match and not to the game, so it outlives the cleared
            // board.
            Assert.Equal("1-0", side.TextOf("ScoreDisplay"));
        }

        Assert.Equal("Player 2 place your O", two.Bea.TextOf("TurnInfoDisplay"));
        // The second press must not reach Ann as a message out of turn, which her log would name
        // as a breach of the rules.
        Assert.DoesNotContain(two.Ann.Log.Lines, l => l.Contains("FriendBrokeTheRules"));
    }

    [Fact]
    public void The_other_modes_keep_their_player_numbers_in_the_result()
    {
        // A single copy plays both sides on one screen, so "you" would not say who won. The result
        // and the caption therefore keep the player numbers, although the copy has a network and a
        // name.
        var game = TestHost.OpenOnNetwork("Noughts And Crosses", new MemoryNetwork(), "Ann");
        game.Press("P1 vs P2");
        foreach (var square in new[] { "Row 1 Cell 1", "Row 2 Cell 1", "Row 1 Cell 2", "Row 2 Cell 2", "Row 1 Cell 3" })
        {
            game.Press(square);
        }

        Assert.Equal(MatchController.Player1WonText, game.TextOf("TurnInfoDisplay"));
        Assert.Equal(MatchLayout.PlayersCaption, game.TextOf("Score Caption"));
    }

    [Fact]
    public void No_landing_coin_shows_where_a_drop_would_land_while_it_is_the_friends_turn()
    {
        var two = TwoPlayers.Meet("Connect Four");
        // One press of Right from where the match begins aims at column 5. The landing mark is
        // found even while hidden, so ShownInTree and not Find tells whether it shows, and on an
        // empty board the coin would land in row 1.
        bool Aims(TestHost side)
        {
            side.Key(Key.Right);
            return side.Runtime.Screen.Find("Column 5 Row 1 Landing")!.ShownInTree;
        }

        // Neither call drops a coin, so it is Ann's turn in both, and the same key gives opposite
        // answers for the two sides.
        Assert.False(Aims(two.Bea));
        Assert.True(Aims(two.Ann));
    }

    [Fact]
    public void End_match_tells_the_friend_who_sees_that_they_left_and_the_score_stays()
    {
        var two = TwoPlayers.Meet("Connect Four");
        // One coin is down, so the game is under way when Bea quits. Her leaving gives Ann no win:
        // the result has no winner and the score stays 0-0.
        two.Press(two.Ann, "Drop 4");
        two.Press(two.Bea, "Quit");

        Assert.Equal(MatchController.NoWinnerText, two.Ann.TextOf("TurnInfoDisplay"));
        Assert.Equal(NetworkPlay.FriendLeftText, two.Ann.TextOf("How It Ended"));
        Assert.Equal("Bea · offline", two.Ann.TextOf("GameInfoDisplay"));
        Assert.Equal("0-0", two.Ann.TextOf("ScoreDisplay"));
        // The board takes no more moves, and with no friend left to answer, Play Again can't be
        // pressed.
        Assert.False(two.Ann.IsShown("Drop 5"));
        Assert.False(two.Ann.TryPress("Play Again"));
    }

    [Fact]
    public void Leaving_the_screen_tells_the_friend_too()
    {
        var two = TwoPlayers.Meet("Noughts And Crosses");
        // This press goes to Bea's copy alone, so a second of simulated time follows to carry the
        // news to Ann.
        two.Bea.Press("Menu");
        two.Run(1);

        Assert.Equal(NetworkPlay.FriendLeftText, two.Ann.TextOf("How It Ended"));
    }

    /// <summary>A match that stops says why under its result, in place of how the last game was won; a request to play again goes with it.</summary>
    [Fact]
    public void A_friend_who_leaves_after_a_won_game_leaves_the_result_and_the_reason_shows_under_it()
    {
        var two = TwoPlayers.Meet("Noughts And Crosses");
        foreach (var (who, square) in new[] { (two.Ann, "Row 1 Cell 1"), (two.Bea, "Row 2 Cell 1"), (two.Ann, "Row 1 Cell 2"), (two.Bea, "Row 2 Cell 2"), (two.Ann, "Row 1 Cell 3") })
        {
            two.Press(who, square);
        }

        // The line under the result holds another text before Bea leaves, so the later check
        // proves that it was replaced.
        Assert.NotEqual(NetworkPlay.FriendLeftText, two.Ann.TextOf("How It Ended"));
        two.Press(two.Bea, "Play Again");
        two.Press(two.Bea, "Quit");
        two.Run(0.5);

        // Bea's request to play again had taken the place of the result. When she leaves, the
        // result comes back as a win for Ann, since the game was over; leaving in the middle of
        // one gives no winner.
        Assert.Equal(MatchController.YouWonText, two.Ann.TextOf("TurnInfoDisplay"));
        Assert.True(two.Ann.IsShown("How It Ended"));
        Assert.Equal(NetworkPlay.FriendLeftText, two.Ann.TextOf("How It Ended"));
        Assert.Equal("1-0", two.Ann.TextOf("ScoreDisplay"));
    }

    [Fact]
    public void A_lost_line_shows_within_five_seconds_and_play_goes_on_from_the_last_move_when_the_friend_is_back()
    {
        var two = TwoPlayers.Meet("Noughts And Crosses");
        two.Press(two.Ann, "Row 1 Cell 1");
        // The network is unplugged before the lines are cut and stays so, which keeps the two
        // sides from finding each other again during the five seconds.
        two.Network.Unplugged = true;
        two.Network.CutAll();
        two.Run(5);

        Assert.Equal(NetworkPlay.ConnectionLostText, two.Ann.TextOf("TurnInfoDisplay"));
        Assert.Equal(NetworkPlay.ConnectionLostText, two.Bea.TextOf("TurnInfoDisplay"));
        // The display counts down from a minute. After five simulated seconds it may read 55 to
        // 59, depending on when the loss was noticed.
        Assert.Matches("^Bea · lost 5[5-9] s$", two.Ann.TextOf("GameInfoDisplay"));
        // It is Bea's turn, yet her move is refused while the line is down, so the boards can't
        // drift apart.
        two.Press(two.Bea, "Row 2 Cell 2");
        Assert.Equal("", two.Bea.TextOf("Row 2 Cell 2"));

        two.Network.Unplugged = false;
        two.Run(3);
        Assert.Equal(NetworkPlay.WaitingForFriendText, two.Ann.TextOf("TurnInfoDisplay"));
        Assert.Equal("Player 2 place your O", two.Bea.TextOf("TurnInfoDisplay"));
        // The square refused before is taken now, and the X from before the cut is still there:
        // the game went on and did not start again.
        two.Press(two.Bea, "Row 2 Cell 2");
        Assert.Equal("O", two.Ann.TextOf("Row 2 Cell 2"));
        Assert.Equal("X", two.Bea.TextOf("Row 1 Cell 1"));
    }

    [Fact]
    public void A_friend_gone_for_a_minute_ends_the_game_without_a_winner_and_the_score_stays()
    {
        var two = TwoPlayers.Meet("Noughts And Crosses");
        foreach (var (who, square) in new[] { (two.Ann, "Row 1 Cell 1"), (two.Bea, "Row 2 Cell 1"), (two.Ann, "Row 1 Cell 2"), (two.Bea, "Row 2 Cell 2"), (two.Ann, "Row 1 Cell 3") })
        {
            two.Press(who, square);
        }

        // Both ask, so a second game is in progress when the line goes. That game ends without a
        // winner, while the 1-0 from the first one stays.
        two.Press(two.Ann, "Play Again");
        two.Press(two.Bea, "Play Again");
        two.Network.Unplugged = true;
        two.Network.CutAll();
        // The run goes five seconds past the limit, so that the wait is over even if the loss was
        // noticed a little late.
        two.Run(NetLimits.ReconnectWait + 5);

        Assert.Equal(MatchController.NoWinnerText, two.Ann.TextOf("TurnInfoDisplay"));
        Assert.Equal(NetworkPlay.EndedWithoutWinnerText, two.Ann.TextOf("How It Ended"));
        Assert.Equal("1-0", two.Ann.TextOf("ScoreDisplay"));
        Assert.False(two.Network.IsListening);
    }

    /// <summary>
    /// Squares count from 0 to 8, so 9 is one past the last, 0 is the one Ann has just taken, and 4
    /// is the free centre, where only the second value of 1 makes the move illegal.
    /// </summary>
    [Theory]
    [InlineData(9, 0)]
    [InlineData(0, 0)]
    [InlineData(4, 1)]
    public void An_illegal_move_from_the_friend_ends_the_game_with_a_clear_message(int square, int y)
    {
        var two = TwoPlayers.Meet("Noughts And Crosses");
        two.Press(two.Ann, "Row 1 Cell 1");

        // A copy that breaks the rules: a square off the board, one taken, one with a stray field.
        var (host, _) = two.Network.Calls[^1];
        host.Arrive(MessageCodec.Encode(new Move(1, (byte)square, (byte)y) { Seq = 1 }));
        two.Run(0.2);

        Assert.Equal(MatchController.NoWinnerText, two.Ann.TextOf("TurnInfoDisplay"));
        Assert.Equal(NetworkPlay.IllegalMoveText, two.Ann.TextOf("How It Ended"));
        // The move to the taken square must not have replaced the X before it was turned down.
        Assert.Equal("X", two.Ann.TextOf("Row 1 Cell 1"));
        Assert.Equal("0-0", two.Ann.TextOf("ScoreDisplay"));
    }

    [Fact]
    public void Hosting_shows_the_address_and_a_code_and_listens_only_until_Back()
    {
        var network = new MemoryNetwork();
        // The braces are dropped from the name, so it reads "Ann 0" in the status and in the
        // advert, and can't act as a format placeholder.
        var ann = TestHost.OpenOnNetwork("Connect Four", network, "Ann {0}");
        ann.Press("Play Over The Network");
        Assert.Equal("Host", ann.Runtime.Focused?.Name);
        Assert.Equal("You are Ann 0. Host a game, or join one.", ann.TextOf("NetworkStatusDisplay"));

        ann.Press("Host");
        Assert.True(network.IsListening);
        Assert.Equal(NetworkPlay.WaitingToJoinText, ann.TextOf("NetworkStatusDisplay"));
        var advert = Assert.Single(network.Adverts);
        Assert.Equal(("Ann 0", "Connect Four"), (advert.PlayerName, advert.Game));
        Assert.Equal("Address memory:1", ann.TextOf("HostAddressDisplay"));
        // Only the form of the code is checked, which is four digits.
        Assert.Matches("^Code [0-9]{4}$", ann.TextOf("HostCodeDisplay"));
        Assert.Equal(NetworkPlay.HostHintText, ann.TextOf("Host Hint"));
        Assert.Contains("types this code", NetworkPlay.HostHintText);

        ann.Press("Network Back");
        Assert.False(network.IsListening);
        Assert.True(ann.IsShown("StartPane"));
        // Focus goes back to the button that opened the pane, so a player on the keyboard goes on
        // from there.
        Assert.Equal("Play Over The Network", ann.Runtime.Focused?.Name);
    }

    /// <summary>The back key closes the pane as Back does, from the pane or from a field on it, and goes no further.</summary>
    [Theory]
    [InlineData("Host")]
    [InlineData("Code Field")]
    public void Escape_closes_the_network_pane_and_hosting_stops(string focused)
    {
        var network = new MemoryNetwork();
        var ann = TestHost.OpenOnNetwork("Connect Four", network, "Ann");
        ann.Press("Play Over The Network");
        ann.Press("Host");
        // The press moves the focus to the element under test, once a button and once a text
        // field, so the key starts from there.
        ann.Press(focused);

        ann.Key(Key.Back);

        Assert.False(network.IsListening);
        Assert.False(ann.IsShown("Network Pane"));
        Assert.True(ann.IsShown("StartPane"));
        Assert.Equal("Play Over The Network", ann.Runtime.Focused?.Name);
        Assert.Equal("Connect Four", ann.Runtime.CurrentScreenName);

        // Nothing was left open on top: the next back key is the screen's.
        ann.Key(Key.Back);
        Assert.True(ann.IsShown("StartPane"));
        Assert.Equal(0, ann.App.QuitCalls);
    }

    [Fact]
    public void Escape_while_a_caller_is_on_the_line_hangs_up_on_it()
    {
        var network = new MemoryNetwork();
        var ann = TestHost.OpenOnNetwork("Connect Four", network, "Ann");
        ann.Press("Play Over The Network");
        ann.Press("Host");
        // The caller is a bare end of the line with no app behind it. It sends no code, so Ann's
        // side holds an open line that has not become a match.
        var caller = network.Join("memory:1")!;
        ann.Advance(0.2);
        // The line must be seen open first, or the closed state below would not prove that the key
        // hung up.
        Assert.Equal(ConnectionState.Open, caller.State);

        ann.Key(Key.Back);

        Assert.Equal(ConnectionState.Closed, caller.State);
        Assert.False(network.IsListening);
    }

    [Fact]
    public void The_join_list_shows_only_games_of_this_screen_and_refreshes_by_itself()
    {
        var network = new MemoryNetwork();
        var ann = TestHost.OpenOnNetwork("Connect Four", network, "Ann");
        var bea = TestHost.OpenOnNetwork("Connect Four", network, "Bea");
        // This game is for another screen, so Bea's list must leave it out. It also takes the
        // first address, which is why Ann's game shows as memory:2.
        network.Host(new GameAdvert("Cy", "Battleships"));
        bea.Press("Play Over The Network");
        bea.Advance(1.1);
        Assert.False(bea.IsShown("Found Game 1"));

        // The first row waits where it will show, so a window test finds it in the bare layout.
        var waiting = bea.Find("Found Game 1").WorldCentre;

        ann.Press("Play Over The Network");
        ann.Press("Host");
        bea.Advance(1.1);
        ann.Advance(1.1);
        // A host is not offered her own game.
        Assert.False(ann.IsShown("Found Game 1"));
        Assert.True(bea.IsShown("Found Game 1"));
        Assert.Equal("Ann · memory:2", bea.TextOf("Found Game 1"));
        Assert.Equal(waiting, bea.Find("Found Game 1").WorldCentre);
        Assert.False(bea.IsShown("Found Game 2"));
    }

    /// <summary>
    /// Fake adverts in the way: the list holds them all and scrolls to the real game, a row keeps
    /// its place while the browser's order changes and newcomers arrive, and two hosts of one name
    /// are told apart by their addresses.
    /// </summary>
    [Fact]
    public void A_flood_of_adverts_neither_hides_a_real_game_nor_moves_a_row_under_the_pointer()
    {
        var network = new MemoryNetwork();
        // Bea looks through the flood and sees the fakes beside what is really there, while Ann
        // hosts on the plain network underneath.
        var flood = new AdvertFlood(network);
        for (var i = 1; i <= 6; i++)
        {
            // The fakes carry the real host's name, so the address alone tells the rows apart.
            flood.Fakes.Add(new FoundGame("Ann", "Connect Four", "10.0.0." + i + ":47210"));
        }

        var ann = TestHost.OpenOnNetwork("Connect Four", network, "Ann");
        var bea = TestHost.OpenOnNetwork("Connect Four", flood, "Bea");
        bea.Press("Play Over The Network");
        // The fakes must be listed before Ann hosts, since rows keep the order in which they were
        // first seen. That gives her game row 7.
        bea.Advance(1.1);
        ann.Press("Play Over The Network");
        ann.Press("Host");
        bea.Advance(1.1);

        // Reads the rows that are shown, in the order of their numbers, and skips those missing or
        // hidden. It looks at ten, two more than the test ever expects, so a stray extra row would
        // spoil the comparison.
        string[] Rows() => [.. Enumerable.Range(1, 10).Select(i => bea.Runtime.Find("Found Game " + i)).Where(r => r is { ShownInTree: true }).Select(r => r!.FindText()!.Value)];
        string[] firstSeen = [.. Enumerable.Range(1, 6).Select(i => "Ann · 10.0.0." + i + ":47210"), "Ann · memory:1"];
        Assert.Equal(firstSeen, Rows());

        // The flood turns its order round and brings a newcomer first: the rows stay, the newcomer goes last.
        flood.Fakes.Reverse();
        // The browser now gives .99, .6 down to .1 and then the real game. The list must still
        // read .1 to .6, the real game, and .99 in row 8.
        flood.Fakes.Insert(0, new FoundGame("Ann", "Connect Four", "10.0.0.99:47210"));
        bea.Advance(1.1);
        Assert.Equal([.. firstSeen, "Ann · 10.0.0.99:47210"], Rows());

        // The real game is below the view until the list is scrolled to it.
        Assert.False(bea.TryPress("Found Game 7"));
        var view = bea.Find("Found Games");
        // The wheel acts on what is under the pointer, so the pointer goes over the list before it
        // turns.
        bea.Runtime.Input.Pointer = view.WorldCentre;
        for (var i = 0; i < 8; i++)
        {
            // The wheel is set anew for each frame, one step at a time.
            bea.Runtime.Input.Wheel = -1;
            bea.Frame();
        }

        bea.Press("Found Game 7");
        Assert.Equal("memory:1", bea.Find("Address Field").TextField!.Value);
    }

    [Fact]
    public void A_game_picked_from_the_list_waits_for_its_code_and_the_code_field_takes_four_digits_only()
    {
        var two = TwoPlayers.Open("Connect Four");
        two.Ann.Press("Play Over The Network");
        two.Ann.Press("Host");
        two.Bea.Press("Play Over The Network");
        two.Run(1.2);

        two.Bea.Press("Found Game 1");
        two.Run(0.5);
        Assert.Equal("memory:1", two.Bea.Find("Address Field").TextField!.Value);
        Assert.Equal("Code Field", two.Bea.Runtime.Focused?.Name);
        Assert.Equal(NetworkPlay.TypeTheCodeText, two.Bea.TextOf("NetworkStatusDisplay"));
        // Picking a row fills in the address and moves on to the code. No call is made until there
        // is a code to send.
        Assert.Empty(two.Network.Calls);

        // Join with no code asks for it, and calls nobody.
        two.Bea.Press("Join Address");
        two.Run(0.5);
        Assert.Empty(two.Network.Calls);
        Assert.Equal("Code Field", two.Bea.Runtime.Focused?.Name);

        // The letter, the dash and the space are dropped, and the 5 finds the field full after 1,
        // 2, 3 and 4.
        two.Bea.Type("1x2-3 45");
        Assert.Equal("1234", two.Bea.Find("Code Field").TextField!.Value);
        // The field is emptied first, as a full one would take none of the real code's digits.
        two.Bea.Find("Code Field").TextField!.Value = "";
        two.Bea.Type(two.HostCode);
        // Enter in the code field joins, as the button does.
        two.Bea.Key(Key.Enter);
        two.Run(0.5);
        Assert.False(two.Bea.IsShown("Network Pane"));
        Assert.Equal("Bea · online", two.Ann.TextOf("GameInfoDisplay"));
    }

    [Fact]
    public void Joining_by_a_typed_address_plays_and_an_address_where_nobody_listens_says_so()
    {
        var two = TwoPlayersByAddress(out var bea, out var ann);
        bea.Press("Address Field");
        // Nobody listens at this address. The code is the right one, so the address alone makes
        // the join fail.
        bea.Type("memory:9");
        bea.Press("Code Field");
        bea.Type(two.HostCode);
        bea.Press("Join Address");
        two.Run(0.3);
        Assert.Equal(NetworkPlay.UnreachableText, bea.TextOf("NetworkStatusDisplay"));

        bea.Press("Address Field");
        bea.Key(Key.End);
        // "memory:9" has eight characters, so eight backspaces from the end empty the field.
        for (var i = 0; i < 8; i++)
        {
            bea.Key(Key.Backspace);
        }

        bea.Type("memory:1");
        // The code typed for the first try is still in its field, so the address alone is typed
        // again, and Enter joins from here too.
        bea.Key(Key.Enter);
        two.Run(0.3);
        Assert.False(bea.IsShown("Network Pane"));
        Assert.Equal("Bea · online", ann.TextOf("GameInfoDisplay"));
    }

    /// <summary>Names as the list shows them: bidirectional controls gone, and a name too long for the row cut so that the address stays whole.</summary>
    [Theory]
    [InlineData("Zo\u202Eë", "Zoë")]
    [InlineData("\u2067José\u2069\u200F", "José")]
    [InlineData("\u202Dlí\u061C\u200E", "lí")]
    public void The_list_shows_names_cleaned(string advertised, string shown)
    {
        var network = new MemoryNetwork();
        // The advert goes straight onto the network, so the name arrives with its controls in it
        // and the list has to clean it.
        network.Host(new GameAdvert(advertised, "Connect Four"));
        var bea = TestHost.OpenOnNetwork("Connect Four", network, "Bea");
        bea.Press("Play Over The Network");
        bea.Advance(1.1);

        Assert.Equal(shown + " · memory:1", bea.TextOf("Found Game 1"));
        Assert.Equal(shown, PlayerNames.Clean(advertised));
    }

    [Fact]
    public void A_name_too_long_for_its_row_is_cut_and_the_address_stays_whole()
    {
        var network = new MemoryNetwork();
        network.Host(new GameAdvert(new string('W', 20), "Connect Four"));
        var bea = TestHost.OpenOnNetwork("Connect Four", network, "Bea");
        bea.Press("Play Over The Network");
        bea.Advance(1.1);

        // How many letters stay is left open. The name must end in an ellipsis, and the address
        // must follow whole.
        Assert.Matches("^W+… · memory:1$", bea.TextOf("Found Game 1"));
    }

    /// <summary>
    /// Brings both copies to the point before joining: Ann hosts and Bea has the network pane open,
    /// with no address or code filled in. The pair is returned as well, for the host's code and for
    /// running both sides together.
    /// </summary>
    private static TwoPlayers TwoPlayersByAddress(out TestHost bea, out TestHost ann)
    {
        var two = TwoPlayers.Open("Connect Four");
        (ann, bea) = (two.Ann, two.Bea);
        ann.Press("Play Over The Network");
        ann.Press("Host");
        bea.Press("Play Over The Network");
        return two;
    }
}
