/*
 * Compares matches played through a relay with matches over direct TCP, all in one process. Run
 * measures TCP first, as the base of the ratios, then for each match count starts fresh relay
 * nodes, measures and kills them. Measure goes through fixed phases: build the sessions, tick them
 * until they are open, take the CPU baselines, play, and dispose. One thread ticks and polls all
 * the sessions, so a latency includes the time spent serving the other matches. Process figures
 * come from /proc, so it needs Linux.
 */
using System.Diagnostics;
using System.Globalization;
using Pastimes.Desktop;
using Pastimes.Net;
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Bench;

/// <summary>
/// N matches at once through a real three-node relay on loopback, each side a headless session
/// with its own client, as two copies of the app would be: they greet, then trade moves, each
/// answering the other's at once. Printed: moves a second, the move's latency from one session's
/// send to the other's receipt, and CPU and memory per match of the relay's nodes and of the
/// clients; then the same figures for direct TCP matches on loopback, and the ratios.
/// </summary>
internal static class RelayBench
{
    /// <summary>
    /// Both sides together: the host's opening move and 39 answers, so 20 from each side.
    /// </summary>
    private const int MovesPerMatch = 40;

    /// <summary>Direct TCP hosts listen on the app's ten ports, so no more than ten matches run at once there.</summary>
    private const int MostTcpMatches = 10;

    public static int Run(string[] options)
    {
        var counts = options.Length > 0 ? options.Select(o => int.Parse(o, CultureInfo.InvariantCulture)).ToArray() : [10, 100, 1000];
        var tcp = Measure("tcp", MostTcpMatches, null);
        Console.WriteLine(tcp.Line());
        foreach (var count in counts)
        {
            // Every round uses ports 24000 to 24002 again but has its own directory, where the
            // nodes' pid files are looked for.
            var root = Repository.Root;
            var dir = Directory.CreateTempSubdirectory("pastimes-relay-bench-").FullName;
            var port = 24000;
            var start = Process.Start(new ProcessStartInfo(Path.Combine(root, "tools", "relay", "start.sh"), ["--nodes", "3", "--port", port.ToString(CultureInfo.InvariantCulture), "--host", "127.0.0.1", "--plain", "--dir", dir]))!;
            start.WaitForExit();
            // Gives the nodes time to come up before their pid files are read and clients connect.
            Thread.Sleep(1500);
            var pids = Directory.GetFiles(dir, "node-*.pid").Select(f => int.Parse(File.ReadAllText(f).Trim(), CultureInfo.InvariantCulture)).ToArray();
            try
            {
                var urls = string.Join(",", Enumerable.Range(0, 3).Select(k => "nats://127.0.0.1:" + (port + k)));
                var relay = Measure("relay", count, (urls, pids));
                Console.WriteLine(relay.Line());
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  relay/tcp: median latency x{relay.MedianMs / tcp.MedianMs:0.0}, p99 x{relay.P99Ms / tcp.P99Ms:0.0}, client CPU a move x{relay.ClientCpuPerMoveUs / tcp.ClientCpuPerMoveUs:0.0}"));
            }
            finally
            {
                // Runs even when the measurement throws, so that no node outlives its round and
                // holds the ports the next one needs.
                foreach (var pid in pids)
                {
                    using var node = Process.GetProcessById(pid);
                    node.Kill();
                }

                Directory.Delete(dir, recursive: true);
            }
        }

        return 0;
    }

