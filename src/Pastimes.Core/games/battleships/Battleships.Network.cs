using Pastimes.Match;
using Pastimes.Net;

namespace Pastimes.Games.Battleships;

/// <summary>
/// Battleships with a friend on another computer, fair by construction: each side places its own
/// fleet and sends a hash of it with a secret salt before the first shot; the side shot at says
/// hit or miss; at the end both reveal fleet and salt, and each checks every answer it was given.
/// The friend's board here holds only what their answers said.
/// </summary>
public sealed partial class Battleships
{
    // Short enough for the narrow sidebar's one line.
    public const string AnswersDidNotMatchText = "Fleet didn't match";

    /// <summary>How long the friend's copy has to answer a shot, or to commit to its fleet, in seconds of game time.</summary>
    public const double AnswerTimeout = 10;

    /// <summary>When the friend's commitment or the answer to the shot in flight is due; null while nothing is owed.</summary>
    private double? friendOwesBy;

    /// <summary>This side's salt for the game being played; goes out with the fleet at its end.</summary>
    private byte[] salt = [];

    /// <summary>The shot fired at the friend that waits for its answer.</summary>
    private (byte X, byte Y)? shotAwaitingAnswer;

    /// <summary>What each game of the match owes the reveal check, by game number, until the friend's reveal has come.</summary>
    private readonly Dictionary<ushort, Reckoning> reckonings = [];

    public override NetGame NetGame => NetGame.Battleships;

    public override byte NetSetting => (byte)gameBoardSize;

    private Player FriendPlayer => InvertPlayer(localPlayer);

    public override void StartNetworkMatch(NetworkPlay play, Player local, byte setting)
    {
        // The host's board size holds for both sides; a size no slider gives is the usual 10.
        gameBoardSize = setting is 6 or 8 or 10 or 12 ? setting : 10;
        UpdateBoardSizeSliderValueDisplay(gameBoardSize);
        reckonings.Clear();
        base.StartNetworkMatch(play, local, setting);
    }

    public override void FriendSent(NetMessage message)
    {
        var accepted = message switch
        {
            Commit commit => FriendCommitted(commit),
            Move shot => FriendShot(shot),
            Answer answer => FriendAnswered(answer),
            Reveal reveal => FriendRevealed(reveal),
            _ => false,
        };
        if (!accepted)
        {
            base.FriendSent(message);
        }
    }

    /// <summary>A new game's fleet is promised to the friend before anyone shoots.</summary>
    private void CommitToFleet()
    {
        salt = FleetCommitment.NewSalt();
        shotAwaitingAnswer = null;
        reckonings[gameNumber] = new Reckoning();
        friendOwesBy = Runtime.GameTime + AnswerTimeout;
        network!.Send(new Commit(gameNumber, FleetCommitment.Hash(salt, gameBoardSize, LocalFleet())));
    }

    /// <summary>A shot at the friend's waters goes out and waits for their answer before it shows.</summary>
    private void ShootAtFriend(int x, int y)
    {
        if (IsFriendsTurn || shotAwaitingAnswer is not null || !gameInProgress
            || !reckonings.TryGetValue(gameNumber, out var reckoning) || reckoning.FriendHash is null
            || OwnBoard(FriendPlayer)[x, y] != CellStatus.Empty)
        {
            return;
        }

        shotAwaitingAnswer = ((byte)x, (byte)y);
        friendOwesBy = Runtime.GameTime + AnswerTimeout;
        network!.Send(new Move(gameNumber, (byte)x, (byte)y));
        UpdateTurnInfo(NetworkPlay.WaitingForFriendText);
    }

    private bool FriendCommitted(Commit commit)
    {
        if (commit.Game != gameNumber || !reckonings.TryGetValue(gameNumber, out var reckoning) || reckoning.FriendHash is not null)
        {
            return false;
        }

        reckoning.FriendHash = commit.Hash;
        friendOwesBy = null;
        return true;
    }

    /// <summary>The friend shoots at this side's fleet: on their turn, on the board, at a cell not shot before; answered truthfully.</summary>
    private bool FriendShot(Move shot)
    {
        if (shot.Game != gameNumber || !gameInProgress || currentPlayer == localPlayer || shot.X >= numberOfColumns || shot.Y >= numberOfRows
            || CheckGameBoardCellStatus(shot.X, shot.Y, currentPlayer) is not (CellStatus.Empty or CellStatus.ShipNotHit))
        {
            return false;
        }

        var hit = CheckGameBoardCellStatus(shot.X, shot.Y, currentPlayer) == CellStatus.ShipNotHit;
        network!.Send(new Answer(gameNumber, shot.X, shot.Y, hit));
        Move(shot.X, shot.Y);
        return true;
    }

