using Pastimes.Match;
using Pastimes.Net;

namespace Pastimes.Games.Battleships;

/// <summary>
/// Battleships with a friend on another computer, fair by construction: each side places its own
/// fleet and sends a hash of it with a secret salt before the first shot; the side shot at says
/// hit or miss; at the end both reveal fleet and salt, and each checks the fleet and every answer
/// it was given. The friend's board here holds only what their answers said.
/// A side's own win counts at once and stays; the friend's counts once their reveal checks out.
/// A friend whose reveal fails, doesn't come in time, or who leaves owing it forfeits the game:
/// it is this side's win, and the match ends.
/// </summary>
public sealed partial class Battleships
{
    // Why a game became this side's win, on the line under "You won!": short enough for the narrow sidebar.
    public const string AnswersDidNotMatchText = "Answers were false";
    public const string NotAFleetText = "Not a legal fleet";
    public const string FleetChangedText = "Fleet was changed";
    public const string FleetNeverShownText = "Fleet never shown";
    public const string LeftWithFleetHiddenText = "Left, fleet hidden";
    public const string CheckingFleetText = "Checking fleet...";

    /// <summary>How long the friend's copy has to show its fleet once a game is over, in seconds of game time while the line is up.</summary>
    public const double RevealTimeout = 10;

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

    /// <summary>Why the friend forfeited a game, which ended the match; null while nobody has.</summary>
    private string? forfeitText;

    public override NetGame NetGame => NetGame.Battleships;

    public override byte NetSetting => (byte)gameBoardSize;

    private Player FriendPlayer => InvertPlayer(localPlayer);

    public override void StartNetworkMatch(NetworkPlay play, Player local, byte setting)
    {
        // The host's board size holds for both sides; a size no slider gives is the usual 10.
        gameBoardSize = setting is 6 or 8 or 10 or 12 ? setting : 10;
        UpdateBoardSizeSliderValueDisplay(gameBoardSize);
        reckonings.Clear();
        forfeitText = null;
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
        salt = FleetCommitment.NewSalt(Runtime.Services.SecureRandom);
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
    /// The friend's fleet and salt, at the end of a game: checked against the hash they sent, the
    /// board's fleet and every answer they gave. Their win counts now; a lie forfeits the game.
    /// </summary>
    private bool FriendRevealed(Reveal reveal)
    {
        if (!reckonings.TryGetValue(reveal.Game, out var reckoning) || !reckoning.Over || reckoning.FriendHash is null)
        {
            return false;
        }

        var fault = FleetCommitment.Check(reckoning.FriendHash, reveal, gameBoardSize, ShipSizes(), reckoning.Answers);
        if (fault != RevealFault.None)
        {
            Log("In FriendRevealed. " + fault + " in game " + reveal.Game);
            FriendForfeits(reveal.Game, reckoning, fault switch
            {
                RevealFault.NotTheFleetCommittedTo => FleetChangedText,
                RevealFault.NotAFleet => NotAFleetText,
                _ => AnswersDidNotMatchText,
            });
            network!.FriendBrokeTheRules("a false fleet for game " + reveal.Game);
            return true;
        }

        reckonings.Remove(reveal.Game);
        if (reckoning.Winner == FriendPlayer)
        {
            AddPoint(FriendPlayer);
            DisplayScore();
            if (TurnInfoDisplay?.Text?.Value == CheckingFleetText)
            {
                UpdateTurnInfo(reckoning.WinText);
            }
        }

        // The friend's ships never found show, as the computer's do at the end of a game.
        if (reveal.Game == gameNumber && !gameInProgress)
        {
            var board = OwnBoard(FriendPlayer);
            var lengths = ShipSizes();
            for (var i = 0; i < reveal.Ships.Length; i++)
            {
                var cells = FleetCommitment.Cells(reveal.Ships[i], lengths[i]).ToArray();
                foreach (var (x, y) in cells)
                {
                    if (board[x, y] == CellStatus.Empty)
                    {
                        board[x, y] = CellStatus.ShipNotHit;
                    }
                }

                NumberShip(cells, FriendPlayer);
            }

            UpdateBoards();
        }

        return true;
    }

    /// <summary>The friend sank this side's fleet: their win shows, but its point waits for their reveal to check out.</summary>
    private void HoldBackFriendsPoint()
    {
        if (!reckonings.TryGetValue(gameNumber, out var reckoning) || reckoning.Winner != FriendPlayer)
        {
            return;
        }

        AddPoint(FriendPlayer, -1);
        DisplayScore();
        reckoning.WinText = TurnInfoDisplay?.Text?.Value ?? "";
        UpdateTurnInfo(CheckingFleetText);
    }

    /// <summary>
    /// The friend lied about a game, or won't show its fleet: the game is this side's win, whoever
    /// sank whom, and no line claims the shots that sank it. The caller ends the match.
    /// </summary>
    private void FriendForfeits(ushort game, Reckoning reckoning, string why)
    {
        reckonings.Remove(game);
        forfeitText = why;
        Log("Network game " + game + " forfeited by the friend: " + why);
        if (reckoning.Winner != localPlayer)
        {
            WinFor(localPlayer);
        }
    }

    /// <summary>The line is gone for good: a reveal still owed is never coming, and its game is forfeit.</summary>
    protected override string NetworkMatchEnds(string text)
    {
        foreach (var (game, reckoning) in reckonings.Where(r => r.Value.RevealDueBy is not null).ToList())
        {
            FriendForfeits(game, reckoning, LeftWithFleetHiddenText);
        }

        return forfeitText ?? text;
    }

    private void AddPoint(Player player, int points = 1)
    {
        if (player == Player.P1)
        {
            player1Score += points;
        }
        else
        {
            player2Score += points;
        }
    }

    /// <summary>The game is over here: the friend gets this side's fleet and salt to check, and owes theirs if someone won.</summary>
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
        reckoning.RevealDueBy = reckoning.Winner is null ? null : Runtime.GameTime + RevealTimeout;
        network!.Send(new Reveal(gameNumber, salt, LocalFleet()));
    }

