/*
 * Checks how SaveLoad.UpdateGameTime adds the whole seconds since timeOfLastSave to the play-time
 * counter and then moves that time to now. The counter and the time are static fields of
 * LevelMananger, and a manual clock decides how much time passes.
 */
using Pastimes.Settings;
using Pastimes.Shell;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Settings;

public sealed class PlayTimeTests
{
    private readonly ManualClock _clock = new();

    /// <summary>
    /// xUnit creates a new instance for each case, so this clears the static values and connects a
    /// fresh store and clock every time.
    /// </summary>
    public PlayTimeTests()
    {
        StartUpValues.Reset();
        SaveLoad.Connect(new MemoryStore(), _clock);
    }

    /// <summary>
    /// Fractions are dropped, so 59.9 seconds add 59. A clock set back by 5 seconds adds nothing,
    /// yet timeOfLastSave still follows it.
    /// </summary>
    [Theory]
    [InlineData(59_900, 59)]
    [InlineData(61_000, 61)]
    [InlineData(185_000, 185)]
    [InlineData(3_600_000, 3600)]
    [InlineData(-5_000, 0)]
    public void The_counter_gains_the_whole_seconds_since_it_was_last_brought_up_to_date(int milliseconds, int seconds)
    {
        LevelMananger.timeOfLastSave = _clock.Now;
        LevelMananger.gameTimeInSeconds = 100;
        _clock.Advance(TimeSpan.FromMilliseconds(milliseconds));

        SaveLoad.UpdateGameTime();

        Assert.Equal(100 + seconds, LevelMananger.gameTimeInSeconds);
        Assert.Equal(_clock.Now, LevelMananger.timeOfLastSave);
    }

    [Fact]
    public void A_counter_never_started_gains_nothing_and_starts_now()
    {
        SaveLoad.UpdateGameTime();

        Assert.Equal(0, LevelMananger.gameTimeInSeconds);
        Assert.Equal(_clock.Now, LevelMananger.timeOfLastSave);
    }

    [Fact]
    public void Two_updates_count_each_stretch_once()
    {
        LevelMananger.timeOfLastSave = _clock.Now;
        _clock.Advance(TimeSpan.FromSeconds(90.5));
        SaveLoad.UpdateGameTime();
        _clock.Advance(TimeSpan.FromSeconds(30.7));
        SaveLoad.UpdateGameTime();

        // Each stretch is cut separately: 90.5 gives 90 and 30.7 gives 30, so the sum is 120
        // although 121.2 seconds passed.
        Assert.Equal(120, LevelMananger.gameTimeInSeconds);
    }
}