    /// <summary>The friend's answer to the shot in flight marks it on their board, as they said it was.</summary>
    private bool FriendAnswered(Answer answer)
    {
        if (answer.Game != gameNumber || shotAwaitingAnswer != (answer.X, answer.Y) || !reckonings.TryGetValue(gameNumber, out var reckoning))
        {
            return false;
        }

        shotAwaitingAnswer = null;
        friendOwesBy = null;
        reckoning.Answers.Add((answer.X, answer.Y, answer.Hit));
        OwnBoard(FriendPlayer)[answer.X, answer.Y] = answer.Hit ? CellStatus.ShipNotHit : CellStatus.Empty;
        Move(answer.X, answer.Y);
        return true;
    }

    /// <summary>
    /// The friend's fleet and salt, at the end of a game: checked against the hash they sent and
    /// every answer they gave. A mismatch takes back the game's win and says so.
    /// </summary>
    private bool FriendRevealed(Reveal reveal)
    {
        if (!reckonings.TryGetValue(reveal.Game, out var reckoning) || !reckoning.Over || reckoning.FriendHash is null)
        {
            return false;
        }

        reckonings.Remove(reveal.Game);
        var fault = FleetCommitment.Check(reckoning.FriendHash, reveal, gameBoardSize, totalNumberOfShips, reckoning.Answers);
        if (fault is not null)
        {
            Log("In FriendRevealed. " + fault);
            if (reckoning.Winner == Player.P1)
            {
                player1Score--;
            }
            else if (reckoning.Winner == Player.P2)
            {
                player2Score--;
            }

            DisplayScore();
            UpdateTurnInfo(AnswersDidNotMatchText);
            return true;
        }

        // The friend's ships never found show, as the computer's do at the end of a game.
        if (reveal.Game == gameNumber && !gameInProgress)
        {
            var board = OwnBoard(FriendPlayer);
            foreach (var (x, y) in reveal.Cells)
            {
                if (board[x, y] == CellStatus.Empty)
                {
                    board[x, y] = CellStatus.ShipNotHit;
                }
            }

            UpdateBoards();
        }

        return true;
    }

    /// <summary>The game is over here: the friend gets this side's fleet and salt to check.</summary>
    private void RevealFleet()
    {
        if (!reckonings.TryGetValue(gameNumber, out var reckoning) || reckoning.Over)
        {
            return;
        }

        reckoning.Over = true;
        reckoning.Winner = CountNumberOfShipsNotHit(localPlayer) == 0 ? FriendPlayer
            : CountNumberOfShipsNotHit(FriendPlayer) == 0 ? localPlayer
            : null;
        network!.Send(new Reveal(gameNumber, salt, LocalFleet()));
    }

    private (byte X, byte Y)[] LocalFleet()
    {
        var board = OwnBoard(localPlayer);
        var cells = new List<(byte X, byte Y)>();
        for (var x = 0; x < numberOfColumns; x++)
        {
            for (var y = 0; y < numberOfRows; y++)
            {
                if (board[x, y] is CellStatus.ShipNotHit or CellStatus.ShipHit)
                {
                    cells.Add(((byte)x, (byte)y));
                }
            }
        }

        return [.. cells];
    }

    /// <summary>
    /// A copy that never answers a shot, or never commits to its fleet, would hold the game for
    /// ever: while the line is up, its time is limited. A lost line has its own wait.
    /// </summary>
    private void CheckTheFriendAnswers()
    {
        if (network is null || !gameInProgress || friendOwesBy is not { } due)
        {
            return;
        }

        if (!network.IsConnected)
        {
            // The lost line's wait runs instead; a friend who is back gets the whole time again.
            friendOwesBy = Runtime.GameTime + AnswerTimeout;
            return;
        }

        if (Runtime.GameTime > due)
        {
            friendOwesBy = null;
            network.FriendBrokeTheRules(shotAwaitingAnswer is null ? "no fleet committed to" : "no answer to a shot");
        }
    }

    protected override void OnGameOver()
    {
        if (network is not null)
        {
            RevealFleet();
        }
    }

    /// <summary>What one game owes the check at its end: the friend's hash, the answers they gave, and who won.</summary>
    private sealed class Reckoning
    {
        public byte[]? FriendHash { get; set; }

        public List<(byte X, byte Y, bool Hit)> Answers { get; } = [];

        public bool Over { get; set; }

        public Player? Winner { get; set; }
    }
}
