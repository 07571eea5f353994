using Pastimes.Tests.Support;
using static Pastimes.Games.Battleships.Battleships;
using static Pastimes.Match.MatchController;
using BattleshipsGame = Pastimes.Games.Battleships.Battleships;

namespace Pastimes.Tests.Battleships;

/// <summary>One ship as the placement draws it: its direction, its front cell and the row or column it lies in.</summary>
internal readonly record struct Ship(bool Vertical, int Front, int Lane)
{
    /// <summary>Along a row: from column <paramref name="front"/> rightwards, in row <paramref name="row"/> (both from 0).</summary>
    public static Ship Across(int front, int row) => new(false, front, row);

    /// <summary>Along a column: from row <paramref name="front"/> downwards, in column <paramref name="column"/> (both from 0).</summary>
    public static Ship Down(int front, int column) => new(true, front, column);

    /// <summary>The three draws that place it: the direction, the front, then the lane.</summary>
    public int[] Draws => [Vertical ? 1 : 0, Front, Lane];

    /// <summary>Its cells as board positions (x, y), front first.</summary>
    public IEnumerable<(int X, int Y)> Cells(int length)
    {
        for (var i = 0; i < length; i++)
        {
            yield return Vertical ? (Lane, Front + i) : (Front + i, Lane);
        }
    }

    /// <summary>How many fronts the placement draws from: the last two cells of a lane are never a front.</summary>
    public static int Fronts(int boardSize, int length) => Math.Max(0, boardSize - length - 1);

    /// <summary>Every spot the placement can draw for a ship of this length.</summary>
    public static IEnumerable<Ship> Spots(int boardSize, int length)
    {
        for (var front = 0; front < Fronts(boardSize, length); front++)
        {
            for (var lane = 0; lane < boardSize; lane++)
            {
                yield return Across(front, lane);
                yield return Down(front, lane);
            }
        }
    }
}

/// <summary>One shot of the computer's at player 1's board and what it found.</summary>
internal readonly record struct Shot(int X, int Y, bool Hit);

/// <summary>
/// Fleets scripted ship by ship, and boards and maps read back as text: rows joined by "/", "." for
/// water, "S" for a ship cell not hit, "o" for a miss and "X" for a hit.
/// </summary>
internal static class Fleet
{
    /// <summary>The 6 board's fleet for player 1, in placing order (cruiser, destroyer, submarine).</summary>
    public static readonly Ship[] SmallP1 = [Ship.Across(0, 0), Ship.Down(0, 5), Ship.Across(0, 5)];

    /// <summary>The same board for player 2.</summary>
    public static readonly Ship[] SmallP2 = [Ship.Down(1, 0), Ship.Across(1, 3), Ship.Across(2, 0)];

    /// <summary>Ship lengths in placing order, on the board these tests draw fleets for.</summary>
    public static int[] ShipSizes(int boardSize) => boardSize == 6 ? [3, 3, 2] : throw new ArgumentOutOfRangeException(nameof(boardSize));

    /// <summary>A fleet as the placement could draw it: each ship at a random spot clear of those before it, with no refused tries.</summary>
    public static Ship[] Draw(Random random, int boardSize)
    {
        var sizes = ShipSizes(boardSize);
        var ships = new Ship[sizes.Length];
        var taken = new HashSet<(int X, int Y)>();
        for (var i = 0; i < sizes.Length; i++)
        {
            ships[i] = DrawClear(random, boardSize, sizes[i], taken);
            taken.UnionWith(ships[i].Cells(sizes[i]));
        }

        return ships;
    }

    /// <summary>A random spot for a ship of this length that keeps off the taken cells.</summary>
    public static Ship DrawClear(Random random, int boardSize, int length, IReadOnlySet<(int X, int Y)> taken)
    {
        while (true)
        {
            var ship = new Ship(random.Next(2) == 1, random.Next(Ship.Fronts(boardSize, length)), random.Next(boardSize));
            if (!ship.Cells(length).Any(taken.Contains))
            {
                return ship;
            }
        }
    }

    /// <summary>The hard level's own seed, drawn once both fleets are placed.</summary>
    public const int HardSeed = 1;

    public const string SmallP1Board = "SSS..S/.....S/.....S/....../....../SS....";
    public const string SmallP2Board = "..SS../S...../S...../SSSS../....../......";

