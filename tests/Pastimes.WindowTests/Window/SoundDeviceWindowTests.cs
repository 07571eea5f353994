/*
 * Starts the app with PULSE_SERVER pointing at a socket that either accepts and stays silent or
 * does not exist, then checks its exit code, log and standard error. xUnit makes a new instance
 * for each test, so each has its own folder and socket, while the display is shared. A background
 * task accepts connections until Dispose closes the listening socket.
 */
using System.Net.Sockets;

namespace Pastimes.Tests.Window;

/// <summary>The real app where the sound device can't be had: no server at all, or one that takes the connection and never says a word.</summary>
[Trait("Category", "Window")]
public sealed class SoundDeviceWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    /// <summary>
    /// Compared with whole log lines, so it must match the app's wording exactly.
    /// </summary>
    private const string GaveUp = "The sound device did not open within 3 s: playing silently";

    private readonly string _folder = Directory.CreateTempSubdirectory("pastimes-stuck-").FullName;
    private readonly Socket _server = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
    /// <summary>
    /// Keeps accepted connections referenced and open, so the app sees a silent server and not a
    /// closed one. The accept task and Dispose both use it, hence the lock.
    /// </summary>
    private readonly List<Socket> _held = [];

    [SkippableFact]
    public void A_silent_sound_server_holds_neither_the_window_nor_the_end()
    {
        display.Require();
        var socket = Path.Combine(_folder, "native");
        // Bound and listening before the app starts, so its connection is taken at once.
        _server.Bind(new UnixDomainSocketEndPoint(socket));
        _server.Listen();
        _ = Task.Run(() =>
        {
            try
            {
                // Accept blocks between clients; closing the socket makes it throw, which is the
                // way out of this loop.
                while (true)
                {
                    var client = _server.Accept();
                    lock (_held)
                    {
                        _held.Add(client);
                    }
                }
            }
            catch (SocketException)
            {
                // The server closed at the end of the test.
            }
            catch (ObjectDisposedException)
            {
            }
        });
        var environment = new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:" + socket };

        // Input while the device is opening is answered: Escape at the menu quits at once.
        using (var app = AppWindow.Open(display, "Start Menu", extraArguments: "--quit-after 60", environment: environment))
        {
            app.WaitForLog(l => l.StartsWith("First frame after", StringComparison.Ordinal), "the first frame");
            app.Key("Escape");
            Assert.Equal(0, app.WaitForExit(seconds: 10));
            // No such line means the app left before its wait for the device ran out.
            Assert.DoesNotContain(GaveUp, app.LogLines);
        }

        // Left alone, it gives up on the device in one line and ends on time.
        using (var app = AppWindow.Open(display, "Start Menu", extraArguments: "--quit-after 6", environment: environment))
        {
            Assert.Equal(0, app.WaitForExit(seconds: 30));
            // Exactly one such line may appear; a repeat fails too.
            Assert.Single(app.LogLines, GaveUp);
            Assert.Equal("", app.Errors);
        }
    }

    [SkippableFact]
    public void Without_a_sound_device_standard_error_stays_quiet_unless_verbose()
    {
        display.Require();
        // Nothing creates this socket, so connecting fails outright instead of hanging.
        var environment = new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:" + Path.Combine(_folder, "no-server-here") };

        using (var app = AppWindow.Open(display, "Start Menu", extraArguments: "--quit-after 2", environment: environment))
        {
            Assert.Equal(0, app.WaitForExit(seconds: 30));
            // Only the ending is checked, so the reason given before it may vary.
            Assert.Contains(app.LogLines, l => l.EndsWith("playing silently", StringComparison.Ordinal));
            Assert.Equal("", app.Errors);
        }

        using (var app = AppWindow.Open(display, "Start Menu", extraArguments: "--quit-after 2 --verbose", environment: environment))
        {
            Assert.Equal(0, app.WaitForExit(seconds: 30));
            Assert.Contains("Screen loaded: Start Menu", app.Errors);
        }
    }

    public void Dispose()
    {
        // Closing the listener first ends the accept loop, then the held clients are closed, and
        // the folder with the socket file goes last.
        _server.Dispose();
        lock (_held)
        {
            _held.ForEach(c => c.Dispose());
        }

        Directory.Delete(_folder, recursive: true);
    }
}
