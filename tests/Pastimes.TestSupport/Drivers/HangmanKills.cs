using System.Diagnostics;
using System.Numerics;
using Pastimes.Desktop;
using Pastimes.Settings;

namespace Pastimes.Tests.Support;

/// <summary>Where in a save a kill landed, as the data folder shows it afterwards.</summary>
public enum KillLanding
{
    /// <summary>The store is as the save before left it and no new file was begun.</summary>
    BeforeTheWrite,

    /// <summary>A half-made save was left beside the store.</summary>
    DuringTheWrite,

    /// <summary>The new store had taken the old one's name.</summary>
    AfterTheRename,
}

/// <summary>One launch: which of its saves it was killed in, how long after that save began, where that landed, and what the next start found wrong (null: nothing).</summary>
public sealed record HangmanKill(int Number, int Save, double DelayMilliseconds, KillLanding Landing, string? Fault);

/// <summary>What a run of kills found.</summary>
public sealed record HangmanKillsResult(int Seed, IReadOnlyList<HangmanKill> Kills)
{
    public IEnumerable<string> Faults => Kills.Where(static k => k.Fault is not null).Select(static k => $"kill {k.Number} (save {k.Save}, {k.DelayMilliseconds:0.000} ms after it began, {k.Landing}): {k.Fault}");

    public int Landed(KillLanding landing) => Kills.Count(k => k.Landing == landing);
}

/// <summary>
/// The real app killed outright (SIGKILL) in the middle of its saves, launch after launch on one
/// data folder, while a player plays Hangman in its window: typing whole alphabets, playing again,
/// drawing random categories. Each launch is killed a moment after the debug-log line that begins
/// its first, second or third save (echoed to standard error with --verbose); the seed draws which
/// save and the moment, spread evenly on a log scale from <see cref="ShortestDelayMilliseconds"/> to
/// <see cref="LongestDelayMilliseconds"/> (a save takes about a millisecond here, a process's first
/// several, its code running for the first time), so the kills land before, inside and after the
/// write. After each kill the store is opened as the next start opens it, and must hold whole values:
/// a category from the list and phrases from the shipped files, with nothing set aside as unreadable.
/// </summary>
public sealed class HangmanKills(string display, string appDll, IReadOnlyDictionary<string, Vector2> buttons)
{
    public const double ShortestDelayMilliseconds = 0.05;
    public const double LongestDelayMilliseconds = 20;

    /// <summary>The buttons the player presses, by element name.</summary>
    public static readonly string[] ButtonNames = ["Play", "Play Again", "Home", "Choose Category", "Random Category"];

    private const int Width = 1280;
    private const int Height = 720;
    private static readonly TimeSpan SaveWithin = TimeSpan.FromSeconds(60);

    public static string ReplayCommand(int kills, int seed) =>
        $"dotnet run -c Release --project bench/Pastimes.Bench -- hangman-kills --kills {kills} --seed {seed}";

    /// <param name="progress">Told each kill as it is checked.</param>
    public HangmanKillsResult Run(int kills, int seed, string dataDirectory, Action<HangmanKill>? progress = null)
    {
        var phrasesFolder = Path.Combine(Path.GetDirectoryName(appDll)!, "HangmanPhrases");
        var categories = File.ReadAllLines(Path.Combine(phrasesFolder, "0 - List Of Phrase Categories")).ToHashSet(StringComparer.Ordinal);
        var phrases = categories.SelectMany(c => File.ReadAllLines(Path.Combine(phrasesFolder, c))).ToHashSet(StringComparer.Ordinal);
        var random = new Random(seed);
        var results = new List<HangmanKill>();
        for (var number = 1; number <= kills; number++)
        {
            var save = random.Next(1, 4);
            var delay = ShortestDelayMilliseconds * Math.Pow(LongestDelayMilliseconds / ShortestDelayMilliseconds, random.NextDouble());
            var (landing, fault) = KillOnce(dataDirectory, save, delay, new Random(random.Next()));
            fault ??= CheckNextStart(dataDirectory, categories, phrases);
            var kill = new HangmanKill(number, save, delay, landing, fault);
            results.Add(kill);
            progress?.Invoke(kill);
        }

        return new HangmanKillsResult(seed, results);
    }

    /// <summary>One launch, killed the given time after the given save began; where the kill landed, or why there was none.</summary>
    private (KillLanding Landing, string? Fault) KillOnce(string dataDirectory, int save, double delayMilliseconds, Random player)
    {
        var storePath = Path.Combine(dataDirectory, FileStore.FileName);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in new[] { appDll, "--data-dir", dataDirectory, "--screen", "Hangman", "--window", $"{Width}x{Height}", "--verbose" })
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");

