/*
 * Drives a hosting PeerSession over MemoryNetwork while other callers send it malformed, forged,
 * replayed or no bytes. Tests of a host still waiting use the Hosting fixture, which owns the
 * network, the log and a simulated clock; tests of a match already under way start from a
 * SessionPair. Sessions act when they are ticked, so a test first sends or dials, then runs the
 * clock, and only then looks at states, logs and the bytes on the line. Who is ticked matters as
 * much as what is sent: leaving a session out of a loop is how a test keeps it absent.
 */
using System.Text;
using Pastimes.Net;
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Net;

/// <summary>
/// Strangers on the host's port, speaking bytes of their own: nothing they send may end the
/// hosting, reach the friend's seat or learn who the host is.
/// </summary>
public sealed class HostileCallerTests
{
    /// <summary>
    /// The announced length, high byte first, is independent of the zero bytes that follow, so a
    /// frame can lie: Framed(65535, 1000) promises 65535 bytes and delivers 1000.
    /// </summary>
    private static byte[] Framed(ushort length, int bodyBytes) => [(byte)(length >> 8), (byte)length, .. new byte[bodyBytes]];

    private static byte[] Encoded(NetMessage message) => MessageCodec.Encode(message);

    /// <summary>
    /// The defaults make a greeting for the right version and game, so a row that changes one
    /// argument tests that field alone. The share is made from the code 0000 while Hosting uses
    /// 1234, so the caller is well formed but does not know the code.
    /// </summary>
    private static byte[] Greeting(ushort version = NetLimits.ProtocolVersion, NetGame game = NetGame.ConnectFour) =>
        Encoded(new Hello(version, game, Resume: false, CodeKey.ForJoiner("0000").Offer(new SeededSecureRandom()).Share));

    /// <summary>
    /// The random bytes are a fixed pattern, the same on each run: they begin 13, 110, which read
    /// as a length announces 3438 bytes when only 300 are sent. The rows with a greeting in front
    /// get past the first check, so that the proof after it is what fails.
    /// </summary>
    public static TheoryData<string, byte[]> BadFirstMessages => new()
    {
        { "random bytes", [.. Enumerable.Range(0, 300).Select(i => (byte)((i * 97) + 13))] },
        { "a length of 0", Framed(0, 0) },
        { "a length of 1", Framed(1, 1) },
        { "a length of 511", Framed(511, 511) },
        { "a length of 512", Framed(512, 512) },
        { "a length of 513", Framed(513, 513) },
        { "a length of 65535", Framed(65535, 1000) },
        { "protocol version 0", Greeting(version: 0) },
        { "protocol version 1", Greeting(version: 1) },
        { "protocol version 3", Greeting(version: 3) },
        { "another game", Greeting(game: NetGame.Battleships) },
        { "a heartbeat before the greeting", Encoded(new Heartbeat(0)) },
        { "a move before the greeting", Encoded(new Move(1, 3, 0) { Seq = 1 }) },
        { "a proof before the greeting", Encoded(new Proof(new byte[32], "1", "Eve", 0)) },
        { "a share that is no element", Encoded(new Hello(NetLimits.ProtocolVersion, NetGame.ConnectFour, false, new byte[CodeKey.ShareBytes])) },
        { "a greeting, then a 66-byte name", [.. Greeting(), .. Proof66()] },
        { "a greeting, then a wrong proof", [.. Greeting(), .. Encoded(new Proof(new byte[32], "1", "Eve", 0))] },
        { "a greeting back from a match never had", Encoded(new Hello(NetLimits.ProtocolVersion, NetGame.ConnectFour, true, new byte[32])) },
    };

    /// <summary>A proof whose name is two bytes longer than the wire allows.</summary>
    private static byte[] Proof66()
    {
        // Written by hand so that the bad name does not depend on what the encoder accepts. The
        // fields follow the order of Proof's arguments: 32 bytes, each text behind a one-byte
        // length, then four bytes.
        var body = new List<byte> { 10 };
        body.AddRange(new byte[32]);
        body.Add(1);
        body.Add((byte)'1');
        // The count agrees with the 66 letters that follow, so the name is wrong only in its size,
        // not in its framing.
        body.Add(66);
        body.AddRange(Encoding.ASCII.GetBytes(new string('n', 66)));
        body.AddRange(new byte[4]);
        // The body is 1 + 32 + 2 + 67 + 4 = 106 bytes, so the prefix is 0, 106.
        return [(byte)(body.Count >> 8), (byte)body.Count, .. body];
    }

