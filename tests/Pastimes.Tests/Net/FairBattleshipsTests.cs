using Pastimes.Match;
using Pastimes.Net;
using Pastimes.Tests.Support;
using BattleshipsGame = Pastimes.Games.Battleships.Battleships;
using CellStatus = Pastimes.Games.Battleships.Battleships.CellStatus;
using Ship = (byte X, byte Y, bool Down);

namespace Pastimes.Tests.Net;

public sealed class FairBattleshipsTests
{
    /// <summary>
    /// Ship cells in one fleet on the six by six board; the liar's fleet below has the same number.
    /// </summary>
    private const int FleetCells6 = 8;

    [Fact]
    public void Each_side_places_only_its_own_fleet_shoots_on_its_turn_and_an_honest_match_counts_its_win()
    {
        var two = TwoPlayers.Meet("Battleships", host => host.Random.Afterwards = TestSeed.For(2102), SixBySix);
        var ann = two.Ann.Controller<BattleshipsGame>();
        var bea = two.Bea.Controller<BattleshipsGame>();

        // The host's board size holds for both; each side knows nothing of the other's fleet.
        Assert.Equal(6, bea.gameBoardSize);
        Assert.Equal(FleetCells6, Cells(ann.gameBoardCellsP1!, CellStatus.ShipNotHit).Count);
        Assert.Empty(Cells(ann.gameBoardCellsP2!, CellStatus.ShipNotHit));
        Assert.Empty(Cells(bea.gameBoardCellsP1!, CellStatus.ShipNotHit));
        Assert.Equal(NetworkPlay.WaitingForFriendText, two.Bea.TextOf("TurnInfoDisplay"));

        var beaShips = Cells(bea.gameBoardCellsP2!, CellStatus.ShipNotHit);
        var annWater = Cells(ann.gameBoardCellsP1!, CellStatus.Empty);
        for (var i = 0; i < beaShips.Count; i++)
        {
            two.Press(two.Ann, AttackCell(beaShips[i]));
            Assert.Equal(CellStatus.ShipHit, ann.gameBoardCellsP2![beaShips[i].X, beaShips[i].Y]);
            if (i < beaShips.Count - 1)
            {
                // A second shot before Bea's turn goes nowhere.
                two.Press(two.Ann, AttackCell(beaShips[i + 1]));
                Assert.Equal(CellStatus.Empty, ann.gameBoardCellsP2![beaShips[i + 1].X, beaShips[i + 1].Y]);
                two.Press(two.Bea, AttackCell(annWater[i]));
                Assert.Equal(CellStatus.Miss, ann.gameBoardCellsP1![annWater[i].X, annWater[i].Y]);
            }
        }

        two.Run(0.5);
        Assert.Equal("You won!", two.Ann.TextOf("TurnInfoDisplay"));
        Assert.Equal("Ann won", two.Bea.TextOf("TurnInfoDisplay"));
        foreach (var side in new[] { two.Ann, two.Bea })
        {
            Assert.Equal("1-0", side.TextOf("ScoreDisplay"));

            // Bea fired one shot fewer than Ann: the count is of the winner's shots on both sides.
            Assert.Equal("Sunk in " + beaShips.Count + " shots", side.TextOf("How It Ended"));
            Assert.DoesNotContain(side.Log.Lines, l => l.Contains("FriendRevealed"));
        }

        // At the end Bea sees where Ann's unfound ships were, from Ann's reveal.
        Assert.Equal(FleetCells6, Cells(bea.gameBoardCellsP1!, CellStatus.ShipNotHit).Count);

        two.Press(two.Bea, "Play Again");
        two.Press(two.Ann, "Play Again");
        Assert.Equal("Player 2's turn", two.Bea.TextOf("TurnInfoDisplay"));
        Assert.Equal(NetworkPlay.WaitingForFriendText, two.Ann.TextOf("TurnInfoDisplay"));
    }