    /// <summary>
    /// Without relay the matches run over TCP and the relay figures stay 0. The pattern variables
    /// r0 to r3 differ in name because they share the method's scope.
    /// </summary>
    private static Figures Measure(string kind, int count, (string Urls, int[] Pids)? relay)
    {
        var log = new QuietLog();
        var clock = Stopwatch.StartNew();
        // Clears earlier garbage first, so that it weighs less in the memory difference taken
        // below.
        GC.Collect();
        var memoryBefore = Environment.WorkingSet;
        var relayMemoryBefore = relay is { } r0 ? r0.Pids.Sum(Rss) : 0;
        var disposables = new List<IDisposable>();
        var tcpNetwork = new TcpNetwork(log);
        disposables.Add(tcpNetwork);
        var matches = new (PeerSession Host, PeerSession Joiner)[count];
        Parallel.For(0, count, i =>
        {
            if (relay is { } r)
            {
                var code = JoinCodes.Draw(new SeededSecureRandom());
                var hostRelay = new NatsRelay(log);
                var joinRelay = new NatsRelay(log);
                // The loop bodies run in parallel and List is not thread-safe. The matches array
                // needs no lock, as each body writes its own slot.
                lock (disposables)
                {
                    disposables.Add(hostRelay);
                    disposables.Add(joinRelay);
                }

                matches[i] = (
                    new PeerSession(new SeededSecureRandom(), new RelayHostSource(hostRelay, r.Urls, code), NetGame.ConnectFour, "1", "Ann", isHost: true, 0, code) { Sealed = true },
                    new PeerSession(new SeededSecureRandom(), new RelayJoinSource(joinRelay, r.Urls, code), NetGame.ConnectFour, "1", "Bea", isHost: false, 0, code) { Sealed = true });
            }
        });
        if (relay is null)
        {
            for (var i = 0; i < count; i++)
            {
                var source = new HostSource(tcpNetwork, new GameAdvert("Ann", "Bench " + i));
                var host = new PeerSession(new SeededSecureRandom(), source, NetGame.ConnectFour, "1", "Ann", isHost: true, 0, "1234");
                // The host is ticked once before its address is read, because the joiner needs the
                // port: the part after the last colon, joined to the loopback address.
                host.Tick(0);
                matches[i] = (host, new PeerSession(new SeededSecureRandom(), new JoinSource(tcpNetwork, "127.0.0.1:" + source.Address.Split(':')[^1]), NetGame.ConnectFour, "1", "Bea", isHost: false, 0, "1234"));
            }
        }

        double Now() => clock.Elapsed.TotalSeconds;
        void TickAll()
        {
            foreach (var (host, joiner) in matches)
            {
                host.Tick(Now());
                joiner.Tick(Now());
            }
        }

        // The 120 seconds run from the start of Measure, building included. On timeout the run
        // goes on, and the open count shows how many matches met.
        while (matches.Any(m => m.Joiner.State != SessionState.Open || m.Host.State != SessionState.Open) && Now() < 120)
        {
            TickAll();
            Thread.Sleep(1);
        }

        var open = matches.Count(m => m.Joiner.State == SessionState.Open);
        var memoryPerMatch = (Environment.WorkingSet - memoryBefore) / (double)count;
        var relayMemoryPerMatch = relay is { } r1 ? (r1.Pids.Sum(Rss) - relayMemoryBefore) / (double)count : 0;

        // The play: the host moves, the joiner answers as soon as it has the move, and so on.
        var sentAt = new double[count];
        var latencies = new List<double>(count * MovesPerMatch);
        var moves = new int[count];
        // Taken after the sessions have opened, so the CPU figures cover play and not the
        // greeting.
        var cpuBefore = ProcessCpu.Microseconds();
        var relayCpuBefore = relay is { } r2 ? r2.Pids.Sum(CpuMicros) : 0;
        var began = Now();
        for (var i = 0; i < count; i++)
        {
            sentAt[i] = Now();
            matches[i].Host.Send(new Move(1, 0, 0));
        }

        // There is no sleep here, unlike in the wait above, so the client CPU figure includes the
        // polling itself. The 300 seconds keep a stalled match from holding the run for ever.
        while (moves.Any(m => m < MovesPerMatch) && Now() - began < 300)
        {
            TickAll();
            for (var i = 0; i < count; i++)
            {
                var (host, joiner) = matches[i];
                // The side named from is the one read, and it also sends the answer. One sentAt
                // slot per match is enough, since a match has a single move under way at a time.
                foreach (var (from, to) in new[] { (joiner, host), (host, joiner) })
                {
                    while (from.TryReceive(out var message))
                    {
                        if (message is Move)
                        {
                            latencies.Add(Now() - sentAt[i]);
                            // The 40th move is counted but not answered, which ends the match's
                            // play.
                            if (++moves[i] < MovesPerMatch)
                            {
                                sentAt[i] = Now();
                                from.Send(new Move(1, 0, 0));
                            }
                        }
                    }
                }
            }
        }

        var seconds = Now() - began;
        var cpu = ProcessCpu.Microseconds() - cpuBefore;
        var relayCpu = relay is { } r3 ? r3.Pids.Sum(CpuMicros) - relayCpuBefore : 0;
        // Sessions go before the networks and relays they were built on.
        foreach (var (host, joiner) in matches)
        {
            host.Dispose();
            joiner.Dispose();
        }

        foreach (var disposable in disposables)
        {
            disposable.Dispose();
        }

        latencies.Sort();
        var total = moves.Sum();
        // Picks percentiles by index from the sorted list: with 400 latencies, the median is entry
        // 200 and p99 entry 396. Seconds become milliseconds, and the Math.Max avoids dividing by
        // zero when no move arrived.
        return new Figures(kind, count, open, total / seconds, latencies.Count > 0 ? latencies[latencies.Count / 2] * 1000 : 0, latencies.Count > 0 ? latencies[(int)(latencies.Count * 0.99)] * 1000 : 0,
            cpu / (double)Math.Max(total, 1), cpu / 1000.0 / count, memoryPerMatch, relayCpu / 1000.0 / count, relayMemoryPerMatch);
    }

