using Pastimes.Desktop;
using Pastimes.Platform;
using Pastimes.Settings;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>The Windows package, <c>Pastimes.exe</c> as players download it, played under Wine: a tap, the back button, the keyboard, a category kept, a damaged font.</summary>
[Collection(WineCollection.Name)]
[Trait("Category", "Window")]
[Trait("Category", "Wine")]
public sealed class WineWindowTests(VirtualDisplay display, Wine wine) : IDisposable
{
    private const string PhraseLine = "hangmanPhrase = ";

    private readonly TempFolder _data = new();

    [SkippableFact]
    public void A_tap_opens_Settings_and_Menu_then_Escape_leave()
    {
        var menu = Layout.Of("Start Menu");
        var settings = Layout.Of("Settings");
        using var app = Open("Start Menu");
        app.WaitForIntro();

        app.Tap(menu["Settings"]);
        app.WaitForLog("Screen loaded: Settings", seconds: 5);
        app.Tap(settings["Menu"]);
        app.WaitForIntro(times: 2);
        app.Key("Escape");

        Assert.Equal(0, app.WaitForExit(seconds: 15));
    }

    [SkippableFact]
    public void The_mouses_back_button_is_the_back_key()
    {
        using var app = Open("Start Menu");
        app.WaitForLog("Screen loaded: Start Menu");

        app.ClickButton(8);

        Assert.Equal(0, app.WaitForExit(seconds: 15));
    }

    [SkippableFact]
    public void Noughts_and_crosses_played_from_the_keyboard_reaches_a_win()
    {
        var layout = Layout.Of("Noughts And Crosses");
        using var app = Open("Noughts And Crosses");
        app.WaitForLog(l => l.StartsWith("First frame after", StringComparison.Ordinal), "the first frame");

        // Wine makes the window the active one a moment after X gives it the focus, and keys sent
        // before that go nowhere, as on Windows before a window is activated. A player clicks into
        // a new window first: a click on the bare canvas activates it and moves nothing.
        app.Click(new System.Numerics.Vector2(-620, -340));

        // Down the modes to "P1 vs P2", then the squares by their digits: a row of crosses.
        app.Key("Tab");
        app.Key("Tab");
        app.Key("Return");
        app.WaitForLog("In StartGame. gamemodeString = P1 vs P2");
        string[] squares = ["Row 1 Cell 1", "Row 2 Cell 1", "Row 1 Cell 2", "Row 2 Cell 2", "Row 1 Cell 3"];
        foreach (var (digit, square) in new[] { "1", "4", "2", "5", "3" }.Zip(squares))
        {
            app.Key(digit);
            app.WaitForLog("In GameSquareClicked. squareName = " + square);
        }

        var marks = squares.Select((square, move) => (Square: square, Ink: move % 2 == 0 ? Theme.Cross : Theme.Nought)).ToList();
        var shot = app.ScreenshotShowing(s => marks.All(m => NoughtsAndCrossesWindowTests.InkAround(s, layout[m.Square], m.Ink)), "three crosses in a row over two noughts");

        // The win hands the focus to Play again, which starts the next game.
        app.Key("Return");
        app.WaitForLog(l => app.LogLines.Count(x => x == "In StartGame. gamemodeString = P1 vs P2") == 2, "a second game started by Play again");
    }

    [SkippableFact]
    public void A_Hangman_category_chosen_in_one_run_is_selected_in_the_next()
    {
        var layout = Layout.Of("Hangman");
        string chosen;
        using (var first = Open("Hangman"))
        {
            first.WaitForLog("Screen loaded: Hangman");
            first.WaitForLog(l => l.StartsWith("First frame after", StringComparison.Ordinal), "the first frame");

            // The screen picks a category of its own on a first start and saves it; a random one is
            // drawn until it differs. The app takes a screenshot asked for after a draw only once it
            // has handled the draw, and saved it.
            string? opening = null;
            Assert.True(Tools.WaitUntil(() => (opening = StoredCategory()) is not null, TimeSpan.FromSeconds(15)), "No category was saved on the first start");
            chosen = opening!;
            for (var draw = 0; draw < 8 && chosen == opening; draw++)
            {
                first.Click(layout["Choose Category"]);
                first.Click(layout["Random Category"]);
                first.Screenshot();
                chosen = StoredCategory()!;
            }

            Assert.NotEqual(opening, chosen);
            first.Process.Kill();
            first.Process.WaitForExit();
        }

        using var next = Open("Hangman");
        next.WaitForLog("Screen loaded: Hangman");
        next.WaitForLog(l => l.StartsWith("First frame after", StringComparison.Ordinal), "the first frame");
        next.Click(layout["Play"]);
        // The screen makes one phrase ready as it opens; Play draws the game's own.
        next.WaitForLog(_ => Phrases(next).Length >= 2, "the phrase of a game");

        Assert.Equal(chosen, StoredCategory());
        Assert.Contains(Phrases(next)[^1], File.ReadAllLines(Path.Combine(wine.PackageFolder, "HangmanPhrases", chosen)));
        Assert.Empty(Directory.GetFiles(_data.Path, "store.unreadable-*"));
    }

