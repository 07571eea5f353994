/*
 * Checks how the command line becomes start options, by calling the parser inside the test process
 * with string writers in place of the console. A good line gives options, exit code 0 and no text.
 * A bad one gives null options, exit code 2 and a message with the usage on the error writer. Help
 * also gives null options, but with exit code 0 and its text on the output writer, so a caller
 * needs the exit code to tell the two apart.
 */
using Pastimes.Desktop;

namespace Pastimes.Tests.Desktop;

public sealed class CommandLineTests
{
    /// <summary>
    /// Already a full path, so the parser's step of making the folder absolute leaves it unchanged
    /// and the rows can compare it directly.
    /// </summary>
    private static readonly string Data = Path.Combine(Path.GetTempPath(), "pastimes-data");

    /// <summary>
    /// Each row pairs arguments with the whole result, so an option left out is checked for its
    /// default too: 1280 by 720, no quitting time, the default folder, not verbose. 640x360 and
    /// 16384x16384 are the smallest and largest windows allowed, and the X may be a capital. The
    /// code stays text, because as a number 0042 would lose its zeros, and a value may also follow
    /// an equals sign.
    /// </summary>
    public static TheoryData<string[], StartOptions> GoodArguments => new()
    {
        { [], new StartOptions(Screens.First, new HostOptions(1280, 720, null, DataFolder.Default(), false)) },
        { ["--window", "800x600"], new StartOptions(Screens.First, new HostOptions(800, 600, null, DataFolder.Default(), false)) },
        { ["--window", "640x360"], new StartOptions(Screens.First, new HostOptions(640, 360, null, DataFolder.Default(), false)) },
        { ["--window", "1920X1080"], new StartOptions(Screens.First, new HostOptions(1920, 1080, null, DataFolder.Default(), false)) },
        {
            ["--screen", "Settings", "--data-dir", Data, "--window", "1024x600", "--quit-after", "2.5", "--verbose"],
            new StartOptions("Settings", new HostOptions(1024, 600, 2.5, Data, true))
        },
        { ["--quit-after", "0.01", "--data-dir", Data], new StartOptions(Screens.First, new HostOptions(1280, 720, 0.01, Data, false)) },
        { ["--screen", "Start Menu"], new StartOptions("Start Menu", new HostOptions(1280, 720, null, DataFolder.Default(), false)) },
        { ["--window", "16384x16384"], new StartOptions(Screens.First, new HostOptions(16384, 16384, null, DataFolder.Default(), false)) },
        { ["--code", "0042"], new StartOptions(Screens.First, new HostOptions(1280, 720, null, DataFolder.Default(), false), "0042") },
        { ["--code=9999", "--screen", "Connect Four"], new StartOptions("Connect Four", new HostOptions(1280, 720, null, DataFolder.Default(), false), "9999") },
    };

    [Theory]
    [MemberData(nameof(GoodArguments))]
    public void Good_arguments_give_the_options_to_start_with(string[] args, StartOptions expected)
    {
        var (options, exitCode, output, error) = Parse(args);

        // The expected options are a separate instance, so this relies on the option types
        // comparing by value, down to the nested host options.
        Assert.Equal(expected, options);
        Assert.Equal(0, exitCode);
        Assert.Equal("", output);
        Assert.Equal("", error);
    }

    [Fact]
    public void A_relative_data_folder_is_taken_from_the_working_folder()
    {
        var (options, _, _, _) = Parse(["--data-dir", "saves"]);

        Assert.Equal(Path.GetFullPath("saves"), options!.Host.DataDirectory);
    }

