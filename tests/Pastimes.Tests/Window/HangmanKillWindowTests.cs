/*
 * Plays, kills and inspects the app 100 times over one data folder, so each start also loads what
 * the kill before it left behind. In a round, Play clicks and types through xdotool on a
 * background task while the test thread sleeps for a random time and then kills the process. A new
 * FileStore then reads the folder, and the category and recent phrases must be absent or match the
 * phrase files shipped with the tests. A final count of changed values shows whether the kills had
 * saves to interrupt.
 */
using Pastimes.Bench;
using Pastimes.Desktop;
using Pastimes.Settings;
using Pastimes.Shell;
using Pastimes.Tests.Support;
using Xunit.Abstractions;

namespace Pastimes.Tests.Window;

/// <summary>The real app killed outright, again and again, while Hangman saves its category and its recent phrases.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class HangmanKillWindowTests(VirtualDisplay display, ITestOutputHelper output) : IDisposable
{
    private const int Kills = 100;

    private readonly TempFolder _data = new();

    [SkippableFact]
    public void Killed_while_saving_the_next_start_finds_whole_saved_values()
    {
        display.Require();
        var layout = Layout.Of("Hangman");
        var phrasesFolder = Path.Combine(AppContext.BaseDirectory, "HangmanPhrases");
        var categories = File.ReadAllLines(Path.Combine(phrasesFolder, "0 - List Of Phrase Categories"));
        var phrases = categories.SelectMany(c => File.ReadAllLines(Path.Combine(phrasesFolder, c))).ToHashSet(StringComparer.Ordinal);
        var random = new Random(Environment.TickCount);
        var saved = 0;
        string? last = null;

        for (var kill = 1; kill <= Kills; kill++)
        {
            using (var app = AppWindow.Open(display, "Hangman", dataDirectory: _data.Path))
            {
                // The random delay counts from the first drawn frame, so slow starts do not use it
                // up.
                app.WaitForLog(l => l.StartsWith("First frame after", StringComparison.Ordinal), "the first frame");
                using var stop = new CancellationTokenSource();
                var player = Task.Run(() => Play(app, display.Name, layout, new Random(random.Next()), stop.Token));
                Thread.Sleep(random.Next(300, 3000));
                app.Process.Kill();
                // The store below is opened on files that the dead process can no longer change.
                app.Process.WaitForExit();
                // Stopping the player only after the kill keeps input coming up to the moment of
                // death. Wait then returns normally, because Play swallows the errors of a
                // vanished window.
                stop.Cancel();
                player.Wait();
            }

            var log = new CapturedLog();
            // A new store each round has to load from disk; an empty log afterwards means that it
            // reported nothing while reading.
            var store = new FileStore(_data.Path, log, new ManualClock());
            var category = store.Get(SaveLoad.hangmanSelectedCategoryKey);
            var recent = store.Get(SaveLoad.hangmanRecentPhrasesKey);
            Assert.True(log.Lines.Count == 0, $"After kill {kill}: {string.Join('\n', log.Lines)}");
            Assert.Empty(Directory.GetFiles(_data.Path, "store.unreadable-*"));
            // Null passes, since a kill may land before the first save.
            Assert.True(category is null || categories.Contains(category), $"After kill {kill} the category is '{category}'.");
            // Empty pieces pass: "A&B&" splits into "A", "B" and "".
            Assert.All(recent?.Split('&') ?? [], p => Assert.True(p.Length == 0 || phrases.Contains(p), $"After kill {kill} a recent phrase is '{p}'."));
            // Null joins as empty text, while last starts as null, so the first round counts as a
            // change even with nothing saved.
            if (category + recent != last)
            {
                saved++;
                last = category + recent;
            }
        }

        output.WriteLine($"{Kills} kills survived; the saved values changed between {saved} of them.");
        // Kills / 4 is 25, so at least 26 rounds must have changed something.
        Assert.True(saved > Kills / 4, $"Only {saved} of {Kills} runs saved anything new: the kills did not land among saves.");
    }

    public void Dispose() => _data.Dispose();

    /// <summary>Plays until stopped: a game typed letter by letter, then another, or a new category at random.</summary>
    private static void Play(AppWindow app, string display, Layout layout, Random random, CancellationToken stop)
    {
        // Clicks that don't wait on the window: it may be gone at any moment.
        var environment = new Dictionary<string, string> { ["DISPLAY"] = display };
        void Click(string name)
        {
            var at = app.ToWindow(layout[name]);
            Processes.Run("xdotool", $"mousemove --window {app.WindowId} {(int)at.X} {(int)at.Y} mousedown 1 sleep 0.08 mouseup 1 sleep 0.04", environment);
        }

        try
        {
            Click("Play");
            // The token is read only between games; a click sequence already begun runs on until
            // it ends or throws.
            while (!stop.IsCancellationRequested)
            {
                // Each letter is typed once, in random order, so the player needs no knowledge of
                // the phrase.
                Processes.Run("xdotool", $"key --window {app.WindowId} {string.Join(' ', "abcdefghijklmnopqrstuvwxyz".OrderBy(_ => random.Next()))}", environment);
                if (random.Next(2) == 0)
                {
                    Click(GameScreenChrome.PlayAgainName);
                }
                else
                {
                    Click("Home");
                    Click("Choose Category");
                    Click("Random Category");
                    Click("Play");
                }
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The app was killed under the player's hands.
        }
    }
}
