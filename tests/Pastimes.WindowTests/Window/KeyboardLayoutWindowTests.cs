using Pastimes.Games.Hangman;
using Pastimes.Tests.Support;
using HangmanGame = Pastimes.Games.Hangman.Hangman;

namespace Pastimes.Tests.Window;

/// <summary>
/// A player who switches the keyboard layout while the app runs, as bilingual players do with a
/// layout hotkey: Hangman guesses the letter each key types now, not the letter a US keyboard has
/// in its place. The keys are pressed by X key code through the XTEST keyboard, as real keys are.
/// </summary>
[Trait("Category", "Window")]
public sealed class KeyboardLayoutWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private const string PhraseLine = "hangmanPhrase = ";

    /// <summary>
    /// The layout, the keys pressed with what that layout types on each (key code = X keysyms, for a
    /// server that won't take the layout whole), and the letters guessed, in the keys' order. The US letters of the
    /// same places are Q, ';' and 2 (fr), Y (de), I and the apostrophe (tr).
    /// </summary>
    [SkippableTheory]
    [InlineData("fr", "24=a A;47=m M;11=eacute 2", "AEM")]
    [InlineData("de", "29=z Z", "Z")]
    [InlineData("tr", "31=idotless I", "I")]
    [InlineData("tr", "48=i Iabovedot", "I")]
    public void After_a_layout_switch_the_letter_typed_is_the_letter_guessed(string layout, string keys, string guessed)
    {
        var pressed = keys.Split(';').Select(static k => k.Split('=')).Select(static k => (Code: int.Parse(k[0], System.Globalization.CultureInfo.InvariantCulture), Symbols: k[1])).ToArray();
        var at = Layout.Of("Hangman");
        using var app = AppWindow.Open(display, "Hangman");
        app.WaitForLog("Screen loaded: Hangman");
        app.Click(at["Play"]);
        Assert.True(Tools.WaitUntil(() => app.LogLines.Count(static l => l.StartsWith(PhraseLine, StringComparison.Ordinal)) >= 2, TimeSpan.FromSeconds(15)), "No game started.");

        using (SwitchLayout(display.Name, layout, pressed))
        {
            foreach (var (code, _) in pressed)
            {
                app.PressKeyCode(code);
            }

            var shot = app.ScreenshotWhenStill();
            var red = new string([.. HangmanLayout.Letters.Where(letter => NoughtsAndCrossesWindowTests.InkAround(shot, at["Letter " + letter], HangmanGame.UsedLetterColour))]);
            Assert.True(red == guessed, $"On the {layout} layout the keys {keys} guessed '{red}', not '{guessed}': {shot.Path}");
        }
    }

    /// <summary>
    /// Sets the layout on the XTEST keyboard, which xdotool's keys come from, after the app has
    /// started. Where the server keeps its keymap whatever setxkbmap asks (as some Xvfb builds
    /// do), the pressed keys are given the layout's symbols through the core keyboard mapping
    /// instead, which reaches the app the same way. Disposing puts the US keys back.
    /// </summary>
    private static IDisposable SwitchLayout(string displayName, string layout, (int Code, string Symbols)[] keys)
    {
        var env = new Dictionary<string, string> { ["DISPLAY"] = displayName };
        MachineRequirement.Require(Tools.OnPath("xinput") && Tools.OnPath("setxkbmap") && Tools.OnPath("xkbcomp") ? null : "xinput, setxkbmap or xkbcomp is missing (apt-get install xinput x11-xkb-utils)", "Keyboard layout tests");
        var device = Processes.Run("xinput", "list --id-only \"Virtual core XTEST keyboard\"", env).Output.Trim();
        Assert.True(int.TryParse(device, out _), "No XTEST keyboard: " + device);
        var before = Processes.Run("xmodmap", "-pke", env).Output.Split('\n');
        Assert.Equal(0, Processes.Run("setxkbmap", $"-device {device} -layout {layout}", env).ExitCode);
        var taken = Processes.Run("xkbcomp", $"-i {device} {displayName} -", env).Output.Contains($"pc+{layout}+", StringComparison.Ordinal);
        if (!taken)
        {
            MachineRequirement.Require(Tools.OnPath("xmodmap") ? null : "the display would not take the layout and xmodmap is missing (apt-get install x11-xserver-utils)", "Keyboard layout tests");
            Remap(env, keys.Select(static k => $"keycode {k.Code} = {k.Symbols}"));
        }

        return new Restore(() =>
        {
            Processes.Run("setxkbmap", $"-device {device} -layout us", env);
            if (!taken)
            {
                Remap(env, keys.Select(k => Array.Find(before, l => l.StartsWith($"keycode {k.Code,3} =", StringComparison.Ordinal))!));
            }
        });
    }

    private static void Remap(Dictionary<string, string> env, IEnumerable<string> lines) =>
        Assert.Equal(0, Processes.Run("xmodmap", string.Join(' ', lines.Select(static l => $"-e \"{l}\"")), env).ExitCode);

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
