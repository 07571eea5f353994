/*
 * Builds the element tree for one match screen and hands the game controller the parts it drives.
 * Build makes the controller first, because the panes, the squares and the sidebar's displays are
 * stored on it and the buttons call its methods. Play then runs through those presses, while a
 * view added to the game pane recolours the marks and places the last-move bar each frame. The
 * squares array, filled row by row from the top left, ties keys, controller fields and view
 * together.
 */
using System.Numerics;
using Pastimes.Match;
using Pastimes.Platform;
using Pastimes.Shell;

namespace Pastimes.Games.NoughtsAndCrosses;

/// <summary>The "Noughts And Crosses" screen: a start pane to pick a mode, and the board with its displays.</summary>
public static class NoughtsAndCrossesLayout
{
    /// <summary>What the "How to play" box says; it is shown in upper case, one line per line here: the rules, each mode, the keys.</summary>
    public const string HowToPlay =
        "Take turns to mark a square. Player 1 is X, Player 2 O.\n"
        + "Three in a row wins: across, down or corner to corner.\n"
        + "A full board with no line is a draw. Starts swap.\n"
        + "P1 vs CPU (Easy): you against a computer that guesses.\n"
        + "P1 vs CPU (Hard): takes a win, blocks yours; a fork beats it.\n"
        + "P1 vs P2: two people take turns on this device.\n"
        + "P1 vs P2 (Online): two people on this device, no network.\n"
        + "Keys: 1 to 9 mark a square; arrows and Enter too.";

    public const string ScreenName = ScreenNames.NoughtsAndCrosses;

    private const float SquareSize = 160;
    private const float SquareGap = 14;
    private const float BoardX = -230;
    private const float BoardY = -45;

    /// <summary>
    /// Indexed like the squares, so key 1 is the top left square and key 9 the bottom right.
    /// </summary>
    private static readonly Key[] SquareKeys =
    [
        Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9,
    ];

    public static void Build(Element screen)
    {
        screen.Image = new Image(Theme.Background, Shape.Square);
        var game = screen.Add(new NoughtsAndCrosses());

        Ui.Label(screen, "Title", "Noughts and Crosses", 0, 300, 900, 80, 56, FontFace.Display);

        var startPane = Ui.Group(screen, "StartPane");
        game.StartPane = startPane;
        MatchLayout.ModeCard(startPane, game);

        var gamePane = Ui.Group(screen, "GamePane");
        game.GamePane = gamePane;
        var squares = BuildBoard(gamePane, game);
        // The bar is a child of the board, like the squares, because the view sets its position
        // from a square's own position. It starts hidden until a mark appears; the view resets its
        // width but keeps the height of 10.
        var lastMove = squares[0].Parent!.Add(new Element("Last Move Mark")
        {
            Shown = false,
            Size = new Vector2(SquareSize * 0.4f, 10),
            Image = new Image(Theme.Cross),
        });
        // 536 equals the board's side from BuildBoard, so both panels share a centre height and
        // size; a change to the square constants needs this number changed too.
        var (_, playAgain) = MatchLayout.Sidebar(gamePane, game, BoardY, 536);
        gamePane.Add(new NoughtsAndCrossesView(game, squares, lastMove));
        NetworkLayout.Build(screen, startPane, game);
        GameScreenChrome.Add(screen, startPane, HowToPlay, playAgain);
    }

    private static Element[] BuildBoard(Element gamePane, NoughtsAndCrosses game)
    {
        // Three squares and four gaps, the outer two being the margins: 480 + 56 = 536.
        var side = (3 * SquareSize) + (4 * SquareGap);
        var board = Ui.Panel(gamePane, "Board", BoardX, BoardY, side, side, Theme.BackgroundDeep);
        board.Accessible = new Accessible { Role = AccessRole.Table, Name = "Board" };
        board.TabsAsOne = true;
        var squares = new Element[9];
        var grid = new Grid(3, 3, new Vector2(SquareSize + SquareGap));
        for (var row = 1; row <= 3; row++)
        {
            for (var cell = 1; cell <= 3; cell++)
            {
                // Turns the 1-based row and cell into a 0-based index: row 2, cell 3 gives 3 + 2 =
                // 5, the square on key 6.
                var index = ((row - 1) * 3) + (cell - 1);
                var name = "Row " + row + " Cell " + cell;
                var at = grid.At(cell - 1, row - 1);
                var square = Ui.Button(board, name, "", at.X, at.Y, SquareSize, SquareSize, ButtonLook.Square, 120);
                square.Button!.Shortcut = SquareKeys[index];
                square.OpensFocused = index == 4;
                // The element's name is also the argument the game receives, so rewording it
                // changes what GameSquareClicked is given.
                square.Button.OnPress(game.GameSquareClicked, name);
                square.FindText()!.Font = FontFace.Display;
                // The lambda below runs later, and a for loop's variable is shared by its passes;
                // without these copies it would read 4 for both.
                var (r, c) = (row, cell);
                square.Accessible = new Accessible
                {
                    Role = AccessRole.TableCell,
                    Row = row,
                    Column = cell,
                    NameFrom = () => NoughtsAndCrosses.SquareWords(r, c) + ": " + NoughtsAndCrosses.MarkWord(square),
                };

                squares[index] = square;
            }
        }

        (game.Row1Cell1, game.Row1Cell2, game.Row1Cell3) = (squares[0], squares[1], squares[2]);
        (game.Row2Cell1, game.Row2Cell2, game.Row2Cell3) = (squares[3], squares[4], squares[5]);
        (game.Row3Cell1, game.Row3Cell2, game.Row3Cell3) = (squares[6], squares[7], squares[8]);
        return squares;
    }
}
