using System.Globalization;
using System.Numerics;
using Pastimes.Platform;

namespace Pastimes.Games.Battleships;

/// <summary>
/// The attacks: a press on the attack map or the computer's shot changes one cell of the other
/// player's board; the turn passes by mode until a fleet has no unhit cell left.
/// </summary>
public sealed partial class Battleships
{
    /// <summary>How many random squares the easy level tries before it scans the board instead.</summary>
    private const int RandomDraws = 101;

    /// <summary>The hard level's aim; made at each hard game start, told only the results of its own shots.</summary>
    private BattleshipsHardOpponent? hardOpponent;

    public void GameSquareClicked(Element square)
    {
        if (!humanPlayerMove || cpuMoveInProgress || IsBetweenPlayers)
        {
            return;
        }

        var pieces = square.Name.Split(' ');
        var y = int.Parse(pieces[2], CultureInfo.InvariantCulture) - 1;
        var x = int.Parse(pieces[4], CultureInfo.InvariantCulture) - 1;
        if (network is not null)
        {
            ShootAtFriend(x, y);
            return;
        }

        var status = CheckGameBoardCellStatus(x, y, currentPlayer);
        if (status is CellStatus.ShipNotHit or CellStatus.Empty)
        {
            Move(x, y);
        }
        else
        {
            Log("Cannot click square " + x + "," + y + ". currentCellStatus = " + status);
        }
    }

    private void Move(int xPosition, int yPosition)
    {
        if (!gameInProgress)
        {
            return;
        }

        var attacked = currentPlayer == Player.P1 ? gameBoardCellsP2! : gameBoardCellsP1!;
        switch (CheckGameBoardCellStatus(xPosition, yPosition, currentPlayer))
        {
            case CellStatus.Empty:
                attacked[xPosition, yPosition] = CellStatus.Miss;
                RecordLastShot(xPosition, yPosition);
                AnnounceShot(xPosition, yPosition, "miss");
                break;
            case CellStatus.ShipNotHit:
                attacked[xPosition, yPosition] = CellStatus.ShipHit;
                RecordLastShot(xPosition, yPosition);
                AnnounceShot(xPosition, yPosition, SinksAShip(attacked, xPosition, yPosition) ? "hit, ship sunk" : "hit");
                break;
            default:
                Log("In Move. currentCellStatus not matched");
                Log("No move has taken place");
                break;
        }

        UpdateBoards();
        PostMoveChecks();
        DisplayStats();
    }

    /// <summary>A shot as the map shows it: the player's own plainly, the computer's or the friend's with who fired.</summary>
    private void AnnounceShot(int x, int y, string result)
    {
        var square = CellWords(x, y);
        var who = network is not null ? (currentPlayer != localPlayer ? network.FriendNamed(null, "", "") : null)
            : IsCPUMode && currentPlayer == Player.P2 ? "CPU" : null;
        Runtime.Announce(who is null ? square + ": " + result : who + " fired at " + square.ToLowerInvariant() + ": " + result);
    }