    [Theory]
    [MemberData(nameof(BadFirstMessages))]
    public void A_bad_first_message_drops_that_caller_with_a_log_line_and_hosting_goes_on_unchanged(string what, byte[] bytes)
    {
        var host = new Hosting();
        var code = host.Session.Code;
        var stranger = host.Call();
        stranger.Send(bytes);
        host.Run(1);

        Assert.True(stranger.State == ConnectionState.Closed, what + " left the stranger's line open");
        // The host is new and this is its first call, hence the number 1.
        Assert.Contains(host.Log.Lines, l => l.StartsWith("Caller 1 dropped: ", StringComparison.Ordinal));
        Assert.Equal(SessionState.Waiting, host.Session.State);
        Assert.True(host.Network.IsListening);
        Assert.Single(host.Network.Adverts);
        // One failure, even a wrong proof, must not change the code the friend has been told; only
        // MaxWrongCodes of them do.
        Assert.Equal(code, host.Session.Code);

        // The real friend then joins as if nothing had happened.
        host.FriendJoins();
        Assert.Equal(SessionState.Open, host.Session.State);
    }

    [Fact]
    public void The_host_says_nothing_before_the_greeting_and_nothing_of_who_it_is_before_the_proof()
    {
        var host = new Hosting();
        var silent = host.Call();
        host.Run(1);
        // Other is the host's end of the line, so its Sent holds what the host wrote.
        Assert.Empty(silent.Other!.Sent);

        // A greeting with a guessed code gets the host's share and proof, and nothing else.
        var guesser = host.Call();
        guesser.Send(Greeting());
        host.Run(0.2);
        var answer = Assert.Single(guesser.Other!.Sent);
        // The first two bytes are the length prefix, which Decode does not take.
        Assert.IsType<Challenge>(MessageCodec.Decode(answer.AsSpan(2), out _));
        Assert.DoesNotContain("Ann", Encoding.UTF8.GetString(answer), StringComparison.Ordinal);
    }

    [Fact]
    public void Silent_callers_time_out_and_a_crowd_of_them_never_keeps_the_friend_out()
    {
        var host = new Hosting();
        // Twice as many as MaxCallers, so the friend arrives when the silent callers alone exceed
        // the limit. ToList makes the calls now and once; a lazy sequence would dial again each
        // time it was read.
        var crowd = Enumerable.Range(0, NetLimits.MaxCallers * 2).Select(_ => host.Call()).ToList();
        host.Run(0.2);

        host.FriendJoins();
        Assert.Equal(SessionState.Open, host.Session.State);
        Assert.Equal("Bea", host.Session.FriendName);
        Assert.All(crowd, c => Assert.Equal(ConnectionState.Closed, c.State));

        // A second host with a single caller, so that the timeout and not the crowd closes the
        // line. The two checks stand half a second either side of CallerTimeout.
        var late = new Hosting();
        var slow = late.Call();
        late.Run(NetLimits.CallerTimeout - 0.5);
        Assert.Equal(ConnectionState.Open, slow.State);
        late.Run(1);
        Assert.Equal(ConnectionState.Closed, slow.State);
    }

    [Fact]
    public void A_wrong_code_is_told_to_the_joiner_and_five_of_them_draw_a_new_code_that_then_admits_the_friend()
    {
        var host = new Hosting();
        var first = host.Session.Code;
        for (var i = 0; i < NetLimits.MaxWrongCodes; i++)
        {
            // The code is read afresh each round and the offset grows with i: from 1234 the
            // guesses are 1235 to 1239, so no guess is right by chance.
            var guess = Wrong(host.Session.Code, i);
            var guesser = host.Joiner(guess);
            host.Run(0.3, guesser);
            Assert.Equal(SessionEnd.WrongCode, guesser.End);
            Assert.Equal(SessionState.Waiting, host.Session.State);
        }

        Assert.NotEqual(first, host.Session.Code);
        Assert.Contains(host.Log.Lines, l => l.Contains("wrong codes were tried", StringComparison.Ordinal));

        // The first code must now fail like any other wrong one, which shows that the old code was
        // replaced and not merely joined by a new one.
        var stale = host.Joiner(first);
        host.Run(0.3, stale);
        Assert.Equal(SessionEnd.WrongCode, stale.End);

        host.FriendJoins();
        Assert.Equal(SessionState.Open, host.Session.State);
    }

