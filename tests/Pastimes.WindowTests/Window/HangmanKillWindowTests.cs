/*
 * Runs the kill routine against the built app on a virtual display, then checks that no kill left
 * a fault and that at least one landed after its save had begun to write. The collection at the
 * end supplies the display as a fixture.
 */
using System.Globalization;
using Pastimes.Tests.Support;
using Xunit.Abstractions;

namespace Pastimes.Tests.Window;

/// <summary>
/// The real app killed outright in the middle of its saves while Hangman saves its category and its
/// recent phrases: a short run of <see cref="HangmanKills"/> (the bench's hangman-kills runs 100).
/// </summary>
[Collection(HangmanKillCollection.Name)]
[Trait("Category", "Window")]
public sealed class HangmanKillWindowTests(VirtualDisplay display, ITestOutputHelper output) : IDisposable
{
    private const int Kills = 12;

    private readonly TempFolder _data = new();

    [SkippableFact]
    public void Killed_while_saving_the_next_start_finds_whole_saved_values()
    {
        display.Require();
        var layout = Layout.Of("Hangman");
        var buttons = HangmanKills.ButtonNames.ToDictionary(name => name, name => layout[name]);
        var seed = TestSeed.Of(stream: 7);
        var kills = new HangmanKills(display.Name, Path.Combine(AppContext.BaseDirectory, "Pastimes.dll"), buttons);

        var result = kills.Run(Kills, seed, _data.Path, kill => output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"kill {kill.Number}: save {kill.Save}, +{kill.DelayMilliseconds:0.000} ms, {kill.Landing}")));

        // Both failure messages carry this, so a failed run can be repeated here or from the bench
        // with the same kill count and seed.
        var replay = $"{TestSeed.Replay(nameof(Killed_while_saving_the_next_start_finds_whole_saved_values))}; the same draws from the bench: {HangmanKills.ReplayCommand(Kills, seed)}";
        Assert.True(!result.Faults.Any(), $"{string.Join('\n', result.Faults)}\n{replay}");
        // With all 12 kills before the write, the fault check above would pass without testing an
        // interrupted save, so at most 11 may land there.
        Assert.True(
            result.Landed(KillLanding.BeforeTheWrite) < Kills,
            $"Every kill landed before its save began to write, so none cut a save short; {replay}");
    }

    public void Dispose() => _data.Dispose();
}

[CollectionDefinition(Name)]
[TakesLong(seconds: 30)]
public sealed class HangmanKillCollection : ICollectionFixture<VirtualDisplay>
{
    /// <summary>
    /// xunit pairs the test class with its fixture by this string; without a match, the display
    /// constructor argument can't be resolved.
    /// </summary>
    public const string Name = "Hangman kills";
}