    /// <summary>Whether the ship under a hit has no cell left unhit; a friend's ships are known only by their answers, so never there.</summary>
    private bool SinksAShip(CellStatus[,] board, int x, int y)
    {
        var numbers = ShipNumbers(board == gameBoardCellsP1 ? Player.P1 : Player.P2);
        if (numbers is null || numbers[x, y] == 0)
        {
            return false;
        }

        for (var i = 0; i < numberOfColumns; i++)
        {
            for (var j = 0; j < numberOfRows; j++)
            {
                if (numbers[i, j] == numbers[x, y] && board[i, j] != CellStatus.ShipHit)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private void PostMoveChecks()
    {
        CheckForEndGame();
        if (!gameInProgress)
        {
            return;
        }

        currentPlayer = InvertPlayer(currentPlayer);
        if (gameMode == GameMode.P1vsP2 && network is null)
        {
            pendingPass = StartRoutine(DisplayPassToNextPlayerAfterDelay());
            return;
        }

        UpdateBoards();
        DisplayCurrentPlayer();
        CheckForCPUTurn();
    }

    private void CheckForEndGame()
    {
        var shipsNotHitP1 = CountNumberOfShipsNotHit(Player.P1);
        var shipsNotHitP2 = CountNumberOfShipsNotHit(Player.P2);
        if (shipsNotHitP1 == 0)
        {
            GameWon(Player.P2);
        }

        if (shipsNotHitP2 == 0)
        {
            GameWon(Player.P1);
        }
    }

    /// <summary>Unhit ship cells on the player's own board; of a friend over the network, as many as their answers have not yet admitted.</summary>
    private int CountNumberOfShipsNotHit(Player player)
    {
        var board = player == Player.P1 ? gameBoardCellsP1! : gameBoardCellsP2!;
        if (network is not null && player != localPlayer)
        {
            return totalNumberOfShips - Count(board, CellStatus.ShipHit);
        }

        return Count(board, CellStatus.ShipNotHit);
    }

    private int Count(CellStatus[,] board, CellStatus status)
    {
        var count = 0;
        for (var x = 0; x < numberOfColumns; x++)
        {
            for (var y = 0; y < numberOfRows; y++)
            {
                if (board[x, y] == status)
                {
                    count++;
                }
            }
        }

        return count;
    }

    public void GameWon(Player player)
    {
        WinFor(player);
        if (network is not null && player == FriendPlayer)
        {
            HoldBackFriendsPoint();
        }
    }

    /// <summary>
    /// The winner's shots: every cell of the sunk fleet's board that was fired at. Sunk as the
    /// count of unhit cells says, since the friend's board over the network never holds an unhit
    /// ship cell. A game the friend forfeited was not won by shots.
    /// </summary>
    protected override string DescribeWin()
    {
        if (network is not null && forfeitText is not null)
        {
            return "";
        }

        var sunk = CountNumberOfShipsNotHit(Player.P1) == 0 ? gameBoardCellsP1! : gameBoardCellsP2!;
        var shots = 0;
        foreach (var status in sunk)
        {
            shots += status is CellStatus.Miss or CellStatus.ShipHit ? 1 : 0;
        }

        return "Sunk in " + shots + " shots";
    }

    private void CheckForCPUTurn()
    {
        if (currentPlayer == Player.P2 && IsCPUMode)
        {
            humanPlayerMove = false;
            cpuMoveInProgress = true;
            pendingCPUMove = StartRoutine(MoveCPUWithDelays());
        }
    }

    private IEnumerator<Wait> MoveCPUWithDelays()
    {
        if (hardOpponent is null)
        {
            yield return Wait.Seconds(CPUMoveDelay);
        }
        else
        {
            // The hard level thinks a little on every frame of its pause.
            var moveAt = Runtime.GameTime + CPUMoveDelay;
            hardOpponent.Think();
            while (Runtime.GameTime < moveAt)
            {
                yield return Wait.Seconds(0);
                hardOpponent?.Think();
            }
        }

        var square = CPUPickNextMove();
        var x = (int)MathF.Round(square.X);
        var y = (int)MathF.Round(square.Y);
        Move(x, y);
        hardOpponent?.Observe(x, y, CheckGameBoardCellStatus(x, y, Player.P2) == CellStatus.ShipHit);
        humanPlayerMove = true;
        cpuMoveInProgress = false;
        pendingCPUMove = null;
    }

    private Vector2 CPUPickNextMove()
    {
        if (gameMode == GameMode.P1vsCPUHard && hardOpponent is { } opponent)
        {
            var (x, y) = opponent.Choose();
            return new Vector2(x, y);
        }

        return CPUPickRandomValidSquare();
    }

    private Vector2 CPUPickRandomValidSquare()
    {
        var random = Runtime.Services.Random;
        for (var draw = 0; draw < RandomDraws; draw++)
        {
            var x = random.Range(0, numberOfColumns);
            var y = random.Range(0, numberOfRows);
            if (IsValidTarget(x, y))
            {
                return new Vector2(x, y);
            }
        }

        // Late in a game most draws miss: the last unattacked cell, column by column, decides.
        Log("Unable to pick a valid attack square.");
        var result = Vector2.Zero;
        for (var x = 0; x < numberOfColumns; x++)
        {
            for (var y = 0; y < numberOfRows; y++)
            {
                if (IsValidTarget(x, y))
                {
                    result = new Vector2(x, y);
                }
            }
        }

        return result;
    }

    private bool IsValidTarget(int x, int y) =>
        CheckGameBoardCellStatus(x, y, currentPlayer) is CellStatus.Empty or CellStatus.ShipNotHit;

    /// <summary>Each player's progress: the share of the other fleet's ship cells hit so far, in percent.</summary>
    private void DisplayStats()
    {
        var shipsNotHitP1 = CountNumberOfShipsNotHit(Player.P1);
        var shipsNotHitP2 = CountNumberOfShipsNotHit(Player.P2);
        var total = (float)totalNumberOfShips;
        Player1ProgressSliderObject?.Slider?.Value = (total - shipsNotHitP2) / total * 100;
        Player2ProgressSliderObject?.Slider?.Value = (total - shipsNotHitP1) / total * 100;
    }
}
