using Pastimes.Net;
using Pastimes.Platform;

namespace Pastimes.Match;

/// <summary>
/// What the board games share: the mode, the two players and their running score, who starts,
/// the turn and result texts, the two panes, Play again and Quit, and the two flags that pace the
/// computer's moves. Each game adds its board and its own way of starting a game.
/// </summary>
public abstract class MatchController : Controller
{
    public enum GameMode
    {
        P1vsCPUEasy = 0,
        P1vsCPUHard = 1,
        P1vsP2 = 2,
        P1vsP2Online = 3,
    }

    public enum Player
    {
        P1 = 0,
        P2 = 1,
    }

    public const string Player1WonText = "Player 1 won!";
    public const string Player2WonText = "Player 2 won!";
    public const string DrawText = "The game was a draw...";
    public const string CPUThinkingText = "CPU is thinking...";

    /// <summary>Over the network the results speak to the player at this computer; the friend is named ("Zoë won").</summary>
    public const string YouWonText = "You won!";
    public const string NoWinnerText = "No winner";

    /// <summary>How long the computer thinks before each move, in seconds of game time.</summary>
    public const double CPUMoveDelay = 2;

    public Element? StartPane;
    public Element? GamePane;
    public Element? GameInfoDisplay;
    public Element? TurnInfoDisplay;
    public Element? ScoreDisplay;

    public GameMode gameMode = GameMode.P1vsCPUEasy;
    public Player currentPlayer = Player.P1;
    public Player playerAtStartOfGame = Player.P1;
    public bool gameInProgress;
    public bool humanPlayerMove = true;
    public bool cpuMoveInProgress;
    public int player1Score;
    public int player2Score;
    public string lastSelectedGameModeString = "";

    /// <summary>How the last game ended, in one line beside the result: the line that won, the shots it took, a full board.</summary>
    public string HowItEnded { get; private set; } = "";

    /// <summary>The match with a friend over the network; null in every other mode.</summary>
    public NetworkPlay? network;

    /// <summary>Which of the two players sits at this computer in a network match: the host is player 1.</summary>
    public Player localPlayer = Player.P1;

    /// <summary>Counts the games of a network match, so both sides know which game a message belongs to.</summary>
    public ushort gameNumber;

    /// <summary>The next game's number once this side has pressed Play again for it, and once the friend has; 0 before.</summary>
    public ushort playAgainAsked;
    public ushort playAgainAskedByFriend;

    /// <summary>A network match stopped for good, with the reason shown; nothing after it changes what it says.</summary>
    private bool networkMatchStopped;

    /// <summary>The last game's result as shown, for a network match that stops while Play again was being asked.</summary>
    private string resultText = "";

    /// <summary>The computer's move while it waits out its pause.</summary>
    protected Routine? pendingCPUMove;

    /// <summary>Whether the current mode is played against the computer.</summary>
    protected bool IsCPUMode => gameMode <= GameMode.P1vsCPUHard;

    /// <summary>A move at this computer waits: it is the friend's turn, or the friend is not there.</summary>
    protected bool IsFriendsTurn => network is not null && (currentPlayer != localPlayer || !network.IsConnected);

    /// <summary>Whether the player at this computer may move now, as far as a network match goes.</summary>
    public bool IsLocalTurn => !IsFriendsTurn;

    /// <summary>Which game this screen plays over the network.</summary>
    public abstract NetGame NetGame { get; }

    /// <summary>What the host settles for both sides when a network match starts (the Battleships board size).</summary>
    public virtual byte NetSetting => 0;

    public abstract void StartGame(string gamemodeString);

    /// <summary>
    /// A match with a friend begins: both sides start from 0-0 with player 1, the host, starting,
    /// and take turns as two players on one device do, each moving only for its own player.
    /// </summary>
    public virtual void StartNetworkMatch(NetworkPlay play, Player local, byte setting)
    {
        network = play;
        localPlayer = local;
        CancelPendingCPUMove();
        player1Score = 0;
        player2Score = 0;
        playerAtStartOfGame = Player.P1;
        gameNumber = 1;
        playAgainAsked = 0;
        playAgainAskedByFriend = 0;
        networkMatchStopped = false;
        StartGame(MatchLayout.Modes[(int)GameMode.P1vsP2]);
    }