    /// <summary>
    /// Every fleet the game places passes the friend's check, on every board and whoever starts:
    /// Ann sinks Bea game after game, each side checks the other's reveal, and both read the same
    /// shot count.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 5)]
    [InlineData(3, 5)]
    [InlineData(4, 5)]
    public void An_honest_fleet_of_every_board_passes_the_check_and_both_sides_count_the_same_shots(int sizeStep, int games)
    {
        var two = TwoPlayers.Meet("Battleships", host => host.Random.Afterwards = TestSeed.For(2110 + sizeStep), ann => ann.Find("BoardSizeSlider").Slider!.Value = sizeStep);
        var ann = two.Ann.Controller<BattleshipsGame>();
        var bea = two.Bea.Controller<BattleshipsGame>();
        for (var played = 1; played <= games; played++)
        {
            var beaShips = new Queue<(int X, int Y)>(Cells(bea.gameBoardCellsP2!, CellStatus.ShipNotHit));
            var annWater = new Queue<(int X, int Y)>(Cells(ann.gameBoardCellsP1!, CellStatus.Empty));
            while (ann.gameInProgress)
            {
                two.Press(ann.IsLocalTurn ? two.Ann : two.Bea, AttackCell(ann.IsLocalTurn ? beaShips.Dequeue() : annWater.Dequeue()));
            }

            two.Run(0.3);
            Assert.Equal(played + "-0", two.Ann.TextOf("ScoreDisplay"));
            Assert.Equal(played + "-0", two.Bea.TextOf("ScoreDisplay"));
            Assert.Equal(two.Ann.TextOf("How It Ended"), two.Bea.TextOf("How It Ended"));
            two.Press(two.Ann, "Play Again");
            two.Press(two.Bea, "Play Again");
        }

        Assert.DoesNotContain(two.Ann.Log.Lines.Concat(two.Bea.Log.Lines), l => l.Contains("FriendRevealed") || l.Contains("forfeited"));
    }

    /// <summary>
    /// The fair-play rules, as Ann (the host, on 6x6) sees them against a friend's copy that
    /// follows a script: her score and turn line once the game is settled, the line under it, and
    /// whether the friend is still there to play again.
    /// </summary>
    public static TheoryData<string, string, string, string, bool> FairPlay => new()
    {
        { "honest, wins", "0-1", "Friend won", "Sunk in 8 shots", true },
        { "honest, loses", "1-0", MatchController.YouWonText, "Sunk in 8 shots", true },
        { "false answers", "1-0", MatchController.YouWonText, BattleshipsGame.AnswersDidNotMatchText, false },
        { "ships that overlap", "1-0", MatchController.YouWonText, BattleshipsGame.NotAFleetText, false },
        { "false answers, then leaves", "1-0", MatchController.YouWonText, BattleshipsGame.LeftWithFleetHiddenText, false },
        { "false answers, then never reveals", "1-0", MatchController.YouWonText, BattleshipsGame.FleetNeverShownText, false },
        { "false answers, then cuts the line", "1-0", MatchController.YouWonText, BattleshipsGame.LeftWithFleetHiddenText, false },
        { "honest, loses, reveals another fleet", "1-0", MatchController.YouWonText, BattleshipsGame.FleetChangedText, false },
    };

