using System.Globalization;
using Pastimes.Platform;
using Pastimes.Settings;

namespace Pastimes.Games.Hangman;

/// <summary>
/// Hangman: a phrase of the selected category guessed letter by letter, a stage of the gallows
/// for every letter the phrase lacks. The phrases are text resources, one file per category; the
/// selected category and the recently played phrases are kept in the store.
/// </summary>
public sealed class Hangman : Controller
{
    /// <summary>What the home pane says when there is no category to choose from.</summary>
    public const string NoCategoriesText = "No phrase categories are installed";

    /// <summary>The home pane's line under its buttons, and what it says when Play found no phrase.</summary>
    public const string KeyboardHintText = "Click the letters or type them";
    public const string NoPhrasesText = "That category has no phrases";

    /// <summary>The longest phrase the phrase card and the letter keys leave room for.</summary>
    public const int LongestPhrase = 40;

    /// <summary>The longest category name the home pane and the category list leave room for.</summary>
    public const int LongestCategory = 30;

    public static readonly Colour LetterColour = new(0, 0, 0, 255);
    public static readonly Colour UsedLetterColour = new(255, 0, 0, 255);
    public static readonly Colour CategoryButtonTextColour = new(0, 0, 0, 255);

    /// <summary>The row of the selected category in the list: a warm face inside an outline.</summary>
    public static readonly Colour SelectedCategoryColour = Theme.Highlight;
    public static readonly Colour SelectedCategoryOutline = Theme.Primary;

    public Element? StartPane;
    public Element? HangmanGamePane;
    public Element? ResultPane;
    public Element? ResultPaneWin;
    public Element? ResultPaneLose;

    /// <summary>The result pane's Play again, which takes the focus when a game ends.</summary>
    public Element? PlayAgainButton;
    public FontFace QuillcraftFont = FontFace.Bold;
    public Element? CategoryPane;
    public Element? CategoryListDisplay;
    public Element? CategoryDisplay;
    public Element? HangmanCategoryDisplay;
    public Element? HangmanPhraseDisplay;
    public Element? HangmanDisplay;

    /// <summary>The gallows pictures, shown inside <see cref="HangmanDisplay"/>; index = wrong letters so far.</summary>
    public Element[] HangmanGameStates = [];

    /// <summary>The letter buttons' texts.</summary>
    public Element[] HangmanLetters = [];

    /// <summary>On each letter button, in the order of <see cref="HangmanLetters"/>: the underline of a letter the phrase holds, the stroke through one it lacks.</summary>
    public Element[] RightLetterMarks = [];
    public Element[] WrongLetterMarks = [];

    /// <summary>The cells the player reads the phrase on; <see cref="HangmanPhraseDisplay"/> holds it as one text.</summary>
    public Element? HangmanPhraseBoard;

    /// <summary>The home pane's hint line, which also says when a category turned out to have no phrases.</summary>
    public Element? CategoryNotice;
    public Element? WrongGuessesLeftDisplay;

    /// <summary>The one line on each result pane that says how the game was won or lost.</summary>
    public Element? WinSummary;
    public Element? LoseSummary;

    public string[] categoryList = [];

    /// <summary>The categories of the list whose files hold a phrase: the only ones picked at random or left selected.</summary>
    private List<string> playableCategories = [];
    public int hangmanGameStateNumber;
    public string hangmanPhraseToGuess = "";
    public string hangmanPhraseProgress = "";
    public string hangmanLettersUsed = "";
    public bool gameInProgress;
    public string hangmanResourcePath = "HangmanPhrases/";

