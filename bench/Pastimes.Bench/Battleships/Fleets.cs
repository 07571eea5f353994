using Pastimes.Desktop;
using Pastimes.Games.Battleships;
using Pastimes.Platform;
using BattleshipsGame = Pastimes.Games.Battleships.Battleships;

namespace Pastimes.Bench.Battleships;

/// <summary>A placed fleet: which cells of an n × n board, numbered row by row, hold a ship.</summary>
internal sealed record Fleet(int Size, bool[] Ship)
{
    public int ShipCells => Ship.Count(cell => cell);
}

/// <summary>Fleets placed by the game itself: a headless Battleships screen starts a game per fleet from a seed.</summary>
internal sealed class Fleets
{
    private readonly SeededRandom _random = new();
    private readonly Runtime _runtime;
    private readonly BattleshipsGame _game;

    public Fleets(int boardSize)
    {
        var services = QuietServices.Make();
        _runtime = new Runtime(
            new Services
            {
                Store = services.Store,
                Resources = services.Resources,
                Random = _random,
                SecureRandom = new SystemSecureRandom(),
                Clock = services.Clock,
                Adverts = services.Adverts,
                Log = services.Log,
                App = services.App,
                Audio = services.Audio,
            },
            Screens.Catalog());
        _runtime.LoadScreen(BattleshipsLayout.ScreenName);
        _runtime.Frame(0);
        _game = _runtime.FindController<BattleshipsGame>() ?? throw new InvalidOperationException("no Battleships controller");
        _runtime.Find("BoardSizeSlider")!.Slider!.Value = (boardSize / 2) - 2;
        _game.BoardSizeSliderChanged();
        if (_game.gameBoardSize != boardSize)
        {
            throw new ArgumentOutOfRangeException(nameof(boardSize));
        }
    }

    /// <summary>The fleet's ship lengths in the order the game places them.</summary>
    public IReadOnlyList<int> ShipSizes { get; private set; } = [];

    /// <summary>Player 1's fleet of a two-player game started with the random source seeded so.</summary>
    public Fleet Place(int seed)
    {
        _random.Seed(seed);
        _game.StartGame("P1 vs P2");
        _runtime.Frame(0);
        ShipSizes =
        [
            .. Enumerable.Repeat(5, _game.numberOfShipsCarrierClass),
            .. Enumerable.Repeat(4, _game.numberOfShipsBattleshipClass),
            .. Enumerable.Repeat(3, _game.numberOfShipsAircraftCruiserClass),
            .. Enumerable.Repeat(3, _game.numberOfShipsAircraftDestroyerClass),
            .. Enumerable.Repeat(2, _game.numberOfShipsAircraftSubmarineClass),
        ];
        var board = _game.gameBoardCellsP1!;
        var size = board.GetLength(0);
        var ship = new bool[size * size];
        for (var x = 0; x < size; x++)
        {
            for (var y = 0; y < size; y++)
            {
                ship[(y * size) + x] = board[x, y] == BattleshipsGame.CellStatus.ShipNotHit;
            }
        }

        return new Fleet(size, ship);
    }

    private sealed class SeededRandom : IRandom
    {
        private Random _random = new(0);

        public void Seed(int seed) => _random = new Random(seed);

        public int Range(int min, int max) => _random.Next(min, max);
    }
}