    [Theory]
    [MemberData(nameof(FairPlay))]
    public void A_lie_or_a_missing_reveal_forfeits_the_game_and_an_honest_win_stands(string script, string score, string turnLine, string howItEnded, bool friendStays)
    {
        var (ann, friend) = HostAgainst(script, 2105);
        var game = ann.Controller<BattleshipsGame>();

        // Ann aims at the friend's ships, unless the friend is to win honestly.
        var targets = script == "honest, wins"
            ? Board6.Except(friend.Cells).ToList()
            : [.. friend.Cells, .. Board6.Except(friend.Cells)];
        foreach (var cell in targets)
        {
            if (!game.gameInProgress)
            {
                break;
            }

            ann.Press(AttackCell(cell));
            friend.Play(0.2);
        }

        Assert.False(game.gameInProgress);
        friend.Play(script switch
        {
            "false answers, then never reveals" => BattleshipsGame.RevealTimeout + 1,
            "false answers, then cuts the line" => NetLimits.ReconnectWait + 5,
            _ => 1,
        });

        Assert.Equal(score, ann.TextOf("ScoreDisplay"));
        Assert.Equal(turnLine, ann.TextOf("TurnInfoDisplay"));
        Assert.Equal(howItEnded != "", ann.IsShown("How It Ended"));
        if (howItEnded != "")
        {
            Assert.Equal(howItEnded, ann.TextOf("How It Ended"));
        }

        // A cheat ends the match: the friend is let go and no next game can start.
        Assert.Equal(friendStays, game.network?.IsConnected == true);
        Assert.Equal(friendStays, ann.TryPress("Play Again"));
    }

    [Fact]
    public void The_friends_win_counts_only_once_their_fleet_has_been_shown_and_checked()
    {
        var (ann, friend) = HostAgainst("false answers, then never reveals", 2106);
        var game = ann.Controller<BattleshipsGame>();
        foreach (var cell in friend.Cells.Concat(Board6.Except(friend.Cells)))
        {
            if (!game.gameInProgress)
            {
                break;
            }

            ann.Press(AttackCell(cell));
            friend.Play(0.2);
        }

        // The liar sank Ann's fleet, but its reveal is owed: nothing counts yet, whatever the wait.
        friend.Play(BattleshipsGame.RevealTimeout - 1);
        Assert.Equal("0-0", ann.TextOf("ScoreDisplay"));
        Assert.Equal(BattleshipsGame.CheckingFleetText, ann.TextOf("TurnInfoDisplay"));
        Assert.True(game.network?.IsConnected);
    }

