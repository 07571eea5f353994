using System.Numerics;
using Pastimes.Match;
using Pastimes.Platform;
using Pastimes.Shell;

namespace Pastimes.Games.ConnectFour;

/// <summary>
/// The "Connect Four" screen: a start pane to pick a mode, and the upright frame with its 42 holes,
/// the seven coin-drop buttons above it and the displays beside it.
/// </summary>
public static class ConnectFourLayout
{
    /// <summary>What the "How to play" box says; it is shown in upper case, one line per line here: the rules, each mode, the keys.</summary>
    public const string HowToPlay =
        "Take turns to drop a coin; it falls to the lowest hole.\n"
        + "Player 1 is red, Player 2 yellow. Starts swap.\n"
        + "Four in a row wins: across, up and down or on a slant.\n"
        + "P1 vs CPU (Easy): you against a computer that guesses.\n"
        + "P1 vs CPU (Hard): blocks straight threes, never plays to win.\n"
        + "P1 vs P2: two people take turns on this device.\n"
        + "P1 vs P2 (Online): two people on this device, no network.\n"
        + "Keys: 1 to 7 drop a coin; arrows and Enter too.";

    public const string ScreenName = ScreenNames.ConnectFour;

    public const int Columns = 7;
    public const int Rows = 6;

    /// <summary>From one hole's centre to the next, across and up.</summary>
    public const float Pitch = 74;

    public const float HoleSize = 62;
    public const float CoinSize = 58;
    public const float DropButtonSize = 58;

    private const float FramePadding = 16;
    private const float BoardX = -230;
    private const float BoardY = -104;

    /// <summary>The hole's edge, a shade of the frame, so it reads as cut through it.</summary>
    private static readonly Colour HoleRim = Theme.BoardFrame.Mix(Colour.Black, 0.35f);

