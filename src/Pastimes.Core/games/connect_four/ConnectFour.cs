using Pastimes.Match;
using Pastimes.Net;
using Pastimes.Platform;

namespace Pastimes.Games.ConnectFour;

/// <summary>
/// Connect Four on a grid of seven columns and six rows, row 0 at the bottom. The grid is the
/// board; after every move it is mirrored onto the screen's 42 cells by colour.
/// </summary>
public sealed partial class ConnectFour : MatchController
{
    public enum CellStatus
    {
        P1 = 0,
        P2 = 1,
        Empty = 2,
    }

    public static readonly Colour P1Colour = new(255, 0, 0, 255);
    public static readonly Colour P2Colour = new(255, 235, 4, 255);
    public static readonly Colour EmptyColour = new(255, 255, 255, 0);

    public Element?[] Column1 = [];
    public Element?[] Column2 = [];
    public Element?[] Column3 = [];
    public Element?[] Column4 = [];
    public Element?[] Column5 = [];
    public Element?[] Column6 = [];
    public Element?[] Column7 = [];
    public Element?[] CoinDropButton = [];
    public CellStatus[,] gameBoardCells = new CellStatus[7, 6];
    public int numberOfColumns;
    public int numberOfRows;

    /// <summary>The twelve diagonals of four cells or more, by their first cell and direction, in the order they are scanned.</summary>
    private static readonly (int Column, int Row, int Direction)[] Diagonals =
    [
        (0, 2, 1), (0, 1, 1), (0, 0, 1), (1, 0, 1), (2, 0, 1), (3, 0, 1),
        (3, 5, -1), (2, 5, -1), (1, 5, -1), (0, 5, -1), (0, 4, -1), (0, 3, -1),
    ];

    private readonly HashSet<(int Column, int Row)> _winningCells = [];

    /// <summary>The first line of four the last end-of-game check found, as the players would name it.</summary>
    private string _firstLine = "";

    /// <summary>The cell the last coin of this game dropped into; null before the first.</summary>
    public (int Column, int Row)? LastMove { get; private set; }

    /// <summary>Every cell of the lines of four or more that the last end-of-game check found; empty when it found none.</summary>
    public IReadOnlyCollection<(int Column, int Row)> WinningCells => _winningCells;

    public void DropCoinArrowClicked(string columnName)
    {
        if (humanPlayerMove && !IsFriendsTurn)
        {
            Move(columnName);
        }
    }

    public static CellStatus GetCharactersCellStatus(Player player) => player switch
    {
        Player.P1 => CellStatus.P1,
        Player.P2 => CellStatus.P2,
        _ => CellStatus.Empty,
    };

    public void ClearBoard()
    {
        _winningCells.Clear();
        LastMove = null;
        for (var column = 0; column < gameBoardCells.GetLength(0); column++)
        {
            for (var row = 0; row < gameBoardCells.GetLength(1); row++)
            {
                gameBoardCells[column, row] = CellStatus.Empty;
            }
        }
    }

    public void UpdateBoard()
    {
        Element?[][] columns = [Column1, Column2, Column3, Column4, Column5, Column6, Column7];
        for (var row = 0; row < numberOfRows; row++)
        {
            for (var column = 0; column < columns.Length; column++)
            {
                var cells = columns[column];
                UpdateBoardCell(row < cells.Length ? cells[row] : null, gameBoardCells[column, row]);
            }
        }
    }

    public static void UpdateBoardCell(Element? boardCell, CellStatus cellStatus)
    {
        if (CoinCell.CoinOf(boardCell)?.Image is not { } picture)
        {
            return;
        }

        switch (cellStatus)
        {
            case CellStatus.P1:
                picture.Colour = P1Colour;
                break;
            case CellStatus.P2:
                picture.Colour = P2Colour;
                break;
            case CellStatus.Empty:
                picture.Colour = EmptyColour;
                break;
        }
    }

    public int GetTopEmptyRowNumber(int columnNumber)
    {
        for (var row = 0; row < numberOfRows; row++)
        {
            if (gameBoardCells[columnNumber, row] == CellStatus.Empty)
            {
                return row;
            }
        }

        return -1;
    }

    public void MakeMove(string columnName, CellStatus charactersCellStatus)
    {
        var column = int.Parse(columnName) - 1;
        var row = GetTopEmptyRowNumber(column);
        Log("columnNumber = " + column + " rowNumber = " + row);
        if (row >= 0)
        {
            gameBoardCells[column, row] = charactersCellStatus;
            LastMove = (column, row);
        }

        if (row == numberOfRows - 1)
        {
            HideCoinDropButton(column);
        }
    }

