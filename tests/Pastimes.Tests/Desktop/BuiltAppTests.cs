/*
 * Starts the built program as a child process and judges it from outside, by exit code, standard
 * output and standard error. The codes checked are 1 for no display, 2 for a bad argument, 3 for a
 * data folder already in use and 4 for one the program refuses to use. Each test has its own
 * temporary folder, because xUnit makes a new instance of the class for each test and disposes it
 * afterwards. The tests marked Root prepare folders first, then go through RunAsNobody, which
 * copies the program to where another user can reach it and starts it under uid 65534.
 */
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
        // The child starts with a copy of this process's environment, so on a desktop both
        // variables would reach it and a window would open. One is removed and the other emptied,
        // so an empty value has to count as not set.
        start.Environment.Remove("DISPLAY");
        start.Environment["WAYLAND_DISPLAY"] = "";

        var (exitCode, output, error) = BuiltProgram.Run(start);

        Assert.Equal(1, exitCode);
        Assert.Equal("", output);
        // Comparing the whole list proves there is one line and no stack trace after it; dropping
        // empty entries only forgives the closing line break.
        Assert.Equal(["Pastimes needs a graphical display: no DISPLAY or WAYLAND_DISPLAY is set."], error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits_3()
    {
        // The test process plays the first copy by holding the claim itself, so only one app has
        // to be started.
        Assert.Equal(FolderClaim.Taken, DataFolder.TryClaim(_data.Path, out var running, out _));
        // The claim has to outlive the child: released earlier, the folder would be free and the
        // app would go on past the check.
        using (running)
        {
            var (exitCode, output, error) = BuiltProgram.Run(BuiltProgram.StartInfo("Pastimes", "--data-dir", _data.Path));

            Assert.Equal(3, exitCode);
            Assert.Equal("", output);
            Assert.Equal([$"Pastimes is already running with the data folder {_data.Path}."], error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
            // The second copy must leave before it opens a log, since the folder belongs to the
            // copy that is running.
            Assert.False(File.Exists(Path.Combine(_data.Path, FileDebugLog.FileName)));
        }
    }

    [Fact]
    public void A_data_folder_that_cant_be_locked_says_so_and_exits_4()
    {
        // A folder under the lock's name can't be opened as a file, which gives a lock failure
        // with no other copy running.
        Directory.CreateDirectory(Path.Combine(_data.Path, DataFolder.LockFileName));

        var (exitCode, output, error) = BuiltProgram.Run(BuiltProgram.StartInfo("Pastimes", "--data-dir", _data.Path));

        Assert.Equal(4, exitCode);
        Assert.Equal("", output);
        Assert.Equal([$"Pastimes can't lock its data folder {_data.Path} (pastimes.lock is a folder, not a plain file), so it could not save safely."], error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.False(File.Exists(Path.Combine(_data.Path, FileDebugLog.FileName)));
    }

    /// <summary>
    /// Each row gives a piece of the expected message and then the arguments. In the last row 65536
    /// is over the limit of 16384 while 720 is within it, so one side is enough to refuse.
    /// </summary>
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
        // The first screen's name is in the usage text, so finding it shows that the usage follows
        // the message.
        Assert.Contains(Screens.First, error);
    }

    [LinuxFact("Only a Unix shell passes a byte that is not UTF-8 in an argument.")]
    public void A_data_folder_named_with_a_byte_that_is_not_utf8_is_refused_with_exit_code_2()
    {
        var program = BuiltProgram.StartInfo("Pastimes");
        // A .NET string can't carry a lone 0xFF byte into an argument, so bash adds it. The
        // program's path arrives as $0 and the folder as $1, which saves quoting them inside the
        // script, and exec puts the app in the shell's place so that the exit code is its own.
        var start = new System.Diagnostics.ProcessStartInfo("bash", ["-c", "exec \"$0\" --data-dir \"$1\"$'\\xff'", program.FileName, _data["saves-"]])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };

        var (exitCode, _, error) = BuiltProgram.Run(start);

        Assert.Equal(2, exitCode);
        Assert.Contains("holds a byte that is not UTF-8", error);
        // The refusal has to come before the folder is made, or a misnamed one would be left here.
        Assert.Empty(Directory.GetFileSystemEntries(_data.Path));
    }

    /// <summary>The app run as the user nobody (uid 65534), with no display: it gets past the data folder, or exits 4 there.</summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private (int ExitCode, string Error) RunAsNobody(Action<System.Diagnostics.ProcessStartInfo> arrange, params string[] args)
    {
        // The first argument is null on Linux as root, and elsewhere the reason the test can't
        // run.
        MachineRequirement.Require(
            OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess ? null : "running as another user takes Linux and root",
            "the tests that run the app as a user with no usable home");
        // The checkout may sit in a folder only its owner can enter (mktemp -d makes one): nobody runs a copy.
        var app = _data["app"];
        Directory.CreateDirectory(app);
        // 0x1ED is octal 755: others may enter and read the copy, and only its owner may write.
        File.SetUnixFileMode(app, (UnixFileMode)0x1ED);
        // The "/." copies what the folder holds rather than the folder itself, and -a keeps the
        // file modes, so the program stays executable.
        Processes("cp", "-a", AppContext.BaseDirectory + "/.", app);
        var program = BuiltProgram.StartInfo("Pastimes", args);
        // The copy's path takes the place of the built one, while the arguments carry over as they
        // are. Clearing the groups matters as much as the ids, since root's extra groups could
        // still open files to the new user.
        var start = new System.Diagnostics.ProcessStartInfo("setpriv", ["--reuid=65534", "--regid=65534", "--clear-groups", Path.Combine(app, Path.GetFileName(program.FileName)), .. program.ArgumentList])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment.Remove("DISPLAY");
        start.Environment["WAYLAND_DISPLAY"] = "";
        // A value inherited from the tester would otherwise decide where the data goes.
        start.Environment.Remove("XDG_DATA_HOME");
        // This runs after the defaults above, so a test can put back what they removed, as the
        // XDG_DATA_HOME case does.
        arrange(start);
        var (exitCode, _, error) = BuiltProgram.Run(start);
        return (exitCode, error);
    }

    [SkippableFact]
    [Trait("Category", "Root")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_read_only_data_folder_whose_lock_the_user_owns_exits_4()
    {
        var data = _data["read-only"];
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, DataFolder.LockFileName), "");
        // The lock file already exists and is handed over with its folder, so neither a missing
        // lock nor a foreign owner can explain the refusal.
        Processes("chown", "-R", "65534:65534", data);
        File.SetUnixFileMode(_data.Path, (UnixFileMode)0x1ED);
        // 0x16D is octal 555, which denies writing even to the owner. It comes last, once the
        // contents are in place.
        File.SetUnixFileMode(data, (UnixFileMode)0x16D);

        var (exitCode, error) = RunAsNobody(_ => { }, "--data-dir", data);

        Assert.Equal(4, exitCode);
        Assert.Contains("the folder is read-only", error);
    }

    [SkippableTheory]
    [Trait("Category", "Root")]
    [InlineData("HOME unset")]
    [InlineData("HOME empty")]
    [InlineData("HOME /")]
    [InlineData("HOME not writable")]
    [InlineData("XDG_DATA_HOME not writable")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void With_no_usable_home_the_data_goes_to_the_users_own_temp_folder(string home)
    {
        var temp = _data["tmp"];
        // Made by root and not opened to others, so the user nobody can't write to it.
        var unwritable = _data["root's"];
        Directory.CreateDirectory(temp);
        Directory.CreateDirectory(unwritable);
        File.SetUnixFileMode(_data.Path, (UnixFileMode)0x1ED);
        // 0x3FF is octal 1777, the mode of a shared temp folder: anyone may create entries, and
        // the sticky bit stops users removing each other's.
        File.SetUnixFileMode(temp, (UnixFileMode)0x3FF);

        var (exitCode, error) = RunAsNobody(start =>
        {
            // On Unix .NET takes the temp folder from TMPDIR, which keeps the fall-back inside
            // this test's folder.
            start.Environment["TMPDIR"] = temp;
            switch (home)
            {
                case "HOME unset":
                    start.Environment.Remove("HOME");
                    break;
                case "HOME empty":
                    start.Environment["HOME"] = "";
                    break;
                case "HOME /":
                    start.Environment["HOME"] = "/";
                    break;
                case "HOME not writable":
                    start.Environment["HOME"] = unwritable;
                    break;
                default:
                    start.Environment["HOME"] = unwritable;
                    start.Environment["XDG_DATA_HOME"] = unwritable;
                    break;
            }
        });

        // Past the data folder to the display, which there is none of.
        Assert.True(exitCode == 1, $"exit {exitCode}: {error}");
        // The name ends in the uid, so two users sharing one temp folder get different data
        // folders.
        var folder = Path.Combine(temp, "Pastimes-65534");
        Assert.True(File.Exists(Path.Combine(folder, DataFolder.LockFileName)), error);
        // 0x1C0 is octal 700, closed to other users although its parent is open to them.
        Assert.Equal((UnixFileMode)0x1C0, File.GetUnixFileMode(folder));
        var said = Assert.Single(File.ReadAllLines(Path.Combine(folder, FileDebugLog.FileName)));
        Assert.Contains("the data lives in " + folder, said);
    }

    [SkippableFact]
    [Trait("Category", "Root")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_fall_back_folder_made_first_by_another_user_is_refused()
    {
        var temp = _data["tmp"];
        Directory.CreateDirectory(Path.Combine(temp, "Pastimes-65534"));
        File.SetUnixFileMode(_data.Path, (UnixFileMode)0x1ED);
        File.SetUnixFileMode(temp, (UnixFileMode)0x3FF);
        // 0x1FF is octal 777, so nobody could write here. The refusal must therefore rest on who
        // owns the folder, not on a failed write.
        File.SetUnixFileMode(Path.Combine(temp, "Pastimes-65534"), (UnixFileMode)0x1FF);

        var (exitCode, error) = RunAsNobody(start =>
        {
            start.Environment["TMPDIR"] = temp;
            // As in the theory above, a home of "/" sends the app to the temp folder, where it
            // meets the folder made by root.
            start.Environment["HOME"] = "/";
        });

        Assert.Equal(4, exitCode);
        Assert.Contains("is not a folder of this user's", error);
    }

    /// <summary>
    /// Runs a setup tool to its end and fails the test on a nonzero exit code, so a failed copy or
    /// chown isn't mistaken for the app's own behaviour.
    /// </summary>
    private static void Processes(string program, params string[] args)
    {
        using var process = System.Diagnostics.Process.Start(program, args);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
