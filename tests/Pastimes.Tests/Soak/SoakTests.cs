namespace Pastimes.Tests.Soak;

/// <summary>A short soak: a random player on every screen of the app must never meet an exception.</summary>
public sealed class SoakTests
{
    private const int Steps = 5_000;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_random_player_meets_no_exception(int seed)
    {
        var result = Pastimes.Bench.Soak.Run(Steps, seed);

        Assert.True(
            result.Exceptions == 0,
            $"Seed {seed} met {result.Exceptions} exceptions; replay it with: {Pastimes.Bench.Soak.ReplayCommand(Steps, seed)}\n{string.Join("\n", result.Failures)}");
        Assert.True(result.Loads.Count > 1, $"Seed {seed} never left the first screen.");
    }

    [Fact]
    public void The_runtime_s_own_caches_are_found_so_they_are_left_out_of_the_heap_growth()
    {
        // A cast between two types the process has never met, so the cast cache is surely in use.
        object boxed = new List<Version>();
        Assert.IsAssignableFrom<IReadOnlyCollection<Version>>(boxed);

        Assert.True(
            Pastimes.Bench.Soak.RuntimeCacheBytes() > 0,
            "The runtime's cast and call caches were not found; has the runtime renamed them?");
    }
}
