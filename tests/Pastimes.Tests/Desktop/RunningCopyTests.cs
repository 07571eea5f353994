/*
 * Checks how a copy of the app that holds a data folder answers others that call on the folder's
 * Unix socket. RunningCopy.Answer starts the listening and AskToRaise plays the second start; raw
 * sockets and a Python process play callers that must get nothing. Calls are handled on another
 * thread, so the tests wait for a wake, a flag or a log line before they assert. The temporary
 * folder and the log are shared by the helpers within one test.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Runtime.Versioning;
using Pastimes.Desktop;
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Desktop;

/// <summary>A second start on a data folder asking the copy that holds it for its window, over the folder's socket.</summary>
[SupportedOSPlatform("linux")]
public sealed class RunningCopyTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly ThreadLog _log = new();
    /// <summary>
    /// Counted up from the listening side and read by the test, hence the Interlocked and Volatile
    /// calls around it.
    /// </summary>
    private int _wakes;

    [LinuxFact("the running copy listens on a Unix socket")]
    public void A_second_start_is_heard_once_and_wakes_the_host_and_the_socket_is_open_to_its_user_alone()
    {
        using var copy = RunningCopy.Answer(_data.Path, () => Interlocked.Increment(ref _wakes), _log)!;

        // Read and write for the owner and nothing for group or others, which is mode 600.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_data[RunningCopy.SocketName]));
        Assert.True(RunningCopy.AskToRaise(_data.Path));
        Assert.True(Tools.WaitUntil(() => Volatile.Read(ref _wakes) > 0, TimeSpan.FromSeconds(30)), "the host was never woken");
        Assert.Equal(1, Volatile.Read(ref _wakes));
        // Taking the raise clears it: the first call gives true, and the second gives false until
        // somebody asks again.
        Assert.True(copy.TakeRaise());
        Assert.False(copy.TakeRaise());
    }

    /// <summary>
    /// The accepted message is "raise" and one newline. These rows are nothing at all, the word
    /// without its newline, the message twice over and the wrong case.
    /// </summary>
    [LinuxTheory("the running copy listens on a Unix socket")]
    [InlineData("")]
    [InlineData("raise")]
    [InlineData("raise\nraise\n")]
    [InlineData("RAISE\n")]
    public void Anything_but_the_one_message_asks_for_nothing(string message)
    {
        using var copy = RunningCopy.Answer(_data.Path, () => { }, _log)!;
        // Leaving this block closes the connection, which is how the copy learns that a short or
        // empty message has ended.
        using (var caller = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            caller.Connect(new UnixDomainSocketEndPoint(_data[RunningCopy.SocketName]));
            caller.Send(System.Text.Encoding.ASCII.GetBytes(message));
        }

        // Callers are heard one at a time, so once a real ask is heard the one before it has been.
        RunningCopy.AskToRaise(_data.Path);
        Assert.True(Tools.WaitUntil(() => copy.Asked, TimeSpan.FromSeconds(30)), "the real raise was never heard");
        // The real ask accounts for one such line; a second would mean that the message under test
        // had been obeyed too.
        Assert.Single(_log.Lines, l => l.Contains("bringing the window forward", StringComparison.Ordinal));
    }

    [LinuxFact("the running copy listens on a Unix socket")]
    public void A_socket_a_killed_copy_left_is_replaced_but_a_file_of_its_name_is_left_alone()
    {
        var path = _data[RunningCopy.SocketName];
        using (var left = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            left.Bind(new UnixDomainSocketEndPoint(path));
        }

        using (var copy = RunningCopy.Answer(_data.Path, () => { }, _log))
        {
            Assert.NotNull(copy);
            Assert.True(RunningCopy.AskToRaise(_data.Path));
        }

        // Disposing the copy must take the socket file with it, so that a later start finds nobody
        // to ask.
        Assert.False(File.Exists(path), "the socket outlived its copy");
        Assert.False(RunningCopy.AskToRaise(_data.Path), "with no copy running, the ask reached something");

        File.WriteAllText(path, "not a socket");
        // A plain file in the socket's place makes Answer give null, and the file must keep its
        // content.
        Assert.Null(RunningCopy.Answer(_data.Path, () => { }, _log));
        Assert.Equal("not a socket", File.ReadAllText(path));
        Assert.Contains(_log.Lines, l => l.Contains($"{RunningCopy.SocketName} is a file", StringComparison.Ordinal));
    }

    [SkippableFact]
    [Trait("Category", "Root")]
    public void Another_user_who_can_reach_the_socket_is_not_heard()
    {
        // Only root may switch to another user id, as setpriv does below, so the test needs a
        // privileged process.
        MachineRequirement.Require(Environment.IsPrivilegedProcess ? null : "running as another user takes root", "the test of a stranger's call");
        using var copy = RunningCopy.Answer(_data.Path, () => { }, _log)!;
        // As if the modes had been loosened: only the check of who calls is left.
        File.SetUnixFileMode(_data.Path, (UnixFileMode)0x1FF);
        // 0x1FF above is octal 777 and 0x1B6 is octal 666, so the file modes let the stranger in
        // as far as the socket.
        File.SetUnixFileMode(_data[RunningCopy.SocketName], (UnixFileMode)0x1B6);
        // The stranger sends the very message that works for the owner, so its content cannot be
        // why it is turned away.
        var stranger = BuiltProgram.Command(
            "setpriv", "--reuid=65534", "--regid=65534", "--clear-groups", "/usr/bin/python3", "-c",
            // The copy may hang up on a stranger before the knock is through: that is no failure to call.
            "import socket,sys\n"
            + "s=socket.socket(socket.AF_UNIX); s.connect(sys.argv[1])\n"
            + "try:\n"
            + "    s.sendall(b'raise\\n')\n"
            + "except (BrokenPipeError, ConnectionResetError):\n"
            + "    pass\n"
            + "s.close()",
            _data[RunningCopy.SocketName]);
        var (exitCode, output, error) = BuiltProgram.Run(stranger);
        Assert.True(exitCode == 0, "The stranger could not call: " + output + error);

        // Waiting for the refusal comes first: Asked is also false before the call has been
        // handled, and would prove nothing then.
        Assert.True(Tools.WaitUntil(() => _log.Lines.Any(l => l.Contains("another user", StringComparison.Ordinal)), TimeSpan.FromSeconds(30)), "the stranger's call was not turned away");
        Assert.False(copy.Asked);
    }

    public void Dispose() => _data.Dispose();

    /// <summary>The listening thread writes while the test reads.</summary>
    private sealed class ThreadLog : IDebugLog
    {
        /// <summary>
        /// Enumerating this queue is allowed while another thread adds to it, so Lines can be
        /// searched as the copy runs.
        /// </summary>
        private readonly ConcurrentQueue<string> _lines = new();

        public IEnumerable<string> Lines => _lines;

        public void Write(string line) => _lines.Enqueue(line);
    }
}
