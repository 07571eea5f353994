using System.Numerics;
using Pastimes.Platform;

namespace Pastimes.Games.Battleships;

/// <summary>
/// The screen around the rules: a game start, the two maps built as grids of cells and coloured
/// from the boards, the pane that hands the device from one player to the other, and the
/// controller's work every frame.
/// </summary>
public sealed partial class Battleships
{
    /// <summary>How long the last shot shows before the device is handed on, in seconds of game time.</summary>
    public const double PassDelay = 2.0;

    public static readonly Colour Blue = new(0, 0, 255);
    public static readonly Colour White = new(255, 255, 255);
    public static readonly Colour Grey = new(128, 128, 128);
    public static readonly Colour Red = new(255, 0, 0);

    /// <summary>The pass pane's routine while it waits out its pause.</summary>
    private Routine? pendingPass;

    /// <summary>
    /// The device is being handed over: the last shot is still showing, or the pass pane hides
    /// both fleets. A press now would fire blind for the next player, so presses wait.
    /// </summary>
    private bool IsBetweenPlayers => pendingPass is not null || PassToOtherPlayerPane is { Shown: true };

    protected internal override void OnStarted()
    {
        base.OnStarted();
        HidePassToOtherPlayerPane();
        BoardSizeSliderChanged();
    }

    public override void StartGame(string gamemodeString)
    {
        CancelPendingCPUMove();
        CancelPendingPass();
        ShowGamePane();
        HideStartPane();
        if (GameModeOf(gamemodeString) == GameMode.P1vsP2 && network is null)
        {
            ShowPassToOtherPlayerPane(playerAtStartOfGame);
        }
        else
        {
            HidePassToOtherPlayerPane();
        }

        SetGameBoardSize();
        SetNumberOfShipsPerClass();
        CreateGameBoards();
        if (network is null)
        {
            SetUpGameBoard(Player.P1);
            SetUpGameBoard(Player.P2);
        }
        else
        {
            // Each side places only its own fleet; the friend's board fills with their answers.
            SetUpGameBoard(localPlayer);
        }

        DrawGameMaps();
        currentPlayer = playerAtStartOfGame;
        UpdateBoards();
        DisplayScore();
        gameMode = SelectGameModeFromString(gamemodeString);
        hardOpponent = gameMode == GameMode.P1vsCPUHard
            ? new BattleshipsHardOpponent(gameBoardSize, ShipSizes(), Runtime.Services.Random.Range(0, int.MaxValue))
            : null;
        CheckForCPUTurn();
        gameInProgress = true;
        if (network is not null)
        {
            CommitToFleet();
        }

        DisplayCurrentPlayer();
        DisplayCurrentGame();
        DisplayScore();
        DisplayStats();
        updateBoardsAfterPlayAgainButtonClicked = true;
    }

    /// <summary>The maps' own view puts the focus back on the cell aimed at last, once the new cells stand.</summary>
    public override void FocusBoard()
    {
    }

    public override void PlayAgainButtonClicked()
    {
        numberOfFramesAfterPlayAgainButtonClicked = 0;
        updateBoardsAfterPlayAgainButtonClicked = true;
        base.PlayAgainButtonClicked();
    }

    public override void QuitGameButtonClicked()
    {
        base.QuitGameButtonClicked();
        CancelPendingPass();

        // A network match played at the host's board size; the slider's own size holds again.
        BoardSizeSliderChanged();
    }

    protected override string TurnText(Player player) => player switch
    {
        Player.P1 => "Player 1's turn",
        Player.P2 => "Player 2's turn",
        _ => "",
    };

    private void DrawGameMaps()
    {
        DrawGrid(PlayerDefenceMapViewPane, "Defence", MapType.Defence);
        DrawGrid(PlayerAttackMapViewPane, "Attack", MapType.Attack);
    }

