/*
 * Runs the TCP network over real loopback sockets, from splitting an address to hosting, joining,
 * reconnecting and holding out against a flood of callers. In the session tests a loop ticks host
 * and joiner on a made-up clock with short real pauses between, so the sockets get time to work.
 * Connections come through HostSource and JoinSource there, while the flood test uses the listener
 * directly. The loops that wait give up silently, so the asserts after them decide.
 */
using Pastimes.Desktop;
using Pastimes.Net;
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Desktop;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these do not overlap with others
/// that share it.
/// </summary>
[Collection(MulticastDnsCollection.Name)]
public sealed class TcpNetworkTests
{
    private const string Tests = "The TCP network tests";

    /// <summary>
    /// Spaces round the address are dropped, a missing port becomes the default, and brackets come
    /// off an IPv6 host. A bare "fe80::1" is all host, although it has colons.
    /// </summary>
    [Theory]
    [InlineData("192.168.1.5:47210", "192.168.1.5", 47210)]
    [InlineData("  friend.example:5000 ", "friend.example", 5000)]
    [InlineData("localhost", "localhost", NetLimits.DefaultPort)]
    [InlineData("[::1]:47211", "::1", 47211)]
    [InlineData("fe80::1", "fe80::1", NetLimits.DefaultPort)]
    public void An_address_splits_into_host_and_port(string address, string host, int port)
    {
        Assert.True(TcpNetwork.TrySplit(address, out var gotHost, out var gotPort));
        Assert.Equal((host, port), (gotHost, gotPort));
    }

    /// <summary>
    /// A port must be plain digits from 1 to 65535, so 0 and 65536 fall just outside. The other
    /// rows have an empty port, a sign, trailing letters, broken brackets, or characters no host
    /// name has.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("host:")]
    [InlineData("host:0")]
    [InlineData("host:65536")]
    [InlineData("host:-1")]
    [InlineData("host:12ab")]
    [InlineData("[::1")]
    [InlineData("[::1]x")]
    [InlineData("../../etc/passwd:80")]
    [InlineData("a b:80")]
    public void What_is_no_address_is_refused_before_any_connection(string address) =>
        Assert.False(TcpNetwork.TrySplit(address, out _, out _));

