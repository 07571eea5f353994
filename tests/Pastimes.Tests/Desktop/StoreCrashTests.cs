/*
 * Checks that a FileStore keeps whole saves when its process is killed. One test starts the
 * Pastimes.SaveLoop program again and again on the same folder, kills it at a random moment and
 * reads the store back. Another runs that program under strace and looks for the folder's sync
 * after a rename. Syscalls turns the trace into whole calls for that check, and has a test of its
 * own on a small made-up trace.
 */
using System.Diagnostics;
using Pastimes.Desktop;
using Pastimes.SaveLoop;
using Pastimes.Settings;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Desktop;

public sealed class StoreCrashTests
{
    /// <summary>
    /// The rounds share one folder, so each saver starts from whatever the last kill left behind.
    /// </summary>
    private const int Kills = 60;

    [Fact]
    public void A_store_killed_while_saving_holds_one_whole_value_or_the_other()
    {
        using var folder = new TempFolder();
        var clock = new ManualClock();
        var first = new FileStore(folder.Path, new CapturedLog(), clock);
        // A whole pair of entries is flushed first, so a kill that lands before the saver's first
        // save still finds a valid store.
        first.Set(SaveLoopValues.Key, SaveLoopValues.A);
        first.Set(SaveLoad.hangmanRecentPhrasesKey, SaveLoopValues.PhraseFor(SaveLoopValues.A));
        first.Flush();

        // Where each kill lands is drawn from the tests' seed.
        var random = TestSeed.For(stream: 60);
        // Goes into the failure messages, since a failure depends on where the random kills
        // landed.
        var replay = TestSeed.Replay(nameof(A_store_killed_while_saving_holds_one_whole_value_or_the_other));
        for (var kill = 1; kill <= Kills; kill++)
        {
            using (var saver = Process.Start(BuiltProgram.StartInfo("Pastimes.SaveLoop", folder.Path))!)
            {
                // Blocks until the saver says it is saving, so the delay below is not spent on the
                // program's start.
                Assert.Equal(SaveLoopValues.Saving, saver.StandardOutput.ReadLine());
                // Between 0 and 20 ms, so that kills land at different points of a save.
                SpinFor(TimeSpan.FromMilliseconds(random.NextDouble() * 20));
                saver.Kill();
                // Kill only asks for the end; the store must not be read until the process is
                // gone.
                saver.WaitForExit();
            }

            // A new log and a new store each round: the values come from disk, and any line logged
            // belongs to this kill.
            var log = new CapturedLog();
            var store = new FileStore(folder.Path, log, clock);
            var value = store.Get(SaveLoopValues.Key);
            Assert.True(value == SaveLoopValues.A || value == SaveLoopValues.B, $"After kill {kill} the store held {Describe(value)}; {replay}");
            // The phrase is derived from the value, so a mismatch shows that the two entries were
            // not saved together.
            Assert.True(SaveLoopValues.PhraseFor(value) == store.Get(SaveLoad.hangmanRecentPhrasesKey), $"After kill {kill} the two entries came from different saves; {replay}");
            Assert.True(log.Lines.Count == 0, $"After kill {kill}: {string.Join('\n', log.Lines)}; {replay}");
        }
    }

    [SkippableFact]
    public void Each_save_syncs_the_folder_after_its_rename()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The system calls are watched with strace.");
        // Where CI requires the tool the test is not skipped, so a missing strace shows up as a
        // failure.
        Skip.If(!Tools.OnPath("strace") && !MachineRequirement.RequiredByCi, "strace is not installed (apt-get install strace)");
        using var folder = new TempFolder();
        var trace = folder["trace.txt"];
        var saveLoop = BuiltProgram.StartInfo("Pastimes.SaveLoop", folder.Path);
        // With -f strace follows the program's threads and starts each line with a thread id,
        // which Syscalls relies on. StartInfo is used for its arguments, and FileName is then set
        // to plain strace.
        var start = BuiltProgram.StartInfo("strace", "-f", "-e", "trace=openat,rename,renameat,renameat2,fsync", "-o", trace, saveLoop.FileName, folder.Path);
        start.FileName = "strace";
        using (var traced = Process.Start(start)!)
        {
            Assert.Equal(SaveLoopValues.Saving, traced.StandardOutput.ReadLine());
            // The last rename is left out of the check below, so three seen here leave at least
            // two to examine.
            Assert.True(
                Tools.WaitUntil(() => File.ReadLines(trace).Count(l => l.Contains("rename", StringComparison.Ordinal) && l.Contains(FileStore.FileName, StringComparison.Ordinal)) >= 3, TimeSpan.FromSeconds(30)),
                "strace saw fewer than three saves");

            // The saver is killed, not strace, so that strace writes out all it saw as it ends.
            var saver = File.ReadAllText($"/proc/{traced.Id}/task/{traced.Id}/children").Trim();
            using (var saverProcess = Process.GetProcessById(int.Parse(saver, System.Globalization.CultureInfo.InvariantCulture)))
            {
                saverProcess.Kill();
            }

            Assert.True(traced.WaitForExit(TimeSpan.FromSeconds(30)), "strace did not end");
        }