    private void DrawGrid(Element? mapGridObject, string cellNamePrefix, MapType mapType)
    {
        if (mapGridObject is null || BattleshipssCellTemplate is null)
        {
            return;
        }

        var n = numberOfRows;
        var width = mapGridObject.Size.X;
        var height = mapGridObject.Size.Y;
        var cellWidth = width / n;
        var cellHeight = height / n;

        // The old cells go at the end of the frame; until then a lookup by name may still find them.
        foreach (var oldCell in mapGridObject.Children)
        {
            Runtime.DestroyAtEndOfFrame(oldCell);
        }

        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                var cell = mapGridObject.Add(BattleshipssCellTemplate.Copy());
                cell.Shown = true;
                cell.Scale = 1;
                cell.Size = new Vector2(cellWidth, cellHeight);
                cell.Position = new Vector2(
                    (cellWidth / 2) - (width / 2) + (cellWidth * j),
                    (height / 2) - (cellHeight / 2) - (cellHeight * i));
                if (mapType == MapType.Attack)
                {
                    cell.Button?.OnPress(() => GameSquareClicked(cell));

                    // A game starts with the focus on the enemy's waters, never on Menu.
                    cell.OpensFocused = i == 0 && j == 0;
                }
                else
                {
                    // A defence cell has nothing to press, so it takes neither clicks nor the focus.
                    cell.Button = null;
                }

                cell.Name = cellNamePrefix + " Row " + (i + 1) + " Column " + (j + 1);
                var (column, row) = (j, i);
                cell.Accessible = new Accessible
                {
                    Role = AccessRole.TableCell,
                    Row = i + 1,
                    Column = j + 1,
                    NameFrom = () => CellWords(column, row) + ": " + StatusWords(mapType, column, row),
                };
                PlaceShipJoins(cell, cellWidth, cellHeight);
            }
        }
    }

    /// <summary>A map's square as a listener hears it: the maps carry no coordinates, so rows and columns.</summary>
    private static string CellWords(int x, int y) => "Row " + (y + 1) + ", column " + (x + 1);

    /// <summary>What a square shows: on the enemy's waters only the shots (and, once the game is over, the ships never found), on your own map your ships too.</summary>
    private string StatusWords(MapType mapType, int x, int y)
    {
        if (MapBoards() is not (var attack, var defence) || x >= attack.GetLength(0) || y >= attack.GetLength(1))
        {
            return "not fired at";
        }

        return (mapType == MapType.Attack ? attack : defence)[x, y] switch
        {
            CellStatus.Miss => "miss",
            CellStatus.ShipHit => "hit",
            CellStatus.ShipNotHit when mapType == MapType.Defence => "ship",
            CellStatus.ShipNotHit when fleetsRevealed => "ship never found",
            _ => mapType == MapType.Attack ? "not fired at" : "water",
        };
    }

    private void UpdateBoards()
    {
        if (numberOfColumns <= 0)
        {
            return;
        }

        fleetsRevealed = IsSunk(gameBoardCellsP1) || IsSunk(gameBoardCellsP2);
        for (var x = 0; x < numberOfColumns; x++)
        {
            for (var y = 0; y < numberOfRows; y++)
            {
                if (MapBoards() is not (var attackBoard, var defenceBoard))
                {
                    continue;
                }

                UpdateBoardCell(x, y, attackBoard[x, y], "Attack");
                UpdateBoardCell(x, y, defenceBoard[x, y], "Defence");
            }
        }

        MarkLastShots();
        PlayerDefenceMapViewPane?.Show();
    }

    /// <summary>
    /// Whose own boards the two maps show: the side of the player on turn when two people play, and
    /// always player 1's side against the computer, where its shots land on the defence map.
    /// </summary>
    private (Player Attack, Player Defence)? MapOwners() => currentPlayer switch
    {
        _ when network is not null => (FriendPlayer, localPlayer),
        Player.P1 => (Player.P2, Player.P1),
        Player.P2 when gameMode is GameMode.P1vsP2 or GameMode.P1vsP2Online => (Player.P1, Player.P2),
        Player.P2 => (Player.P2, Player.P1),
        _ => null,
    };

    private (CellStatus[,] Attack, CellStatus[,] Defence)? MapBoards() =>
        MapOwners() is (var attack, var defence) ? (OwnBoard(attack), OwnBoard(defence)) : null;

    private CellStatus[,] OwnBoard(Player player) => player == Player.P1 ? gameBoardCellsP1! : gameBoardCellsP2!;

    private void UpdateBoardCell(int xPosition, int yPosition, CellStatus cellStatus, string cellNamePrefix)
    {
        var cell = MapCell.Of(Runtime.Find(cellNamePrefix + " Row " + (yPosition + 1) + " Column " + (xPosition + 1)));
        if (cell is not { Base.Image: { } baseImage, Marker.Image: { } marker })
        {
            return;
        }

        (Colour Base, Colour Marker)? colours = cellStatus switch
        {
            CellStatus.Empty => (Blue, Blue),
            CellStatus.Miss => (Blue, White),
            CellStatus.ShipHit => (Grey, Red),
            // Once the game is over, the ships never found show too.
            CellStatus.ShipNotHit when cellNamePrefix == "Defence" || fleetsRevealed => (Grey, Grey),
            CellStatus.ShipNotHit => (Blue, Blue),
            _ => null,
        };
        if (colours is not (var baseColour, var markerColour))
        {
            Log("In UpdateBoardCell. cellStatus = " + cellStatus + " not matched");
            return;
        }

        baseImage.Colour = baseColour;
        marker.Colour = markerColour;

        // A hit and a miss differ in shape as well as colour, for players who can't tell red from white.
        marker.Shape = cellStatus switch
        {
            CellStatus.ShipHit => Shape.Cross,
            CellStatus.Miss => Shape.Circle,
            _ => Shape.Square,
        };
        ShowShipJoins(cell.Square, xPosition, yPosition, cellNamePrefix);
    }

    private void ShowPassToOtherPlayerPane(Player player)
    {
        if (PassToOtherPlayerPane is null)
        {
            return;
        }

        PassToOtherPlayerPane.Show();
        if (PassToOtherPlayerPane.Children.Count > 0 && PassToOtherPlayerPane.Children[0].Text is { } text)
        {
            text.Value = "Please pass to player " + player;
        }
    }

    private void HidePassToOtherPlayerPane() => PassToOtherPlayerPane?.Hide();

    public void ClosePassToOtherPlayerButtonClicked() => HidePassToOtherPlayerPane();

    private IEnumerator<Wait> DisplayPassToNextPlayerAfterDelay()
    {
        yield return Wait.Seconds(PassDelay);

        pendingPass = null;
        ShowPassToOtherPlayerPane(currentPlayer);
        UpdateBoards();
        DisplayCurrentPlayer();
        CheckForCPUTurn();
    }

    /// <summary>A hand-over still waiting belongs to a game that no longer runs.</summary>
    private void CancelPendingPass()
    {
        pendingPass?.Stop();
        pendingPass = null;
    }

    protected internal override void OnFrame()
    {
        CheckTheFriendAnswers();
        CheckTheFriendReveals();
        if (!humanPlayerMove)
        {
            UpdateTurnInfo(CPUThinkingText);
        }

        // A new game's cells replace the old ones only at the end of its first frame: the maps are drawn once more after.
        if (updateBoardsAfterPlayAgainButtonClicked && ++numberOfFramesAfterPlayAgainButtonClicked >= 2)
        {
            numberOfFramesAfterPlayAgainButtonClicked = 0;
            updateBoardsAfterPlayAgainButtonClicked = false;
            try
            {
                UpdateBoards();
            }
            catch (Exception failure) when (failure is NullReferenceException or IndexOutOfRangeException)
            {
                Log("In Update. Error during UpdateBoards()");
            }
        }
    }
}
