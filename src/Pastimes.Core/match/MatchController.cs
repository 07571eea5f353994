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

    /// <summary>The computer's move while it waits out its pause.</summary>
    protected Routine? pendingCPUMove;

    /// <summary>Whether the current mode is played against the computer.</summary>
    protected bool IsCPUMode => gameMode <= GameMode.P1vsCPUHard;

    public abstract void StartGame(string gamemodeString);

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
        GameInfoDisplay?.Text?.Value = gameMode switch
        {
            GameMode.P1vsCPUEasy => "P1 vs CPU (Easy)",
            GameMode.P1vsCPUHard => "P1 vs CPU (Hard)",
            GameMode.P1vsP2 => "P1 vs P2",
            GameMode.P1vsP2Online => "P1 vs P2 (Online)",
            _ => "",
        };
    }

    public void DisplayCurrentPlayer() => UpdateTurnInfo(TurnText(currentPlayer));

    public void DisplayScore() => ScoreDisplay?.Text?.Value = player1Score + "-" + player2Score;

    public void UpdateTurnInfo(string turnInfoText) => TurnInfoDisplay?.Text?.Value = turnInfoText;

    public void GameDraw()
    {
        HowItEnded = DescribeDraw();
        UpdateTurnInfo(DrawText);
        gameInProgress = false;
        OnGameOver();
        SwichStartPlayerAtEndOfGame();
    }

    public void SwichStartPlayerAtEndOfGame() =>
        playerAtStartOfGame = playerAtStartOfGame == Player.P1 ? Player.P2 : Player.P1;

    public virtual void PlayAgainButtonClicked() => StartGame(lastSelectedGameModeString);

    public virtual void QuitGameButtonClicked()
    {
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
        if (winner == Player.P1)
        {
            UpdateTurnInfo(Player1WonText);
            player1Score++;
        }
        else
        {
            UpdateTurnInfo(Player2WonText);
            player2Score++;
        }

        gameInProgress = false;
        OnGameOver();
        SwichStartPlayerAtEndOfGame();
        DisplayScore();
    }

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
