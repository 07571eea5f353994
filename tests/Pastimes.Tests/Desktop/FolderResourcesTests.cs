/*
 * Checks that `FolderResources.Load` reads text files by name from one folder and nothing outside
 * it. A good name gives the file's text, a missing one gives null in silence, and a name or file
 * that is refused gives null with one log line. The constructor builds the folder inside a larger
 * temporary one, with bait files around it, before the resources are opened on it. The log starts
 * empty for each test case, so counting its lines tells refusal from absence.
 */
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
        // Films exists just with its extension, and so must be found with or without it. Books
        // exists both ways, and the exact name has to win over the one with ".txt" added.
        File.WriteAllText(Path.Combine(folder, "HangmanPhrases", "Films.txt"), "JAWS\n");
        File.WriteAllText(Path.Combine(folder, "HangmanPhrases", "Books"), "EMMA\n");
        File.WriteAllText(Path.Combine(folder, "HangmanPhrases", "Books.txt"), "NOT THIS ONE\n");
        // Two dots within a name are not a step to the parent folder, so a check that merely looks
        // for ".." in the text would wrongly refuse this file.
        File.WriteAllText(Path.Combine(folder, "HangmanPhrases", "Wait..What"), "DOTS\n");
        // These are the files that "../secret", "HangmanPhrases/../../x" and "a/../../b" would
        // reach if such names were followed.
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

    /// <summary>
    /// Animals exists, but one folder down, and HangmanPhrases is a folder, not a file. Both count
    /// as missing, not as refused.
    /// </summary>
    [Theory]
    [InlineData("HangmanPhrases/Plants")]
    [InlineData("Animals")]
    [InlineData("HangmanPhrases")]
    public void A_missing_resource_is_null_and_not_reported(string name)
    {
        Assert.Null(_resources.Load(name));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// A parent step is refused even where the path ends up inside the folder again, as in the
    /// fourth row. Backslashes and drive letters are refused on Linux too, where they could be part
    /// of an ordinary file name.
    /// </summary>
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
        // The refused name closes the line just as it was given, so the log shows what was asked
        // for.
        Assert.EndsWith(": " + name, line);
    }

    public static TheoryData<string, string> NotPlainFiles => new()
    {
        { "a link to a file outside", "it is reached through a symbolic link" },
        { "a link to /dev/zero", "it is reached through a symbolic link" },
        { "a linked folder", "it is reached through a symbolic link" },
        { "a FIFO", "it is a FIFO, not a plain file" },
        { "a sparse file of 1.2 GB", $"it is larger than {FolderResources.MaxBytes / 1024} KB" },
        { "one byte over the limit", $"it is larger than {FolderResources.MaxBytes / 1024} KB" },
    };

    [SkippableTheory]
    [MemberData(nameof(NotPlainFiles))]
    public void A_phrase_file_that_is_not_a_plain_file_of_its_size_is_refused_with_one_line(string what, string said)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Links and FIFOs are made the Linux way.");
        var phrases = Path.Combine(_resources.Folder, "HangmanPhrases");
        var name = "HangmanPhrases/Bad";
        var path = Path.Combine(phrases, "Bad");
        switch (what)
        {
            case "a link to a file outside":
                File.CreateSymbolicLink(path, _outside["secret"]);
                break;
            case "a link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "a linked folder":
                Directory.CreateSymbolicLink(Path.Combine(phrases, "Linked"), _outside.Path);
                // The file at the end of this path is a plain one; the link is a folder on the way
                // to it. Checking the last entry alone would let it through.
                name = "HangmanPhrases/Linked/secret";
                break;
            case "a FIFO":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "a sparse file of 1.2 GB":
                using (var sparse = File.Create(path))
                {
                    // The length is set without writing data, so the test stays quick as long as
                    // the size is checked before reading.
                    sparse.SetLength(1_200_000_000);
                }

                break;
            default:
                // One byte past the limit is refused here, while the test below loads a file of
                // exactly the limit; together they pin the comparison.
                File.WriteAllBytes(path, new byte[FolderResources.MaxBytes + 1]);
                break;
        }

        Assert.Null(_resources.Load(name));
        var line = Assert.Single(_log.Lines);
        Assert.Contains(said, line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_of_the_largest_size_is_read_whole()
    {
        // The letters are ASCII and `File.WriteAllText` adds no byte order mark by default, so the
        // file is exactly `MaxBytes` long.
        var text = new string('A', FolderResources.MaxBytes);
        File.WriteAllText(Path.Combine(_resources.Folder, "HangmanPhrases", "Large"), text);

        Assert.Equal(text, _resources.Load("HangmanPhrases/Large"));
        Assert.Empty(_log.Lines);
    }
}
