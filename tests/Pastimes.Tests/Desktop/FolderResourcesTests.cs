using Pastimes.Desktop;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Desktop;

public sealed class FolderResourcesTests : IDisposable
{
    private readonly TempFolder _outside = new();
    private readonly CapturedLog _log = new();
    private readonly FolderResources _resources;

    public FolderResourcesTests()
    {
        // The resource folder sits inside another, which holds files a bad name would reach.
        var folder = Directory.CreateDirectory(_outside["app"]).FullName;
        Directory.CreateDirectory(Path.Combine(folder, "HangmanPhrases"));
        File.WriteAllText(Path.Combine(folder, "HangmanPhrases", "Animals"), "CAT\nDOG\nCRÈME BRÛLÉE\n");
        File.WriteAllText(Path.Combine(folder, "HangmanPhrases", "Films.txt"), "JAWS\n");
        File.WriteAllText(Path.Combine(folder, "HangmanPhrases", "Books"), "EMMA\n");
        File.WriteAllText(Path.Combine(folder, "HangmanPhrases", "Books.txt"), "NOT THIS ONE\n");
        File.WriteAllText(Path.Combine(folder, "HangmanPhrases", "Wait..What"), "DOTS\n");
        foreach (var name in new[] { "secret", "x", "b" })
        {
            File.WriteAllText(_outside[name], "OUTSIDE");
        }

        _resources = new FolderResources(_log, folder);
    }

    public void Dispose() => _outside.Dispose();

    [Theory]
    [InlineData("HangmanPhrases/Animals", "CAT\nDOG\nCRÈME BRÛLÉE\n")]
    [InlineData("HangmanPhrases/Films", "JAWS\n")]
    [InlineData("HangmanPhrases/Films.txt", "JAWS\n")]
    [InlineData("HangmanPhrases/Books", "EMMA\n")]
    [InlineData("HangmanPhrases/Wait..What", "DOTS\n")]
    public void A_name_inside_the_folder_reads_its_file(string name, string text)
    {
        Assert.Equal(text, _resources.Load(name));
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("HangmanPhrases/Plants")]
    [InlineData("Animals")]
    [InlineData("HangmanPhrases")]
    public void A_missing_resource_is_null_and_not_reported(string name)
    {
        Assert.Null(_resources.Load(name));
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("HangmanPhrases/../../x")]
    [InlineData("a/../../b")]
    [InlineData("HangmanPhrases/../HangmanPhrases/Animals")]
    [InlineData("..\\secret")]
    [InlineData("/etc/passwd")]
    [InlineData("\\secret")]
    [InlineData("C:evil")]
    [InlineData("C:\\evil")]
    [InlineData("c:/evil")]
    [InlineData("")]
    public void A_name_that_could_leave_the_folder_is_refused_and_logged(string name)
    {
        Assert.Null(_resources.Load(name));
        var line = Assert.Single(_log.Lines);
        Assert.EndsWith(": " + name, line);
    }
}
