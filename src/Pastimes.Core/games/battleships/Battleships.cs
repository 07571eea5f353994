using Pastimes.Match;
using Pastimes.Platform;

namespace Pastimes.Games.Battleships;

/// <summary>
/// Battleships on two square boards of 6, 8, 10 or 12 cells a side. Each player's own board holds
/// that player's fleet and the shots fired at it; a fleet is nothing but its ship cells, placed at
/// random at every game start. This part holds the boards, the board size and the fleet.
/// </summary>
public sealed partial class Battleships : MatchController
{
    /// <summary>
    /// Empty is the zero value, so a newly allocated board already reads as open water. A fleet
    /// counts as sunk once no cell of its board is ShipNotHit.
    /// </summary>
    public enum CellStatus
    {
        Empty = 0,
        Miss = 1,
        ShipHit = 2,
        ShipNotHit = 3,
    }

    public enum ShipClasses
    {
        AircraftCarrier = 0,
        Battleship = 1,
        Cruiser = 2,
        Destroyer = 3,
        Submarine = 4,
    }

    public enum MapType
    {
        Attack = 0,
        Defence = 1,
    }

    /// <summary>How many tries a ship gets to find free water before it is left out.</summary>
    private const int PlacementAttempts = 101;

    public Element? PassToOtherPlayerPane;
    public Element? BattleshipssCellTemplate;
    public Element? PlayerDefenceMapViewPane;
    public Element? PlayerAttackMapViewPane;
    public Element? Player1ProgressSliderObject;
    public Element? Player2ProgressSliderObject;
    public Element? BoardSizeSlider;
    public Element? BoardSizeSliderValueDisplay;

    /// <summary>
    /// Each board is named for the player whose fleet lies on it, not for the one shooting at it,
    /// and is indexed column first, then row.
    /// </summary>
    public CellStatus[,]? gameBoardCellsP1;
    public CellStatus[,]? gameBoardCellsP2;
    public int numberOfShipsCarrierClass;
    public int numberOfShipsBattleshipClass;
    public int numberOfShipsAircraftCruiserClass;
    public int numberOfShipsAircraftDestroyerClass;
    public int numberOfShipsAircraftSubmarineClass;

    /// <summary>Ship cells in one fleet, not ships.</summary>
    public int totalNumberOfShips;
    /// <summary>
    /// Both board dimensions are copied from this one value, which keeps the boards square.
    /// </summary>
    public int gameBoardSize;
    public int numberOfColumns;
    public int numberOfRows;

    /// <summary>The second-frame redraw after a game starts: armed, and the frames counted since.</summary>
    public bool updateBoardsAfterPlayAgainButtonClicked;
    public int numberOfFramesAfterPlayAgainButtonClicked;

    /// <summary>
    /// Without a slider the size stays as it was, and the dimensions are still brought in line with
    /// it.
    /// </summary>
    public void BoardSizeSliderChanged()
    {
        if (BoardSizeSlider?.Slider is { } slider)
        {
            // The slider holds a step rather than a cell count: 2.3 rounds to 2 and gives 8 cells
            // a side. A value outside steps 1 to 4 falls back to 10.
            gameBoardSize = (int)MathF.Round(slider.Value) switch
            {
                1 => 6,
                2 => 8,
                3 => 10,
                4 => 12,
                _ => 10,
            };
            UpdateBoardSizeSliderValueDisplay(gameBoardSize);
        }

        numberOfColumns = gameBoardSize;
        numberOfRows = gameBoardSize;
    }

    private void UpdateBoardSizeSliderValueDisplay(int boardSize)
    {
        var text = boardSize + "x" + boardSize + " board";
        BoardSizeSliderValueDisplay?.Text?.Value = text;

        // The slider's own value runs 1 to 4; the listener hears the size it stands for.
        BoardSizeSlider?.Accessible?.Description = text;
    }

    private void SetGameBoardSize()
    {
        numberOfColumns = gameBoardSize;
        numberOfRows = gameBoardSize;
    }

    private void SetNumberOfShipsPerClass()
    {
        (numberOfShipsCarrierClass, numberOfShipsBattleshipClass, numberOfShipsAircraftCruiserClass, numberOfShipsAircraftDestroyerClass, numberOfShipsAircraftSubmarineClass) =
            gameBoardSize switch
            {
                6 => (0, 0, 1, 1, 1),
                8 => (0, 1, 1, 1, 1),
                10 => (1, 1, 1, 2, 1),
                12 => (1, 1, 1, 1, 1),
                _ => (1, 1, 1, 2, 1),
            };
        // Each class count is multiplied by its ship length. A 10-cell board has 5 + 4 + 3 + 2 × 3
        // + 2 = 20 ship cells, a 6-cell board 3 + 3 + 2 = 8.
        totalNumberOfShips = (5 * numberOfShipsCarrierClass) + (4 * numberOfShipsBattleshipClass)
            + (3 * numberOfShipsAircraftCruiserClass) + (3 * numberOfShipsAircraftDestroyerClass)
            + (2 * numberOfShipsAircraftSubmarineClass);
    }

    /// <summary>The fleet's ship lengths in the order <see cref="SetUpGameBoard"/> places them.</summary>
    private List<int> ShipSizes()
    {
        // The lengths here must match the factors used for the cell total. On a 10-cell board the
        // list is 5, 4, 3, 3, 3, 2.
        var sizes = new List<int>();
        sizes.AddRange(Enumerable.Repeat(5, numberOfShipsCarrierClass));
        sizes.AddRange(Enumerable.Repeat(4, numberOfShipsBattleshipClass));
        sizes.AddRange(Enumerable.Repeat(3, numberOfShipsAircraftCruiserClass));
        sizes.AddRange(Enumerable.Repeat(3, numberOfShipsAircraftDestroyerClass));
        sizes.AddRange(Enumerable.Repeat(2, numberOfShipsAircraftSubmarineClass));
        return sizes;
    }

