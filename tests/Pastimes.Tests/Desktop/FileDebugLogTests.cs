using Pastimes.Desktop;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Desktop;

public sealed class FileDebugLogTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Each_line_is_in_the_file_as_soon_as_it_is_written()
    {
        var directory = Path.Combine(_folder.Path, "nested", "Pastimes");
        using var log = new FileDebugLog(directory);

        log.Write("Screen loaded: Start Menu");
        Assert.Equal(["Screen loaded: Start Menu"], ReadLines(log.FilePath));
        log.Write("Screen not found: Shop");
        Assert.Equal(["Screen loaded: Start Menu", "Screen not found: Shop"], ReadLines(log.FilePath));
    }

    [Fact]
    public void A_new_run_adds_to_the_lines_of_the_last()
    {
        using (var earlier = new FileDebugLog(_folder.Path))
        {
            earlier.Write("first run");
        }

        using var later = new FileDebugLog(_folder.Path);
        later.Write("second run");

        Assert.Equal(["first run", "second run"], ReadLines(later.FilePath));
    }

    [Fact]
    public void A_line_with_breaks_in_it_stays_one_line()
    {
        using var log = new FileDebugLog(_folder.Path);

        log.Write("In ReadPhrases: CAT\r\nDOG");

        Assert.Equal(["In ReadPhrases: CAT\\r\\nDOG"], ReadLines(log.FilePath));
    }

    [Fact]
    public void Verbose_lines_go_to_the_echo_too()
    {
        var echo = new StringWriter();
        using var log = new FileDebugLog(_folder.Path, echo);

        log.Write("Screen loaded: Hangman");

        Assert.Equal("Screen loaded: Hangman" + Environment.NewLine, echo.ToString());
        Assert.Equal(["Screen loaded: Hangman"], ReadLines(log.FilePath));
    }

    [Fact]
    public void A_log_that_cannot_be_written_does_not_stop_the_game()
    {
        File.WriteAllText(_folder["blocked"], "");
        var echo = new StringWriter();
        using var log = new FileDebugLog(_folder["blocked"], echo);

        log.Write("one");
        log.Write("two");

        Assert.Equal("one" + Environment.NewLine + "two" + Environment.NewLine, echo.ToString());
    }

    /// <summary>Reads the file beside the open log, as a developer's tail would.</summary>
    private static string[] ReadLines(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
