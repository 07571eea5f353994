/*
 * Runs a game of noughts and crosses, for two players on one board, against the computer or
 * against a friend over the network. A click goes through GameSquareClicked to Move, a friend's
 * message through FriendSent to the same Move, and the computer's turn from OnFrame to a delayed
 * routine that writes its mark itself. All three end in PostMoveChecks, which looks for a win or
 * draw and only then passes the turn. Since the squares' text is the board, StartGame has to clear
 * it before play, and currentPlayer and humanPlayerMove decide who may act next.
 */
using Pastimes.Match;
using Pastimes.Net;
using Pastimes.Platform;

namespace Pastimes.Games.NoughtsAndCrosses;

/// <summary>
/// Noughts and Crosses on a 3 by 3 grid of square buttons. The board has no array of its own: a
/// square's content is the text shown on it, "", "X" or "O".
/// </summary>
public sealed partial class NoughtsAndCrosses : MatchController
{
    /// <summary>
    /// A square left null reads as empty and ignores marks, so the board could then never count as
    /// full.
    /// </summary>
    public Element? Row1Cell1;
    public Element? Row1Cell2;
    public Element? Row1Cell3;
    public Element? Row2Cell1;
    public Element? Row2Cell2;
    public Element? Row2Cell3;
    public Element? Row3Cell1;
    public Element? Row3Cell2;
    public Element? Row3Cell3;

    /// <summary>The eight lines as indexes into the squares in reading order; every line scan runs in this order.</summary>
    internal static readonly int[][] Lines =
    [
        [0, 1, 2], [3, 4, 5], [6, 7, 8],
        [0, 3, 6], [1, 4, 7], [2, 5, 8],
        [0, 4, 8], [2, 4, 6],
    ];

    /// <summary>The eight lines as the players would name them, in the order of <see cref="Lines"/>.</summary>
    private static readonly string[] LineNames =
    [
        "across row 1", "across row 2", "across row 3",
        "down column 1", "down column 2", "down column 3",
        "on the diagonal", "on the other diagonal",
    ];

    /// <summary>The nine squares in reading order: row by row, and cell by cell within a row.</summary>
    private Element?[] Squares => [Row1Cell1, Row1Cell2, Row1Cell3, Row2Cell1, Row2Cell2, Row2Cell3, Row3Cell1, Row3Cell2, Row3Cell3];

    public void GameSquareClicked(string squareName)
    {
        Log("In GameSquareClicked. squareName = " + squareName);
        // Clicks are dropped while humanPlayerMove is false, which covers the computer's delay, so
        // the player cannot place its mark for it.
        if (!humanPlayerMove || IsFriendsTurn)
        {
            return;
        }

        if (SquareNamed(squareName) is not { } gameSquare)
        {
            Log("In GameSquareClicked. Game square not detected. squareName = " + squareName);
            return;
        }

        var gameSquareContent = CheckGameSquareContents(gameSquare);
        Log("squareName = " + squareName + " gameSquareContent = " + gameSquareContent);
        switch (gameSquareContent)
        {
            case "":
                Move(gameSquare);
                break;
            case "X" or "O":
                break;
            default:
                Log("In GameSquareClicked. Game square content not detected. gameSquareContent = " + gameSquareContent);
                break;
        }
    }

    /// <summary>
    /// A missing square or text gives "", the same answer as a free square.
    /// </summary>
    public static string CheckGameSquareContents(Element? gameSquare) => gameSquare?.FindText()?.Value ?? "";

    /// <summary>A square as a listener hears it, in the rows and columns the board has no labels for.</summary>
    public static string SquareWords(int row, int column) => "Row " + row + ", column " + column;

    public static string MarkWord(Element? square) => CheckGameSquareContents(square) switch
    {
        "X" => "cross",
        "O" => "nought",
        _ => "empty",
    };

    /// <summary>
    /// The computer plays as P2, and the hard opponent looks for "O" as its own mark and "X" as the
    /// player's, so these letters must stay in step with it.
    /// </summary>
    public static string GetCharacterToPlace(Player player) => player == Player.P1 ? "X" : "O";

    /// <summary>
    /// Checks only that a game is running; that the square is free is up to the caller, as both
    /// callers here ensure.
    /// </summary>
    public void Move(Element gameSquare)
    {
        if (!gameInProgress)
        {
            return;
        }

        var mark = GetCharacterToPlace(currentPlayer);
        MakeMove(gameSquare, mark);
        // A friend's move also comes through here, but with currentPlayer not the local player, so
        // it is not sent back. The square travels as its reading-order index: Row2Cell3 is 5.
        if (network is not null && currentPlayer == localPlayer)
        {
            network.Send(new Move(gameNumber, (byte)Array.IndexOf(Squares, gameSquare), 0));
        }

        PostMoveChecks(mark);
    }

    public override NetGame NetGame => NetGame.NoughtsAndCrosses;

    /// <summary>The friend's square must be on the board, free, and theirs to take now.</summary>
    public override void FriendSent(NetMessage message)
    {
        // The bound on X comes before the lookup in Squares, so an index past the ninth square
        // never reaches the array. A move that fails any test is left to the base class.
        if (message is Move { X: < 9, Y: 0 } move && move.Game == gameNumber && gameInProgress && currentPlayer != localPlayer
            && Squares[move.X] is { } square && CheckGameSquareContents(square) == "")
        {
            AnnounceSquare(network!.FriendNamed(null, "", " played "), square);
            Move(square);
            return;
        }

        base.FriendSent(message);
    }

    public static void MakeMove(Element? gameSquare, string characterToPlace) =>
        gameSquare?.FindText()?.Value = characterToPlace;