    protected internal override void OnStarted()
    {
        SaveLoad.LoadData();
        categoryList = LoadCategoryList();
        playableCategories = [.. categoryList.Where(IsPlayable)];
        if (GameSettings.hangmanSelectedCategory == "")
        {
            ChangeCategory(PickRandomCategory());
        }
        else if (!playableCategories.Contains(GameSettings.hangmanSelectedCategory))
        {
            // A list or a phrase file edited since the category was chosen.
            Log("The stored category '" + GameSettings.hangmanSelectedCategory + "' is not in the list or has no phrases; a random one is chosen.");
            ChangeCategory(PickRandomCategory());
        }

        BuildCategoryListDisplay();
        gameInProgress = false;
        hangmanLettersUsed = "";

        // A phrase is ready before any game; the first StartGame picks another.
        hangmanPhraseToGuess = GameSettings.hangmanSelectedCategory == "" ? "" : PickRandomHangmanPhrase(GameSettings.hangmanSelectedCategory);
        hangmanPhraseProgress = HideHangmanPhraseLetters();
        ResetAllLetterColours();
        DisplayGameHomeScreen();
    }

    public string[] LoadCategoryList()
    {
        var text = Runtime.Services.Resources.Load(hangmanResourcePath + "0 - List Of Phrase Categories");
        return text is null ? [] : Lines(text, LongestCategory, "category name");
    }

    /// <summary>One category with phrases, at random; "" when none is installed, which selects nothing.</summary>
    public string PickRandomCategory()
    {
        if (!CategoriesInstalled)
        {
            Log("In PickRandomCategory. " + NoCategoriesText);
            return "";
        }

        return playableCategories[RandomNumber(0, playableCategories.Count)];
    }

    public void ChangeCategory(string category)
    {
        // A file emptied or removed since the screen opened: said on the pane, and another chosen.
        if (category != "" && !IsPlayable(category))
        {
            CategoryHasNoPhrases(category);
            return;
        }

        GameSettings.hangmanSelectedCategory = category;
        CategoryPaneHide();
        DisplaySelectedCategory();
        SaveLoad.SaveData();
    }

    public string PickRandomHangmanPhrase(string selectedCategory)
    {
        var text = Runtime.Services.Resources.Load(hangmanResourcePath + selectedCategory);
        var hangmanPhrase = "";
        if (text is not null && Lines(text, LongestPhrase, "phrase") is { Length: > 0 } phrases)
        {
            var fresh = NotPlayedLately(phrases);
            hangmanPhrase = fresh[RandomNumber(0, fresh.Length)];
        }

        Log("hangmanPhrase = " + hangmanPhrase);
        return hangmanPhrase;
    }

    /// <summary>
    /// The phrases not in the recent-phrases history, while the category has more phrases than the
    /// history holds; otherwise, or when every one was played lately, all of them.
    /// </summary>
    private static string[] NotPlayedLately(string[] phrases)
    {
        if (GameSettings.hangmanRecentPhrases is not { } recent || phrases.Length <= recent.Length)
        {
            return phrases;
        }

        var fresh = Array.FindAll(phrases, phrase => Array.IndexOf(recent, phrase) < 0);
        return fresh.Length > 0 ? fresh : phrases;
    }