    /// <summary>Scripts both fleets' placement draws, player 1's ships first.</summary>
    public static void Script(this TestHost game, Ship[] p1, Ship[] p2)
    {
        foreach (var ship in p1.Concat(p2))
        {
            game.Random.Enqueue(ship.Draws);
        }
    }

    /// <summary>Picks the board size on the slider (1 to 4) and starts a game with the scripted fleets.</summary>
    public static TestHost Start(string mode, int sizeStep = 1, Ship[]? p1 = null, Ship[]? p2 = null, Action<TestHost>? arrange = null)
    {
        var game = TestHost.Open("Battleships", arrange);
        game.Find("BoardSizeSlider").Slider!.Value = sizeStep;
        game.Script(p1 ?? SmallP1, p2 ?? SmallP2);
        if (mode == "P1 vs CPU (Hard)")
        {
            game.Random.Enqueue(HardSeed);
        }

        game.Press(mode);
        return game;
    }

    public static BattleshipsGame Controller(this TestHost game) => game.Controller<BattleshipsGame>();

    /// <summary>A player's own board.</summary>
    public static string Board(this TestHost game, Player player)
    {
        var controller = game.Controller();
        var board = player == Player.P1 ? controller.gameBoardCellsP1! : controller.gameBoardCellsP2!;
        var rows = new List<string>();
        for (var y = 0; y < board.GetLength(1); y++)
        {
            var row = "";
            for (var x = 0; x < board.GetLength(0); x++)
            {
                row += board[x, y] switch
                {
                    CellStatus.Empty => '.',
                    CellStatus.Miss => 'o',
                    CellStatus.ShipHit => 'X',
                    _ => 'S',
                };
            }

            rows.Add(row);
        }

        return string.Join("/", rows);
    }

    /// <summary>What a map shows, read from its cells' colours; "?" for colours outside the table.</summary>
    public static string Map(this TestHost game, string prefix)
    {
        var n = game.Controller().numberOfRows;
        var rows = new List<string>();
        for (var row = 1; row <= n; row++)
        {
            var text = "";
            for (var column = 1; column <= n; column++)
            {
                var cell = game.Find(prefix + " Row " + row + " Column " + column);
                var look = (cell.Children[0].Image!.Colour, cell.Children[1].Image!.Colour);
                text += look == (Blue, Blue) ? '.'
                    : look == (Blue, White) ? 'o'
                    : look == (Grey, Red) ? 'X'
                    : look == (Grey, Grey) ? 'S'
                    : '?';
            }

            rows.Add(text);
        }

        return string.Join("/", rows);
    }

    /// <summary>
    /// Plays the game out against the computer, frames of the given length: player 1 fires at player 2's
    /// water first, row by row, so the computer gets every turn it can. Returns the computer's shots in order.
    /// </summary>
    public static List<Shot> ComputerShots(this TestHost game, double frameSeconds = TestHost.FrameSeconds)
    {
        var controller = game.Controller();
        var own = controller.gameBoardCellsP1!;
        var enemy = controller.gameBoardCellsP2!;
        var n = controller.numberOfColumns;
        var targets = Enumerable.Range(0, n * n)
            .Select(cell => (X: cell % n, Y: cell / n))
            .OrderBy(cell => enemy[cell.X, cell.Y] == CellStatus.ShipNotHit)
            .ToList();
        var seen = new bool[n, n];
        var shots = new List<Shot>();
        var fired = 0;
        var frames = 0;
        while (controller.gameInProgress)
        {
            if (controller.currentPlayer == Player.P1 && controller.humanPlayerMove)
            {
                game.Attack(targets[fired].X, targets[fired].Y);
                fired++;
                continue;
            }

            game.Frame(frameSeconds);
            if (++frames > n * n * 2 * BattleshipsGame.CPUMoveDelay / frameSeconds)
            {
                throw new InvalidOperationException("The computer stopped taking its turns.");
            }

            for (var x = 0; x < n; x++)
            {
                for (var y = 0; y < n; y++)
                {
                    if (!seen[x, y] && own[x, y] is CellStatus.Miss or CellStatus.ShipHit)
                    {
                        seen[x, y] = true;
                        shots.Add(new Shot(x, y, own[x, y] == CellStatus.ShipHit));
                    }
                }
            }
        }

        return shots;
    }

    /// <summary>Presses the attack map's cell of board position (x, y).</summary>
    public static void Attack(this TestHost game, int x, int y) => game.Press(AttackCell(x, y));

    public static string AttackCell(int x, int y) => "Attack Row " + (y + 1) + " Column " + (x + 1);
}
