/*
 * Checks the debug log through the files it leaves, read back while the log is still open. Lines
 * are appended one by one, with control characters escaped, and are copied to an echo writer when
 * one is given. A line that can't be written doesn't throw: it waits in memory and goes out ahead
 * of the next line that succeeds. When the file reaches its cap it becomes the old log, in place
 * of the one before, so at most two files remain.
 */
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
        // Neither folder exists yet, so the log has to make both.
        var directory = Path.Combine(_folder.Path, "nested", "Pastimes");
        using var log = new FileDebugLog(directory);

        log.Write("Screen loaded: Start Menu");
        // Reading before the log is disposed shows that the line isn't held back in a buffer,
        // where a crash would lose it.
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

        // The break is written as the four characters \r\n, so a value can't pass itself off as a
        // second entry.
        Assert.Equal(["In ReadPhrases: CAT\\r\\nDOG"], ReadLines(log.FilePath));
    }

    /// <summary>
    /// The rows cover the low control characters, DEL, the C1 range and the Unicode line separator.
    /// The echo may be a terminal, where a raw escape sequence would clear the screen or set the
    /// title. The last row shows the limit: accents, emoji and a backslash stay as they are.
    /// </summary>
    [Theory]
    [InlineData("Category: A\0B", "Category: A\\u0000B")]
    [InlineData("\u001b[2J\u001b]0;owned\u0007", "\\u001B[2J\\u001B]0;owned\\u0007")]
    [InlineData("tab\there", "tab\\there")]
    [InlineData("del\u007f c1\u0085 ls\u2028", "del\\u007F c1\\u0085 ls\\u2028")]
    [InlineData("Café 😀 \\ plain", "Café 😀 \\ plain")]
    public void Control_characters_in_a_value_are_written_escaped(string value, string written)
    {
        var echo = new StringWriter();
        using var log = new FileDebugLog(_folder.Path, echo);

        log.Write(value);

        Assert.Equal([written], ReadLines(log.FilePath));
        Assert.Equal(written + Environment.NewLine, echo.ToString());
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
        // A plain file stands where the log's folder should be, so the folder can't be made and
        // each write fails.
        File.WriteAllText(_folder["blocked"], "");
        var echo = new StringWriter();
        using var log = new FileDebugLog(_folder["blocked"], echo);

        log.Write("one");
        log.Write("two");

        // The echo doesn't depend on the file: both lines arrive there, once each and in order.
        Assert.Equal("one" + Environment.NewLine + "two" + Environment.NewLine, echo.ToString());
    }

    [SkippableTheory]
    [InlineData("a FIFO")]
    [InlineData("a link to a file outside")]
    [InlineData("a link to nothing yet")]
    public void A_log_that_is_not_a_plain_file_is_never_opened_and_its_lines_wait(string what)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and links are made the Linux way.");
        using var outside = new TempFolder();
        var path = _folder[FileDebugLog.FileName];
        switch (what)
        {
            case "a FIFO":
                // Opening a FIFO to write waits until something opens it to read, which would hang
                // the caller.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "a link to a file outside":
                File.WriteAllText(outside["target"], "KEEP");
                File.CreateSymbolicLink(path, outside["target"]);
                break;
            default:
                File.CreateSymbolicLink(path, outside["made"]);
                break;
        }

        using var log = new FileDebugLog(_folder.Path);
        // Written on another thread, so that a log that does wait fails the test after five
        // seconds instead of hanging the run.
        var writing = Task.Run(() => log.Write("one"));

        Assert.True(writing.Wait(TimeSpan.FromSeconds(5)), "Writing the log waited on " + what);
        Assert.False(File.Exists(outside["made"]));
        Assert.True(!File.Exists(outside["target"]) || File.ReadAllText(outside["target"]) == "KEEP");

        // Once the entry is a plain file again, the line that waited is written.
        File.Delete(path);
        // Deleting a link removes the link and not its target, so this write finds a free name and
        // makes a plain file, with the waiting line first.
        log.Write("two");
        Assert.Equal(["one", "two"], ReadLines(log.FilePath));
    }

    [Fact]
    public void Two_logs_on_one_file_keep_each_others_lines()
    {
        using var first = new FileDebugLog(_folder.Path);
        using var second = new FileDebugLog(_folder.Path);

        first.Write("first 1");
        second.Write("second 1");
        first.Write("first 2");
        second.Write("second 2");

        // Each write must land at the file's current end. A log that remembered its own position
        // would write over the other's lines.
        Assert.Equal(["first 1", "second 1", "first 2", "second 2"], ReadLines(first.FilePath));
    }

    [Fact]
    public void A_full_log_becomes_the_old_one_and_a_new_one_begins()
    {
        using var log = new FileDebugLog(_folder.Path, cap: 100);

        // A line is 8 bytes with its line feed, so at most 12 fit under the cap of 100. Thirty
        // lines need at least three files' worth, so the log turns over more than once and the
        // earliest lines are lost.
        for (var i = 1; i <= 30; i++)
        {
            log.Write($"line {i:00}");
        }

        var lines = ReadLines(log.FilePath);
        var old = ReadLines(log.OldFilePath);
        Assert.True(new FileInfo(log.FilePath).Length <= 100);
        Assert.True(new FileInfo(log.OldFilePath).Length <= 100);
        Assert.Equal("line 30", lines[^1]);
        Assert.Equal([.. old, .. lines], Enumerable.Range(31 - old.Length - lines.Length, old.Length + lines.Length).Select(i => $"line {i:00}"));
        Assert.Equal([FileDebugLog.FileName, FileDebugLog.OldFileName], _folder.FileNames());
    }

    [Fact]
    public void A_full_log_begins_again_when_a_folder_holds_the_old_name()
    {
        // A file can't be renamed onto a folder, so the full log has nowhere to go and must start
        // afresh under its own name.
        Directory.CreateDirectory(_folder[FileDebugLog.OldFileName]);
        using var log = new FileDebugLog(_folder.Path, cap: 100);

        for (var i = 1; i <= 30; i++)
        {
            log.Write($"line {i:00}");
        }

        var lines = ReadLines(log.FilePath);
        Assert.Equal("line 30", lines[^1]);
        Assert.Contains(lines, l => l.StartsWith("debug.old.log can't be replaced (it is a folder)", StringComparison.Ordinal));
        // The bound is twice the cap, which leaves room for the notice beside the ordinary lines.
        Assert.True(new FileInfo(log.FilePath).Length <= 200);
    }

    [Fact]
    public void A_log_that_could_not_be_written_tries_again_and_keeps_the_lines_that_waited()
    {
        var blocked = _folder["blocked"];
        File.WriteAllText(blocked, "");
        using var log = new FileDebugLog(blocked);

        log.Write("while blocked");
        // With the file gone the folder can be made, and the same log object must notice this at
        // its next write, without being opened again.
        File.Delete(blocked);
        log.Write("after");

        Assert.Equal(["while blocked", "after"], ReadLines(log.FilePath));
    }

    /// <summary>Reads the file beside the open log, as a developer's tail would.</summary>
    private static string[] ReadLines(string path)
    {
        // The log may still have the file open for writing, so the reader has to share both
        // writing and deleting; on Windows a stricter mode would be refused.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        // Splitting on the line feed alone would leave a carriage return on each line, so the
        // tests also hold the log to plain line feeds.
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
