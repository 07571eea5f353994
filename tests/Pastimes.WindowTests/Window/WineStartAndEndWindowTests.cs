using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>The Windows package under Wine as a process: its first frame, its end after --quit-after, a second copy.</summary>
[Collection(WineStartAndEndCollection.Name)]
[Trait("Category", "Window")]
[Trait("Category", "Wine")]
public sealed class WineStartAndEndWindowTests(VirtualDisplay display, Wine wine) : IDisposable
{
    private readonly TempFolder _data = new();

    [SkippableFact]
    public void The_window_appears_and_draws_its_first_frame()
    {
        using var app = Open("");

        app.WaitForLog("Screen loaded: Splash Screen");
        app.WaitForLog(l => l.StartsWith("First frame after", StringComparison.Ordinal), "the first frame");
    }

    [SkippableFact]
    public void Quit_after_ends_with_exit_code_0()
    {
        using var app = Open("Start Menu", "--quit-after 2");

        Assert.Equal(0, app.WaitForExit(seconds: 30));
        Assert.Contains(app.LogLines, l => l.StartsWith("First frame after", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_second_copy_says_so_and_exits_3_and_once_the_first_is_killed_the_next_starts()
    {
        using (var first = Open("Start Menu"))
        {
            first.WaitForLog("Screen loaded: Start Menu");

            var (exitCode, _, error) = BuiltProgram.Run(Launcher.StartInfo(display.Name, _data.Path, ["--quit-after", "5"]));

            Assert.Equal(3, exitCode);
            Assert.Contains($"Pastimes is already running with the data folder {Wine.WindowsPath(_data.Path)}.", error);

            // Typed at a command prompt, the refusal and its code reach the prompt too.
            (exitCode, _, error) = BuiltProgram.Run(FromAPrompt.StartInfo(display.Name, _data.Path, ["--quit-after", "5"]), TimeSpan.FromMinutes(1));
            Assert.Equal(3, exitCode);
            Assert.Contains("Pastimes is already running", error);
            first.Process.Kill();
            first.Process.WaitForExit();
        }

        using var next = Open("Start Menu", "--quit-after 2");
        Assert.Equal(0, next.WaitForExit(seconds: 30));
        Assert.Contains(next.LogLines, l => l.StartsWith("First frame after", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_second_copy_brings_the_first_window_to_the_foreground_by_its_handle()
    {
        using var first = Open("Start Menu");
        first.WaitForLog("Screen loaded: Start Menu");
        using var otherData = new TempFolder();
        using var other = AppWindow.Open(display, "Start Menu", dataDirectory: otherData.Path, launcher: Launcher);
        other.WaitForLog("Screen loaded: Start Menu");
        other.Activate(0, 0);

        var (exitCode, _, error) = BuiltProgram.Run(Launcher.StartInfo(display.Name, _data.Path, []), TimeSpan.FromMinutes(1));

        // With no window manager, Wine moves no X focus for the windows it leaves one to manage, so
        // what is read back is Windows' own answer: the handle checked, and the window made the foreground one.
        Assert.Equal(3, exitCode);
        Assert.Contains("Its window was brought forward.", error);
        Assert.True(first.IsMapped);
    }

    [SkippableTheory]
    [InlineData("--version", 0, "1.")]
    [InlineData("--help", 0, "Usage:")]
    [InlineData("--no-such-option", 2, "Unknown option '--no-such-option'.")]
    public void Typed_at_a_command_prompt_the_program_answers_there_with_its_exit_code(string argument, int expectedCode, string expectedText)
    {
        var (exitCode, output, error) = BuiltProgram.Run(FromAPrompt.StartInfo(display.Name, _data.Path, [argument]), TimeSpan.FromMinutes(1));

        Assert.Equal(expectedCode, exitCode);
        Assert.Contains(expectedText, output + error, StringComparison.Ordinal);
    }

    public void Dispose() => _data.Dispose();

    /// <summary>The program started by Wine's command prompt, as a player types it into one.</summary>
    private AppLauncher FromAPrompt => Launcher with { LeadingArguments = ["cmd", "/c", Wine.WindowsPath(Launcher.LeadingArguments[0])] };

    private AppLauncher Launcher => wine.Launcher(display);

    private AppWindow Open(string screen, string extraArguments = "", AppLauncher? launcher = null) =>
        AppWindow.Open(display, screen, extraArguments: extraArguments, dataDirectory: _data.Path, launcher: launcher ?? Launcher);
}
