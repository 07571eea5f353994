using System.Globalization;
using System.Text;
using Pastimes.Platform;

namespace Pastimes.Tests.Hangman;

/// <summary>The letter typed is the letter guessed, whatever key of whichever layout typed it.</summary>
public sealed class TypedLetterTests
{
    [Theory]
    [InlineData('a', 'A')]
    [InlineData('Z', 'Z')]
    [InlineData('é', 'E')]
    [InlineData('È', 'E')]
    [InlineData('ü', 'U')]
    [InlineData('ç', 'C')]
    [InlineData('ñ', 'N')]
    [InlineData('ğ', 'G')]
    [InlineData('ş', 'S')]
    [InlineData('ı', 'I')]
    [InlineData('İ', 'I')]
    [InlineData('ł', 'L')]
    [InlineData('ø', 'O')]
    [InlineData('đ', 'D')]
    [InlineData('ß', '\0')]
    [InlineData('æ', '\0')]
    [InlineData('ж', '\0')]
    [InlineData('2', '\0')]
    [InlineData(' ', '\0')]
    [InlineData('\'', '\0')]
    public void A_typed_character_stands_for_its_plain_capital_or_for_none(char typed, char letter) =>
        Assert.Equal(letter, TypedLetter.Of(typed));

    /// <summary>
    /// Every Latin letter that Unicode writes as a plain letter with marks folds to that letter: the
    /// table misses none of Latin-1 and Latin Extended-A, and has none under the wrong letter.
    /// </summary>
    [Fact]
    public void The_fold_agrees_with_Unicode_decomposition()
    {
        var wrong = new List<string>();
        for (var c = '\u00C0'; c <= '\u024F'; c++)
        {
            var decomposed = c.ToString().Normalize(NormalizationForm.FormD);
            var plain = decomposed.Length > 1 && char.IsAsciiLetter(decomposed[0])
                && decomposed.Skip(1).All(static m => CharUnicodeInfo.GetUnicodeCategory(m) == UnicodeCategory.NonSpacingMark);
            if (!plain)
            {
                continue;
            }

            var expected = char.ToUpperInvariant(decomposed[0]);
            var folded = TypedLetter.Of(c);
            if (folded != expected && (c <= '\u017F' || folded != '\0'))
            {
                wrong.Add($"{c} (U+{(int)c:X4}): {(folded == '\0' ? "none" : folded)} for {expected}");
            }
        }

        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
    }

    /// <summary>
    /// What a keyboard of another layout sends: the key's place (raylib's key code, named after the
    /// US key there) and the character the layout types with it. The key's place guesses nothing.
    /// </summary>
    [Theory]
    [InlineData("fr: the key at Q's place types a", Key.Q, "a", "A")]
    [InlineData("fr: the key at A's place types q", Key.A, "q", "Q")]
    [InlineData("fr: m is on the key right of L", Key.None, "m", "M")]
    [InlineData("fr: é on the key of 2", Key.Digit2, "é", "E")]
    [InlineData("de: the key at Y's place types z", Key.Y, "z", "Z")]
    [InlineData("tr: the key at I's place types the dotless ı", Key.I, "ı", "I")]
    [InlineData("tr: i is on the key right of Ş", Key.None, "i", "I")]
    [InlineData("tr: Shift and i type the dotted İ", Key.None, "İ", "I")]
    [InlineData("a character no key offers guesses nothing", Key.None, "ß", "")]
    public void The_letter_typed_is_guessed_not_the_key_it_is_on(string layout, Key place, string typed, string guessed)
    {
        var game = HangmanScreen.Playing("MIZ");

        if (place != Key.None)
        {
            game.Runtime.Input.Press(place);
        }

        game.Runtime.Input.Type(typed);
        game.Frame();

        Assert.True(guessed == game.RedLetters(), $"{layout}: guessed '{game.RedLetters()}', not '{guessed}'");
        Assert.Equal(guessed, game.Hangman().hangmanLettersUsed);
    }

    [Fact]
    public void Two_letters_typed_in_one_frame_are_both_guessed_in_order()
    {
        var game = HangmanScreen.Playing("MIZ");

        game.Runtime.Input.Type("zé");
        game.Frame();

        Assert.Equal("ZE", game.Hangman().hangmanLettersUsed);
        Assert.Equal("Letter E", game.Runtime.Focused?.Name);
    }
}