    [SkippableFact]
    public void A_damaged_font_falls_back_with_one_line_and_the_app_plays_on()
    {
        using var copy = new TempFolder();
        var launcher = Launcher;
        CopyFolder(wine.PackageFolder, copy.Path);
        var fonts = Directory.GetFiles(Path.Combine(copy.Path, "assets", "fonts"), "*.?tf");
        Assert.NotEmpty(fonts);
        foreach (var font in fonts)
        {
            var bytes = File.ReadAllBytes(font);
            File.WriteAllBytes(font, bytes[..(bytes.Length / 6)]);
        }

        using var app = Open("Start Menu", "--quit-after 4", launcher with { LeadingArguments = [Path.Combine(copy.Path, "Pastimes.exe")] });

        Assert.Equal(0, app.WaitForExit(seconds: 30));
        var complaints = app.LogLines.Where(l => l.StartsWith("Font is damaged", StringComparison.Ordinal)).ToList();
        Assert.Equal(fonts.Length, complaints.Count);
        Assert.Contains(app.LogLines, l => l.StartsWith("First frame after", StringComparison.Ordinal));
    }

    /// <summary>
    /// Links made from Linux, which Wine 8 shows as the files they lead to (a link to a file has no
    /// reparse point there, and a link to nothing is no file at all), in the data folder and among
    /// the phrases.
    /// </summary>
    [SkippableFact]
    public void Links_made_from_Linux_are_never_followed()
    {
        using var outside = new TempFolder();
        File.WriteAllText(outside["store.json"], "{\"hangmanSelectedCategory\": \"Planted\"}");
        File.WriteAllText(outside["log.txt"], "outside\n");
        File.WriteAllText(outside["passwd"], "ROOT X\n");

        // A lock linked to nothing: refused, and its target never made.
        var lockLink = Path.Combine(_data.Path, DataFolder.LockFileName);
        File.CreateSymbolicLink(lockLink, outside["made by the lock"]);
        var start = Launcher.StartInfo(display.Name, _data.Path, ["--quit-after", "3"]);
        var (exitCode, _, error) = Pastimes.Tests.Support.BuiltProgram.Run(start, TimeSpan.FromSeconds(60));
        Assert.True(exitCode == 4, $"exit {exitCode}: {error}");
        Assert.Contains("pastimes.lock is a link to nothing", error);
        Assert.False(File.Exists(outside["made by the lock"]));
        File.Delete(lockLink);

        // A linked log: never written through; its lines wait, said once on standard error.
        var logLink = Path.Combine(_data.Path, FileDebugLog.FileName);
        File.CreateSymbolicLink(logLink, outside["log.txt"]);
        using (var app = Open("Start Menu", "--quit-after 3"))
        {
            Assert.Equal(0, app.WaitForExit(seconds: 30));
            Assert.Contains("debug.log is a symbolic link", app.Errors);
        }

        Assert.Equal("outside\n", File.ReadAllText(outside["log.txt"]));
        File.Delete(logLink);

        // A linked store and a phrase file linked outside the app: neither read, and the first
        // save replaces the store's link with a file of its own.
        using var copy = new TempFolder();
        CopyFolder(wine.PackageFolder, copy.Path);
        var phrases = Path.Combine(copy.Path, "HangmanPhrases");
        File.WriteAllText(Path.Combine(phrases, "0 - List Of Phrase Categories"), "Linked\nKept\n");
        File.CreateSymbolicLink(Path.Combine(phrases, "Linked"), outside["passwd"]);
        File.WriteAllText(Path.Combine(phrases, "Kept"), "KEPT PHRASE\n");
        File.CreateSymbolicLink(Path.Combine(_data.Path, FileStore.FileName), outside["store.json"]);
        using (var app = Open("Hangman", "--quit-after 5", Launcher with { LeadingArguments = [Path.Combine(copy.Path, "Pastimes.exe")] }))
        {
            Assert.Equal(0, app.WaitForExit(seconds: 30));
            Assert.Contains(app.LogLines, l => l.StartsWith("Text resource HangmanPhrases/Linked refused, it is reached through a symbolic link", StringComparison.Ordinal));
            Assert.Contains(app.LogLines, l => l.StartsWith("The store file could not be read (it is a symbolic link", StringComparison.Ordinal));
            Assert.Contains(PhraseLine + "KEPT PHRASE", app.LogLines);
            Assert.DoesNotContain(PhraseLine + "ROOT X", app.LogLines);
        }

        Assert.Equal("{\"hangmanSelectedCategory\": \"Planted\"}", File.ReadAllText(outside["store.json"]));
        Assert.Equal(EntryKind.RegularFile, FileSystemEntry.KindOf(Path.Combine(_data.Path, FileStore.FileName)));
        Assert.Equal("Kept", StoredCategory());
    }

    public void Dispose() => _data.Dispose();

    private AppLauncher Launcher => wine.Launcher(display);

    private AppWindow Open(string screen, string extraArguments = "", AppLauncher? launcher = null) =>
        AppWindow.Open(display, screen, extraArguments: extraArguments, dataDirectory: _data.Path, launcher: launcher ?? Launcher);

    /// <summary>The category in the store, read from a copy: a store opened in the running app's folder would tidy away the save it is writing.</summary>
    private string? StoredCategory()
    {
        var stored = Path.Combine(_data.Path, FileStore.FileName);
        if (!File.Exists(stored))
        {
            return null;
        }

        using var copy = new TempFolder();
        File.Copy(stored, copy[FileStore.FileName]);
        return new FileStore(copy.Path, new CapturedLog(), new ManualClock()).Get(SaveLoad.hangmanSelectedCategoryKey);
    }

    private static string[] Phrases(AppWindow app) =>
        [.. app.LogLines.Where(static l => l.StartsWith(PhraseLine, StringComparison.Ordinal)).Select(static l => l[PhraseLine.Length..])];

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
