namespace Pastimes.Games.Hangman;

/// <summary>What the "How to play" box says; it is shown in upper case, one line per line here.</summary>
public static class HangmanRules
{
    public const string HowToPlay =
        "Guess the hidden phrase one letter at a time.\n"
        + "Every letter not in the phrase adds a part\n"
        + "to the figure on the gallows: six, and you lose.\n"
        + "Find every letter of the phrase to win!\n"
        + "Click a letter, or type A to Z on the keyboard.\n"
        + "Tab and the arrows move, Enter presses;\n"
        + "after a game, Enter plays again. Escape: back.\n"
        + "Choose category picks the kind of phrase.";
}
