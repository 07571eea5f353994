using System.Diagnostics;
using Pastimes.Desktop;
using Pastimes.SaveLoop;
using Pastimes.Settings;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Desktop;

public sealed class StoreCrashTests
{
    private const int Kills = 60;

    [Fact]
    public void A_store_killed_while_saving_holds_one_whole_value_or_the_other()
    {
        using var folder = new TempFolder();
        var clock = new ManualClock();
        var first = new FileStore(folder.Path, new CapturedLog(), clock);
        first.Set(SaveLoopValues.Key, SaveLoopValues.A);
        first.Set(SaveLoad.hangmanRecentPhrasesKey, SaveLoopValues.PhraseFor(SaveLoopValues.A));
        first.Flush();

        for (var kill = 1; kill <= Kills; kill++)
        {
            using (var saver = Process.Start(BuiltProgram.StartInfo("Pastimes.SaveLoop", folder.Path))!)
            {
                Assert.Equal(SaveLoopValues.Saving, saver.StandardOutput.ReadLine());
                SpinFor(TimeSpan.FromMilliseconds(Random.Shared.NextDouble() * 20));
                saver.Kill();
                saver.WaitForExit();
            }

            var log = new CapturedLog();
            var store = new FileStore(folder.Path, log, clock);
            var value = store.Get(SaveLoopValues.Key);
            Assert.True(value == SaveLoopValues.A || value == SaveLoopValues.B, $"After kill {kill} the store held {Describe(value)}.");
            Assert.Equal(SaveLoopValues.PhraseFor(value), store.Get(SaveLoad.hangmanRecentPhrasesKey));
            Assert.Empty(log.Lines);
        }
    }

    [SkippableFact]
    public void Each_save_syncs_the_folder_after_its_rename()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The system calls are watched with strace.");
        Skip.If(!Window.Tools.OnPath("strace") && !MachineRequirement.RequiredByCi, "strace is not installed (apt-get install strace)");
        using var folder = new TempFolder();
        var trace = folder["trace.txt"];
        var saveLoop = BuiltProgram.StartInfo("Pastimes.SaveLoop", folder.Path);
        var start = BuiltProgram.StartInfo("strace", "-f", "-e", "trace=openat,rename,renameat,renameat2,fsync", "-o", trace, saveLoop.FileName, folder.Path);
        start.FileName = "strace";
        using (var traced = Process.Start(start)!)
        {
            Assert.Equal(SaveLoopValues.Saving, traced.StandardOutput.ReadLine());
            Thread.Sleep(300);

            // The saver is killed, not strace, so that strace writes out all it saw as it ends.
            var saver = File.ReadAllText($"/proc/{traced.Id}/task/{traced.Id}/children").Trim();
            using (var saverProcess = Process.GetProcessById(int.Parse(saver, System.Globalization.CultureInfo.InvariantCulture)))
            {
                saverProcess.Kill();
            }

            Assert.True(traced.WaitForExit(TimeSpan.FromSeconds(30)), "strace did not end");
        }

        // Each rename onto the store is followed by the folder opened and synced, before the next save begins.
        var calls = File.ReadAllLines(trace).Select(l => l[l.IndexOf(' ', StringComparison.Ordinal)..].TrimStart()).ToList();
        var renames = calls.FindAll(c => c.StartsWith("rename", StringComparison.Ordinal) && c.Contains($"\"{Path.Combine(folder.Path, FileStore.FileName)}\"") && c.EndsWith("= 0", StringComparison.Ordinal));
        Assert.True(renames.Count >= 2, "Too few saves were seen:\n" + string.Join("\n", calls.Take(50)));
        var at = 0;
        foreach (var rename in renames.SkipLast(1))
        {
            at = calls.IndexOf(rename, at);
            var opened = calls[at + 1];
            Assert.StartsWith($"openat(AT_FDCWD, \"{folder.Path}\", O_RDONLY", opened);
            var fd = opened[(opened.LastIndexOf('=') + 2)..];
            Assert.Equal($"fsync({fd})", calls[at + 2].Split(' ')[0]);
        }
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

    private static string Describe(string? value) =>
        value is null ? "nothing" : $"{value.Length} characters starting '{value[..Math.Min(10, value.Length)]}'";
}