    public int RandomNumber(int minimum, int maximum)
    {
        var number = Runtime.Services.Random.Range(minimum, maximum);
        return int.Parse(number.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
    }

    public void UpdateRecentWordsList()
    {
        if (GameSettings.hangmanRecentPhrases is { Length: > 0 } recentPhrases)
        {
            for (var i = recentPhrases.Length - 1; i > 0; i--)
            {
                recentPhrases[i] = recentPhrases[i - 1];
            }

            recentPhrases[0] = hangmanPhraseToGuess;
        }

        SaveLoad.SaveData();
    }

    public void StartGame()
    {
        if (GameSettings.hangmanSelectedCategory == "" && !CategoriesInstalled)
        {
            Log("In StartGame. " + NoCategoriesText);
            return;
        }

        // An empty phrase would be won by any letter: no game without a phrase.
        var phrase = PickRandomHangmanPhrase(GameSettings.hangmanSelectedCategory);
        if (phrase == "")
        {
            Log("In StartGame. The category '" + GameSettings.hangmanSelectedCategory + "' has no phrases.");
            CategoryHasNoPhrases(GameSettings.hangmanSelectedCategory);
            return;
        }

        CategoryNotice?.FindText()?.Value = KeyboardHintText;
        hangmanLettersUsed = "";
        hangmanPhraseToGuess = phrase;
        hangmanPhraseProgress = HideHangmanPhraseLetters();
        hangmanGameStateNumber = 0;
        gameInProgress = true;
        EnableLetters(true);
        ResetAllLetterColours();
        ResetAllLetterMarks();
        StartPaneHide();
        HangmanGamePaneShow();
        ResultPaneWinHide();
        ResultPaneLoseHide();
        DisplaySelectedCategory();
        PostTurnDisplay();
    }

    public void HangmanLetterButtonClicked(string letter) => CheckTurn(letter);

    public void CategoryButtonClicked() => CategoryPaneShow();

    public void ChooseCategoryButtonClicked(string category) => ChangeCategory(category);

    public void ChooseRandomCategoryButtonClicked() => ChangeCategory(PickRandomCategory());

    /// <summary>Back to the home pane; a game in progress is left as it is.</summary>
    public void DisplayGameHomeScreen()
    {
        StartPaneShow();
        HangmanGamePaneHide();
        ResultPaneWinHide();
        ResultPaneLoseHide();
        CategoryPaneHide();
        DisplaySelectedCategory();
    }

    public void CheckTurn(string letter)
    {
        if (!gameInProgress)
        {
            return;
        }

        if (!HasLetterBeenUsedBefore(letter))
        {
            if (IsLetterInHangmanPhrase(letter))
            {
                LetterExists();
            }
            else
            {
                LetterDoesNotExist();
            }

            MarkLetter(letter);
            PostTurnDisplay();
            AnnounceLetter(letter);
        }

        SetLetterColour(letter);
        if (hangmanGameStateNumber >= HangmanGameStates.Length - 1)
        {
            GameOverLose();
        }
        else if (hangmanPhraseProgress == hangmanPhraseToGuess)
        {
            GameOverWin();
        }
    }

    /// <summary>Exact: a letter passed in the other case counts as new. A new letter is remembered.</summary>
    public bool HasLetterBeenUsedBefore(string letter)
    {
        if (hangmanLettersUsed.Contains(letter, StringComparison.Ordinal))
        {
            return true;
        }

        hangmanLettersUsed += letter;
        return false;
    }

    public bool IsLetterInHangmanPhrase(string letter) =>
        hangmanPhraseToGuess.ToLowerInvariant().Contains(letter.ToLowerInvariant(), StringComparison.Ordinal);

    public void LetterExists() => hangmanPhraseProgress = HideHangmanPhraseLetters();

    public void LetterDoesNotExist() => hangmanGameStateNumber++;

    /// <summary>
    /// The phrase with every letter not yet pressed, in either case, as "_". Blanks, and every
    /// character no letter key offers (digits, apostrophes, accented letters), show as they are:
    /// nothing could ever uncover them.
    /// </summary>
    public string HideHangmanPhraseLetters()
    {
        var lettersUsed = hangmanLettersUsed.ToLowerInvariant();
        var shown = new char[hangmanPhraseToGuess.Length];
        for (var i = 0; i < shown.Length; i++)
        {
            var character = hangmanPhraseToGuess[i];
            shown[i] = !char.IsAsciiLetter(character) ? character
                : lettersUsed.Contains(char.ToLowerInvariant(character), StringComparison.Ordinal) ? character
                : '_';
        }

        return new string(shown);
    }

    public void GameOverWin()
    {
        Log("You Win");
        gameInProgress = false;
        UpdateRecentWordsList();
        WinSummary?.FindText()?.Value = "Solved with " + Count(hangmanGameStateNumber, "wrong guess", "wrong guesses");
        ResultPaneWinShow();
        EndOfGameFocus();
        Runtime.Announce("You win! " + WinSummary?.FindText()?.Value, Politeness.Assertive);
    }

    /// <summary>The whole phrase shows, the letters never found picked out on it.</summary>
    public void GameOverLose()
    {
        Log("You Lose");
        gameInProgress = false;
        UpdateRecentWordsList();
        var neverFound = hangmanPhraseToGuess.ToLowerInvariant().Where(c => char.IsAsciiLetter(c) && !WasGuessed(c)).Distinct().Count();
        LoseSummary?.FindText()?.Value = "Lost with " + Count(neverFound, "letter", "letters") + " never found";
        ResultPaneLoseShow();
        EndOfGameFocus();
        hangmanPhraseProgress = hangmanPhraseToGuess;
        DisplayHangmanPhrase();
        Runtime.Announce("Out of guesses. " + LoseSummary?.FindText()?.Value + ". The phrase was " + hangmanPhraseToGuess, Politeness.Assertive);
    }

    /// <summary>The phrase as a listener hears it: "Phrase: C blank T, 3 letters to find", a word's letters apart, the words by commas.</summary>
    public string PhraseWords()
    {
        var words = hangmanPhraseProgress.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(static word => string.Join(' ', word.Select(static c => c == '_' ? "blank" : char.ToUpperInvariant(c).ToString())));
        var blanks = hangmanPhraseProgress.Count(static c => c == '_');
        return "Phrase: " + string.Join(", ", words) + ", " + Count(blanks, "letter", "letters") + " to find";
    }

    /// <summary>Right or wrong, as the key's mark shows it; a wrong one with what is left.</summary>
    private void AnnounceLetter(string letter)
    {
        var key = letter.ToUpperInvariant();
        if (IsLetterInHangmanPhrase(letter))
        {
            Runtime.Announce(key + ": right");
        }
        else if (gameInProgress && hangmanGameStateNumber < HangmanGameStates.Length - 1)
        {
            Runtime.Announce(key + ": wrong. " + WrongGuessesLeftDisplay?.FindText()?.Value);
        }
        else
        {
            Runtime.Announce(key + ": wrong");
        }
    }

    /// <summary>A letter button's mark: underlined when the phrase holds its letter, struck through when it does not.</summary>
    public void MarkLetter(string letter)
    {
        var right = IsLetterInHangmanPhrase(letter);
        for (var i = 0; i < HangmanLetters.Length; i++)
        {
            if (HangmanLetters[i].FindText() is { } text && text.Value.ToLowerInvariant() == letter.ToLowerInvariant())
            {
                RightLetterMarks.ElementAtOrDefault(i)?.Shown = right;
                WrongLetterMarks.ElementAtOrDefault(i)?.Shown = !right;
            }
        }
    }

    public void ResetAllLetterMarks()
    {
        foreach (var mark in RightLetterMarks.Concat(WrongLetterMarks))
        {
            mark.Hide();
        }
    }

    /// <summary>How many wrong letters the gallows has room for before the last one loses.</summary>
    public void DisplayWrongGuessesLeft() =>
        WrongGuessesLeftDisplay?.FindText()?.Value = "Wrong guesses left: " + Math.Max(0, HangmanGameStates.Length - 1 - hangmanGameStateNumber);

    public void SetLetterColour(string letter)
    {
        foreach (var hangmanLetter in HangmanLetters)
        {
            if (hangmanLetter.FindText() is { } text && text.Value.ToLowerInvariant() == letter.ToLowerInvariant())
            {
                text.Colour = UsedLetterColour;
            }
        }
    }

    public void ResetAllLetterColours()
    {
        foreach (var hangmanLetter in HangmanLetters)
        {
            hangmanLetter.FindText()?.Colour = LetterColour;
        }
    }

    public void PostTurnDisplay()
    {
        if (gameInProgress)
        {
            DisplayHangmanState();
            DisplayHangmanPhrase();
            DisplayWrongGuessesLeft();
        }
    }

    /// <summary>The gallows display shows the picture of this many wrong letters, and none of the others.</summary>
    public void DisplayHangmanState()
    {
        if (gameInProgress && HangmanDisplay is not null && hangmanGameStateNumber < HangmanGameStates.Length)
        {
            var picture = HangmanGameStates[hangmanGameStateNumber];
            foreach (var stage in HangmanDisplay.Children)
            {
                stage.Shown = stage == picture;
            }
        }
    }

    public void DisplayHangmanPhrase()
    {
        HangmanPhraseDisplay?.FindText()?.Value = hangmanPhraseProgress;
        if (HangmanPhraseBoard is { } board)
        {
            PhraseBoard.Show(board, hangmanPhraseProgress, IsNeverFound);
        }
    }

    /// <summary>With nothing installed to choose from, nothing is selected and the home pane says so.</summary>
    public void DisplaySelectedCategory()
    {
        if (GameSettings.hangmanSelectedCategory == "" && CategoriesInstalled)
        {
            ChangeCategory(PickRandomCategory());
        }

        var shown = GameSettings.hangmanSelectedCategory == "" ? NoCategoriesText : GameSettings.hangmanSelectedCategory;
        CategoryDisplay?.FindText()?.Value = shown;
        HangmanCategoryDisplay?.FindText()?.Value = shown;
        HighlightSelectedCategory();
    }

    /// <summary>The selected category's row stands out in the list; the others are plain.</summary>
    public void HighlightSelectedCategory()
    {
        foreach (var row in CategoryListDisplay?.Children ?? [])
        {
            var selected = row.Name == GameSettings.hangmanSelectedCategory;
            row.Image?.Colour = selected ? SelectedCategoryColour : Theme.Square;
            row.Image?.Outline = selected ? SelectedCategoryOutline : Colour.Transparent;
            row.Accessible ??= new Accessible();
            row.Accessible.Selected = selected;
        }
    }

    public void BuildCategoryListDisplay()
    {
        if (CategoryListDisplay is null || CategoryPane is null)
        {
            return;
        }

        var width = CategoryPane.Size.X;
        var n = categoryList.Length;
        CategoryListDisplay.Size = new(width, 40 * n);
        for (var i = 0; i < n; i++)
        {
            var category = categoryList[i];
            var categoryButton = CategoryListDisplay.Add(new Element(category)
            {
                Scale = 1,
                Size = new(width, 40),

                // Rows 40 apart from the container's top down, so the list fills it exactly and
                // scrolls all the way to its last row.
                Position = new(0, Grid.FromTop(40 * n, 40, i)),
                // Up to the size that is legible in the smallest window; only a name too long for
                // the row shrinks below it.
                Text = new Text(category)
                {
                    Align = TextAlign.Centre,
                    FitsByInk = true,
                    Size = Theme.MinTextSize,
                    MinSize = 1,
                    Colour = CategoryButtonTextColour,
                    Font = QuillcraftFont,
                },
                Image = new Image(Theme.Square, Shape.Square),
                Button = new Button { Look = ButtonLook.Square },
            });
            categoryButton.Button!.OnPress(ChooseCategoryButtonClicked, categoryButton.Name);
        }

        HighlightSelectedCategory();
    }

    /// <summary>
    /// The result pane covers the letter keys: they go out of reach of clicks, typing and the focus,
    /// which moves on to Play again so that the next Enter starts another game.
    /// </summary>
    private void EndOfGameFocus()
    {
        EnableLetters(false);
        if (PlayAgainButton is not null)
        {
            Runtime.Focus(PlayAgainButton);
        }
    }

    /// <summary>The letter keys take presses only while a game is in progress.</summary>
    private void EnableLetters(bool enabled)
    {
        foreach (var label in HangmanLetters)
        {
            label.Parent?.Button?.Interactable = enabled;
        }
    }

    private static string Count(int n, string one, string many) => n == 0 ? "no " + many : n == 1 ? "1 " + one : n + " " + many;

    /// <summary>Whether a letter was pressed in this game, in either case.</summary>
    private bool WasGuessed(char letter) => hangmanLettersUsed.Contains(letter.ToString(), StringComparison.OrdinalIgnoreCase);

    /// <summary>A letter on show that no press found: only the reveal of a lost game shows one.</summary>
    private bool IsNeverFound(int index) => char.IsAsciiLetter(hangmanPhraseProgress[index]) && !WasGuessed(hangmanPhraseProgress[index]);

    /// <summary>Whether the list names any category with phrases at all.</summary>
    private bool CategoriesInstalled => playableCategories.Count > 0;

    /// <summary>A category found to have no phrases after all is dropped from the choice, the pane says so, and another is selected.</summary>
    private void CategoryHasNoPhrases(string category)
    {
        Log("The category '" + category + "' has no phrases to play; another is chosen.");
        playableCategories.Remove(category);
        CategoryNotice?.FindText()?.Value = NoPhrasesText;
        GameSettings.hangmanSelectedCategory = "";
        ChangeCategory(PickRandomCategory());
    }

    /// <summary>A category the list names and whose file holds a phrase.</summary>
    private bool IsPlayable(string category) =>
        Array.IndexOf(categoryList, category) >= 0
        && Runtime.Services.Resources.Load(hangmanResourcePath + category) is { } text
        && Lines(text, LongestPhrase, "phrase", quiet: true).Length > 0;

    /// <summary>
    /// A resource's lines as players edit them: a byte-order mark at the start is dropped, a line
    /// ends at a line feed, a carriage return or both, a blank line is no entry, and lines too long
    /// to show are left out; in phrases, characters the font has no glyph for are dropped. Each
    /// kind of leaving out is one log line.
    /// </summary>
    private string[] Lines(string text, int longest, string what, bool quiet = false)
    {
        if (text.StartsWith('\uFEFF'))
        {
            text = text[1..];
        }

        var lines = new List<string>();
        var tooLong = 0;
        var undrawable = new SortedSet<int>();
        foreach (var piece in text.ReplaceLineEndings("\n").Split('\n'))
        {
            var line = what == "phrase" ? Drawable(piece, undrawable) : piece;
            if (line.Length > longest)
            {
                tooLong++;
            }
            else if (line.Trim().Length > 0)
            {
                lines.Add(line);
            }
        }

        if (!quiet && tooLong > 0)
        {
            Log($"Left out {tooLong} {what}{(tooLong == 1 ? "" : "s")} of more than {longest} characters.");
        }

        if (!quiet && undrawable.Count > 0)
        {
            Log("Left out of phrases the characters the font can't draw: " + string.Join(" ", undrawable.Select(static c => "U+" + c.ToString("X4", CultureInfo.InvariantCulture))));
        }

        return [.. lines];
    }

    /// <summary>The line without the characters the phrase board's font can't draw, which would show as a box or a "?".</summary>
    private string Drawable(string line, SortedSet<int> dropped)
    {
        var widths = Runtime.Services.TextWidths;
        if (line.EnumerateRunes().All(rune => rune.Value == ' ' || widths.Draws(rune, PhraseBoard.Font)))
        {
            return line;
        }

        var kept = new System.Text.StringBuilder(line.Length);
        foreach (var rune in line.EnumerateRunes())
        {
            if (rune.Value == ' ' || widths.Draws(rune, PhraseBoard.Font))
            {
                kept.Append(rune.ToString());
            }
            else
            {
                dropped.Add(rune.Value);
            }
        }

        return kept.ToString();
    }

    public void StartPaneShow() => StartPane?.Show();

    public void StartPaneHide() => StartPane?.Hide();

    public void HangmanGamePaneShow() => HangmanGamePane?.Show();

    public void HangmanGamePaneHide() => HangmanGamePane?.Hide();

    /// <summary>The list opens with the selected category in view.</summary>
    public void CategoryPaneShow()
    {
        CategoryPane?.Show();
        if (CategoryListDisplay?.Find(GameSettings.hangmanSelectedCategory) is { } selected && selected != CategoryListDisplay)
        {
            Runtime.ScrollIntoView(selected);
        }
    }

    public void CategoryPaneHide() => CategoryPane?.Hide();

    public void ResultPaneWinShow()
    {
        ResultPane?.Show();
        ResultPaneWin?.Show();
    }

    public void ResultPaneWinHide()
    {
        ResultPane?.Hide();
        ResultPaneWin?.Hide();
    }

    public void ResultPaneLoseShow()
    {
        ResultPane?.Show();
        ResultPaneLose?.Show();
    }

    public void ResultPaneLoseHide()
    {
        ResultPane?.Hide();
        ResultPaneLose?.Hide();
    }
}
