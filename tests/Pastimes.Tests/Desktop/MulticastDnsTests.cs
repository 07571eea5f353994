using System.Net;
using System.Net.Sockets;
using System.Text;
using Pastimes.Desktop;
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Desktop;

/// <summary>Tests that bind port 5353 or count its sockets run alone: any other advert would be in what they see.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MulticastDnsCollection
{
    public const string Name = "Multicast DNS";
}

/// <summary>
/// The real advert and browser over multicast DNS on loopback, inside a network namespace of the
/// test's own; fake hosts are sockets bound to other loopback addresses (127.0.0.2, ...), which
/// stand for other computers.
/// </summary>
[Collection(MulticastDnsCollection.Name)]
public sealed class MulticastDnsTests
{
    private const string Tests = "The multicast DNS tests";

    [SkippableTheory]
    [InlineData("Zoë")]
    [InlineData("José")]
    [InlineData("李雷")]
    [InlineData("\u202Eevil\u202C Ann")]
    public void A_name_in_any_language_is_advertised_and_found_as_it_was(string name)
    {
        PrivateNetwork.Require(Tests);
        var log = new CapturedLog();
        using var host = new TcpNetwork(log);
        using var joiner = new TcpNetwork(log);
        using var listener = host.Host(new GameAdvert(name, "Connect Four"));
        Assert.NotNull(listener);
        using var browser = joiner.Browse();

        var port = listener.Address[(listener.Address.LastIndexOf(':') + 1)..];
        var found = Eventually(() => browser.Games.FirstOrDefault(g => g.Address.EndsWith(":" + port, StringComparison.Ordinal)), TimeSpan.FromSeconds(5));
        Assert.Equal(new FoundGame(name, "Connect Four", "127.0.0.1:" + port), found);
    }

