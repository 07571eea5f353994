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