    private void CreateGameBoards()
    {
        gameBoardCellsP1 = new CellStatus[numberOfColumns, numberOfRows];
        ClearBoard(Player.P1);
        gameBoardCellsP2 = new CellStatus[numberOfColumns, numberOfRows];
        ClearBoard(Player.P2);
        ForgetShipsAndShots();
    }

    private void ClearBoard(Player player)
    {
        var board = player switch
        {
            Player.P1 => gameBoardCellsP1,
            Player.P2 => gameBoardCellsP2,
            _ => null,
        };
        if (board is not null)
        {
            for (var x = 0; x < board.GetLength(0); x++)
            {
                for (var y = 0; y < board.GetLength(1); y++)
                {
                    board[x, y] = CellStatus.Empty;
                }
            }
        }
    }

    /// <summary>
    /// Each ship is placed around those already down, so the order affects how likely a given fleet
    /// is. The hard opponent models largest-first placement, so a change here needs the same change
    /// there.
    /// </summary>
    private void SetUpGameBoard(Player player)
    {
        foreach (var size in ShipSizes())
        {
            PlaceShip(size, player);
        }
    }

    private void PlaceShip(int size, Player player)
    {
        Log("In PlaceShip. player = " + player);
        // A try that fails is simply redrawn. When no try succeeds, the ship is logged and left
        // out, and the game goes on with a smaller fleet.
        for (var attempt = 0; attempt < PlacementAttempts; attempt++)
        {
            if (TryPlaceShip(size, player))
            {
                Log("End of PlaceShip");
                return;
            }
        }

        Log("Unable to place ship.");
    }

    /// <summary>
    /// One try at a ship: a random direction, then a front cell whose range leaves the last two
    /// rows (or columns) out, then a free run of cells from the front to the rear.
    /// </summary>
    private bool TryPlaceShip(int size, Player player)
    {
        var random = Runtime.Services.Random;
        var shipOrientation = random.Range(0, 2);
        if (size is < 1 or > 5)
        {
            Log("shipOrientation == " + shipOrientation + " size criteria not met");
            return false;
        }

        // The run is gathered here first, so a refused try leaves the board untouched.
        var cells = new (int X, int Y)[size];
        if (shipOrientation == 1)
        {
            // The upper bound is exclusive. For length 5 on 10 rows the front is 0 to 3, the rear
            // at most 7, and rows 8 and 9 stay free of this ship.
            var shipFrontPosition = random.Range(0, numberOfRows - size - 1);
            var shipRearPosition = shipFrontPosition + size - 1;
            Log("shipFrontPosition = " + shipFrontPosition + " shipRearPosition = " + shipRearPosition);
            var xPosition = random.Range(0, numberOfColumns);
            Log("xPosition = " + xPosition);
            for (var i = 0; i < size; i++)
            {
                cells[i] = (xPosition, shipFrontPosition + i);
            }
        }
        else
        {
            var shipFrontPosition = random.Range(0, numberOfColumns - size - 1);
            var yPosition = random.Range(0, numberOfRows);
            for (var i = 0; i < size; i++)
            {
                cells[i] = (shipFrontPosition + i, yPosition);
            }
        }

        // The status check expects the attacker, so the inverted player makes it read this
        // player's own board. Only overlap is refused; ships may touch side by side.
        foreach (var (x, y) in cells)
        {
            if (CheckGameBoardCellStatus(x, y, InvertPlayer(player)) != CellStatus.Empty)
            {
                return false;
            }
        }

        foreach (var (x, y) in cells)
        {
            PlaceShipCell(x, y, player);
        }

        // Numbering comes after the last check, so only ships that really lie on the board get a
        // number.
        NumberShip(cells, player);
        return true;
    }

    private void PlaceShipCell(int xPosition, int yPosition, Player player)
    {
        Log("In PlaceShipCell. xPosition = " + xPosition + " yPosition = " + yPosition + " player = " + player);
        var board = player switch
        {
            Player.P1 => gameBoardCellsP1,
            Player.P2 => gameBoardCellsP2,
            _ => null,
        };
        board?[xPosition, yPosition] = CellStatus.ShipNotHit;
    }

    private static Player InvertPlayer(Player player) => player == Player.P1 ? Player.P2 : Player.P1;

    /// <summary>The status of a cell of the board <paramref name="player"/> attacks: the other player's own board.</summary>
    internal CellStatus CheckGameBoardCellStatus(int xPosition, int yPosition, Player player)
    {
        // A value that is neither player would otherwise be treated as P2 by the choice below.
        if (player is not (Player.P1 or Player.P2))
        {
            return CellStatus.Empty;
        }

        var attacked = player == Player.P1 ? gameBoardCellsP2 : gameBoardCellsP1;
        try
        {
            // A read before the boards exist or outside them is reported, and reads as open water.
            return attacked![xPosition, yPosition];
        }
        catch (Exception failure) when (failure is NullReferenceException or IndexOutOfRangeException)
        {
            var boardName = player == Player.P1 ? "gameBoardCellsP2" : "gameBoardCellsP1";
            Log("Error reading " + boardName + "[" + xPosition + "," + yPosition + "]");
            Log(failure.Message);
            return CellStatus.Empty;
        }
    }
}