    public void Move(string columnName)
    {
        if (!gameInProgress)
        {
            return;
        }

        var status = GetCharactersCellStatus(currentPlayer);
        MakeMove(columnName, status);
        if (network is not null && currentPlayer == localPlayer)
        {
            network.Send(new Move(gameNumber, (byte)(int.Parse(columnName) - 1), 0));
        }

        UpdateBoard();
        AnnounceOthersMove();
        PostMoveChecks(status);
    }

    public override NetGame NetGame => NetGame.ConnectFour;

    /// <summary>The friend's coin must go into a column of the board with room in it, on their turn.</summary>
    public override void FriendSent(NetMessage message)
    {
        if (message is Move { Y: 0 } move && move.X < numberOfColumns && move.Game == gameNumber && gameInProgress
            && currentPlayer != localPlayer && GetTopEmptyRowNumber(move.X) >= 0)
        {
            Move((move.X + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        base.FriendSent(message);
    }

    public void PostMoveChecks(CellStatus charactersCellStatus)
    {
        CheckForEndGame(charactersCellStatus);
        if (!gameInProgress)
        {
            return;
        }

        currentPlayer = currentPlayer == Player.P1 ? Player.P2 : Player.P1;
        CheckForCPUTurn();
        DisplayCurrentPlayer();
    }

    public void CheckForEndGame(CellStatus charactersCellStatus)
    {
        _winningCells.Clear();
        _firstLine = "";
        var lineFound = false;
        for (var row = 0; row < numberOfRows; row++)
        {
            lineFound |= FindLines(0, row, (1, 0), charactersCellStatus, "Horizontal");
        }

        for (var column = 0; column < numberOfColumns; column++)
        {
            lineFound |= FindLines(column, 0, (0, 1), charactersCellStatus, "Vertical");
        }

        foreach (var (column, row, direction) in Diagonals)
        {
            lineFound |= CheckForDiagonalWin(column, row, charactersCellStatus, direction);
        }

        if (lineFound)
        {
            GameWon();
        }
        else if (CheckForDraw())
        {
            GameDraw();
        }
    }

    public bool CheckForDiagonalWin(int columnNumber, int rowNumber, CellStatus charactersCellStatus, int direction) =>
        FindLines(columnNumber, rowNumber, (1, direction), charactersCellStatus, logAs: null);

    /// <summary>
    /// Walks the grid from a cell to its edge, a step at a time, and notes every cell of each run
    /// of four or more of the mover's coins on the way; true when there is one. A run is logged,
    /// when <paramref name="logAs"/> names it, at its fourth coin.
    /// </summary>
    private bool FindLines(int column, int row, (int Columns, int Rows) step, CellStatus charactersCellStatus, string? logAs)
    {
        var found = false;
        for (var run = 0; column >= 0 && column < numberOfColumns && row >= 0 && row < numberOfRows; column += step.Columns, row += step.Rows)
        {
            run = gameBoardCells[column, row] == charactersCellStatus ? run + 1 : 0;
            if (run < 4)
            {
                continue;
            }

            if (run == 4 && logAs is not null)
            {
                Log(logAs + " line found. column = " + column + " row = " + row);
            }

            if (run == 4 && _firstLine == "")
            {
                // Rows count from the bottom and columns from the left, as on the buttons.
                _firstLine = step switch
                {
                    (_, 0) => "across row " + (row + 1),
                    (0, _) => "up column " + (column + 1),
                    _ => "on a slant",
                };
            }

            // At its fourth coin the run takes in the three before.
            for (var back = run == 4 ? 3 : 0; back >= 0; back--)
            {
                _winningCells.Add((column - (back * step.Columns), row - (back * step.Rows)));
            }

            found = true;
        }

        return found;
    }

    public bool CheckForDraw()
    {
        foreach (var cell in gameBoardCells)
        {
            if (cell == CellStatus.Empty)
            {
                return false;
            }
        }

        return true;
    }

    public void GameWon() => WinFor(currentPlayer);

    public void ShowAllCoinDropButtons()
    {
        for (var index = 0; index < numberOfColumns; index++)
        {
            ShowCoinDropButton(index, true);
        }
    }

    public void HideAllCoinDropButtons()
    {
        for (var index = 0; index < numberOfColumns; index++)
        {
            ShowCoinDropButton(index, false);
        }
    }

    public void HideCoinDropButton(int columnNumber) => ShowCoinDropButton(columnNumber, false);

    /// <summary>A column as a listener hears it: "Column 4: three coins, next coin lands in row 4", rows counted from the bottom.</summary>
    public string ColumnWords(int column)
    {
        var coins = CoinsIn(column);
        var top = GetTopEmptyRowNumber(column);
        return "Column " + (column + 1) + ": " + (top < 0 ? "full, " + CoinWords(coins) : CoinWords(coins) + ", next coin lands in row " + (top + 1));
    }

    /// <summary>The column's coins from the bottom up, by the colours the rules name.</summary>
    public string ColumnContents(int column)
    {
        var colours = new List<string>();
        for (var row = 0; row < numberOfRows && gameBoardCells[column, row] != CellStatus.Empty; row++)
        {
            colours.Add(gameBoardCells[column, row] == CellStatus.P1 ? "red" : "yellow");
        }

        return colours.Count == 0 ? "Empty" : "From the bottom: " + string.Join(", ", colours);
    }

    private int CoinsIn(int column)
    {
        var coins = 0;
        for (var row = 0; row < numberOfRows; row++)
        {
            coins += gameBoardCells[column, row] == CellStatus.Empty ? 0 : 1;
        }

        return coins;
    }

    private static string CoinWords(int coins) => coins switch
    {
        0 => "no coins",
        1 => "one coin",
        _ => NumberWords[Math.Min(coins, NumberWords.Length - 1)] + " coins",
    };

    private static readonly string[] NumberWords = ["no", "one", "two", "three", "four", "five", "six"];

    /// <summary>While a column's button is gone, its top hole stands for it in the tree, so a full column still reads.</summary>
    private void ShowCoinDropButton(int index, bool shown)
    {
        if (CoinDropButtonAt(index) is not { } button)
        {
            return;
        }

        button.Shown = shown;
        if (ColumnAt(index) is { Length: > 0 } holes && holes[^1]?.Accessible is { } reading)
        {
            reading.Role = shown ? null : AccessRole.TableCell;
        }
    }

    private Element?[]? ColumnAt(int index) => index switch
    {
        0 => Column1,
        1 => Column2,
        2 => Column3,
        3 => Column4,
        4 => Column5,
        5 => Column6,
        6 => Column7,
        _ => null,
    };

    public override void StartGame(string gamemodeString)
    {
        // Cancelled first: the check below may set a new computer move going.
        CancelPendingCPUMove();
        ShowGamePane();
        HideStartPane();
        ClearBoard();
        ShowAllCoinDropButtons();
        UpdateBoard();
        DisplayScore();
        gameMode = SelectGameModeFromString(gamemodeString);

        // Two people at one mouse: a double click is one drop, not one for each. Over the network every click is the player's own.
        foreach (var drop in CoinDropButton)
        {
            drop?.Button?.TakesDoubleClickAsOne = network is null;
        }

        currentPlayer = playerAtStartOfGame;
        CheckForCPUTurn();
        gameInProgress = true;
        DisplayCurrentPlayer();
        DisplayCurrentGame();
        DisplayScore();
    }

    protected override string DescribeWin() => "Four in a row " + _firstLine;

    protected override string DescribeDraw() => "Board full, no line of four";

    protected override string TurnText(Player player) => player switch
    {
        Player.P1 => "Player 1's turn",
        Player.P2 => "Player 2's turn",
        _ => "",
    };

    protected internal override void OnStarted()
    {
        numberOfColumns = gameBoardCells.GetLength(0);
        numberOfRows = gameBoardCells.GetLength(1);
        base.OnStarted();
    }

    protected override void OnGameOver() => HideAllCoinDropButtons();

    public void CheckForCPUTurn()
    {
        Log("In CheckForCPUTurn");
        if (IsCPUMode && currentPlayer == Player.P2)
        {
            humanPlayerMove = false;
            MoveCPU();
        }
    }

    /// <summary>The computer's turn is taken in hand on the frame after it was handed over.</summary>
    protected internal override void OnFrame()
    {
        if (!humanPlayerMove && !cpuMoveInProgress)
        {
            cpuMoveInProgress = true;
            UpdateTurnInfo(CPUThinkingText);
        }
    }

    public void MoveCPU()
    {
        Log("In MoveCPU");
        pendingCPUMove = StartRoutine(MoveCPUWithDelays());
    }

    public IEnumerator<Wait> MoveCPUWithDelays()
    {
        Log("In MoveCPUWithDelays");
        yield return Wait.Seconds(CPUMoveDelay);

        var columnNumber = CPUPickNextMove();
        Log("In MoveCPUWithDelays. columnNumber = " + columnNumber);
        humanPlayerMove = true;
        cpuMoveInProgress = false;
        pendingCPUMove = null;
        Move(columnNumber.ToString());
    }

    /// <summary>The computer's or the friend's coin, where it landed.</summary>
    private void AnnounceOthersMove()
    {
        var who = network is not null ? (currentPlayer != localPlayer ? network.FriendNamed(null, "", "") : null)
            : IsCPUMode && currentPlayer == Player.P2 ? "CPU" : null;
        if (who is not null && LastMove is { } last)
        {
            Runtime.Announce(who + " played column " + (last.Column + 1) + ", row " + (last.Row + 1));
        }
    }

    private Element? CoinDropButtonAt(int index) => index < CoinDropButton.Length ? CoinDropButton[index] : null;
}