    private static readonly Key[] ColumnKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7];

    public static Vector2 BoardSize => new((Columns * Pitch) + (2 * FramePadding), (Rows * Pitch) + (2 * FramePadding));

    /// <summary>Where the coin-drop buttons stand, above the frame; a coin starts its fall from here.</summary>
    public static float DropButtonY => (BoardSize.Y / 2) + 14 + (DropButtonSize / 2);

    /// <summary>A hole's centre within the frame; row 0 is the bottom row.</summary>
    public static Vector2 HoleAt(int column, int row) => new Grid(Columns, Rows, new Vector2(Pitch)).At(column, Rows - 1 - row);

    /// <summary>The element name of a cell as players count them: column 1 to 7 from the left, row 1 to 6 from the bottom.</summary>
    public static string CellName(int column, int row) => "Column " + (column + 1) + " Row " + (row + 1);

    public static string DropButtonName(int column) => "Drop " + (column + 1);

    public static void Build(Element screen)
    {
        screen.Image = new Image(Theme.Background, Shape.Square);
        var game = screen.Add(new ConnectFour());

        Ui.Label(screen, "Title", "Connect Four", 0, 300, 900, 80, 56, FontFace.Display);

        var startPane = Ui.Group(screen, "StartPane");
        game.StartPane = startPane;
        MatchLayout.ModeCard(startPane, game);

        var gamePane = Ui.Group(screen, "GamePane");
        game.GamePane = gamePane;
        BuildBoard(gamePane, game);
        var playAgain = BuildSidebar(gamePane, game);
        NetworkLayout.Build(screen, startPane, game);
        GameScreenChrome.Add(screen, startPane, HowToPlay, playAgain);
    }

    private static void BuildBoard(Element gamePane, ConnectFour game)
    {
        var size = BoardSize;
        var board = Ui.Panel(gamePane, "Board", BoardX, BoardY, size.X, size.Y, Theme.BoardFrame);
        board.Accessible = new Accessible { Role = AccessRole.Table, Name = "Board" };
        board.TabsAsOne = true;
        var cells = new CoinCell[Columns][];
        for (var column = 0; column < Columns; column++)
        {
            cells[column] = new CoinCell[Rows];
        }

        // The top row first: a falling coin is drawn over the holes it passes.
        for (var row = Rows - 1; row >= 0; row--)
        {
            for (var column = 0; column < Columns; column++)
            {
                cells[column][row] = BuildCell(board, column, row);
            }
        }

        var holes = Array.ConvertAll(cells, static column => Array.ConvertAll(column, static cell => cell.Hole));
        (game.Column1, game.Column2, game.Column3, game.Column4) = (holes[0], holes[1], holes[2], holes[3]);
        (game.Column5, game.Column6, game.Column7) = (holes[4], holes[5], holes[6]);

        var buttons = new Element[Columns];
        for (var column = 0; column < Columns; column++)
        {
            var number = (column + 1).ToString();
            var x = HoleAt(column, 0).X;
            var button = Ui.Button(board, DropButtonName(column), number, x, DropButtonY, DropButtonSize, DropButtonSize, ButtonLook.Secondary);
            button.Image = new Image(Theme.Secondary, Shape.Circle);
            button.Button!.Shortcut = ColumnKeys[column];
            button.Button.PressedByDown = true;
            button.OpensFocused = column == Columns / 2;
            button.Button.OnPress(game.DropCoinArrowClicked, number);
            button.Accessible = ColumnReading(game, column);

            // A full column's button goes; its top hole reads the column in its place.
            var standIn = ColumnReading(game, column);
            standIn.Role = null;
            cells[column][Rows - 1].Hole.Accessible = standIn;
            buttons[column] = button;
        }

        game.CoinDropButton = buttons;
        // The preview first: a drop it makes from a click on the holes is seen falling on the same frame.
        board.Add(new LandingPreview(game, board, cells, buttons));
        board.Add(new FallingCoins(cells));
        board.Add(new WinningCoins(game, cells));
        board.Add(new LastCoin(game, cells));
    }

    /// <summary>A column as one table cell: its coins counted in the name, listed in the description.</summary>
    private static Accessible ColumnReading(ConnectFour game, int column) => new()
    {
        Role = AccessRole.TableCell,
        Row = 1,
        Column = column + 1,
        NameFrom = () => game.ColumnWords(column),
        DescriptionFrom = () => game.ColumnContents(column),
    };

    /// <summary>A hole in the frame; its first child is the coin, its second the faint coin that shows where a drop would land.</summary>
    private static CoinCell BuildCell(Element board, int column, int row)
    {
        var hole = HoleAt(column, row);

        // An empty hole keeps its unseen coin where a dropped coin starts its fall.
        var fall = DropButtonY - hole.Y;
        var parked = new Vector2(0, fall);
        var cell = board.Add(new Element(CellName(column, row))
        {
            Position = hole,
            Size = new Vector2(HoleSize, HoleSize),
            Image = new Image(Theme.BackgroundDeep, Shape.Circle) { Outline = HoleRim },
        });
        var coin = cell.Add(new Element(CellName(column, row) + " Coin")
        {
            Position = parked,
            Size = new Vector2(CoinSize, CoinSize),
            Image = new Image(ConnectFour.EmptyColour, Shape.Circle),
        });
        var mark = coin.Add(new Element(CellName(column, row) + " Winning Mark")
        {
            Size = new Vector2(CoinSize * 0.4f, CoinSize * 0.4f),
            Image = new Image(Colour.White, Shape.Circle),
            Shown = false,
        });
        var lastMove = coin.Add(new Element(CellName(column, row) + " Last Move")
        {
            Size = new Vector2(CoinSize * 0.6f, CoinSize * 0.6f),
            Image = new Image(Colour.Transparent, Shape.Circle) { Outline = Theme.Ink },
            Shown = false,
        });
        var landing = cell.Add(new Element(CellName(column, row) + " Landing")
        {
            Size = new Vector2(CoinSize, CoinSize),
            Image = new Image(ConnectFour.EmptyColour, Shape.Circle),
            Shown = false,
        });

        var seconds = 0.2 + (0.045 * fall / Pitch);
        coin.Animate()
            .AddClip(FallingCoins.FallClip, seconds, (e, t) => e.Position = new Vector2(0, fall * (1 - Ease.DropAndSettle(t))))
            .AddClip(FallingCoins.ParkClip, 0, (e, _) => (e.Position, e.Scale) = (parked, 1))
            .AddClip(WinningCoins.PopClip, 0.35, static (e, t) => e.Scale = 1 + (0.16f * MathF.Sin(MathF.PI * t)));
        return new CoinCell(cell, coin, mark, lastMove, landing);
    }

    /// <summary>The match's sidebar, as tall as the frame with its buttons, and a coin each side of the score; returns Play again.</summary>
    private static Element BuildSidebar(Element gamePane, ConnectFour game)
    {
        var top = DropButtonY + (DropButtonSize / 2) + BoardY;
        var bottom = BoardY - (BoardSize.Y / 2);
        var (side, playAgain) = MatchLayout.Sidebar(gamePane, game, (top + bottom) / 2, top - bottom, scoreWidth: 260);
        ScoreCoin(side, "Player 1 Coin", -160, ConnectFour.P1Colour);
        ScoreCoin(side, "Player 2 Coin", 160, ConnectFour.P2Colour);
        return playAgain;
    }

    /// <summary>A small coin beside the score, so each number reads as a colour.</summary>
    private static void ScoreCoin(Element side, string name, float x, Colour colour) =>
        side.Add(new Element(name) { Position = new Vector2(x, MatchLayout.ScoreY), Size = new Vector2(40, 40), Image = new Image(colour, Shape.Circle) });
}
