using System.Numerics;
using Pastimes.Platform;
using Pastimes.Settings;
using Pastimes.Shell;

namespace Pastimes.Games.Hangman;

/// <summary>
/// The "Hangman" screen: a home pane with the selected category and a pane to choose another, the
/// game with its gallows, phrase and letters, and the win and lose panes over the game.
/// </summary>
public static class HangmanLayout
{
    /// <summary>What the "How to play" box says; it is shown in upper case, one line per line here.</summary>
    public const string HowToPlay =
        "Guess the hidden phrase one letter at a time.\n"
        + "Every letter not in the phrase adds a part\n"
        + "to the figure on the gallows: six, and you lose.\n"
        + "Find every letter of the phrase to win!\n"
        + "Click a letter, or type A to Z on the keyboard.\n"
        + "Tab and the arrows move, Enter presses;\n"
        + "after a game, Enter plays again.\n"
        + "Choose category picks the kind of phrase;\n"
        + "Escape closes the list again.";

    public const string ScreenName = ScreenNames.Hangman;

    /// <summary>The letters offered, each on its own button, in two rows.</summary>
    public const string Letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";

    private const float LetterWidth = 80;
    private const float LetterHeight = 74;
    private const float LetterGap = 8;
    private const float LettersTop = -212;

    private const float CategoryPaneWidth = 480;

    private static readonly Colour RightMark = Theme.Nought;
    private static readonly Colour WrongMark = Theme.Ink;

    public static void Build(Element screen)
    {
        screen.Image = new Image(Theme.Background, Shape.Square);

        // Makes the recent-phrases history, so every finished game has a list to join.
        screen.Add(new GameSettings());
        var game = screen.Add(new Hangman());

        var startPane = Ui.Group(screen, "StartPane");
        game.StartPane = startPane;
        BuildHomePane(startPane, game);
        BuildCategoryPane(startPane, game);

        var gamePane = Ui.Group(screen, "HangmanGamePane");
        game.HangmanGamePane = gamePane;
        BuildGallows(gamePane, game);
        BuildPhrase(gamePane, game);
        BuildLetters(gamePane, game);

        var playAgain = BuildResultPanes(screen, game);
        GameScreenChrome.Add(screen, startPane, HowToPlay, playAgain, startsGame: [startPane.Find("Play")!]);
    }

    private static void BuildHomePane(Element startPane, Hangman game)
    {
        Ui.Label(startPane, "Title", "Hangman", 0, 295, 600, 80, 64, FontFace.Display);

        var card = Ui.Panel(startPane, "Home Card", -250, -30, 560, 520);
        Ui.Label(card, "Category Caption", "Category", 0, 195, 480, 44, Theme.MinTextSize, FontFace.Bold, Theme.InkSoft);

        // A long name goes onto two lines rather than below the legible size.
        game.CategoryDisplay = Ui.Label(card, "CategoryDisplay", "", 0, 120, 500, 84, 44, FontFace.Display);
        game.CategoryDisplay.Text!.Wrap = true;

        var play = Ui.Button(card, "Play", "Play", 0, 10, 380, 84, ButtonLook.Primary, 48);
        play.OpensFocused = true;
        ScreenParts.AnimatedNavigation(play, "PlayHangman");
        var choose = Ui.Button(card, "Choose Category", "Choose category", 0, -100, 380, 72, ButtonLook.Secondary);
        choose.Button!.OnPress(game.CategoryButtonClicked);
        game.CategoryNotice = Ui.Label(card, "Keyboard Hint", Hangman.KeyboardHintText, 0, -195, 520, 44, Theme.MinTextSize, FontFace.Regular, Theme.InkSoft);

        // Beside the card, the whole figure; the category pane opens over it.
        var preview = Ui.Panel(startPane, "Gallows Preview", 330, -30, CategoryPaneWidth, 520, Theme.BackgroundDeep);
        Gallows.Stage(preview, "Preview Picture", Gallows.StageCount - 1);
    }

    private static void BuildCategoryPane(Element startPane, Hangman game)
    {
        var pane = Ui.Panel(startPane, "CategoryPane", 330, -30, CategoryPaneWidth, 520);
        game.CategoryPane = pane;
        Ui.Label(pane, "Category Pane Title", "Choose a category", 0, 222, 440, 56, Theme.MinTextSize, FontFace.Display);

        var list = new Element("CategoryListDisplay") { TabsAsOne = true };
        var scroller = pane.Add(new Element("Category Scroll View") { Position = new(0, 5), Size = new(CategoryPaneWidth, 360), ScrollView = new ScrollView(list), Accessible = new Accessible { Name = "Categories" } });
        scroller.Add(list);
        scroller.Add(new VerticalScrollingList());
        game.CategoryListDisplay = list;

        var random = Ui.Button(pane, "Random Category", "Random", -115, -215, 210, 64, ButtonLook.Secondary);
        random.Button!.OnPress(game.ChooseRandomCategoryButtonClicked);
        var close = Ui.Button(pane, "Close Categories", "Close", 115, -215, 210, 64, ButtonLook.Quiet);
        close.Button!.OnPress(game.CategoryPaneHide);
        pane.ClosedBy = close;
    }

