/*
 * Plays Hangman through the test host, from the home pane to a win or a loss. HangmanScreen.Open
 * stops at the home pane with the given phrases, Playing goes on into a game with one phrase, and
 * Guess presses a letter button for each character. Phrase, Stage and RedLetters read back the
 * shown phrase, the gallows and the coloured keys. Random draws are queued before the action that
 * uses them, so a test knows which phrase comes: 0 is the first and 1 the second.
 */
using Pastimes.Games.Hangman;
using Pastimes.Settings;
using Pastimes.Shell;
using Pastimes.Tests.Support;
using HangmanGame = Pastimes.Games.Hangman.Hangman;

namespace Pastimes.Tests.Hangman;

/// <summary>A game: hidden letters, wrong letters on the gallows, winning, losing and what comes after.</summary>
public sealed class GameTests
{
    [Fact]
    public void The_screen_opens_on_the_home_pane_with_no_game_going()
    {
        var game = HangmanScreen.Open("CAT");

        Assert.True(game.IsShown("StartPane"));
        Assert.False(game.IsShown("HangmanGamePane"));
        Assert.False(game.IsShown("ResultPane"));
        Assert.False(game.IsShown("CategoryPane"));
        Assert.Equal("Animals", game.TextOf("CategoryDisplay"));
        Assert.False(game.Hangman().gameInProgress);
        // A phrase has been drawn by the time the screen is open, although no game is in progress
        // yet.
        Assert.Equal("CAT", game.Hangman().hangmanPhraseToGuess);
    }

    [Fact]
    public void The_start_menu_card_opens_the_screen_and_Menu_saves_and_goes_back()
    {
        var game = TestHost.Open(ScreenNames.StartMenu, host =>
        {
            host.Resources.Files[HangmanScreen.ListName] = "Animals";
            host.Resources.Files["HangmanPhrases/Animals"] = "CAT";
            // With one category holding one phrase, 0 is the only index that can be drawn.
            host.Random.Enqueue(0, 0, 0);
        });

        game.Press("Hangman");
        // The card and the Play button act only after their press animation, so the test waits
        // slightly longer than that.
        game.Advance(StartMenuLayout.PressSeconds + 0.1);
        Assert.Equal(HangmanLayout.ScreenName, game.Runtime.CurrentScreenName);
        game.Press("Play");
        game.Advance(StartMenuLayout.PressSeconds + 0.1);
        game.Guess("CT");
        Assert.Equal("C_T", game.Phrase());

        // Opening the screen saved the category already: only Menu can bring it back.
        game.Store.Entries.Clear();
        // Taken after the store is emptied, so only a flush made by leaving the screen can raise
        // the count. How many flushes that takes is left open.
        var flushes = game.Store.Flushes;

        game.Press("Menu");
        game.Frame();

        Assert.Equal(ScreenNames.StartMenu, game.Runtime.CurrentScreenName);
        Assert.Equal("Animals", game.Store.Entries[SaveLoad.hangmanSelectedCategoryKey]);
        Assert.True(game.Store.Flushes > flushes);
    }

    [Fact]
    public void Play_starts_the_game_once_its_bounce_has_played()
    {
        var game = HangmanScreen.Open("CAT", "DOG");
        game.Random.Enqueue(1);

        game.Press("Play");
        // The two waits end 0.05 seconds before and 0.05 seconds after the bounce, which pins the
        // start of the game between them.
        game.Advance(StartMenuLayout.PressSeconds - 0.05);
        Assert.True(game.IsShown("StartPane"));
        game.Advance(0.1);

        Assert.False(game.IsShown("StartPane"));
        Assert.True(game.IsShown("HangmanGamePane"));
        Assert.Equal("___", game.Phrase());
        Assert.Equal("Animals", game.TextOf("HangmanCategoryDisplay"));
        Assert.Equal(0, game.Stage());
        Assert.Equal("", game.RedLetters());
        // The draw of 1 queued above picks the second phrase, and the log shows it because the
        // screen displays only blanks.
        Assert.Equal("hangmanPhrase = DOG", game.Log.Lines[^1]);
    }

    [Fact]
    public void A_letter_shows_in_the_phrase_own_case_and_a_missing_one_adds_a_stage()
    {
        var game = HangmanScreen.Playing("Bag Bun");
        Assert.Equal("___ ___", game.Phrase());

        game.Guess("B");
        Assert.Equal("B__ B__", game.Phrase());
        Assert.Equal(0, game.Stage());

        game.Guess("X");
        Assert.Equal("B__ B__", game.Phrase());
        Assert.Equal(1, game.Stage());
        // A key turns red once it is used, whether the letter was right or wrong, so B is listed
        // beside X.
        Assert.Equal("BX", game.RedLetters());
    }

