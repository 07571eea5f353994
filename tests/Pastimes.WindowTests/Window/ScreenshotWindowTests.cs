using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>F12 in the players' package: the picture goes to the user's Pictures folder, and the screen says where.</summary>
[Trait("Category", "Window")]
public sealed class ScreenshotWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly TempFolder _home = new();

    [SkippableFact]
    public void F12_saves_into_Pictures_says_so_on_screen_and_the_next_picture_leaves_the_word_out()
    {
        var pictures = _home["Pictures"];
        Directory.CreateDirectory(pictures);
        using var app = AppWindow.Open(
            display,
            "Start Menu",
            environment: new Dictionary<string, string> { ["HOME"] = _home.Path, ["XDG_PICTURES_DIR"] = pictures },
            dataDirectory: _home["data"]);
        app.WaitForIntro();
        app.WaitUntilQuiet();

        var first = app.ScreenshotWhenStill();

        Assert.Equal(Path.Combine(pictures, "Pastimes"), Path.GetDirectoryName(first.Path));
        var shown = "Screenshot saved: " + Path.Combine("Pictures", "Pastimes", Path.GetFileName(first.Path));
        app.WaitForLog("Notice shown: " + shown);

        // Taken while the word is still up, the next picture is of the screen alone.
        var second = app.Screenshot();
        Assert.True(second.SameAs(first), "the second picture shows the word about the first");
        Assert.False(Directory.Exists(Path.Combine(_home["data"], "screenshots")), "a picture went to the data folder as well");
    }

    public void Dispose() => _home.Dispose();
}