    /// <summary>This side's ships in the order they were placed, each by its front cell and its direction.</summary>
    private (byte X, byte Y, bool Down)[] LocalFleet()
    {
        var numbers = ShipNumbers(localPlayer)!;
        var ships = new SortedDictionary<int, (byte X, byte Y, bool Down)>();
        for (var x = 0; x < numberOfColumns; x++)
        {
            for (var y = 0; y < numberOfRows; y++)
            {
                // Column by column, a ship's front is the first of its cells met.
                var ship = numbers[x, y];
                if (ship != 0 && !ships.ContainsKey(ship))
                {
                    ships[ship] = ((byte)x, (byte)y, y + 1 < numberOfRows && numbers[x, y + 1] == ship);
                }
            }
        }

        return [.. ships.Values];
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

    /// <summary>A reveal still owed when its time is up forfeits its game; the time runs only while the line is up.</summary>
    private void CheckTheFriendReveals()
    {
        if (network is null)
        {
            return;
        }

        foreach (var (game, reckoning) in reckonings)
        {
            if (reckoning.RevealDueBy is not { } due)
            {
                continue;
            }

            if (!network.IsConnected)
            {
                reckoning.RevealDueBy = Runtime.GameTime + RevealTimeout;
            }
            else if (Runtime.GameTime > due)
            {
                FriendForfeits(game, reckoning, FleetNeverShownText);
                network.FriendBrokeTheRules("no reveal of game " + game);
                return;
            }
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

        /// <summary>When the friend's reveal is due, while it is owed: from the end of a game someone won.</summary>
        public double? RevealDueBy { get; set; }

        /// <summary>What the turn line said of the friend's win, shown again once their reveal checks out.</summary>
        public string WinText { get; set; } = "";
    }
}