    [Fact]
    public void Upper_case_buttons_find_lower_case_letters_and_the_phrase_keeps_its_case()
    {
        var game = HangmanScreen.Playing("hello World");

        game.Guess("LO");

        Assert.Equal("__llo _o_l_", game.Phrase());
        Assert.Equal(0, game.Stage());
    }

    [Theory]
    [InlineData("X", "X", 1)]
    [InlineData("B", "B", 0)]

    // Used before means exactly the same text: the same letter in the other case counts as new.
    [InlineData("X", "x", 2)]
    public void A_letter_pressed_again_only_colours_it_again(string first, string second, int stage)
    {
        var game = HangmanScreen.Playing("BAG");
        var hangman = game.Hangman();

        // The handler is called directly because the letter buttons offer only upper case. The x
        // is new as text and costs a second stage, yet it colours the same X key, so one red
        // letter remains.
        hangman.HangmanLetterButtonClicked(first);
        hangman.HangmanLetterButtonClicked(second);

        Assert.Equal(stage, game.Stage());
        Assert.Equal(first.ToUpperInvariant(), game.RedLetters());
        Assert.True(game.Hangman().gameInProgress);
    }

    [Fact]
    public void The_sixth_wrong_letter_shows_the_whole_figure_reveals_the_phrase_and_loses()
    {
        var game = HangmanScreen.Playing("Bag Bun");
        // B is in the phrase and the other five are not, which leaves the gallows one stage short
        // of the end.
        game.Guess("BQWXYZ");
        Assert.Equal(5, game.Stage());
        Assert.False(game.IsShown("ResultPane"));

        game.Guess("K");

        Assert.Equal(6, game.Stage());
        Assert.Equal("Bag Bun", game.Phrase());
        Assert.True(game.IsShown("ResultPaneLose"));
        Assert.False(game.IsShown("ResultPaneWin"));
        Assert.True(game.IsShown("HangmanGamePane"));
        Assert.Contains("You Lose", game.Log.Lines);
        Assert.DoesNotContain("You Win", game.Log.Lines);
        // The history has twenty places. The finished phrase takes the first, and the other
        // nineteen still show that they are empty.
        Assert.Equal(["Bag Bun", .. Enumerable.Repeat("(no text)", 19)], HangmanScreen.History);
    }

    /// <summary>Characters no letter key offers show from the start, so every phrase can be won.</summary>
    [Theory]
    [InlineData("ROCK 'N' ROLL", "____ '_' ____", "ROCKNL")]
    [InlineData("CAFÉ", "___É", "CAF")]
    [InlineData("R2-D2", "_2-_2", "RD")]
    [InlineData("50 FIRST DATES", "50 _____ _____", "FIRSTDAE")]
    public void A_phrase_with_characters_no_key_offers_can_be_won(string phrase, string shown, string letters)
    {
        var game = HangmanScreen.Playing(phrase);
        // Only letters with a key are hidden. In "R2-D2" the digits and the dash stand from the
        // start, so R and D are enough to win.
        Assert.Equal(shown, game.Phrase());

        game.Guess(letters);

        Assert.Equal(phrase, game.Phrase());
        Assert.True(game.IsShown("ResultPaneWin"));
    }

    [Fact]
    public void The_last_missing_letter_wins()
    {
        var game = HangmanScreen.Playing("Bag Bun");
        // B, A and G leave "Bag B__", and Q costs one stage. A wrong letter on the way doesn't
        // prevent the win.
        game.Guess("BAGQ");
        Assert.False(game.IsShown("ResultPane"));

        game.Guess("N");
        Assert.Equal("Bag B_n", game.Phrase());
        game.Guess("U");

        Assert.Equal("Bag Bun", game.Phrase());
        Assert.True(game.IsShown("ResultPaneWin"));
        Assert.False(game.IsShown("ResultPaneLose"));
        Assert.Equal(1, game.Stage());
        Assert.Contains("You Win", game.Log.Lines);
        Assert.DoesNotContain("You Lose", game.Log.Lines);
        Assert.Equal(["Bag Bun", .. Enumerable.Repeat("(no text)", 19)], HangmanScreen.History);
    }