    /// <summary>
    /// The end check must come before the turn passes, because GameWon and DescribeWin take the
    /// winner from currentPlayer.
    /// </summary>
    public void PostMoveChecks(string characterToPlace)
    {
        CheckForEndGame(characterToPlace);
        if (!gameInProgress)
        {
            return;
        }

        if (currentPlayer == Player.P1)
        {
            currentPlayer = Player.P2;
            if (IsCPUMode)
            {
                // Clearing this flag is what hands over the turn: OnFrame sees it and starts the
                // computer's move.
                humanPlayerMove = false;
            }
        }
        else
        {
            currentPlayer = Player.P1;
        }

        DisplayCurrentPlayer();
    }

    public void CheckForEndGame(string characterPlaced)
    {
        var contents = ReadContents();
        var won = false;
        foreach (var line in Lines)
        {
            won |= contents[line[0]] == characterPlaced && contents[line[1]] == characterPlaced && contents[line[2]] == characterPlaced;
        }

        // The draw needs a full board and no line, so a ninth mark that completes a line is a win.
        if (!won && Array.TrueForAll(contents, static content => content != ""))
        {
            GameDraw();
        }

        if (won)
        {
            GameWon();
        }
    }

    public void GameWon() => WinFor(currentPlayer);

    public static void ClearSquare(Element? gameSquare) => gameSquare?.FindText()?.Value = "";

    public void ClearBoard()
    {
        foreach (var square in Squares)
        {
            ClearSquare(square);
        }
    }

    public override void StartGame(string gamemodeString)
    {
        Log("In StartGame. gamemodeString = " + gamemodeString);
        // Comes before the board is cleared, so that a computer move still waiting out its delay
        // does not land in the new game.
        CancelPendingCPUMove();
        ShowGamePane();
        HideStartPane();
        ClearBoard();
        DisplayScore();
        gameMode = SelectGameModeFromString(gamemodeString);
        currentPlayer = playerAtStartOfGame;
        // When P2 opens, no earlier move has cleared the flag, so it is done here for OnFrame to
        // pick up.
        if (IsCPUMode && currentPlayer == Player.P2)
        {
            humanPlayerMove = false;
        }

        gameInProgress = true;
        DisplayCurrentPlayer();
        DisplayCurrentGame();
        DisplayScore();
    }

    protected override string DescribeWin()
    {
        var contents = ReadContents();
        var mark = GetCharacterToPlace(currentPlayer);
        var lines = Enumerable.Range(0, Lines.Length).Where(l => Array.TrueForAll(Lines[l], i => contents[i] == mark)).ToArray();
        return lines switch
        {
            [] => "",
            [6, 7] => "Three in a row on both diagonals",
            _ => "Three in a row " + string.Join(" and ", lines.Select(l => LineNames[l])),
        };
    }

    protected override string DescribeDraw() => "Board full, no line of three";

    protected override string TurnText(Player player) => player switch
    {
        Player.P1 => "Player 1 place your X",
        Player.P2 => "Player 2 place your O",
        _ => "",
    };

    /// <summary>The computer's turn is taken in hand on the frame after it was handed over.</summary>
    protected internal override void OnFrame()
    {
        // The second flag stays set through the delay, so later frames do not start another
        // routine for the same turn.
        if (!humanPlayerMove && !cpuMoveInProgress)
        {
            cpuMoveInProgress = true;
            MoveCPU();
        }
    }

    public void MoveCPU()
    {
        Log("In MoveCPU");
        pendingCPUMove = StartRoutine(MoveCPUWithDelays());
    }

    public IEnumerator<Wait> MoveCPUWithDelays()
    {
        UpdateTurnInfo(CPUThinkingText);
        yield return Wait.Seconds(CPUMoveDelay);

        var mark = GetCharacterToPlace(currentPlayer);
        var square = SelectCPUNextMoveSquare();
        MakeMove(square, mark);
        AnnounceSquare("CPU played ", square);
        // Both flags are put back here because PostMoveChecks only ever clears humanPlayerMove;
        // without this the player's clicks would stay blocked.
        humanPlayerMove = true;
        cpuMoveInProgress = false;
        pendingCPUMove = null;
        PostMoveChecks(mark);
    }

    private Element? SquareNamed(string squareName) => squareName switch
    {
        "Row 1 Cell 1" => Row1Cell1,
        "Row 1 Cell 2" => Row1Cell2,
        "Row 1 Cell 3" => Row1Cell3,
        "Row 2 Cell 1" => Row2Cell1,
        "Row 2 Cell 2" => Row2Cell2,
        "Row 2 Cell 3" => Row2Cell3,
        "Row 3 Cell 1" => Row3Cell1,
        "Row 3 Cell 2" => Row3Cell2,
        "Row 3 Cell 3" => Row3Cell3,
        _ => null,
    };

    /// <summary>
    /// Turns the index back into counted-from-one places: 5 gives 5 / 3 + 1 = 2 and 5 % 3 + 1 = 3,
    /// so "row 2, column 3". An element that is not on the board gives -1 and is not announced.
    /// </summary>
    private void AnnounceSquare(string who, Element? square)
    {
        var index = Array.IndexOf(Squares, square);
        if (index >= 0)
        {
            Runtime.Announce(who + SquareWords((index / 3) + 1, (index % 3) + 1).ToLowerInvariant());
        }
    }

    /// <summary>
    /// A snapshot in reading order, so the indexes in Lines apply to it directly; marks placed
    /// later do not show in it.
    /// </summary>
    private string[] ReadContents() => Array.ConvertAll(Squares, CheckGameSquareContents);
}
