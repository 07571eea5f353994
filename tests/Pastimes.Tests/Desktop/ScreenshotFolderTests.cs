using Pastimes.Desktop;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Desktop;

/// <summary>Where F12's pictures go: the user's Pictures folder when the system names one that is there, the data folder otherwise.</summary>
public sealed class ScreenshotFolderTests : IDisposable
{
    private readonly TempFolder _home = new();

    public ScreenshotFolderTests() => Directory.CreateDirectory(_home["Pictures"]);

    public static TheoryData<string?, string> Cases => new()
    {
        { "Pictures", "Pictures/Pastimes" },
        { "Pictures/", "Pictures/Pastimes" },
        { null, "data/screenshots" },
        { "", "data/screenshots" },
        { "Missing", "data/screenshots" },

        // A relative name means nothing here; and the home folder itself is how a folder turned off is named.
        { "relative", "data/screenshots" },
        { ".", "data/screenshots" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_screenshots_go_to_the_Pictures_folder_named_if_it_is_there(string? pictures, string expected)
    {
        var named = pictures switch
        {
            null or "" => pictures,
            "relative" => "Pictures",
            _ => Path.Combine(_home.Path, pictures),
        };

        var folder = ScreenshotFolder.For(_home["data"], named, _home.Path);

        Assert.Equal(Path.Combine(_home.Path, expected), folder);
    }

    [Theory]
    [InlineData("Pictures/Pastimes/pastimes-1.png", "Pictures/Pastimes/pastimes-1.png")]
    [InlineData("/elsewhere/pastimes-1.png", "/elsewhere/pastimes-1.png")]
    public void The_screen_names_a_picture_from_the_home_folder_when_it_is_in_it(string path, string shown)
    {
        var full = Path.IsPathRooted(path) ? path : Path.Combine(_home.Path, path);

        Assert.Equal(shown, ScreenshotFolder.Shown(full, _home.Path));
    }

    public void Dispose() => _home.Dispose();
}