    /// <summary>
    /// The window rows step just past each limit: 639 and 359 are one too small, 16385 is one too
    /// large, and 99999999999 doesn't fit an int. NaN and Infinity can parse as doubles, so a plain
    /// test for a positive number isn't enough. The Arabic-Indic and full-width codes are digits to
    /// Unicode, but only 0 to 9 count. U+FFFD in a folder is what decoding leaves for bytes that
    /// aren't UTF-8. An option given twice is refused even when both values agree.
    /// </summary>
    [Theory]
    [InlineData("--window", "100x100")]
    [InlineData("--window", "639x360")]
    [InlineData("--window", "640x359")]
    [InlineData("--window", "abc")]
    [InlineData("--window", "800x")]
    [InlineData("--window", "800x600x2")]
    [InlineData("--window", "-800x600")]
    [InlineData("--window", "800 x 600")]
    [InlineData("--window", "99999999999x600")]
    [InlineData("--window", "65536x720")]
    [InlineData("--window", "40000x40000")]
    [InlineData("--window", "1280x16385")]
    [InlineData("--screen", "No Such Screen")]
    [InlineData("--screen", "start menu")]
    [InlineData("--screen", "")]
    [InlineData("--window")]
    [InlineData("--quit-after", "0")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--quit-after", "x")]
    [InlineData("--quit-after", "NaN")]
    [InlineData("--quit-after", "Infinity")]
    [InlineData("--quit-after")]
    [InlineData("--screen")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "/tmp/saves-\uFFFD")]
    [InlineData("--bogus")]
    [InlineData("Hangman")]
    [InlineData("--verbose", "--window", "800x600", "--window")]
    [InlineData("--window", "800x600", "--window", "1024x600")]
    [InlineData("--verbose", "--verbose")]
    [InlineData("--code", "123")]
    [InlineData("--code", "12345")]
    [InlineData("--code", "12a4")]
    [InlineData("--code", "-123")]
    [InlineData("--code", " 1234")]
    [InlineData("--code", "١٢٣٤")]
    [InlineData("--code", "１２３４")]
    [InlineData("--code", "")]
    [InlineData("--code")]
    [InlineData("--code", "1234", "--code", "1234")]
    public void A_bad_argument_is_reported_with_the_usage_and_exit_code_2(params string[] args)
    {
        var (options, exitCode, output, error) = Parse(args);

        Assert.Null(options);
        Assert.Equal(2, exitCode);
        Assert.Equal("", output);
        Assert.Contains("Usage:", error);
        // The first line must say what was wrong; an error that opened with the bare usage heading
        // would pass the check above and explain nothing. The inner Trim drops a carriage return
        // left by splitting on the line feed.
        Assert.NotEqual("Usage:", error.Trim().Split('\n')[0].Trim());
    }

    [Fact]
    public void An_unknown_screen_is_named_and_the_usage_lists_every_screen()
    {
        var (_, exitCode, _, error) = Parse(["--screen", "Shop"]);

        Assert.Equal(2, exitCode);
        Assert.StartsWith("Unknown screen 'Shop'.", error);
        // The names come from the catalog itself, so a screen added there but missing from the
        // usage fails here.
        foreach (var screen in Screens.Catalog().Names)
        {
            Assert.Contains(screen, error);
        }
    }

    [Fact]
    public void A_window_too_large_says_how_large_it_may_be()
    {
        var (_, _, _, error) = Parse(["--window", "65536x720"]);

        // One side over the limit is enough: 65536 is refused although 720 is fine. The message
        // repeats the value as typed and gives the limit.
        Assert.StartsWith("--window 65536x720 is too large: each side is at most 16384 pixels.", error);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_shows_the_usage_and_exits_0(string help)
    {
        var (options, exitCode, output, error) = Parse([help]);

        Assert.Null(options);
        Assert.Equal(0, exitCode);
        // The list is kept by hand, so a new option needs adding here for its help to be checked.
        foreach (var option in new[] { "--screen", "--data-dir", "--window", "--quit-after", "--code", "--verbose", "--help" })
        {
            Assert.Contains(option, output);
        }

        Assert.Equal("", error);
    }

    /// <summary>
    /// Gathers the four results of one parse. The exit code is an out parameter and the texts go to
    /// fresh writers, so no call sees the output of another.
    /// </summary>
    private static (StartOptions? Options, int ExitCode, string Output, string Error) Parse(string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var options = CommandLine.Parse(args, output, error, out var exitCode);
        return (options, exitCode, output.ToString(), error.ToString());
    }
}
