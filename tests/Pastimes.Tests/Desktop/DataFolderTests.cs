using Pastimes.Desktop;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Desktop;

public sealed class DataFolderTests
{
    [LinuxFact("Only Linux keeps application data under XDG_DATA_HOME.")]
    public void The_data_folder_follows_XDG_DATA_HOME_even_before_it_exists()
    {
        using var folder = new TempFolder();
        var dataHome = folder["fresh account"];
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome);

            Assert.Equal(Path.Combine(dataHome, "Pastimes"), DataFolder.Default());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }

    [Fact]
    public void One_claim_holds_a_folder_at_a_time()
    {
        using var folder = new TempFolder();

        Assert.True(DataFolder.TryClaim(folder.Path, out var first));
        Assert.NotNull(first);
        Assert.False(DataFolder.TryClaim(folder.Path, out var second));
        Assert.Null(second);

        first.Dispose();
        Assert.True(DataFolder.TryClaim(folder.Path, out var again));
        Assert.NotNull(again);
        again.Dispose();
    }

    [Fact]
    public void A_folder_that_cannot_be_locked_does_not_stop_the_game()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder["blocked"], "");

        Assert.True(DataFolder.TryClaim(folder["blocked"], out var claim));
        Assert.Null(claim);
    }
}
