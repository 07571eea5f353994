using System.Numerics;
using Pastimes.Games.Hangman;
using Pastimes.Platform;
using Pastimes.Tests.Support;
using Raylib_cs;
using HangmanGame = Pastimes.Games.Hangman.Hangman;

namespace Pastimes.Tests.Window;

[Trait("Category", "Window")]
public sealed class HangmanWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private const string PhraseLine = "hangmanPhrase = ";

    [SkippableFact]
    public void TypedLettersShowInThePhraseAndTurnRed()
    {
        var layout = Layout.Of("Hangman");
        Vector2 At(string name) => layout[name];

        using var app = AppWindow.Open(display, "Hangman");
        app.WaitForLog("Screen loaded: Hangman");
        app.Click(At("Play"));

        // The screen makes one phrase ready as it opens; Play draws the game's own.
        string[] Phrases() => Array.FindAll(app.LogLines, static l => l.StartsWith(PhraseLine, StringComparison.Ordinal));
        Assert.True(Tools.WaitUntil(() => Phrases().Length >= 2, TimeSpan.FromSeconds(15)), "No game started. Log:\n" + string.Join('\n', app.LogLines));
        var phrase = Phrases()[^1][PhraseLine.Length..];
        var before = app.ScreenshotWhenStill();

        // One letter of the phrase typed in lower case, another in upper case, and one it lacks.
        var first = phrase[0];
        var second = phrase.First(c => c != ' ' && c != first);
        var missing = "QZXJKVWY".First(c => !phrase.Contains(c, StringComparison.Ordinal));
        app.Key(char.ToLowerInvariant(first).ToString());
        app.Key(second.ToString());
        app.Key(char.ToLowerInvariant(missing).ToString());

        // The screenshot is asked for after the letters, so the first picture already shows them.
        var after = app.ScreenshotWhenStill();

        Assert.True(Changed(before, after, At("Phrase Card"), new Vector2(740, 270)) > 20, $"The phrase '{phrase}' shows no change: {before.Path} {after.Path}");
        foreach (var letter in new[] { first, second, missing })
        {
            Assert.True(NoughtsAndCrossesWindowTests.InkAround(after, At("Letter " + letter), HangmanGame.UsedLetterColour), $"Letter {letter} is not red: {after.Path}");
        }

        var untouched = HangmanLayout.Letters.First(c => c != first && c != second && c != missing);
        Assert.False(NoughtsAndCrossesWindowTests.InkAround(after, At("Letter " + untouched), HangmanGame.UsedLetterColour), $"Letter {untouched} is red: {after.Path}");
    }

    [SkippableFact]
    public void A_letter_with_Ctrl_Alt_or_Super_is_no_guess()
    {
        var layout = Layout.Of("Hangman");
        using var app = AppWindow.Open(display, "Hangman");
        app.WaitForLog("Screen loaded: Hangman");
        app.Click(layout["Play"]);
        Assert.True(Tools.WaitUntil(() => Array.FindAll(app.LogLines, static l => l.StartsWith(PhraseLine, StringComparison.Ordinal)).Length >= 2, TimeSpan.FromSeconds(15)), "No game started.");

        app.Key("ctrl+q");
        app.Key("alt+x");
        app.Key("super+z");
        app.Key("k");
        var after = app.ScreenshotWhenStill();

        foreach (var letter in "QXZ")
        {
            Assert.False(NoughtsAndCrossesWindowTests.InkAround(after, layout["Letter " + letter], HangmanGame.UsedLetterColour), $"Letter {letter} was guessed: {after.Path}");
        }

        Assert.True(NoughtsAndCrossesWindowTests.InkAround(after, layout["Letter K"], HangmanGame.UsedLetterColour), $"Letter K, typed alone, was not guessed: {after.Path}");
    }

    /// <summary>After a game lost from the keyboard, Return in the real window starts the next one.</summary>
    [SkippableFact]
    public void Return_on_the_result_pane_plays_again()
    {
        var layout = Layout.Of("Hangman");
        using var app = AppWindow.Open(display, "Hangman");
        app.WaitForLog("Screen loaded: Hangman");
        app.Click(layout["Play"]);
        string[] Phrases() => Array.FindAll(app.LogLines, static l => l.StartsWith(PhraseLine, StringComparison.Ordinal));
        Assert.True(Tools.WaitUntil(() => Phrases().Length >= 2, TimeSpan.FromSeconds(15)), "No game started.");
        var phrase = Phrases()[^1][PhraseLine.Length..];

        foreach (var letter in HangmanLayout.Letters.Where(c => !phrase.Contains(c, StringComparison.OrdinalIgnoreCase)).Take(6))
        {
            app.Key(char.ToLowerInvariant(letter).ToString());
        }

        app.WaitForLog("You Lose");
        app.Key("Return");

        Assert.True(Tools.WaitUntil(() => Phrases().Length >= 3, TimeSpan.FromSeconds(10)), "Return on the result pane started no game. Log:\n" + string.Join('\n', app.LogLines));
    }

    /// <summary>
    /// A player who opens the list from the keyboard and turns the wheel with the pointer resting
    /// over it, where it was when the window opened, sees the list move at the first notch: the
    /// thumb at the top of the bar leaves the track's top end.
    /// </summary>
    [SkippableFact]
    public void The_first_wheel_notch_moves_the_category_list_under_a_pointer_that_never_moved()
    {
        var layout = Layout.Of("Hangman");
        var view = layout["Category Scroll View"];
        var size = layout.SizeOf("Category Scroll View");
        var barTop = view + new Vector2((size.X / 2) - ScrollView.BarGap - (ScrollView.BarWidth / 2), (size.Y / 2) - ScrollView.BarGap - 6);
        var env = new Dictionary<string, string> { ["DISPLAY"] = display.Name };

        // The window opens where it opened before, a canvas unit to a pixel: the pointer waits there over the list.
        Vector2 list;
        using (var first = AppWindow.Open(display, "Hangman"))
        {
            first.WaitForLog("Screen loaded: Hangman");
            var origin = Processes.Run("xdotool", $"getwindowgeometry --shell {first.WindowId}", env).Output;
            list = new Vector2(Number(origin, "X"), Number(origin, "Y")) + first.ToWindow(view);
        }

        Processes.Run("xdotool", $"mousemove --sync {(int)list.X} {(int)list.Y}", env);
        using var app = AppWindow.Open(display, "Hangman");
        app.WaitForLog("Screen loaded: Hangman");
        app.Key("Tab");
        app.Key("Return");
        var open = app.ScreenshotWhenStill();

        // The list opens on the selected category, at random here: a notch toward the far end.
        Processes.Run("xdotool", Dark(open.At(barTop)) ? "click 5" : "click 4", env);

        app.ScreenshotShowing(shot => Changed(open, shot, view, size) > 20, "move of the list at the first notch");
    }

    private static bool Dark(Color colour) => colour.R + colour.G + colour.B < 3 * 140;

    /// <summary>A number from xdotool's --shell output, as "X=320".</summary>
    private static int Number(string output, string name) =>
        int.Parse(output.Split('\n').Select(static l => l.Trim()).First(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>How many points of a grid over the box differ between the two screenshots.</summary>
    private static int Changed(Screenshot before, Screenshot after, Vector2 centre, Vector2 size)
    {
        var changed = 0;
        for (var x = -size.X / 2; x <= size.X / 2; x += 4)
        {
            for (var y = -size.Y / 2; y <= size.Y / 2; y += 4)
            {
                var a = before.At(centre + new Vector2(x, y));
                var b = after.At(centre + new Vector2(x, y));
                changed += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60 ? 1 : 0;
            }
        }

        return changed;
    }
}
