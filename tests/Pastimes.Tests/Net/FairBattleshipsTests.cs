using Pastimes.Match;
using Pastimes.Net;
using Pastimes.Tests.Support;
using CellStatus = Pastimes.Games.Battleships.Battleships.CellStatus;

namespace Pastimes.Tests.Net;

public sealed class FairBattleshipsTests
{
    private const int FleetCells6 = 8;

    [Fact]
    public void Each_side_places_only_its_own_fleet_shoots_on_its_turn_and_an_honest_match_counts_its_win()
    {
        var two = TwoPlayers.Meet("Battleships", host => host.Random.Afterwards = TestSeed.For(2102), SixBySix);
        var ann = two.Ann.Controller<Pastimes.Games.Battleships.Battleships>();
        var bea = two.Bea.Controller<Pastimes.Games.Battleships.Battleships>();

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
            Assert.DoesNotContain(side.Log.Lines, l => l.Contains("FriendRevealed"));
        }

        // At the end Bea sees where Ann's unfound ships were, from Ann's reveal.
        Assert.Equal(FleetCells6, Cells(bea.gameBoardCellsP1!, CellStatus.ShipNotHit).Count);

        two.Press(two.Bea, "Play Again");
        two.Press(two.Ann, "Play Again");
        Assert.Equal("Player 2's turn", two.Bea.TextOf("TurnInfoDisplay"));
        Assert.Equal(NetworkPlay.WaitingForFriendText, two.Ann.TextOf("TurnInfoDisplay"));
    }

    [Fact]
    public void A_friend_who_answers_a_hit_as_a_miss_is_caught_by_the_reveal_and_their_win_is_not_counted()
    {
        var network = new MemoryNetwork();
        var ann = TestHost.OpenOnNetwork("Battleships", network, "Ann", host => host.Random.Afterwards = TestSeed.For(2103));
        SixBySix(ann);
        ann.Press("Play Over The Network");
        ann.Press("Host");
        var liar = new Liar(network, ann);
        liar.Play(ann, 1);
        Assert.Equal("Player 1's turn", ann.TextOf("TurnInfoDisplay"));

        var game = ann.Controller<Pastimes.Games.Battleships.Battleships>();
        var liarFleet = liar.Fleet;
        foreach (var cell in liarFleet)
        {
            if (!game.gameInProgress)
            {
                break;
            }

            ann.Press(AttackCell(cell));
            liar.Play(ann, 0.3);
        }

        // Every shot at the liar's ships came back a miss, and the liar sank Ann's fleet.
        liar.Play(ann, 1);
        Assert.Empty(Cells(game.gameBoardCellsP2!, CellStatus.ShipHit));
        Assert.Equal(Pastimes.Games.Battleships.Battleships.AnswersDidNotMatchText, ann.TextOf("TurnInfoDisplay"));
        Assert.Equal("0-0", ann.TextOf("ScoreDisplay"));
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
        var mute = new PeerSession(new JoinSource(network, network.Browse().Games[0].Address), NetGame.Battleships, "1.0.0", "Mute", isHost: false, 0, "1234");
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

        Run(Pastimes.Games.Battleships.Battleships.AnswerTimeout - 2);
        Assert.NotEqual(NetworkPlay.IllegalMoveText, ann.TextOf("How It Ended"));
        Run(3);
        Assert.Equal(NetworkPlay.IllegalMoveText, ann.TextOf("How It Ended"));
    }

    private static void SixBySix(TestHost host) => host.Find("BoardSizeSlider").Slider!.Value = 1;

    private static string AttackCell((int X, int Y) cell) => "Attack Row " + (cell.Y + 1) + " Column " + (cell.X + 1);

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
    /// A copy of the app that cheats: it commits to a fleet honestly, answers every shot "miss",
    /// aims straight at Ann's ships (it peeks) and reveals its real fleet at the end.
    /// </summary>
    private sealed class Liar
    {
        private readonly PeerSession _session;
        private readonly byte[] _salt = FleetCommitment.NewSalt();
        private readonly Queue<(int X, int Y)> _targets;
        private double _now;

        public Liar(MemoryNetwork network, TestHost ann)
        {
            _session = new PeerSession(new JoinSource(network, network.Browse().Games[0].Address), NetGame.Battleships, "1.0.0", "Liar", isHost: false, 0, "1234");
            _targets = new Queue<(int X, int Y)>(Cells(ann.Controller<Pastimes.Games.Battleships.Battleships>().gameBoardCellsP1 ?? new CellStatus[6, 6], CellStatus.ShipNotHit));
        }

        public (byte X, byte Y)[] Fleet { get; } = [(0, 0), (1, 0), (2, 0), (0, 2), (1, 2), (2, 2), (0, 4), (1, 4)];

        /// <summary>Runs Ann's frames and the liar's script side by side.</summary>
        public void Play(TestHost ann, double seconds)
        {
            for (var t = 0.0; t < seconds; t += TestHost.FrameSeconds)
            {
                ann.Frame();
                _now += TestHost.FrameSeconds;
                _session.Tick(_now);
                while (_session.TryReceive(out var message))
                {
                    Answer(ann, message);
                }
            }
        }

        private void Answer(TestHost ann, NetMessage message)
        {
            switch (message)
            {
                case Commit commit:
                    if (_targets.Count == 0)
                    {
                        foreach (var cell in Cells(ann.Controller<Pastimes.Games.Battleships.Battleships>().gameBoardCellsP1!, CellStatus.ShipNotHit))
                        {
                            _targets.Enqueue(cell);
                        }
                    }

                    _session.Send(new Commit(commit.Game, FleetCommitment.Hash(_salt, 6, Fleet)));
                    break;
                case Move shot:
                    _session.Send(new Pastimes.Net.Answer(shot.Game, shot.X, shot.Y, Hit: false));
                    var (x, y) = _targets.Dequeue();
                    _session.Send(new Move(shot.Game, (byte)x, (byte)y));
                    break;
                case Reveal reveal:
                    _session.Send(new Reveal(reveal.Game, _salt, Fleet));
                    break;
            }
        }
    }
}