    /// <summary>The friend sent a move, an answer or a fleet; each game checks it against its rules.</summary>
    public virtual void FriendSent(NetMessage message) => network?.FriendBrokeTheRules("unexpected " + message.GetType().Name);

    /// <summary>
    /// The friend pressed Play again for the next game: it starts once this side has pressed it
    /// too; until then this side is asked. A request for any other game breaks the rules.
    /// </summary>
    public void FriendPlaysAgain(ushort number)
    {
        if (number != gameNumber + 1 || gameInProgress || playAgainAskedByFriend == number)
        {
            network?.FriendBrokeTheRules("play again for game " + number + " during game " + gameNumber);
            return;
        }

        playAgainAskedByFriend = number;
        if (playAgainAsked == number)
        {
            StartNextNetworkGame();
            return;
        }

        UpdateTurnInfo(network?.FriendNamed(TurnInfoDisplay, "", ": play again?") ?? "");
    }

    /// <summary>
    /// A network game stops where it is: a game under way ends with no winner, and the line under
    /// the result says why. The score stays, and the first reason is the one that shows.
    /// </summary>
    public void StopNetworkGame(string reason)
    {
        if (networkMatchStopped)
        {
            return;
        }

        networkMatchStopped = true;
        UpdateTurnInfo(gameInProgress ? NoWinnerText : resultText);
        if (gameInProgress)
        {
            gameInProgress = false;
            OnGameOver();
        }

        HowItEnded = NetworkMatchEnds(reason);
    }

    /// <summary>The match with the friend is over: a game may settle what the friend still owed it, and say so in place of <paramref name="text"/>.</summary>
    protected virtual string NetworkMatchEnds(string text) => text;

    /// <summary>This game's text for whose turn it is.</summary>
    protected abstract string TurnText(Player player);

    /// <summary>How the game just won was won, read from the final board.</summary>
    protected abstract string DescribeWin();

    /// <summary>What a drawn game's board shows.</summary>
    protected virtual string DescribeDraw() => "";

    public GameMode SelectGameModeFromString(string gameModeString)
    {
        lastSelectedGameModeString = gameModeString;
        return GameModeOf(gameModeString);
    }

    /// <summary>The mode a mode string names; exact, and any other string is two people on one device.</summary>
    public static GameMode GameModeOf(string gameModeString) =>
        gameModeString switch
        {
            "P1 vs CPU (Easy)" => GameMode.P1vsCPUEasy,
            "P1 vs CPU (Hard)" => GameMode.P1vsCPUHard,
            "P1 vs P2" => GameMode.P1vsP2,
            "P1 vs P2 (Online)" => GameMode.P1vsP2Online,
            _ => GameMode.P1vsP2,
        };

    public void DisplayCurrentGame()
    {
        if (network is not null)
        {
            GameInfoDisplay?.Text?.Value = network.StatusText;
            return;
        }

        GameInfoDisplay?.Text?.Value = gameMode switch
        {
            GameMode.P1vsCPUEasy => "P1 vs CPU (Easy)",
            GameMode.P1vsCPUHard => "P1 vs CPU (Hard)",
            GameMode.P1vsP2 => "P1 vs P2",
            GameMode.P1vsP2Online => "P1 vs P2 (Online)",
            _ => "",
        };
    }

    public void DisplayCurrentPlayer()
    {
        var turn = network is not null && currentPlayer != localPlayer ? NetworkPlay.WaitingForFriendText : TurnText(currentPlayer);
        UpdateTurnInfo(turn);

        // The computer's turn shows as thinking at once, and its move is told when it comes.
        if (!(IsCPUMode && currentPlayer == Player.P2))
        {
            Runtime.Announce(turn);
        }
    }

    public void DisplayScore() => ScoreDisplay?.Text?.Value = player1Score + "-" + player2Score;