    [Fact]
    public void The_reveal_deadline_waits_while_the_line_is_down_and_a_returning_honest_winner_keeps_the_win()
    {
        var network = new MemoryNetwork();
        var (ann, friend) = HostAgainst("honest, wins, then the line drops", 2107, network);
        var game = ann.Controller<BattleshipsGame>();
        foreach (var cell in Board6.Except(friend.Cells))
        {
            if (!game.gameInProgress)
            {
                break;
            }

            ann.Press(AttackCell(cell));
            friend.Play(0.2);
        }

        // The friend's reveal went into a dead line; twice the deadline passes before it comes back.
        friend.Play(BattleshipsGame.RevealTimeout * 2);
        Assert.Equal("0-0", ann.TextOf("ScoreDisplay"));
        Assert.Equal(BattleshipsGame.CheckingFleetText, ann.TextOf("TurnInfoDisplay"));
        network.Unplugged = false;
        friend.Play(5);

        Assert.Equal("0-1", ann.TextOf("ScoreDisplay"));
        Assert.Equal("Friend won", ann.TextOf("TurnInfoDisplay"));
        Assert.True(game.network?.IsConnected);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_friend_who_never_commits_or_never_answers_a_shot_ends_the_game_after_ten_seconds(bool commits)
    {
        var network = new MemoryNetwork();
        var ann = TestHost.OpenOnNetwork("Battleships", network, "Ann", host => host.Random.Afterwards = TestSeed.For(2104));
        ann.Press("Play Over The Network");
        ann.Press("Host");
        var mute = new PeerSession(new SeededSecureRandom(), new JoinSource(network, network.Browse().Games[0].Address), NetGame.Battleships, "1.0.0", "Mute", isHost: false, 0, CodeOf(ann));
        void Run(double seconds)
        {
            for (var t = 0.0; t < seconds; t += TestHost.FrameSeconds)
            {
                ann.Frame();
                mute.Tick(ann.Runtime.GameTime);
                while (mute.TryReceive(out var message))
                {
                    if (message is Commit commit && commits)
                    {
                        mute.Send(new Commit(commit.Game, new byte[32]));
                    }
                }
            }
        }

        Run(1);
        if (commits)
        {
            ann.Press("Attack Row 1 Column 1");
        }

        Run(BattleshipsGame.AnswerTimeout - 2);
        Assert.NotEqual(NetworkPlay.IllegalMoveText, ann.TextOf("How It Ended"));
        Run(3);
        Assert.Equal(NetworkPlay.IllegalMoveText, ann.TextOf("How It Ended"));
    }

    private static readonly (int X, int Y)[] Board6 = [.. Enumerable.Range(0, 36).Select(i => (i % 6, i / 6))];

    /// <summary>Ann hosts a 6x6 match; the scripted friend joins with the code her screen shows.</summary>
    private static (TestHost Ann, ScriptedFriend Friend) HostAgainst(string script, int seed, MemoryNetwork? network = null)
    {
        network ??= new MemoryNetwork();
        var ann = TestHost.OpenOnNetwork("Battleships", network, "Ann", host => host.Random.Afterwards = TestSeed.For(seed));
        SixBySix(ann);
        ann.Press("Play Over The Network");
        ann.Press("Host");
        var friend = new ScriptedFriend(network, ann, script);
        friend.Play(1);
        Assert.Equal("Player 1's turn", ann.TextOf("TurnInfoDisplay"));
        return (ann, friend);
    }

    /// <summary>The four digits of "Code 1234" on the host's screen.</summary>
    private static string CodeOf(TestHost host) => host.TextOf("HostCodeDisplay")["Code ".Length..];

    /// <summary>
    /// Slider value 1 gives the board of six by six.
    /// </summary>
    private static void SixBySix(TestHost host) => host.Find("BoardSizeSlider").Slider!.Value = 1;

    /// <summary>
    /// Cells count from 0 and button names from 1, with Y as the row: (2, 0) is "Attack Row 1
    /// Column 3".
    /// </summary>
    private static string AttackCell((int X, int Y) cell) => "Attack Row " + (cell.Y + 1) + " Column " + (cell.X + 1);

    /// <summary>
    /// Goes through the board column by column, so the same board gives the same list in the same
    /// order.
    /// </summary>
    private static List<(int X, int Y)> Cells(CellStatus[,] board, CellStatus status)
    {
        var cells = new List<(int X, int Y)>();
        for (var x = 0; x < board.GetLength(0); x++)
        {
            for (var y = 0; y < board.GetLength(1); y++)
            {
                if (board[x, y] == status)
                {
                    cells.Add((x, y));
                }
            }
        }

        return cells;
    }

    /// <summary>
    /// Another copy of the app, speaking the real protocol through a real session, that follows a
    /// script: it answers truthfully or says "miss" to everything, aims at Ann's ships or at her
    /// water (it peeks), and at the end of the game reveals its fleet, another one, or nothing,
    /// leaves, or cuts the line.
    /// </summary>
    private sealed class ScriptedFriend
    {
        /// <summary>A legal 6x6 fleet: a cruiser, a destroyer and a submarine, each along a row.</summary>
        private static readonly Ship[] Honest = [(0, 0, false), (0, 2, false), (0, 4, false)];

        /// <summary>Another legal fleet, for the loser who reveals what it never committed to.</summary>
        private static readonly Ship[] Other = [(0, 1, false), (0, 3, false), (0, 5, false)];

        /// <summary>Three ships on top of one another: three cells to find where the fleet has eight.</summary>
        private static readonly Ship[] Overlapping = [(0, 0, false), (0, 0, false), (0, 0, false)];

        private static readonly int[] Sizes = [3, 3, 2];

        private readonly MemoryNetwork _network;
        private readonly TestHost _ann;
        private readonly string _script;
        private readonly PeerSession _session;
        private readonly byte[] _salt = FleetCommitment.NewSalt(new SeededSecureRandom());
        private readonly Ship[] _fleet;
        private readonly Queue<(int X, int Y)> _targets = new();
        private int _hitsOnAnn;
        private int _hitsOnMe;
        private bool _cut;
        private double _now;

        public ScriptedFriend(MemoryNetwork network, TestHost ann, string script)
        {
            _network = network;
            _ann = ann;
            _script = script;
            _fleet = script == "ships that overlap" ? Overlapping : Honest;
            _session = new PeerSession(new SeededSecureRandom(), new JoinSource(network, network.Browse().Games[0].Address), NetGame.Battleships, "1.0.0", "Friend", isHost: false, 0, CodeOf(ann));
        }

        /// <summary>The cells of the fleet it committed to.</summary>
        public (int X, int Y)[] Cells => [.. CellsOf(_fleet).Distinct()];

        private bool Lies => _script.StartsWith("false answers", StringComparison.Ordinal);

        /// <summary>Runs Ann's frames and the friend's side by side.</summary>
        public void Play(double seconds)
        {
            for (var t = 0.0; t < seconds; t += TestHost.FrameSeconds)
            {
                _ann.Frame();
                _now += TestHost.FrameSeconds;
                if (_cut)
                {
                    continue;
                }

                _session.Tick(_now);
                while (_session.TryReceive(out var message))
                {
                    Answer(message);
                }
            }
        }

        private static IEnumerable<(int X, int Y)> CellsOf(Ship[] fleet) =>
            fleet.SelectMany((ship, i) => Enumerable.Range(0, Sizes[i]).Select(k => ship.Down ? (X: (int)ship.X, Y: ship.Y + k) : (X: ship.X + k, Y: (int)ship.Y)));

        private void Answer(NetMessage message)
        {
            switch (message)
            {
                case Commit commit:
                    var annsBoard = _ann.Controller<BattleshipsGame>().gameBoardCellsP1!;
                    var annsShips = Cells(annsBoard, CellStatus.ShipNotHit);
                    foreach (var cell in _script.StartsWith("honest, loses", StringComparison.Ordinal) ? Board6.Except(annsShips) : annsShips)
                    {
                        _targets.Enqueue(cell);
                    }

                    _session.Send(new Commit(commit.Game, Commitment()));
                    break;
                case Move shot:
                    var hit = !Lies && Cells.Contains((shot.X, shot.Y));
                    _hitsOnMe += hit ? 1 : 0;
                    _session.Send(new Pastimes.Net.Answer(shot.Game, shot.X, shot.Y, hit));
                    if (_hitsOnMe == FleetCells6)
                    {
                        End(shot.Game);
                        break;
                    }

                    var (x, y) = _targets.Dequeue();
                    _session.Send(new Move(shot.Game, (byte)x, (byte)y));
                    break;
                case Pastimes.Net.Answer answer:
                    _hitsOnAnn += answer.Hit ? 1 : 0;
                    if (_hitsOnAnn == FleetCells6)
                    {
                        End(answer.Game);
                    }

                    break;
            }
        }

        /// <summary>This copy's game is over: the script says what it does about its reveal.</summary>
        private void End(ushort game)
        {
            switch (_script)
            {
                case "false answers, then leaves":
                    _session.Leave();
                    break;
                case "false answers, then never reveals":
                    break;
                case "false answers, then cuts the line":
                    _network.Unplugged = true;
                    _network.CutAll();
                    _cut = true;
                    break;
                case "honest, wins, then the line drops":
                    _network.Unplugged = true;
                    _network.CutAll();
                    _session.Send(RevealOf(game, _fleet));
                    break;
                case "honest, loses, reveals another fleet":
                    _session.Send(RevealOf(game, Other));
                    break;
                default:
                    _session.Send(RevealOf(game, _fleet));
                    break;
            }
        }

        private byte[] Commitment() => FleetCommitment.Hash(_salt, 6, _fleet);

        private Reveal RevealOf(ushort game, Ship[] fleet) => new(game, _salt, fleet);
    }
}
