/*
 * Plays peer sessions over real nats-server nodes, and over an address where no relay answers, to
 * check what a player sees when a node dies or is missing. The tests drive the sessions
 * themselves: a loop calls Tick with stopwatch seconds until a state is reached or time runs out,
 * and the asserts after the loop give the verdict. The permission checks go round the sessions and
 * speak the wire protocol through Say, judging the relay by the text it sends back.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using Pastimes.Desktop;
using Pastimes.Net;
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Desktop;

/// <summary>Two sessions, as two copies of the app, through real nats-server nodes on loopback.</summary>
public sealed class NatsRelayTests
{
    private const string Code = "K7QX-M2PD";

    [SkippableFact]
    public void A_match_through_a_cluster_goes_on_when_the_node_of_one_side_dies_with_every_move_once_and_in_order()
    {
        using var nodes = RelayNodes.Start(3);
        using var annRelay = new NatsRelay(new CapturedLog());
        using var beaRelay = new NatsRelay(new CapturedLog());
        using var ann = new PeerSession(new SeededSecureRandom(), new RelayHostSource(annRelay, nodes.Urls, Code), NetGame.ConnectFour, "1.0.0", "Ann", isHost: true, setting: 0, code: Code) { Sealed = true };
        using var bea = new PeerSession(new SeededSecureRandom(), new RelayJoinSource(beaRelay, nodes.Urls, Code), NetGame.ConnectFour, "1.0.0", "Bea", isHost: false, setting: 0, code: Code) { Sealed = true };
        var clock = Stopwatch.StartNew();
        // Ticks both sessions about every 10 ms until the condition holds or the seconds run out.
        // Running out throws nothing, so the asserts that follow must check the outcome.
        void Run(Func<bool> until, double seconds)
        {
            var end = clock.Elapsed.TotalSeconds + seconds;
            while (!until() && clock.Elapsed.TotalSeconds < end)
            {
                ann.Tick(clock.Elapsed.TotalSeconds);
                bea.Tick(clock.Elapsed.TotalSeconds);
                Thread.Sleep(10);
            }
        }

        Run(() => ann.State == SessionState.Open && bea.State == SessionState.Open, 15);
        Assert.Equal(SessionState.Open, bea.State);
        // Receiving takes a message out of its session, so what each poll yields is gathered here;
        // the full lists then show loss, repeats and order.
        var toBea = new List<int>();
        var toAnn = new List<int>();
        void Collect()
        {
            toBea.AddRange(Moves(bea));
            toAnn.AddRange(Moves(ann));
        }

        ann.Send(new Move(1, 1, 0));
        Run(() => { Collect(); return toBea.Count == 1; }, 5);

        // Ann's own node is the one killed, and the next three moves are sent before another tick,
        // so neither session has had a turn to notice.
        nodes.Kill(annRelay.NodeOf(nodes.Urls) ?? throw new InvalidOperationException("Ann is on no node"));
        ann.Send(new Move(1, 2, 0));
        bea.Send(new Move(1, 3, 0));
        ann.Send(new Move(1, 4, 0));
        Run(() => { Collect(); return toBea.Count == 3 && toAnn.Count == 1; }, NetLimits.ReconnectWait);

        Assert.Equal([1, 2, 4], toBea);
        Assert.Equal([3], toAnn);
        Assert.Equal(SessionState.Open, ann.State);
        Assert.Equal(SessionState.Open, bea.State);
    }

    [SkippableFact]
    public void A_relay_that_is_down_is_said_to_be_and_the_joiner_reaches_nobody()
    {
        using var relay = new NatsRelay(new CapturedLog());
        const string nowhere = "nats://127.0.0.1:9";
        using var bea = new PeerSession(new SeededSecureRandom(), new RelayJoinSource(relay, nowhere, Code), NetGame.ConnectFour, "1.0.0", "Bea", isHost: false, setting: 0, code: Code) { Sealed = true };
        var clock = Stopwatch.StartNew();
        while (bea.State != SessionState.Ended && clock.Elapsed.TotalSeconds < 15)
        {
            bea.Tick(clock.Elapsed.TotalSeconds);
            Thread.Sleep(10);
        }

        Assert.Equal(SessionEnd.Unreachable, bea.End);
        Assert.Equal(RelayState.Down, relay.StateOf(nowhere));
    }

    /// <summary>
    /// PUB states its payload's length in bytes before the payload, so 1 goes with "x" and 700 with
    /// the 700 characters.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "PUB other.subject 1\r\nx\r\n", "Permissions Violation for Publish" },
        { "SUB pastimes.> 1\r\n", "Permissions Violation for Subscription" },
        { "SUB > 1\r\n", "Permissions Violation for Subscription" },
        { "PUB pastimes.a.host 700\r\n" + new string('x', 700) + "\r\n", "Maximum Payload Violation" },
    };

    [SkippableTheory]
    [MemberData(nameof(Refused))]
    public void The_relay_lets_a_player_do_nothing_outside_pastimes_and_nothing_larger_than_a_message(string said, string refusal)
    {
        using var nodes = RelayNodes.Start(1);
        Assert.Contains(refusal, Say(nodes.FirstPort, said), StringComparison.Ordinal);
        // A payload of exactly the limit must pass on a permitted subject. The 530 must equal
        // MaxPayloadBytes, as the server reads that many bytes as the payload.
        Assert.DoesNotContain("-ERR", Say(nodes.FirstPort, "PUB pastimes.a.host 530\r\n" + new string('x', NatsRelay.MaxPayloadBytes) + "\r\n"), StringComparison.Ordinal);
    }

    private static IEnumerable<int> Moves(PeerSession session)
    {
        // Messages of other kinds are taken out and dropped here, so a caller sees the moves
        // alone.
        while (session.TryReceive(out var message))
        {
            if (message is Move move)
            {
                yield return move.X;
            }
        }
    }

    /// <summary>Speaks the NATS protocol by hand, as any client of the relay may, and gives back what the relay answered.</summary>
    private static string Say(int port, string lines)
    {
        using var client = new TcpClient("127.0.0.1", port);
        var stream = client.GetStream();
        var buffer = new byte[4096];
        // The server speaks first, with its INFO line; reading it here keeps it out of the answer.
        _ = stream.Read(buffer);
        // PING goes last, so a PONG shows that the server has got through the lines before it.
        stream.Write(Encoding.ASCII.GetBytes("CONNECT {\"verbose\":false}\r\n" + lines + "PING\r\n"));
        var answer = new StringBuilder();
        client.ReceiveTimeout = 3000;
        try
        {
            // The whole answer is searched, so a PONG split over two reads is still found. A
            // closed line ends the loop with 0, a silence of 3 seconds with an IOException.
            while (!answer.ToString().Contains("PONG", StringComparison.Ordinal) && stream.Read(buffer) is > 0 and var count)
            {
                answer.Append(Encoding.ASCII.GetString(buffer, 0, count));
            }
        }
        catch (IOException)
        {
            // The relay hangs up on a client that broke its limits, once it has said why.
        }

        return answer.ToString();
    }
}