    public void UpdateTurnInfo(string turnInfoText) => TurnInfoDisplay?.Text?.Value = turnInfoText;

    public void GameDraw()
    {
        HowItEnded = DescribeDraw();
        resultText = DrawText;
        UpdateTurnInfo(DrawText);
        AnnounceResult();
        gameInProgress = false;
        OnGameOver();
        SwichStartPlayerAtEndOfGame();
    }

    /// <summary>A new game has begun from Play again: the focus goes where play happens.</summary>
    public virtual void FocusBoard() => Runtime.FocusWherePlayOpens();

    public void SwichStartPlayerAtEndOfGame() =>
        playerAtStartOfGame = playerAtStartOfGame == Player.P1 ? Player.P2 : Player.P1;

    /// <summary>
    /// Over the network Play again is for a finished game with the friend still there, and it asks
    /// the friend: the next game starts on both sides once both have pressed it.
    /// </summary>
    public virtual void PlayAgainButtonClicked()
    {
        if (network is null)
        {
            StartGame(lastSelectedGameModeString);
            return;
        }

        var next = (ushort)(gameNumber + 1);
        if (gameInProgress || !network.IsConnected || playAgainAsked == next)
        {
            return;
        }

        playAgainAsked = next;
        network.Send(new PlayAgain(next));
        if (playAgainAskedByFriend == next)
        {
            StartNextNetworkGame();
            return;
        }

        UpdateTurnInfo(network.FriendNamed(TurnInfoDisplay, "Waiting for ", ""));
    }

    /// <summary>Both sides have pressed Play again: the next game of the match starts.</summary>
    private void StartNextNetworkGame()
    {
        gameNumber++;
        StartGame(lastSelectedGameModeString);
    }

    public virtual void QuitGameButtonClicked()
    {
        network?.Leave();
        network = null;
        gameInProgress = false;
        CancelPendingCPUMove();
        player1Score = 0;
        player2Score = 0;
        playerAtStartOfGame = Player.P1;
        ShowStartPane();
        HideGamePane();
    }

    public void ShowStartPane() => StartPane?.Show();

    public void HideStartPane() => StartPane?.Hide();

    public void ShowGamePane() => GamePane?.Show();

    public void HideGamePane() => GamePane?.Hide();

    protected internal override void OnStarted()
    {
        ShowStartPane();
        HideGamePane();
        player1Score = 0;
        player2Score = 0;
        playerAtStartOfGame = Player.P1;
    }

    /// <summary>Ends a game with a win for <paramref name="winner"/>.</summary>
    protected void WinFor(Player winner)
    {
        HowItEnded = DescribeWin();
        resultText = network is null ? (winner == Player.P1 ? Player1WonText : Player2WonText)
            : winner == localPlayer ? YouWonText
            : network.FriendNamed(TurnInfoDisplay, "", " won");
        UpdateTurnInfo(resultText);
        AnnounceResult();
        if (winner == Player.P1)
        {
            player1Score++;
        }
        else
        {
            player2Score++;
        }

        gameInProgress = false;
        OnGameOver();
        SwichStartPlayerAtEndOfGame();
        DisplayScore();
        if (network is not null)
        {
            Runtime.Services.Log.Write("Network game " + gameNumber + " won by " + winner);
        }
    }

    /// <summary>The result cuts in on whatever is being read, with the line under it.</summary>
    private void AnnounceResult() =>
        Runtime.Announce(HowItEnded.Length > 0 ? resultText + " " + HowItEnded : resultText, Politeness.Assertive);

    /// <summary>A game's own step right after a game is won or drawn.</summary>
    protected virtual void OnGameOver()
    {
    }

    /// <summary>
    /// A computer move still waiting out its pause belongs to a game that no longer runs: drop it
    /// and bring both flags to rest, so the next game starts clean.
    /// </summary>
    protected void CancelPendingCPUMove()
    {
        pendingCPUMove?.Stop();
        pendingCPUMove = null;
        humanPlayerMove = true;
        cpuMoveInProgress = false;
    }
}
