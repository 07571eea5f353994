using System.Numerics;
using Pastimes.Games.Hangman;
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>
/// Every text the player can see, on every screen and each game's panes, measured in real
/// screenshots of the smallest window: its capitals stand at least 12 pixels tall. The real app
/// and a headless copy of the same screen take the same steps; the copy says where each text is.
/// </summary>
[Trait("Category", "Window")]
public sealed class TextSizeWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private const int Least = 12;

    public static TheoryData<string> Walks() => ["Shell", "Noughts And Crosses", "Connect Four", "Battleships", "Hangman"];

    [SkippableTheory]
    [MemberData(nameof(Walks))]
    public void Every_text_has_capitals_at_least_twelve_pixels_tall_in_the_smallest_window(string walk)
    {
        // A board game's walk opens the network pane, which looks for games by multicast DNS.
        if (walk is not ("Shell" or "Hangman"))
        {
            PrivateNetwork.Require("The text size walks of the board games");
        }

        display.Require();
        var faults = new List<string>();

        switch (walk)
        {
            case "Shell":
                using (var start = Walk.Open(display, "Start Menu", faults))
                {
                    start.Check("start menu");
                }

                using (var settings = Walk.Open(display, "Settings", faults))
                {
                    settings.Check("settings");
                }

                break;
            case "Noughts And Crosses":
                using (var game = Walk.Open(display, walk, faults))
                {
                    BoardGameOpening(game);
                    game.Press("Row 1 Cell 1");
                    game.Check("a game under way");
                    foreach (var square in (string[])["Row 2 Cell 1", "Row 1 Cell 2", "Row 2 Cell 2", "Row 1 Cell 3"])
                    {
                        game.Press(square);
                    }

                    game.Check("a won game");
                }

                break;
            case "Connect Four":
                using (var game = Walk.Open(display, walk, faults))
                {
                    BoardGameOpening(game);
                    game.Press("Drop 1");
                    game.Check("a game under way");
                    foreach (var column in (int[])[2, 1, 2, 1, 2, 1])
                    {
                        game.Press("Drop " + column);
                    }

                    game.Check("a won game");
                }

                break;
            case "Battleships":
                using (var game = Walk.Open(display, walk, faults))
                {
                    BoardGameOpening(game);
                    game.Check("the hand-over pane");
                    game.Press("Close Pass Pane");
                    game.Check("a game under way");
                }

                break;
            case "Hangman":
                using (var game = Walk.Open(display, walk, faults))
                {
                    game.Check("home");
                    game.Press("Choose Category");
                    game.Check("the category list");
                    game.Press("Close Categories");
                    game.Press("How To Play");
                    game.Check("how to play");
                    game.Press("Close Message");
                    game.Press("Play");
                    game.Check("a game under way");
                    game.GuessHangman(win: true);
                    game.Check("a won game");
                    game.Press("Play Again");
                    game.GuessHangman(win: false);
                    game.Check("a lost game");
                }

                break;
        }

        Assert.True(faults.Count == 0, $"Texts under {Least} px at 640x360:\n" + string.Join('\n', faults));
    }

    /// <summary>What every board game shows before two players share it: its start pane and boxes, and a game against the computer.</summary>
    private static void BoardGameOpening(Walk game)
    {
        game.Check("the start pane");
        game.Press("How To Play");
        game.Check("how to play");
        game.Press("Close Message");
        game.Press("Play Over The Network");
        game.Check("the network pane");
        game.Press("Network Back");
        game.Press("P1 vs CPU (Easy)");
        game.Check("a game against the computer");
        game.Press("Quit");
        game.Press("P1 vs P2");
    }

    /// <summary>The real app and its headless copy, stepping together.</summary>
    private sealed class Walk : IDisposable
    {
        private readonly AppWindow _app;
        private readonly TestHost _host;
        private readonly List<string> _faults;
        private readonly string _screen;

        private Walk(AppWindow app, TestHost host, string screen, List<string> faults) =>
            (_app, _host, _screen, _faults) = (app, host, screen, faults);

        /// <summary>
        /// Holds the headless copies' turn for the whole walk: opening another copy resets the
        /// game's static state, which this copy lives on from step to step.
        /// </summary>
        public static Walk Open(VirtualDisplay display, string screen, List<string> faults)
        {
            Layout.OneAtATime.Enter();
            AppWindow? app = null;
            try
            {
                app = AppWindow.Open(display, screen, 640, 360);
                app.WaitForLog("Screen loaded: " + screen);

                // The shipped phrases, and the real random source's kind of endless choices.
                var host = TestHost.Open(screen, static h =>
                {
                    h.Resources.Through = new Pastimes.Desktop.FolderResources(h.Log);
                    h.Random.Afterwards = new Random(1);
                });
                var walk = new Walk(app, host, screen, faults);
                walk.Settle();
                return walk;
            }
            catch
            {
                app?.Dispose();
                Layout.OneAtATime.Exit();
                throw;
            }
        }

        /// <summary>Clicks the element in the real window where the copy has it, and presses it in the copy.</summary>
        public void Press(string name)
        {
            _app.Click(_host.Find(name).WorldCentre);
            _host.Press(name);

            Settle();
        }

        /// <summary>Guesses letters until the game ends: those of the phrase to win, others to lose.</summary>
        public void GuessHangman(bool win)
        {
            var real = Phrase(_app.LogLines);
            string copy;
            copy = _host.Controller<Hangman>().hangmanPhraseToGuess;

            var ended = win ? "You Win" : "You Lose";
            var before = Array.FindAll(_app.LogLines, l => l == ended).Length;
            foreach (var letter in Guesses(real, win))
            {
                _app.Key(char.ToLowerInvariant(letter).ToString());
                Thread.Sleep(60);
            }

            _app.WaitForLog(ended, before + 1);

            foreach (var letter in Guesses(copy, win))
            {
                _host.Press("Letter " + letter);
            }

            Settle();
        }

        /// <summary>Measures every text the player can see now.</summary>
        public void Check(string state)
        {
            var shot = _app.ScreenshotWhenStill();
            var seen = Seen(_host.Runtime);
            if (seen.Count < 3)
            {
                _faults.Add($"{_screen}, {state}: only {seen.Count} texts in view, too few to be the screen: {shot.Path}");
            }

            foreach (var text in seen)
            {
                var (left, top, right, bottom) = BoxOf(text);
                var capitals = CapitalHeight.Of(shot, text.Text!.Value, text.Text.Colour, left, top, right, bottom);
                if (capitals is null or < Least)
                {
                    _faults.Add($"{_screen}, {state}: '{text.Name}' (\"{text.Text.Value.ReplaceLineEndings(" ")}\") " +
                        (capitals is null ? "not found" : $"capitals {capitals} px") + $" at {left},{top}-{right},{bottom} in {shot.Path}");
                }
            }
        }

        public void Dispose()
        {
            _app.Dispose();
            Layout.OneAtATime.Exit();
        }

        private void Settle()
        {
            _host.Advance(3);

            _app.WaitUntilQuiet();
        }

        private (int Left, int Top, int Right, int Bottom) BoxOf(Element text)
        {
            var half = text.Size * text.WorldScale / 2;
            var topLeft = _app.ToWindow(text.WorldCentre + new Vector2(-half.X, half.Y));
            var bottomRight = _app.ToWindow(text.WorldCentre + new Vector2(half.X, -half.Y));

            // A pixel more each way for the edges of the glyphs' smoothing.
            return ((int)MathF.Floor(topLeft.X) - 1, (int)MathF.Floor(topLeft.Y) - 1, (int)MathF.Ceiling(bottomRight.X) + 1, (int)MathF.Ceiling(bottomRight.Y) + 1);
        }

        private static string Phrase(string[] log)
        {
            const string line = "hangmanPhrase = ";
            return Array.FindLast(log, l => l.StartsWith(line, StringComparison.Ordinal))?[line.Length..]
                ?? throw new InvalidOperationException("The app logged no phrase.");
        }

        private static IEnumerable<char> Guesses(string phrase, bool win)
        {
            var letters = phrase.ToUpperInvariant().Where(c => c is >= 'A' and <= 'Z').Distinct();
            return win ? letters : "ZQXJKVWYFBHGPMUCDLSNTROIAE".Except(letters).Take(6);
        }

        /// <summary>
        /// The texts in view: shown, not faded, in the open modal layer if one is open, inside the
        /// view of any scroll view they sit in, and with a capital or a digit to measure by.
        /// </summary>
        private static List<Element> Seen(Runtime runtime)
        {
            var all = new List<Element>();
            foreach (var root in (Element[])[runtime.Screen, runtime.Kept, runtime.Overlay])
            {
                Collect(root, 1, null, all);
            }

            var modal = Modal(runtime.Overlay) ?? Modal(runtime.Screen);
            return all.Where(e => (modal is null || Within(e, modal)) && !Covered(e)).ToList();
        }

        /// <summary>Whether something drawn after the text (a later sibling's subtree, at any level up) covers its middle.</summary>
        private static bool Covered(Element text)
        {
            var middle = text.WorldCentre;
            for (Element? at = text, parent = text.Parent; parent is not null; at = parent, parent = parent.Parent)
            {
                var children = parent.Children;
                for (var i = IndexOf(children, at!) + 1; i < children.Count; i++)
                {
                    if (Paints(children[i], middle))
                    {
                        return true;
                    }
                }
            }

            return false;
        }

        private static int IndexOf(IReadOnlyList<Element> children, Element child)
        {
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i] == child)
                {
                    return i;
                }
            }

            return -1;
        }

        private static bool Paints(Element element, Vector2 point)
        {
            if (!element.Shown)
            {
                return false;
            }

            if (element.Image is { } image && image.Colour.A >= 200 && element.Opacity >= 0.9f && element.Contains(point))
            {
                return true;
            }

            foreach (var child in element.Children)
            {
                if (Paints(child, point))
                {
                    return true;
                }
            }

            return false;
        }

        private static void Collect(Element element, float opacity, Element? view, List<Element> into)
        {
            // The phrase is the app's own random pick, unlike the copy's: its cells are never
            // smaller than the least size, which the headless tests hold.
            if (!element.Shown || element.Name == "HangmanPhraseBoard")
            {
                return;
            }

            opacity *= element.Opacity;
            if (element.Text is { } text && opacity >= 0.9f && text.Colour.A >= 200 && text.Value.Any(c => char.IsUpper(c) || char.IsAsciiDigit(c))
                && (view is null || Inside(element, view)))
            {
                into.Add(element);
            }

            view = element.ScrollView is not null ? element : view;
            foreach (var child in element.Children)
            {
                Collect(child, opacity, view, into);
            }
        }

        private static Element? Modal(Element root)
        {
            if (!root.Shown)
            {
                return null;
            }

            if (root.Modal is not null)
            {
                return root;
            }

            foreach (var child in root.Children)
            {
                if (Modal(child) is { } found)
                {
                    return found;
                }
            }

            return null;
        }

        private static bool Within(Element element, Element ancestor)
        {
            for (var at = element; at is not null; at = at.Parent)
            {
                if (at == ancestor)
                {
                    return true;
                }
            }

            return false;
        }

        private static bool Inside(Element element, Element view)
        {
            var (a, b) = (element.WorldCentre, element.Size * element.WorldScale / 2);
            var (c, d) = (view.WorldCentre, view.Size * view.WorldScale / 2);
            return a.X - b.X >= c.X - d.X - 1 && a.X + b.X <= c.X + d.X + 1 && a.Y - b.Y >= c.Y - d.Y - 1 && a.Y + b.Y <= c.Y + d.Y + 1;
        }
    }
}