    [Fact]
    public void Letters_after_the_end_change_nothing()
    {
        var game = HangmanScreen.Playing("CAT");
        game.Guess("QWXYZK");
        var logged = game.Log.Lines.Count;

        // C and A are in the phrase and J is not, so a late hit and a late miss are both covered.
        // Each is tried by button and by typing, as these are separate ways in.
        foreach (var letter in "CAJ")
        {
            Assert.False(game.TryPress("Letter " + letter));
            game.Type(letter.ToString());
        }

        Assert.Equal(6, game.Stage());
        Assert.Equal("CAT", game.Phrase());
        // The red keys are read in alphabetical order, while the used letters below keep the order
        // in which they were pressed.
        Assert.Equal("KQWXYZ", game.RedLetters());
        Assert.Equal(logged, game.Log.Lines.Count);
        Assert.Equal("QWXYZK", game.Hangman().hangmanLettersUsed);
    }

    [Fact]
    public void Home_in_the_middle_of_a_game_and_play_again_begins_a_new_game_with_all_letters_black()
    {
        var game = HangmanScreen.Open("CAT", "DOG");
        game.PressPlay(pick: 0);
        game.Guess("CQ");

        game.Hangman().DisplayGameHomeScreen();
        Assert.True(game.IsShown("StartPane"));
        Assert.False(game.IsShown("HangmanGamePane"));
        // Going home doesn't end the game, so Play has to clear the old letters, stage and colours
        // itself.
        Assert.True(game.Hangman().gameInProgress);
        game.PressPlay(pick: 1);

        Assert.Equal("___", game.Phrase());
        Assert.Equal("DOG", game.Hangman().hangmanPhraseToGuess);
        Assert.Equal(0, game.Stage());
        Assert.Equal("", game.RedLetters());
        // Every key is checked, not just C and Q, so a key left in any other colour shows as well.
        Assert.All(HangmanLayout.Letters, letter => Assert.Equal(HangmanGame.LetterColour, HangmanScreen.LetterColour(game, letter)));
    }

    [Theory]
    [InlineData("Play Again", "HangmanGamePane")]
    [InlineData("Home", "StartPane")]
    public void The_result_pane_leads_to_a_new_game_or_home(string button, string pane)
    {
        var game = HangmanScreen.Open("CAT", "DOG");
        game.PressPlay();
        game.Guess("CAT");
        Assert.True(game.IsShown("ResultPaneWin"));
        // The draw is queued before the press, because a new game takes its phrase while the
        // button is being handled.
        game.Random.Enqueue(1);

        game.Press(button);

        Assert.True(game.IsShown(pane));
        Assert.False(game.IsShown("ResultPane"));
    }

    [Fact]
    public void Play_again_draws_a_new_phrase_and_starts_from_the_empty_gallows()
    {
        var game = HangmanScreen.Open("CAT", "DOG");
        game.PressPlay();
        game.Guess("QWXYZK");
        game.Random.Enqueue(1);

        game.Press("Play Again");

        Assert.Equal("___", game.Phrase());
        Assert.Equal(0, game.Stage());
        Assert.Equal("", game.RedLetters());
        // D is in DOG but not in CAT, so a hit proves the new phrase is the one being played.
        game.Guess("D");
        Assert.Equal("D__", game.Phrase());
    }

    /// <summary>
    /// The typed case doesn't matter in either direction: b finds the capital B twice, and U finds
    /// the small u. The key that turns red is the upper case one.
    /// </summary>
    [Theory]
    [InlineData("b", "B__ B__")]
    [InlineData("U", "___ _u_")]
    public void Typing_a_letter_presses_its_button(string typed, string shown)
    {
        var game = HangmanScreen.Playing("Bag Bun");

        game.Type(typed);

        Assert.Equal(shown, game.Phrase());
        Assert.Equal(typed.ToUpperInvariant(), game.RedLetters());
    }

    [Fact]
    public void Typing_on_the_home_pane_guesses_nothing()
    {
        var game = HangmanScreen.Open("CAT");

        game.Type("c");

        // The phrase CAT is already drawn and contains a C, so it is the missing game that stops
        // the guess.
        Assert.Equal("", game.Hangman().hangmanLettersUsed);
    }

    [Fact]
    public void A_used_letter_can_still_be_pressed()
    {
        var game = HangmanScreen.Playing("CAT");
        game.Guess("Q");

        // The button still accepts the press, unlike after the end of a game, but the stage stays
        // at 1 because Q was counted the first time.
        Assert.True(game.TryPress("Letter Q"));
        Assert.Equal(1, game.Stage());
    }
}