    [Fact]
    public void A_joiner_coming_back_to_a_host_that_started_again_is_told_the_match_is_over_and_the_new_hosting_goes_on()
    {
        var pair = new SessionPair();
        pair.Run(0.5);
        Assert.Equal(SessionState.Open, pair.Joiner.State);

        // The host's app dies; a new one hosts at the same address while the joiner still dials back.
        pair.Network.CutAll();
        // The lines are cut before the host is disposed, so nothing sent while disposing can reach
        // the joiner, which sees only a dead line.
        pair.Host.Dispose();
        var fresh = new PeerSession(new SeededSecureRandom(), new HostSource(pair.Network, pair.Advert), NetGame.ConnectFour, "1.0.0", "Ann", isHost: true, 8, "5678");
        // Time goes on from pair.Now, because the joiner has already been ticked up to there. Both
        // sessions share the clock, so the joiner can dial back while the new host listens.
        for (var t = 0.0; t < 5; t += 0.1)
        {
            fresh.Tick(pair.Now + t);
            pair.Joiner.Tick(pair.Now + t);
        }

        Assert.Equal(SessionEnd.MatchOver, pair.Joiner.End);
        Assert.Equal(SessionState.Waiting, fresh.State);
    }

    [Fact]
    public void While_the_friend_is_away_strangers_are_turned_away_the_wait_goes_on_and_the_friend_comes_back()
    {
        var pair = new SessionPair();
        pair.Run(0.5);
        var (_, friendLine) = pair.Network.Calls[0];
        // Copied before the line is cut, so the replay holds just what the friend sent on its
        // first line.
        var friendGreeting = friendLine.Sent.ToArray();
        // Unplugged before the cut, so that the joiner cannot dial straight back and the host is
        // still Lost when it is checked.
        pair.Network.Unplugged = true;
        pair.Network.CutAll();
        pair.Run(0.5);
        Assert.Equal(SessionState.Lost, pair.Host.State);
        pair.Network.Unplugged = false;

        // One replays the friend's greeting from the wire, one comes back to a match it never had,
        // and a crowd sits silent on the port.
        const string address = "memory:1";
        var replay = (MemoryConnection)pair.Network.Join(address)!;
        foreach (var bytes in friendGreeting)
        {
            replay.Send(bytes);
        }

        var pretender = (MemoryConnection)pair.Network.Join(address)!;
        pretender.Send(Encoded(new Hello(NetLimits.ProtocolVersion, NetGame.ConnectFour, true, new byte[32])));
        pretender.Send(Encoded(new Proof(new byte[32], "1", "Eve", 0)));
        var crowd = Enumerable.Range(0, NetLimits.MaxCallers).Select(_ => pair.Network.Join(address)!).ToList();
        // Only the host is ticked, so the real friend cannot return yet and the Lost state below
        // is the host's verdict on the strangers alone.
        for (var t = 0.0; t < 1; t += 0.1)
        {
            pair.Host.Tick(pair.Now + t);
        }

        Assert.Equal(ConnectionState.Closed, replay.State);
        Assert.Equal(ConnectionState.Closed, pretender.State);
        Assert.Equal(SessionState.Lost, pair.Host.State);

        // The joiner is ticked again here and dials back, although the silent crowd got to the
        // port first.
        pair.Run(5);
        Assert.Equal(SessionState.Open, pair.Host.State);
        Assert.Equal(SessionState.Open, pair.Joiner.State);
        Assert.All(crowd, c => Assert.Equal(ConnectionState.Closed, c.State));
    }

