/*
 * Runs the random player from several seeds and checks the measuring tools the soak relies on. The
 * player test turns a run's result into a pass or a failure message that carries the commands to
 * replay it. The other tests feed known input to the helpers: the search for the runtime's caches,
 * the grouping of heap readings, and the log that sorts lines into loads, errors and sound events.
 */
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Soak;

/// <summary>A short soak: a random player on every screen of the app must never meet an exception.</summary>
public sealed class SoakTests
{
    private const int Steps = 5_000;

    /// <summary>Four seeds, counted from <see cref="TestSeed.Base"/>: 1 to 4 unless it is set.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_random_player_meets_no_exception(int run)
    {
        // Rows are offsets, so moving the base gives four other neighbouring seeds, and the
        // message names the one that failed.
        var seed = TestSeed.Base + run;
        var result = Pastimes.Tests.Support.Soak.Run(Steps, seed);

        var replay = $"replay the seed with: {Pastimes.Tests.Support.Soak.ReplayCommand(Steps, seed)}\nor this test with the same seeds: {TestSeed.Replay(nameof(A_random_player_meets_no_exception))}";
        Assert.True(
            result.Exceptions == 0,
            $"Seed {seed} met {result.Exceptions} exceptions; {replay}\n{string.Join("\n", result.Failures)}");
        // A player stuck on one screen would meet no exceptions either, so a run must have loaded
        // more than one to count.
        Assert.True(result.Loads.Count > 1, $"Seed {seed} never left the first screen; {replay}");
    }

    [Fact]
    public void The_runtime_s_own_caches_are_found_so_they_are_left_out_of_the_heap_growth()
    {
        // A cast between two types the process has never met, so the cast cache is surely in use.
        object boxed = new List<Version>();
        Assert.IsAssignableFrom<IReadOnlyCollection<Version>>(boxed);

        Assert.True(
            Pastimes.Tests.Support.Soak.RuntimeCacheBytes() > 0,
            "The runtime's cast and call caches were not found; has the runtime renamed them?");
    }

    /// <summary>
    /// Ends of groups are rounded down: 98 readings end their groups at 9, 19, 29, 39, 49, 58 and
    /// so on to 98, so sizes differ by one. With 101 the last group takes 11. Fewer than ten
    /// readings give one group each.
    /// </summary>
    [Theory]
    [InlineData(98, 10)]
    [InlineData(100, 10)]
    [InlineData(101, 10)]
    [InlineData(5, 5)]
    public void The_readings_fall_into_tenths_each_read_as_its_least(int readings, int groups)
    {
        // The readings fall steadily, so the least of a group is its last one. For 98 readings the
        // first group is 1000 down to 992, and 992 is expected.
        var heap = Enumerable.Range(0, readings).Select(i => (long)(1000 - i)).ToArray();

        var tenths = Pastimes.Tests.Support.SoakResult.Tenths(heap);

        Assert.Equal(groups, tenths.Length);
        Assert.Equal(heap[^1], tenths[^1]);
        Assert.Equal(Enumerable.Range(0, groups).Select(g => heap[((g + 1) * readings / groups) - 1]), tenths);
    }

    [Fact]
    public void Errors_the_game_catches_and_loads_by_the_heap_tours_are_counted_apart()
    {
        var log = new Pastimes.Tests.Support.Soak.RecentLog();

        log.Write("Screen loaded: Hangman");
        log.Touring = true;
        log.Write("Screen loaded: Hangman");
        log.Write("Screen loaded: Settings");
        log.Touring = false;
        log.Write("Error reading gameBoardCellsP2[3,12]");
        log.Write("In Update. Error during UpdateBoards()");
        log.Write("hangmanPhrase = ERROR READING");

        // The desktop's parts catch theirs too; a device that is missing is no error, only silence.
        log.Write("The store could not be saved to /data/store.json: No space left on device");
        log.Write("The store file could not be read ('}' is invalid); it was moved to /data/store.unreadable-1.json and the store starts empty.");
        log.Write("Text resource HangmanPhrases/Space could not be read: Input/output error");
        log.Write("Text resource HangmanPhrases/Space refused, it is larger than 512 KB.");
        log.Write("No audio device: playing silently");
        log.Write("The sound device did not close within 2 s: leaving without it");

        // The Hangman load before the tour and the one during it go to separate counts, so each
        // reads 1. Settings was loaded only while touring.
        Assert.Equal(new Dictionary<string, int> { ["Hangman"] = 1 }, log.Loads);
        Assert.Equal(new Dictionary<string, int> { ["Hangman"] = 1, ["Settings"] = 1 }, log.TourLoads);
        Assert.Equal(5, log.GuardedErrors);
        Assert.Equal(["No audio device: playing silently", "The sound device did not close within 2 s: leaving without it"], log.SoundLines);
    }
}