    [SkippableFact]
    public void Malformed_packets_are_logged_once_and_the_game_is_still_found()
    {
        PrivateNetwork.Require(Tests);
        var log = new CapturedLog();
        using var discovery = new ServiceDiscoveryOnLan(new DeferredLog(log));
        using var browser = discovery.Browse();
        using var stranger = new FakeHost("127.0.0.2");
        byte[][] garbage =
        [
            [0, 0, 0x84, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0xC0, 12, 0, 12, 0, 1, 0, 0, 0, 0, 0, 0],
            [0, 0, 0x84, 0, 0, 0, 0, 1, 0, 0, 0, 0, 63],
            [.. Enumerable.Range(0, 300).Select(i => (byte)(i * 7))],
            [1, 2, 3],
        ];
        for (var i = 0; i < 20; i++)
        {
            stranger.Send(garbage[i % garbage.Length]);
        }

        stranger.Announce("Ann - Connect Four 1", 47210, "Ann", "Connect Four");
        Assert.NotNull(Eventually(() => browser.Games.SingleOrDefault(), TimeSpan.FromSeconds(3)));
        Assert.Single(log.Lines, l => l.StartsWith("A malformed multicast DNS packet from 127.0.0.2", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void When_multicast_DNS_cannot_start_hosting_and_joining_by_address_still_work()
    {
        PrivateNetwork.Require(Tests);

        // Someone holds port 5353 for themselves.
        using var squatter = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        squatter.Bind(new IPEndPoint(IPAddress.Any, MulticastDnsSocket.Port));
        var log = new CapturedLog();
        using var network = new TcpNetwork(log);
        using var listener = network.Host(new GameAdvert("Zoë", "Connect Four"));
        Assert.NotNull(listener);
        using var browser = network.Browse();
        Assert.Empty(browser.Games);

        using var dialled = network.Join("127.0.0.1:" + listener.Address[(listener.Address.LastIndexOf(':') + 1)..]);
        using var taken = Eventually(listener.Accept, TimeSpan.FromSeconds(5));
        Assert.NotNull(taken);
        Assert.Contains(log.Lines, l => l.StartsWith("Multicast DNS can't start", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void Two_hosts_of_one_name_both_show_each_with_its_address_in_the_order_first_heard()
    {
        PrivateNetwork.Require(Tests);
        using var discovery = new ServiceDiscoveryOnLan(new DeferredLog(new CapturedLog()));
        using var browser = discovery.Browse();
        using var real = new FakeHost("127.0.0.2");
        using var impostor = new FakeHost("127.0.0.3");
        real.Announce("Ann - Connect Four 1", 47210, "Ann", "Connect Four");
        Eventually(() => browser.Games.SingleOrDefault(), TimeSpan.FromSeconds(3));
        impostor.Announce("Ann - Connect Four 1", 47210, "Ann", "Connect Four");
        Eventually(() => browser.Games.Count == 2 ? browser.Games : null, TimeSpan.FromSeconds(3));

        // Re-announced, the first keeps its row.
        for (var i = 0; i < 3; i++)
        {
            impostor.Announce("Ann - Connect Four 1", 47210, "Ann", "Connect Four");
            real.Announce("Ann - Connect Four 1", 47210, "Ann", "Connect Four");
            Thread.Sleep(100);
        }

        Assert.Equal(["127.0.0.2:47210", "127.0.0.3:47210"], browser.Games.Select(g => g.Address));
    }

    [SkippableFact]
    public void A_flood_of_adverts_adds_a_few_games_a_second_and_keeps_the_first_rows_where_they_were()
    {
        PrivateNetwork.Require(Tests);
        using var discovery = new ServiceDiscoveryOnLan(new DeferredLog(new CapturedLog()));
        using var browser = discovery.Browse();
        using var flood = new FakeHost("127.0.0.4");
        flood.Announce("Real - Connect Four 1", 47210, "Real", "Connect Four");
        Eventually(() => browser.Games.SingleOrDefault(), TimeSpan.FromSeconds(3));

        var started = Environment.TickCount64;
        for (var i = 0; i < 500; i++)
        {
            flood.Announce("Fake " + i + " - Connect Four 1", 47210, "Fake " + i, "Connect Four");
        }

        Thread.Sleep(1500);
        var games = browser.Games;
        var seconds = (Environment.TickCount64 - started) / 1000.0;
        Assert.Equal("Real", games[0].PlayerName);
        Assert.InRange(games.Count, 2, 1 + 4 + (int)Math.Ceiling(2 * seconds));
    }

    [SkippableFact]
    public void A_withdrawn_game_goes_within_two_seconds_of_its_goodbye()
    {
        PrivateNetwork.Require(Tests);
        var log = new CapturedLog();
        using var host = new ServiceDiscoveryOnLan(new DeferredLog(log));
        using var joiner = new ServiceDiscoveryOnLan(new DeferredLog(log));
        using var browser = joiner.Browse();
        var advert = host.Advertise(new GameAdvert("Ann", "Battleships"), 47213);
        Assert.NotNull(advert);
        Assert.NotNull(Eventually(() => browser.Games.SingleOrDefault(), TimeSpan.FromSeconds(3)));

        advert.Dispose();
        Assert.True(Eventually(() => browser.Games.Count == 0 ? "gone" : null, TimeSpan.FromSeconds(2)) is not null, "still listed 2 s after its goodbye");
    }

    [SkippableFact]
    public void A_game_that_goes_silent_drops_out_and_one_that_answers_stays()
    {
        PrivateNetwork.Require(Tests);
        var log = new CapturedLog();
        using var host = new ServiceDiscoveryOnLan(new DeferredLog(log));
        using var joiner = new ServiceDiscoveryOnLan(new DeferredLog(log), forgetAfter: TimeSpan.FromSeconds(4));
        using var browser = joiner.Browse();
        using var advert = host.Advertise(new GameAdvert("Ann", "Battleships"), 47213);
        using var silent = new FakeHost("127.0.0.5");
        silent.Announce("Bea - Battleships 1", 47214, "Bea", "Battleships");
        Eventually(() => browser.Games.Count == 2 ? browser.Games : null, TimeSpan.FromSeconds(3));

        // Twice the time a game is kept unheard: the fake said nothing more, the real host answered every query.
        Thread.Sleep(8000);
        Assert.Equal(["Ann"], browser.Games.Select(g => g.PlayerName));
    }

    [SkippableFact]
    public void No_multicast_socket_is_left_once_the_last_advert_and_browser_go_and_a_later_one_opens_it_again()
    {
        PrivateNetwork.Require(Tests);
        var log = new CapturedLog();
        using var network = new TcpNetwork(log);
        var listener = network.Host(new GameAdvert("Ann", "Connect Four"));
        var browser = network.Browse();
        Assert.NotEqual(0, OurSocketsOnPort5353());

        listener!.Dispose();
        Assert.NotEqual(0, OurSocketsOnPort5353());
        browser.Dispose();
        Assert.Equal(0, OurSocketsOnPort5353());

        using var again = network.Browse();
        Assert.NotEqual(0, OurSocketsOnPort5353());
        Assert.Contains(log.Lines, l => l.StartsWith("Multicast DNS stopped", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_multicast_DNS_client_we_did_not_write_reads_our_names_and_we_read_its()
    {
        PrivateNetwork.Require(Tests);
        MachineRequirement.Require(Pastimes.Tests.Support.Processes.Run(Python, "-c \"import zeroconf\"").ExitCode == 0 ? null : "python3-zeroconf is not installed (apt-get install python3-zeroconf)", Tests);
        const string Name = "Zoë 李雷 \u202Eok";
        var log = new CapturedLog();
        using var network = new TcpNetwork(log);
        using var listener = network.Host(new GameAdvert(Name, "Connect Four"));
        using var browser = network.Browse();
        using var script = new TempFolder();
        var path = Path.Combine(script.Path, "zc.py");
        File.WriteAllText(path, ZeroconfScript);

        // python-zeroconf lists what it finds and meanwhile advertises a game of its own, for us to find.
        var run = Task.Run(() => Pastimes.Tests.Support.Processes.Run(Python, path));
        var seen = new HashSet<FoundGame>();
        while (!run.IsCompleted)
        {
            seen.UnionWith(browser.Games);
            Thread.Sleep(100);
        }

        var (exit, output) = run.Result;
        Assert.Equal(0, exit);
        var port = listener!.Address[(listener.Address.LastIndexOf(':') + 1)..];
        var ours = output.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).Select(l => System.Text.Json.JsonSerializer.Deserialize<string[]>(l)!)
            .FirstOrDefault(fields => fields.Contains("port=" + port));
        Assert.True(ours is not null, "python-zeroconf did not see our game among:\n" + output);
        Assert.Contains("player=" + Name, ours);
        Assert.Contains("game=Connect Four", ours);
        Assert.StartsWith(Name + " - Connect Four ", ours[0], StringComparison.Ordinal);
        Assert.DoesNotContain(ours, f => f.StartsWith("code=", StringComparison.Ordinal));
        Assert.Contains(new FoundGame("Zoë 李雷", "Connect Four", "127.0.0.1:47219"), seen);
    }

    private const string Python = "/usr/bin/python3";

    private const string ZeroconfScript = """
        import json, socket, time, zeroconf as z
        zc = z.Zeroconf()
        found = []
        class L:
            def add_service(self, zc, t, n): found.append(n)
            def update_service(self, zc, t, n): pass
            def remove_service(self, zc, t, n): pass
        info = z.ServiceInfo('_pastimes._tcp.local.', 'Zoë 李雷 - Connect Four 1._pastimes._tcp.local.', addresses=[socket.inet_aton('127.0.0.1')], port=47219,
                             properties={'player': 'Zoë 李雷', 'game': 'Connect Four'}, server='zc-test.local.')
        zc.register_service(info)
        z.ServiceBrowser(zc, '_pastimes._tcp.local.', L())
        end = time.time() + 4
        while time.time() < end and len(found) < 8: time.sleep(0.2)
        for n in found:
            i = zc.get_service_info('_pastimes._tcp.local.', n, 3000)
            if i: print(json.dumps([n[:-len('._pastimes._tcp.local.')], 'port=' + str(i.port)] + [k.decode() + '=' + (v or b'').decode() for k, v in i.properties.items()]))
        time.sleep(1)
        zc.unregister_service(info)
        zc.close()
        """;

    /// <summary>UDP sockets of this process bound to port 5353, from /proc.</summary>
    internal static int OurSocketsOnPort5353()
    {
        var inodes = new HashSet<string>();
        foreach (var fd in Directory.GetFiles("/proc/self/fd"))
        {
            var target = new FileInfo(fd).LinkTarget;
            if (target is not null && target.StartsWith("socket:[", StringComparison.Ordinal))
            {
                inodes.Add(target[8..^1]);
            }
        }

        return File.ReadAllLines("/proc/self/net/udp").Skip(1)
            .Select(static l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Count(f => f[1].EndsWith(":14E9", StringComparison.Ordinal) && inodes.Contains(f[9]));
    }

    /// <summary>Polls until <paramref name="probe"/> gives something, or the time is up (then null).</summary>
    internal static T? Eventually<T>(Func<T?> probe, TimeSpan within)
        where T : class
    {
        var end = Environment.TickCount64 + (long)within.TotalMilliseconds;
        while (true)
        {
            if (probe() is { } got)
            {
                return got;
            }

            if (Environment.TickCount64 > end)
            {
                return null;
            }

            Thread.Sleep(50);
        }
    }

    /// <summary>Another computer's responder, as bytes on the wire from an address of its own.</summary>
    private sealed class FakeHost : IDisposable
    {
        private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        private readonly IPAddress _address;

        public FakeHost(string address)
        {
            _address = IPAddress.Parse(address);
            _socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            _socket.Bind(new IPEndPoint(_address, MulticastDnsSocket.Port));
            _socket.SetSocketOption(SocketOptionLevel.IP, SocketOptionName.MulticastInterface, IPAddress.Loopback.GetAddressBytes());
        }

        public void Send(byte[] packet) => _socket.SendTo(packet, new IPEndPoint(MulticastDnsSocket.Group, MulticastDnsSocket.Port));

        public void Announce(string instance, ushort port, string player, string game, uint ttl = 120)
        {
            var service = new DnsName("_pastimes", "_tcp", "local");
            var name = service.Under(instance);
            var target = new DnsName("fake", "local");
            Send(new DnsMessage
            {
                IsResponse = true,
                Answers =
                [
                    new DnsRecord(service, DnsType.Ptr, ttl) { Target = name },
                    new DnsRecord(name, DnsType.Srv, ttl) { Port = port, Target = target },
                    new DnsRecord(name, DnsType.Txt, ttl) { Strings = [Encoding.UTF8.GetBytes("player=" + player), Encoding.UTF8.GetBytes("game=" + game)] },
                    new DnsRecord(target, DnsType.A, ttl) { Address = _address },
                ],
            }.Write());
        }

        public void Dispose() => _socket.Dispose();
    }
}