    /// <summary>
    /// Resident memory in bytes. A line "VmRSS:  2048 kB" splits into three parts once empty ones
    /// are dropped, and 2048 × 1024 gives 2,097,152.
    /// </summary>
    private static long Rss(int pid) =>
        File.ReadAllLines("/proc/" + pid + "/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal)).Split(' ', StringSplitOptions.RemoveEmptyEntries)[1] is var kb ? long.Parse(kb, CultureInfo.InvariantCulture) * 1024 : 0;

    /// <summary>User and system time of a process from /proc, in microseconds (clock ticks of 1/100 s).</summary>
    private static long CpuMicros(int pid)
    {
        // The command name stands in parentheses and may itself hold spaces or parentheses, so the
        // split starts after the last one. Index 0 is then the state, and 11 and 12 are user and
        // system time; 3 and 2 ticks give 50,000 microseconds.
        var stat = File.ReadAllText("/proc/" + pid + "/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) * 10_000;
    }


    /// <summary>
    /// Client figures per match cover both sides, as both sessions live in this process. Per-match
    /// values divide by the matches asked for, not by those that met.
    /// </summary>
    private sealed record Figures(string Kind, int Matches, int Open, double MovesPerSecond, double MedianMs, double P99Ms, double ClientCpuPerMoveUs, double ClientCpuMsPerMatch, double ClientBytesPerMatch, double RelayCpuMsPerMatch, double RelayBytesPerMatch)
    {
        public string Line() => string.Create(CultureInfo.InvariantCulture,
            $"{Kind,-5} N={Matches,5} ({Open} met): {MovesPerSecond,9:0} moves/s, latency median {MedianMs:0.00} ms p99 {P99Ms:0.00} ms; client {ClientCpuMsPerMatch:0.0} ms CPU and {ClientBytesPerMatch / 1024:0} KiB a match; relay {RelayCpuMsPerMatch:0.0} ms CPU and {RelayBytesPerMatch / 1024:0} KiB a match");
    }

    private sealed class QuietLog : IDebugLog
    {
        public void Write(string line)
        {
        }
    }
}
