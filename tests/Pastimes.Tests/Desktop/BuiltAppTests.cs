using Pastimes.Desktop;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Desktop;

/// <summary>The real app as built, started as a process.</summary>
public sealed class BuiltAppTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [LinuxFact("Only Linux finds its display through DISPLAY and WAYLAND_DISPLAY.")]
    public void Without_a_display_the_app_says_so_in_one_line_and_exits_1()
    {
        var start = BuiltProgram.StartInfo("Pastimes", "--data-dir", _data.Path);
        start.Environment.Remove("DISPLAY");
        start.Environment["WAYLAND_DISPLAY"] = "";

        var (exitCode, output, error) = BuiltProgram.Run(start);

        Assert.Equal(1, exitCode);
        Assert.Equal("", output);
        Assert.Equal(["Pastimes needs a graphical display: no DISPLAY or WAYLAND_DISPLAY is set."], error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits_3()
    {
        Assert.Equal(FolderClaim.Taken, DataFolder.TryClaim(_data.Path, out var running, out _));
        using (running)
        {
            var (exitCode, output, error) = BuiltProgram.Run(BuiltProgram.StartInfo("Pastimes", "--data-dir", _data.Path));

            Assert.Equal(3, exitCode);
            Assert.Equal("", output);
            Assert.Equal([$"Pastimes is already running with the data folder {_data.Path}."], error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
            Assert.False(File.Exists(Path.Combine(_data.Path, FileDebugLog.FileName)));
        }
    }

    [Fact]
    public void A_data_folder_that_cant_be_locked_says_so_and_exits_4()
    {
        Directory.CreateDirectory(Path.Combine(_data.Path, DataFolder.LockFileName));

        var (exitCode, output, error) = BuiltProgram.Run(BuiltProgram.StartInfo("Pastimes", "--data-dir", _data.Path));

        Assert.Equal(4, exitCode);
        Assert.Equal("", output);
        Assert.Equal([$"Pastimes can't lock its data folder {_data.Path} (pastimes.lock is a folder, not a plain file), so it could not save safely."], error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.False(File.Exists(Path.Combine(_data.Path, FileDebugLog.FileName)));
    }

    [Theory]
    [InlineData("1024x600", "--window", "abc")]
    [InlineData("Unknown screen 'Shop'.", "--screen", "Shop")]
    [InlineData("at most 16384", "--window", "65536x720")]
    public void A_bad_argument_ends_the_app_with_exit_code_2(string said, params string[] args)
    {
        var (exitCode, output, error) = BuiltProgram.Run(BuiltProgram.StartInfo("Pastimes", args));

        Assert.Equal(2, exitCode);
        Assert.Equal("", output);
        Assert.Contains(said, error);
        Assert.Contains(Screens.First, error);
    }

    [LinuxFact("Only a Unix shell passes a byte that is not UTF-8 in an argument.")]
    public void A_data_folder_named_with_a_byte_that_is_not_utf8_is_refused_with_exit_code_2()
    {
        var program = BuiltProgram.StartInfo("Pastimes");
        var start = new System.Diagnostics.ProcessStartInfo("bash", ["-c", "exec \"$0\" --data-dir \"$1\"$'\\xff'", program.FileName, _data["saves-"]])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };

        var (exitCode, _, error) = BuiltProgram.Run(start);

        Assert.Equal(2, exitCode);
        Assert.Contains("holds a byte that is not UTF-8", error);
        Assert.Empty(Directory.GetFileSystemEntries(_data.Path));
    }
}