    [SkippableFact]
    public async Task Two_sessions_meet_over_loopback_and_a_move_crosses_and_the_host_stops_listening()
    {
        PrivateNetwork.Require(Tests);
        var log = new CapturedLog();
        using var network = new TcpNetwork(log);
        var hostSource = new HostSource(network, new GameAdvert("Ann", "Connect Four"));
        // The port follows the last colon, which holds even if the host part has colons of its
        // own.
        var port = int.Parse(hostSource.Address[(hostSource.Address.LastIndexOf(':') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        var host = new PeerSession(new SeededSecureRandom(), hostSource, NetGame.ConnectFour, "1", "Ann", isHost: true, 0, "1234");
        var joiner = new PeerSession(new SeededSecureRandom(), new JoinSource(network, "127.0.0.1:" + port), NetGame.ConnectFour, "1", "Bea", isHost: false, 0, "1234");

        // Session time, not real time: 0.02 seconds a turn against a real pause of 10 ms, so 200
        // turns give the sessions 4 seconds.
        var now = 0.0;
        async Task Until(Func<bool> done)
        {
            for (var i = 0; i < 200 && !done(); i++)
            {
                host.Tick(now);
                joiner.Tick(now);
                now += 0.02;
                await Task.Delay(10);
            }
        }

        await Until(() => host.State == SessionState.Open && joiner.State == SessionState.Open);
        Assert.Equal(SessionState.Open, host.State);
        // With the friend in, the host has no use for more callers and must have closed its
        // listener.
        Assert.False(hostSource.IsListening);

        joiner.Send(new Move(1, 6, 0));
        NetMessage? got = null;
        // Receiving inside the condition both ends the wait and keeps the message, since
        // TryReceive takes it out.
        await Until(() => host.TryReceive(out got));
        Assert.Equal(6, Assert.IsType<Move>(got).X);

        // Disposing the joiner is a deliberate leave, and the host must report it as that and not
        // as a lost line.
        joiner.Dispose();
        await Until(() => host.State == SessionState.Ended);
        Assert.Equal(SessionEnd.FriendLeft, host.End);
    }

    [SkippableFact]
    public async Task Over_real_sockets_a_caller_of_random_bytes_and_a_silent_one_leave_hosting_as_it_was_and_the_friend_joins()
    {
        PrivateNetwork.Require(Tests);
        var log = new CapturedLog();
        using var network = new TcpNetwork(log);
        var hostSource = new HostSource(network, new GameAdvert("Ann", "Connect Four"));
        var address = hostSource.Address;
        var port = int.Parse(address[(address.LastIndexOf(':') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        var host = new PeerSession(new SeededSecureRandom(), hostSource, NetGame.ConnectFour, "1", "Ann", isHost: true, 0, "4821") { Log = log };
        var now = 0.0;
        // Runs for the full time instead of stopping early, because the host has to stay as it was
        // throughout. One second is about 50 turns.
        async Task Run(double seconds, PeerSession? joiner = null)
        {
            for (var end = now + seconds; now < end; now += 0.02)
            {
                host.Tick(now);
                joiner?.Tick(now);
                await Task.Delay(5);
            }
        }

        using var garbage = new System.Net.Sockets.TcpClient();
        await garbage.ConnectAsync(System.Net.IPAddress.Loopback, port);
        // A fixed pattern stands in for random bytes so that runs repeat: the cast keeps the low 8
        // bits, giving 7, 138, then 269 - 256 = 13.
        await garbage.GetStream().WriteAsync(Enumerable.Range(0, 700).Select(i => (byte)((i * 131) + 7)).ToArray());
        // Stays connected and says nothing until the test ends, so the friend has to get in beside
        // it.
        using var silent = new System.Net.Sockets.TcpClient();
        await silent.ConnectAsync(System.Net.IPAddress.Loopback, port);
        await Run(1);

        // The garbage caller's line is closed by the host: its next read ends.
        var read = await garbage.GetStream().ReadAsync(new byte[16]).AsTask().WaitAsync(TimeSpan.FromSeconds(5));
        // A read of 0 bytes means the other end closed the line. Had it stayed open, the wait
        // above would have failed after 5 seconds.
        Assert.Equal(0, read);
        Assert.Contains(log.Lines, l => l.StartsWith("Caller 1 dropped: ", StringComparison.Ordinal));
        Assert.Equal(SessionState.Waiting, host.State);
        // The friend may already have been given this address, so bad callers must not make the
        // host move.
        Assert.Equal(address, hostSource.Address);

        var joiner = new PeerSession(new SeededSecureRandom(), new JoinSource(network, "127.0.0.1:" + port), NetGame.ConnectFour, "1", "Bea", isHost: false, 0, "4821");
        await Run(2, joiner);
        Assert.Equal(SessionState.Open, host.State);
        Assert.Equal(SessionState.Open, joiner.State);
        Assert.Equal("Bea", host.FriendName);
        host.Dispose();
        joiner.Dispose();
    }

    [SkippableFact]
    public async Task A_dropped_line_is_taken_up_again_on_the_same_port_with_the_missed_move()
    {
        PrivateNetwork.Require(Tests);
        // The first port is taken while the game starts and free again when the line drops: the host
        // must still listen again where its friend will dial.
        var blocker = new System.Net.Sockets.TcpListener(System.Net.IPAddress.IPv6Any, NetLimits.DefaultPort);
        // Dual mode takes the port for IPv4 as well as IPv6, so the host cannot get it on either.
        blocker.Server.DualMode = true;
        try
        {
            blocker.Start();
        }
        catch (System.Net.Sockets.SocketException)
        {
            // Another copy holds it already, which does as well.
        }

        var log = new CapturedLog();
        using var tcp = new TcpNetwork(log);
        // Wraps the network so that the test can reach the host's end of the connection and cut
        // it.
        var network = new Recording(tcp);
        var hostSource = new HostSource(network, new GameAdvert("Ann", "Connect Four"));
        var address = hostSource.Address.Replace(hostSource.Address[..hostSource.Address.LastIndexOf(':')], "127.0.0.1", StringComparison.Ordinal);
        var host = new PeerSession(new SeededSecureRandom(), hostSource, NetGame.ConnectFour, "1", "Ann", isHost: true, 0, "1234");
        var joiner = new PeerSession(new SeededSecureRandom(), new JoinSource(network, address), NetGame.ConnectFour, "1", "Bea", isHost: false, 0, "1234");
        var now = 0.0;
        async Task Until(Func<bool> done)
        {
            for (var i = 0; i < 400 && !done(); i++)
            {
                host.Tick(now);
                joiner.Tick(now);
                now += 0.02;
                await Task.Delay(5);
            }
        }

        await Until(() => host.State == SessionState.Open && joiner.State == SessionState.Open);
        // Freed before the cut, so that a host going back to its first choice of port would show
        // itself by missing its friend.
        blocker.Stop();
        // Cuts the line beneath both sessions without either of them leaving. The move is sent
        // before the next tick, so it has to outlast the dead line.
        network.Accepted[0].Dispose();
        host.Send(new Move(1, 3, 0));
        await Until(() => host.State == SessionState.Lost);
        Assert.Equal(SessionState.Lost, host.State);

        NetMessage? got = null;
        // Both sessions go on ticking here, which lets the joiner dial again and the host send
        // what was missed.
        await Until(() => joiner.TryReceive(out got));
        Assert.Equal(3, Assert.IsType<Move>(got).X);
        Assert.Equal(SessionState.Open, host.State);
        // Once for the first listening and once after the drop, both with the same port.
        Assert.Equal(2, log.Lines.Count(l => l == "Hosting on port " + address[(address.LastIndexOf(':') + 1)..]));
        host.Dispose();
        joiner.Dispose();
    }

    [SkippableFact]
    public async Task A_flood_of_a_thousand_callers_is_bounded_and_the_listener_still_hands_over_a_good_one()
    {
        PrivateNetwork.Require(Tests);
        var log = new CapturedLog();
        using var network = new TcpNetwork(log);
        using var listener = network.Host(new GameAdvert("Ann", "Connect Four"));
        Assert.NotNull(listener);
        var port = int.Parse(listener.Address[(listener.Address.LastIndexOf(':') + 1)..], System.Globalization.CultureInfo.InvariantCulture);

        // A thousand callers at once, and nobody collects them meanwhile.
        var flood = Enumerable.Range(0, 1000).Select(_ => new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp)).ToList();
        try
        {
            await Task.WhenAll(flood.Select(async s =>
            {
                // Failures are caught for each caller by itself; otherwise one refusal would make
                // WhenAll throw and end the test.
                try
                {
                    await s.ConnectAsync(System.Net.IPAddress.Loopback, port).WaitAsync(TimeSpan.FromSeconds(10));
                }
                catch (Exception e) when (e is System.Net.Sockets.SocketException or TimeoutException)
                {
                    // Refused once the queues are full: as good as turned away.
                }
            }));
            await Task.Delay(500);

            var waiting = new List<IPeerConnection>();
            // Accept gives null when nobody is waiting, so this empties the queue.
            while (listener.Accept() is { } caller)
            {
                waiting.Add(caller);
            }

            // Of a thousand callers at least one and at most eight may be held for collection.
            Assert.InRange(waiting.Count, 1, 8);
            waiting.ForEach(c => c.Dispose());

            // Then the friend calls, and is handed over like anyone else.
            using var friend = network.Join("127.0.0.1:" + port);
            Assert.NotNull(friend);
            // This is the class's own Until, which waits up to 250 times 20 ms, or 5 seconds.
            await Until(() => friend.State == ConnectionState.Open);
            friend.Send("hello"u8);
            // Late callers of the flood may still be handed over before the friend, so all are
            // kept and the friend is known by what it says.
            var candidates = new List<IPeerConnection>();
            IPeerConnection? heard = null;
            await Until(() =>
            {
                while (listener.Accept() is { } next)
                {
                    candidates.Add(next);
                }

                var buffer = new byte[16];
                // Every candidate is asked again on each poll, since the greeting may arrive some
                // time after its connection was accepted.
                heard = candidates.Find(c => c.Receive(buffer) == 5 && buffer.AsSpan(0, 5).SequenceEqual("hello"u8));
                return heard is not null;
            });
            Assert.NotNull(heard);
            candidates.ForEach(c => c.Dispose());
        }
        finally
        {
            flood.ForEach(s => s.Dispose());
        }

        // The log must stay bounded too: a thousand callers may not write a line each.
        Assert.Single(log.Lines, l => l == "A caller connected from 127.0.0.1");
        Assert.InRange(log.Lines.Count(l => l.StartsWith("Turned away", StringComparison.Ordinal)), 1, 3);
    }

    private static async Task Until(Func<bool> done)
    {
        for (var i = 0; i < 250 && !done(); i++)
        {
            await Task.Delay(20);
        }
    }

    /// <summary>The TCP network, with the connections its listeners hand over kept for the test to cut.</summary>
    private sealed class Recording(TcpNetwork tcp) : INetwork
    {
        /// <summary>
        /// Shared with the listeners made by Host, in the order the connections were handed over,
        /// so index 0 is the first caller.
        /// </summary>
        public List<IPeerConnection> Accepted { get; } = [];

        /// <summary>
        /// A failed Host stays null instead of being wrapped, so callers can still tell.
        /// </summary>
        public IPeerListener? Host(GameAdvert advert) => tcp.Host(advert) is { } listener ? new Listener(listener, Accepted) : null;

        public IPeerConnection? Join(string address) => tcp.Join(address);

        public IGameBrowser Browse() => tcp.Browse();

        private sealed class Listener(IPeerListener inner, List<IPeerConnection> accepted) : IPeerListener
        {
            public string Address => inner.Address;

            public IPeerConnection? Accept()
            {
                var connection = inner.Accept();
                // Null means nobody is waiting, which is usual when polling, and must not be
                // recorded as a connection.
                if (connection is not null)
                {
                    accepted.Add(connection);
                }

                return connection;
            }

            public void Dispose() => inner.Dispose();
        }
    }
}
