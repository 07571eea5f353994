using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Window;

/// <summary>
/// Strangers call a host before its friend does: one sends random bytes, one connects and says
/// nothing and stays. The host tells neither of them anything, goes on hosting on the same port,
/// and the friend then joins and plays.
/// </summary>
[Trait("Category", "Window")]
public sealed class HostileCallerWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private const int Width = 960;
    private const int Height = 540;

    [SkippableFact]
    public void Hosting_outlasts_a_caller_of_random_bytes_and_a_silent_one_and_the_friend_then_joins_and_plays()
    {
        PrivateNetwork.Require("The hostile caller test");
        var replay = TestSeed.Replay(nameof(Hosting_outlasts_a_caller_of_random_bytes_and_a_silent_one_and_the_friend_then_joins_and_plays));
        var layout = Layout.Of("Noughts And Crosses");
        using var ann = AppWindow.Open(display, "Noughts And Crosses", Width, Height, "--code " + NetworkWindowTests.Code);
        ann.Activate(0, 0);
        ann.WaitForLog("Screen loaded: Noughts And Crosses");
        var port = NetworkWindowTests.Host(ann, layout);

        using var silent = Call(port);
        using var noisy = Call(port);
        var garbage = new byte[4096];
        TestSeed.For(stream: 1).NextBytes(garbage);
        Send(noisy, garbage);

        // Anything a host says before it is greeted (a version, a name, a token) goes to a stranger.
        Assert.True(Heard(noisy, TimeSpan.FromSeconds(3)) == 0, "The host answered random bytes. " + replay);
        Assert.False(ann.Process.HasExited, "The host ended. " + ann.Errors);

        using var bea = AppWindow.Open(display, "Noughts And Crosses", Width, Height);
        bea.Activate(Width, 0);
        bea.WaitForLog("Screen loaded: Noughts And Crosses");
        NetworkWindowTests.Click(bea, layout["Play Over The Network"]);
        NetworkWindowTests.JoinByAddress(bea, layout, "127.0.0.1:" + port);
        ann.WaitForLog(l => l.StartsWith("Network match with ", StringComparison.Ordinal), "the match began on the host");
        bea.WaitForLog(l => l.StartsWith("Network match with ", StringComparison.Ordinal), "the match began on the joiner");

        NetworkWindowTests.PlayInTurns(ann, bea, [(ann, layout["Row 2 Cell 2"]), (bea, layout["Row 1 Cell 1"])]);
        Assert.True(Heard(silent, TimeSpan.FromSeconds(1)) == 0, "The host spoke to a caller that never greeted it. " + replay);
    }

    private static TcpClient Call(int port)
    {
        var client = new TcpClient(AddressFamily.InterNetwork);
        client.Connect(IPAddress.Loopback, port);
        return client;
    }

    private static void Send(TcpClient client, byte[] bytes)
    {
        try
        {
            client.GetStream().Write(bytes);
        }
        catch (IOException)
        {
            // The host may hang up before it has read them all: that is its right.
        }
    }

    /// <summary>How many bytes the caller receives before the host hangs up or the time runs out.</summary>
    private static int Heard(TcpClient client, TimeSpan within)
    {
        var heard = 0;
        var buffer = new byte[1024];
        var clock = Stopwatch.StartNew();
        var socket = client.Client;
        try
        {
            while (clock.Elapsed < within)
            {
                if (!socket.Poll(TimeSpan.FromMilliseconds(100), SelectMode.SelectRead))
                {
                    continue;
                }

                var read = socket.Receive(buffer);
                if (read == 0)
                {
                    break;
                }

                heard += read;
            }
        }
        catch (SocketException)
        {
            // Reset: the host hung up on bytes it had not read.
        }

        return heard;
    }
}