        // Each rename onto the store is followed, on the thread that saves, by the folder opened and synced before the next save begins.
        var calls = Syscalls(File.ReadAllLines(trace));
        var store = $"\"{Path.Combine(folder.Path, FileStore.FileName)}\"";
        // Only renames that name the store's full path and returned 0 count as saves.
        var renames = calls.FindAll(c => c.Call.StartsWith("rename", StringComparison.Ordinal) && c.Call.Contains(store, StringComparison.Ordinal) && c.Call.EndsWith("= 0", StringComparison.Ordinal));
        Assert.True(renames.Count >= 2, "Too few saves were seen:\n" + string.Join("\n", calls.Take(50)));
        // Other threads' calls may fall between a rename and its sync, so the steps are looked for
        // on the saving thread alone.
        var saving = calls.FindAll(c => c.Thread == renames[0].Thread);
        var at = 0;
        // The kill may have come between the last rename and its sync, so that one is not judged.
        foreach (var rename in renames.SkipLast(1))
        {
            at = saving.IndexOf(rename, at);
            var opened = saving[at + 1].Call;
            Assert.StartsWith($"openat(AT_FDCWD, \"{folder.Path}\", O_RDONLY", opened);
            // The descriptor is the text after the last equals sign: a call ending in "= 51" gives
            // "51", and the next call must then be fsync(51).
            var fd = opened[(opened.LastIndexOf('=') + 2)..];
            Assert.Equal($"fsync({fd})", saving[at + 2].Call.Split(' ')[0]);
        }
    }

    [Fact]
    public void Calls_that_another_thread_interrupts_are_read_whole()
    {
        string[] trace =
        [
            "101 rename(\"/d/store.tmp\", \"/d/store.json\") = 0",
            "101 fsync(51 <unfinished ...>",
            "102 openat(AT_FDCWD, \"/x\", O_RDONLY) = 7",
            "101 <... fsync resumed>) = 0",
        ];

        // The joined fsync stands after thread 102's openat, because a cut call takes its place
        // where it resumed.
        Assert.Equal(
            [(101, "rename(\"/d/store.tmp\", \"/d/store.json\") = 0"), (102, "openat(AT_FDCWD, \"/x\", O_RDONLY) = 7"), (101, "fsync(51) = 0")],
            Syscalls(trace));
    }

    /// <summary>
    /// strace's lines of <c>-f</c>, each a thread's id and its call, with a call that another
    /// thread's line cut in two ("unfinished", then "resumed") put back together where it ended.
    /// </summary>
    private static List<(int Thread, string Call)> Syscalls(IEnumerable<string> lines)
    {
        const string Unfinished = " <unfinished ...>";
        var calls = new List<(int Thread, string Call)>();
        // First halves waiting for their ends, by thread id. One per thread is enough, as a thread
        // makes one system call at a time.
        var started = new Dictionary<int, string>();
        foreach (var line in lines)
        {
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            // A line that does not begin with a thread id is passed over.
            if (space < 0 || !int.TryParse(line[..space], System.Globalization.CultureInfo.InvariantCulture, out var thread))
            {
                continue;
            }

            var call = line[(space + 1)..].TrimStart();
            if (call.EndsWith(Unfinished, StringComparison.Ordinal))
            {
                started[thread] = call[..^Unfinished.Length];
            }
            else if (call.StartsWith("<... ", StringComparison.Ordinal) && started.Remove(thread, out var start))
            {
                // The kept "fsync(51" and the rest after "resumed>", which is ") = 0", give
                // "fsync(51) = 0".
                calls.Add((thread, start + call[(call.IndexOf("resumed>", StringComparison.Ordinal) + "resumed>".Length)..]));
            }
            else
            {
                calls.Add((thread, call));
            }
        }

        return calls;
    }

    /// <summary>A busy wait, for kills finer than the scheduler's sleep.</summary>
    private static void SpinFor(TimeSpan span)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < span)
        {
            Thread.SpinWait(100);
        }
    }

    /// <summary>
    /// Keeps failure messages short: a length and at most ten characters, with null and shorter
    /// values allowed for.
    /// </summary>
    private static string Describe(string? value) =>
        value is null ? "nothing" : $"{value.Length} characters starting '{value[..Math.Min(10, value.Length)]}'";
}