        using var app = new Process { StartInfo = start };
        using var firstFrame = new ManualResetEventSlim();
        using var killed = new ManualResetEventSlim();
        var saves = 0;
        byte[]? storeBefore = null;
        app.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == FileStore.SavingLine && ++saves == save)
            {
                // The save before this one is whole by now: what this one would replace. Read as the
                // save begins, in far less time than its write takes to reach the disk.
                storeBefore = File.Exists(storePath) ? File.ReadAllBytes(storePath) : null;
                SpinFor(delayMilliseconds);
                KillQuietly(app);
                killed.Set();
            }
            else if (e.Data?.StartsWith("First frame after", StringComparison.Ordinal) == true)
            {
                firstFrame.Set();
            }
        };
        app.OutputDataReceived += static (_, _) => { };
        app.Start();
        app.BeginErrorReadLine();
        app.BeginOutputReadLine();

        using var stop = new CancellationTokenSource();
        var playing = Task.Run(() => Play(app, firstFrame, player, stop.Token));
        var waited = Stopwatch.StartNew();
        while (!killed.Wait(50) && !app.HasExited && waited.Elapsed < SaveWithin)
        {
        }

        var came = killed.IsSet;
        var endedByItself = !came && app.HasExited;
        KillQuietly(app);
        app.WaitForExit();
        stop.Cancel();
        playing.Wait();
        if (!came)
        {
            var end = endedByItself ? "the app ended by itself with exit code " + app.ExitCode : "the wait ran out";
            return (KillLanding.BeforeTheWrite, $"save {save} never began: {saves} saves in {waited.Elapsed.TotalSeconds:0} s, then {end}");
        }

        if (Directory.EnumerateFiles(dataDirectory, FileStore.FileName + ".*" + FileStore.TempSuffix).Any())
        {
            return (KillLanding.DuringTheWrite, null);
        }

        var storeAfter = File.Exists(storePath) ? File.ReadAllBytes(storePath) : null;
        var same = storeBefore is null ? storeAfter is null : storeAfter is not null && storeBefore.AsSpan().SequenceEqual(storeAfter);
        return (same ? KillLanding.BeforeTheWrite : KillLanding.AfterTheRename, null);
    }

    /// <summary>The store opened as the next start opens it (which also tidies away a half-made save); null when all is whole.</summary>
    private static string? CheckNextStart(string dataDirectory, HashSet<string> categories, HashSet<string> phrases)
    {
        var log = new CapturedLog();
        var store = new FileStore(dataDirectory, log, new SystemClock());
        var category = store.Get(SaveLoad.hangmanSelectedCategoryKey);
        var recent = store.Get(SaveLoad.hangmanRecentPhrasesKey);
        if (log.Lines.Count > 0)
        {
            return "the store could not be read: " + string.Join(" | ", log.Lines);
        }

        if (Directory.EnumerateFileSystemEntries(dataDirectory, "store.unreadable-*").Any())
        {
            return "a store was set aside as unreadable";
        }

        if (category is not null && !categories.Contains(category))
        {
            return $"the category is '{category}'";
        }

        var strange = (recent?.Split('&') ?? []).FirstOrDefault(p => p.Length > 0 && !phrases.Contains(p));
        return strange is null ? null : $"a recent phrase is '{strange}'";
    }

    /// <summary>Plays until stopped or the app is gone: a game typed letter by letter, then another, or a new category at random.</summary>
    private void Play(Process app, ManualResetEventSlim firstFrame, Random random, CancellationToken stop)
    {
        var environment = new Dictionary<string, string> { ["DISPLAY"] = display };
        try
        {
            if (!firstFrame.Wait(SaveWithin, stop) || app.HasExited)
            {
                return;
            }
        }
        catch (OperationCanceledException)
        {
            // Killed before its first frame.
            return;
        }

        var found = Processes.Run("xdotool", $"search --onlyvisible --pid {app.Id}", environment);
        if (found.ExitCode != 0 || found.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries) is not [var window, ..])
        {
            return;
        }

        window = window.Trim();

        // Clicks that don't wait on the window: it may be gone at any moment.
        void Click(string name)
        {
            var at = buttons[name];
            var x = (int)((Width / 2f) + at.X);
            var y = (int)((Height / 2f) - at.Y);
            Processes.Run("xdotool", $"mousemove --window {window} {x} {y} mousedown 1 sleep 0.08 mouseup 1 sleep 0.04", environment);
        }

        Click("Play");
        while (!stop.IsCancellationRequested && !app.HasExited)
        {
            Processes.Run("xdotool", $"key --window {window} {string.Join(' ', "abcdefghijklmnopqrstuvwxyz".OrderBy(_ => random.Next()))}", environment);
            if (random.Next(2) == 0)
            {
                Click("Play Again");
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

    private static void KillQuietly(Process app)
    {
        try
        {
            app.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    /// <summary>A busy wait: the scheduler's sleeps are far coarser than a save.</summary>
    private static void SpinFor(double milliseconds)
    {
        var until = Stopwatch.GetTimestamp() + (long)(milliseconds * Stopwatch.Frequency / 1000);
        while (Stopwatch.GetTimestamp() < until)
        {
            Thread.SpinWait(20);
        }
    }
}
