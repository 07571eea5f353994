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
    public const string ScreenName = ScreenNames.Hangman;

    /// <summary>The letters offered, each on its own button, in two rows.</summary>
    public const string Letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";

    private const float LetterWidth = 80;
    private const float LetterHeight = 74;
    private const float LetterGap = 8;
    private const float LettersTop = -212;

    private const float CategoryPaneWidth = 480;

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
        GameScreenChrome.Add(screen, startPane, HangmanRules.HowToPlay, playAgain, startsGame: [startPane.Find("Play")!]);
    }

    private static void BuildHomePane(Element startPane, Hangman game)
    {
        Ui.Label(startPane, "Title", "Hangman", 0, 295, 600, 80, 64, FontFace.Display);

        var card = Ui.Panel(startPane, "Home Card", -250, -30, 560, 520);
        Ui.Label(card, "Category Caption", "Category", 0, 190, 480, 40, 28, FontFace.Bold, Theme.InkSoft);
        game.CategoryDisplay = Ui.Label(card, "CategoryDisplay", "", 0, 125, 500, 80, 44, FontFace.Display);

        var play = Ui.Button(card, "Play", "Play", 0, 10, 380, 84, ButtonLook.Primary, 40);
        play.OpensFocused = true;
        ScreenParts.AnimatedNavigation(play, "PlayHangman");
        var choose = Ui.Button(card, "Choose Category", "Choose category", 0, -100, 380, 72, ButtonLook.Secondary);
        choose.Button!.OnPress(game.CategoryButtonClicked);
        Ui.Label(card, "Keyboard Hint", "Click the letters or type them", 0, -195, 480, 40, 24, FontFace.Regular, Theme.InkSoft);

        // Beside the card, the whole figure; the category pane opens over it.
        var preview = Ui.Panel(startPane, "Gallows Preview", 330, -30, CategoryPaneWidth, 520, Theme.BackgroundDeep);
        Gallows.Stage(preview, "Preview Picture", Gallows.StageCount - 1);
    }

    private static void BuildCategoryPane(Element startPane, Hangman game)
    {
        var pane = Ui.Panel(startPane, "CategoryPane", 330, -30, CategoryPaneWidth, 520);
        game.CategoryPane = pane;
        Ui.Label(pane, "Category Pane Title", "Choose a category", 0, 222, 440, 56, 34, FontFace.Display);

        var list = new Element("CategoryListDisplay");
        var scroller = pane.Add(new Element("Category Scroll View") { Position = new(0, 5), Size = new(CategoryPaneWidth, 360), ScrollView = new ScrollView(list) });
        scroller.Add(list);
        scroller.Add(new VerticalScrollingList());
        game.CategoryListDisplay = list;

        var random = Ui.Button(pane, "Random Category", "Random", -115, -215, 210, 64, ButtonLook.Secondary, 28);
        random.Button!.OnPress(game.ChooseRandomCategoryButtonClicked);
        var close = Ui.Button(pane, "Close Categories", "Close", 115, -215, 210, 64, ButtonLook.Quiet, 28);
        close.Button!.OnPress(game.CategoryPaneHide);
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
        Ui.Label(gamePane, "Game Category Caption", "Category", 225, 240, 700, 36, 26, FontFace.Bold, Theme.InkSoft);
        game.HangmanCategoryDisplay = Ui.Label(gamePane, "HangmanCategoryDisplay", "", 225, 200, 700, 50, 36, FontFace.Display);

        var card = Ui.Panel(gamePane, "Phrase Card", 225, 20, 760, 290);
        var phrase = Ui.Label(card, "HangmanPhraseDisplay", "", 0, 0, 720, 260, 76, FontFace.Bold);

        // Letters spaced apart so that each hidden one is its own mark and a blank is a clear gap;
        // a long phrase wraps between words and shrinks before a word would be cut.
        phrase.Text!.Wrap = true;
        phrase.Text.Tracking = 0.2f;
        phrase.Text.MinSize = Theme.MinTextSize;
        game.HangmanPhraseDisplay = phrase;
    }

    private static void BuildLetters(Element gamePane, Hangman game)
    {
        var perRow = (Letters.Length + 1) / 2;
        var rowWidth = (perRow * LetterWidth) + ((perRow - 1) * LetterGap);
        var texts = new Element[Letters.Length];
        for (var i = 0; i < Letters.Length; i++)
        {
            var letter = Letters[i].ToString();
            var x = (-rowWidth / 2) + (LetterWidth / 2) + ((i % perRow) * (LetterWidth + LetterGap));
            var y = LettersTop - ((i / perRow) * (LetterHeight + 10));
            var button = Ui.Button(gamePane, "Letter " + letter, letter, x, y, LetterWidth, LetterHeight, ButtonLook.Square, 40);
            button.Button!.Shortcut = Key.A + i;

            // A game starts with the focus on the keys, never on Menu, where Enter would leave.
            button.OpensFocused = i == 0;
            button.Button.OnPress(game.HangmanLetterButtonClicked, letter);
            texts[i] = button.Find("Letter " + letter + " Label")!;
        }

        game.HangmanLetters = texts;
    }

    /// <summary>One frame over the letters, which are of no more use once the game is over, so the phrase stays in view; returns its Play again.</summary>
    private static Element BuildResultPanes(Element screen, Hangman game)
    {
        var frame = Ui.Panel(screen, "ResultPane", 0, -258, 1160, 184);
        game.ResultPane = frame;

        var win = Ui.Group(frame, "ResultPaneWin");
        Ui.Label(win, "Win Heading", "You win!", -270, 30, 560, 70, 56, FontFace.Display);
        Ui.Label(win, "Win Text", "You found the whole phrase.", -270, -40, 560, 44, 28, FontFace.Bold, Theme.InkSoft);
        game.ResultPaneWin = win;

        var lose = Ui.Group(frame, "ResultPaneLose");
        Ui.Label(lose, "Lose Heading", "Out of guesses", -270, 30, 560, 70, 56, FontFace.Display);
        Ui.Label(lose, "Lose Text", "The phrase is shown above.", -270, -40, 560, 44, 28, FontFace.Bold, Theme.InkSoft);
        game.ResultPaneLose = lose;

        var playAgain = Ui.Button(frame, "Play Again", "Play again", 210, 0, 260, 80);
        playAgain.Button!.OnPress(game.StartGame);
        game.PlayAgainButton = playAgain;
        var home = Ui.Button(frame, "Home", "Home", 435, 0, 160, 80, ButtonLook.Quiet);
        home.Button!.OnPress(game.DisplayGameHomeScreen);
        return playAgain;
    }
}
