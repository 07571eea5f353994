using Pastimes.Games.Hangman;
using Pastimes.Platform;
using Pastimes.Settings;
using Pastimes.Shell;
using Pastimes.Tests.Support;
using HangmanGame = Pastimes.Games.Hangman.Hangman;

namespace Pastimes.Tests.Hangman;

/// <summary>The Hangman screen on phrases of the test's own, and what a player sees of it.</summary>
internal static class HangmanScreen
{
    public const string ListName = "HangmanPhrases/0 - List Of Phrase Categories";

    /// <summary>
    /// Opens the screen with the category "Animals" stored as selected, holding these phrases;
    /// the phrase made ready as the screen starts is the first.
    /// </summary>
    public static TestHost Open(params string[] phrases) => TestHost.Open(HangmanLayout.ScreenName, host =>
    {
        host.Resources.Files[ListName] = "Animals\nFood";
        host.Resources.Files["HangmanPhrases/Animals"] = string.Join('\n', phrases);
        host.Resources.Files["HangmanPhrases/Food"] = "PIE";
        host.Store.Entries[SaveLoad.hangmanSelectedCategoryKey] = "Animals";
        host.Random.Enqueue(0);
    });

    /// <summary>Gives the host the phrase files shipped beside the program, and a seeded draw for whatever they lead to.</summary>
    public static void UseShippedPhrases(TestHost host)
    {
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "HangmanPhrases")))
        {
            host.Resources.Files["HangmanPhrases/" + Path.GetFileName(file)] = File.ReadAllText(file);
        }

        host.Random.Afterwards = new Random(1);
    }

    /// <summary>Opens the screen and starts a game on its only phrase.</summary>
    public static TestHost Playing(string phrase)
    {
        var game = Open(phrase);
        game.PressPlay();
        return game;
    }

    public static HangmanGame Hangman(this TestHost game) => game.Controller<HangmanGame>();

    /// <summary>Play, and the bounce of the button played out; the game draws phrase <paramref name="pick"/>.</summary>
    public static void PressPlay(this TestHost game, int pick = 0)
    {
        game.Random.Enqueue(pick);
        game.Press("Play");
        game.Advance(StartMenuLayout.PressSeconds + 0.05);
    }

    /// <summary>Presses the letter buttons, one after another.</summary>
    public static void Guess(this TestHost game, string letters)
    {
        foreach (var letter in letters)
        {
            game.Press("Letter " + letter);
        }
    }

    public static string Phrase(this TestHost game) => game.TextOf("HangmanPhraseDisplay");

    /// <summary>The letters whose buttons show them in red, A to Z.</summary>
    public static string RedLetters(this TestHost game) =>
        string.Concat(HangmanLayout.Letters.Where(letter => LetterColour(game, letter) == HangmanGame.UsedLetterColour));

    public static Colour LetterColour(TestHost game, char letter) => game.Find("Letter " + letter + " Label").Text!.Colour;

    /// <summary>The gallows picture on show; fails unless exactly one is.</summary>
    public static int Stage(this TestHost game) =>
        Enumerable.Range(0, Gallows.StageCount).Single(stage => game.Find("Gallows Stage " + stage).Shown);

    /// <summary>The recent-phrases history as it stands, a slot that never held text shown as "(no text)".</summary>
    public static string[] History => [.. GameSettings.hangmanRecentPhrases!.Select(static slot => slot ?? "(no text)")];
}