    [Fact]
    public void A_joiner_whose_app_started_again_is_told_plainly_and_the_host_ends_the_match_at_once()
    {
        var pair = new SessionPair();
        pair.Run(0.5);
        pair.Network.CutAll();
        pair.Joiner.Dispose();
        pair.Run(0.5);
        Assert.Equal(SessionState.Lost, pair.Host.State);

        // This session is built from an address, a name and a code, with nothing of the running
        // match to resume. The host ends with FriendRestarted and not TimedOut, so it does not
        // wait for a friend who can no longer come back.
        var restarted = new PeerSession(new SeededSecureRandom(), new JoinSource(pair.Network, "memory:1"), NetGame.ConnectFour, "1.0.0", "Bea", isHost: false, 0, "1234");
        for (var t = 0.0; t < 1; t += 0.1)
        {
            pair.Host.Tick(pair.Now + t);
            restarted.Tick(pair.Now + t);
        }

        Assert.Equal(SessionEnd.MatchOver, restarted.End);
        Assert.Equal(SessionEnd.FriendRestarted, pair.Host.End);
    }

    [Fact]
    public void After_a_long_stall_both_sides_end_the_match_within_a_second_of_each_other()
    {
        var pair = new SessionPair();
        pair.Run(1);
        var stalledAt = pair.Now;

        // The joiner's process is stopped for 70 s: only the host's frames run.
        var hostEnded = double.NaN;
        for (var t = stalledAt; t < stalledAt + 70; t += 0.1)
        {
            pair.Host.Tick(t);
            // NaN means not ended yet, so only the first tick that finds the host ended is
            // recorded. Had it never ended, NaN would fail the range check below.
            if (double.IsNaN(hostEnded) && pair.Host.State == SessionState.Ended)
            {
                hostEnded = t;
            }
        }

        Assert.Equal(SessionEnd.TimedOut, pair.Host.End);
        // The line is never cut, so the host must first notice the silence, which takes up to
        // SilenceTimeout, and then wait out ReconnectWait. The extra second leaves room for the
        // 0.1 s steps.
        Assert.InRange(hostEnded - stalledAt, NetLimits.ReconnectWait, NetLimits.ReconnectWait + NetLimits.SilenceTimeout + 1);

        // The joiner wakes long after: what the host sent before it gave up is still in the line.
        pair.Joiner.Tick(stalledAt + 70);
        Assert.Equal(SessionEnd.TimedOut, pair.Joiner.End);
    }

    /// <summary>
    /// Adds 1 + i and wraps at 10000, so for small i the result differs from the code. D4 keeps
    /// leading zeros: 9999 with i = 0 gives 0000.
    /// </summary>
    private static string Wrong(string code, int i) => ((int.Parse(code, System.Globalization.CultureInfo.InvariantCulture) + 1 + i) % 10000).ToString("D4", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A host on the memory network with its code, and helpers to call it as strangers and as the friend.</summary>
    private sealed class Hosting
    {
        /// <summary>
        /// Kept between calls to Run, so waits add up over a test as they would in real time.
        /// </summary>
        private double _now;

        public Hosting()
        {
            // Network and Log are set by their property initializers, which run before this
            // constructor's body, so both are ready here.
            Session = new PeerSession(new SeededSecureRandom(), new HostSource(Network, new GameAdvert("Ann", "Connect Four")), NetGame.ConnectFour, "1.0.0", "Ann", isHost: true, 8, "1234") { Log = Log };
            Session.Tick(0);
        }

        public MemoryNetwork Network { get; } = new();

        public CapturedLog Log { get; } = new();

        public PeerSession Session { get; }

        /// <summary>A raw line to the host, for a stranger to write what it likes on.</summary>
        public MemoryConnection Call() => (MemoryConnection)Network.Join("memory:1")!;

        /// <summary>
        /// The joiner does nothing until it is handed to Run, which ticks it beside the host.
        /// </summary>
        public PeerSession Joiner(string code) =>
            new(new SeededSecureRandom(), new JoinSource(Network, "memory:1"), NetGame.ConnectFour, "1.0.0", "Bea", isHost: false, 0, code);

        public void FriendJoins()
        {
            // Reads the host's code at the moment of the call, so it also works after a new code
            // has been drawn.
            var friend = Joiner(Session.Code);
            Run(0.5, friend);
            Assert.Equal(SessionState.Open, friend.State);
        }

        /// <summary>
        /// Steps the clock by 0.1 s, host first and then the joiner, if there is one, at the same
        /// time. What a joiner sends in one step is therefore seen by the host in the next, so an
        /// exchange needs several steps.
        /// </summary>
        public void Run(double seconds, PeerSession? joiner = null)
        {
            for (var end = _now + seconds; _now < end; _now += 0.1)
            {
                Session.Tick(_now);
                joiner?.Tick(_now);
            }
        }
    }
}
