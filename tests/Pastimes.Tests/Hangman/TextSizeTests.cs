using Pastimes.Games.Hangman;
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Hangman;

/// <summary>
/// Every text of the Hangman screen in the smallest window, 640 by 360, where a canvas unit is half
/// a pixel: its capitals, measured from its face's own file, stand at least 12 pixels high at the
/// smallest size it can be drawn at.
/// </summary>
public sealed class TextSizeTests
{
    private const float PixelsPerUnit = 360f / 720;
    private const float LeastCapitals = 12;

    /// <summary>The game's own panes, each as it is seen: the home pane with its category list open, the game, and both results.</summary>
    public static TheoryData<string> Panes => ["home", "categories", "game", "win", "lose"];

    [Theory]
    [MemberData(nameof(Panes))]
    public void Every_text_has_capitals_twelve_pixels_high_in_the_smallest_window(string pane)
    {
        var game = TestHost.Open(HangmanLayout.ScreenName, HangmanScreen.UseShippedPhrases);
        if (pane == "categories")
        {
            game.Press("Choose Category");
        }
        else if (pane != "home")
        {
            game.PressPlay();
            var phrase = game.Hangman().hangmanPhraseToGuess;
            var letters = pane == "win" ? string.Concat(phrase.Where(char.IsAsciiLetter).Distinct())
                : pane == "lose" ? string.Concat(HangmanLayout.Letters.Where(l => !phrase.Contains(l)).Take(6))
                : phrase[..1];
            game.Guess(letters.ToUpperInvariant());
        }

        var small = ElementTree.Texts(game.Runtime.Screen)
            .Where(static e => e.ShownInTree && !IsChrome(e) && e.Text!.Value.Trim().Length > 0)
            .Select(static e => (e.Name, e.Text!.Value, Capitals: Capitals(e)))
            .Where(static t => t.Capitals < LeastCapitals)
            .Select(static t => $"'{t.Name}' (\"{t.Value}\"): capitals {t.Capitals:0.0} px")
            .ToList();

        Assert.True(small.Count == 0, string.Join('\n', small));
        if (pane == "categories")
        {
            Assert.Contains(ElementTree.Texts(game.Runtime.Screen), static e => e.ShownInTree && e.Parent?.Name == "CategoryListDisplay");
        }
    }

    /// <summary>The parts every game screen shares, the Menu and the rules box, are not the game's own.</summary>
    private static bool IsChrome(Element element)
    {
        for (var e = element; e is not null; e = e.Parent)
        {
            if (e.Name is "Menu" or "How To Play" or "Message Box")
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The capitals' height at the size the text is drawn at: its own size when the text fits its
    /// box there or has no range to shrink in, else the bottom of its range. Sizes are whole pixels.
    /// </summary>
    private static float Capitals(Element element)
    {
        var text = element.Text!;
        var font = FontFile.Of(text.Font);
        var box = element.Size.X * element.WorldScale;
        var fits = text.Value.Split('\n').All(line => font.Width(line, text.Size, text.Tracking) <= box);
        var size = text.MinSize <= 0 || (fits && !text.Wrap) ? text.Size : Math.Min(text.MinSize, text.Size);
        var pixels = MathF.Round(size * element.WorldScale * PixelsPerUnit);
        return pixels * font.CapHeight;
    }
}