    private static void BuildGallows(Element gamePane, Hangman game)
    {
        var panel = Ui.Panel(gamePane, "Gallows", -390, 45, 400, 410, Theme.BackgroundDeep);
        var display = panel.Add(new Element("HangmanDisplay") { Size = Gallows.Size });
        game.HangmanDisplay = display;
        game.HangmanGameStates = new Element[Gallows.StageCount];
        for (var stage = 0; stage < Gallows.StageCount; stage++)
        {
            game.HangmanGameStates[stage] = Gallows.Stage(display, "Gallows Stage " + stage, stage);
            game.HangmanGameStates[stage].Shown = stage == 0;
        }
    }

    private static void BuildPhrase(Element gamePane, Hangman game)
    {
        Ui.Label(gamePane, "Game Category Caption", "Category", 225, 252, 700, 40, Theme.MinTextSize, FontFace.Bold, Theme.InkSoft);
        game.HangmanCategoryDisplay = Ui.Label(gamePane, "HangmanCategoryDisplay", "", 225, 207, 700, 50, Theme.MinTextSize, FontFace.Display);

        // The phrase is read on the board's cells, each letter in a place of its own, so that the
        // letters a lost game never found can be picked out; the text beside it is the same phrase
        // as one line, for what reads it rather than sees it.
        var card = Ui.Panel(gamePane, "Phrase Card", 225, 38, 760, 270);
        game.HangmanPhraseDisplay = Ui.Label(card, "HangmanPhraseDisplay", "", 0, 0, 720, 250, Theme.MinTextSize, FontFace.Bold);
        game.HangmanPhraseDisplay.Hide();
        game.HangmanPhraseBoard = card.Add(new Element("HangmanPhraseBoard")
        {
            Size = new(720, 250),
            Accessible = new Accessible { Role = AccessRole.Label, NameFrom = game.PhraseWords },
        });

        game.WrongGuessesLeftDisplay = Ui.Label(gamePane, "Wrong Guesses Left", "", 225, -131, 700, 44, Theme.MinTextSize, FontFace.Bold, Theme.InkSoft);
    }

    private static void BuildLetters(Element gamePane, Hangman game)
    {
        var perRow = (Letters.Length + 1) / 2;
        var keys = new Grid(perRow, 2, new Vector2(LetterWidth + LetterGap, LetterHeight + 10));
        var texts = new Element[Letters.Length];
        var rights = new Element[Letters.Length];
        var wrongs = new Element[Letters.Length];

        // One stop for Tab; the arrows move over the keys and stop at their edges.
        var keyboard = Ui.Group(gamePane, "Letter Keys");
        keyboard.TabsAsOne = true;
        for (var i = 0; i < Letters.Length; i++)
        {
            var letter = Letters[i].ToString();
            var at = keys.BelowRow(LettersTop, i);
            var button = Ui.Button(keyboard, "Letter " + letter, letter, at.X, at.Y, LetterWidth, LetterHeight, ButtonLook.Square);
            button.Button!.Letter = Letters[i];

            // A game starts with the focus on the keys, never on Menu, where Enter would leave.
            button.OpensFocused = i == 0;
            button.Button.OnPress(game.HangmanLetterButtonClicked, letter);
            texts[i] = button.Find("Letter " + letter + " Label")!;

            // Told apart by shape as well as colour: a right letter underlined, a wrong one struck through.
            rights[i] = button.Add(new Element("Letter " + letter + " Right")
            {
                Position = new(0, -27),
                Size = new(46, 7),
                Image = new Image(RightMark, Shape.Square),
                Shown = false,
            });
            wrongs[i] = button.Add(new Element("Letter " + letter + " Wrong")
            {
                Size = new(64, 6),
                Rotation = 40,
                Image = new Image(WrongMark, Shape.Square),
                Shown = false,
            });
            var (right, wrong) = (rights[i], wrongs[i]);
            button.Accessible = new Accessible { NameFrom = () => letter + ": " + (right.Shown ? "right" : wrong.Shown ? "wrong" : "not guessed") };
        }

        game.HangmanLetters = texts;
        game.RightLetterMarks = rights;
        game.WrongLetterMarks = wrongs;
    }

    /// <summary>One frame over the letters, which are of no more use once the game is over, so the phrase stays in view; returns its Play again.</summary>
    private static Element BuildResultPanes(Element screen, Hangman game)
    {
        var frame = Ui.Panel(screen, "ResultPane", 0, -258, 1160, 184);
        game.ResultPane = frame;

        var win = Ui.Group(frame, "ResultPaneWin");
        Ui.Label(win, "Win Heading", "You win!", -250, 32, 640, 70, 56, FontFace.Display);
        game.WinSummary = Ui.Label(win, "Win Text", "", -250, -42, 640, 48, Theme.MinTextSize, FontFace.Bold, Theme.InkSoft);
        game.ResultPaneWin = win;

        var lose = Ui.Group(frame, "ResultPaneLose");
        Ui.Label(lose, "Lose Heading", "Out of guesses", -250, 32, 640, 70, 56, FontFace.Display);
        game.LoseSummary = Ui.Label(lose, "Lose Text", "", -250, -42, 640, 48, Theme.MinTextSize, FontFace.Bold, Theme.InkSoft);
        game.ResultPaneLose = lose;

        var playAgain = Ui.Button(frame, "Play Again", "Play again", 210, 0, 260, 80);
        playAgain.Button!.OnPress(game.StartGame);
        game.PlayAgainButton = playAgain;
        var home = Ui.Button(frame, "Home", "Home", 435, 0, 160, 80, ButtonLook.Quiet);
        home.Button!.OnPress(game.DisplayGameHomeScreen);
        return playAgain;
    }
}
