using Pastimes.Settings;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>
/// Every way out is a close: the window destroyed by another program, the X server gone, and the
/// signals of a shutdown, a closed terminal or Ctrl+C all save, say so in the debug log and let
/// the data folder go, with the exit code of their kind.
/// </summary>
[Trait("Category", "Window")]
public sealed class LeavingWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    /// <summary>In Hangman (which has its category to save) at rest, or while the splash's title still moves.</summary>
    [SkippableTheory]
    [InlineData("Hangman", true)]
    [InlineData("", false)]
    public void A_window_destroyed_by_another_program_ends_the_app_as_a_close_does(string screen, bool atRest)
    {
        string folder;
        using (var app = AppWindow.Open(display, screen, extraArguments: "--verbose"))
        {
            folder = app.DataDirectory;
            if (atRest)
            {
                app.WaitForLog("Screen loaded: Hangman");
                app.WaitUntilQuiet();
            }

            app.DestroyWindowFromOutside();

            Assert.True(app.WaitForExit(10) == 0, $"The app {(app.Process.HasExited ? $"ended with exit code {app.Process.ExitCode}" : "lived on without its window")}. Log:\n{string.Join('\n', app.LogLines)}\n{app.Errors}");
            AssertLeftSaving(app, "The window was closed by another program: leaving");
        }

        AssertFolderFree(folder);
    }

    [SkippableTheory]
    [InlineData("SIGTERM", 0)]
    [InlineData("SIGHUP", 0)]
    [InlineData("SIGINT", 130)]
    public void A_signal_to_leave_saves_and_lets_the_folder_go(string signal, int exitCode)
    {
        string folder;
        using (var app = AppWindow.Open(display, "Hangman"))
        {
            folder = app.DataDirectory;
            app.WaitForLog("Screen loaded: Hangman");
            app.WaitUntilQuiet();

            Processes.Run("kill", $"-{signal[3..]} {app.Process.Id}");

            Assert.Equal(exitCode, app.WaitForExit(10));
            AssertLeftSaving(app, $"Signal {signal}: leaving");
        }

        AssertFolderFree(folder);
    }

    [SkippableFact]
    public void A_lost_display_saves_and_ends_the_app_with_exit_code_1()
    {
        display.Require();
        var own = VirtualDisplay.OfItsOwn();
        try
        {
            using var app = AppWindow.Open(own, "Hangman");
            app.WaitForLog("Screen loaded: Hangman");
            app.WaitUntilQuiet();

            own.Dispose();

            Assert.Equal(1, app.WaitForExit(10));
            AssertLeftSaving(app, "The display was lost: leaving");
        }
        finally
        {
            own.Dispose();
        }
    }

    /// <summary>The app said why it left, and its store holds what the player chose (saved as chosen; the way out writes only what changed).</summary>
    private static void AssertLeftSaving(AppWindow app, string why)
    {
        var lines = app.LogLines;
        Assert.True(Array.IndexOf(lines, why) >= 0, $"No '{why}' in the log:\n{string.Join('\n', lines)}\nStandard error:\n{app.Errors}");
        var store = File.ReadAllText(Path.Combine(app.DataDirectory, "store.json"));
        Assert.Contains(SaveLoad.hangmanSelectedCategoryKey, store, StringComparison.Ordinal);
    }

    /// <summary>The next start on the folder is not told another copy holds it (once the last copy's window is let go: X hands a new client the same window id).</summary>
    private void AssertFolderFree(string dataDirectory)
    {
        using var next = AppWindow.Open(display, "Settings", dataDirectory: dataDirectory);
        next.WaitForLog("Screen loaded: Settings");
    }
}
