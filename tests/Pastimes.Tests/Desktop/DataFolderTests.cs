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
}
