/*
 * Covers playing through a relay below the screens: reading and drawing join codes, what the relay
 * gets to see, and what happens when it tampers or a caller guesses. RelayPair joins a host and a
 * joiner over a MemoryRelay whose Carry hook lets a test alter messages on the way. The relay
 * records what passes and which rooms are open, and the tests check those records as well as the
 * state of the sessions. Sessions move on only when ticked, with the time passed in.
 */
using Pastimes.Net;
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Net;

public sealed class RelaySessionTests
{
    private const string Code = "K7QX-M2PD";

    [Theory]
    [InlineData("K7QX-M2PD", "K7QX-M2PD", "")]
    [InlineData(" k7qx m2pd ", "K7QX-M2PD", "")]
    [InlineData("K7QXM2PD@relay.example.org", "K7QX-M2PD", "relay.example.org")]
    [InlineData("OIL0-ABCD", "0110-ABCD", "")]
    [InlineData("K7QX-M2PD @relay-one.example.org, relay-two.example.org", "K7QX-M2PD", "relay-one.example.org, relay-two.example.org")]
    [InlineData("k7qx-m2pd@tls://a:4222,tls://b:4222", "K7QX-M2PD", "tls://a:4222,tls://b:4222")]
    public void A_typed_code_reads_as_the_code_shown_and_the_relay_it_carries(string typed, string code, string relay)
    {
        Assert.True(JoinCodes.TryRead(typed, out var read, out var readRelay));
        Assert.Equal(code, read);
        Assert.Equal(relay, readRelay);
    }

    /// <summary>
    /// A code has eight characters besides the dash: seven, nine and four are turned down, and so
    /// is a relay with no code before it. K7QU-M2PD has the right length but holds a U, which is
    /// not accepted.
    /// </summary>
    [Theory]
    [InlineData("K7QX-M2P")]
    [InlineData("K7QX-M2PDA")]
    [InlineData("K7QU-M2PD")]
    [InlineData("1234")]
    [InlineData("@relay.example.org")]
    public void What_is_no_code_does_not_read_as_one(string typed)
    {
        Assert.False(JoinCodes.TryRead(typed, out _, out _));
    }

    [Fact]
    public void Drawn_codes_read_back_as_themselves_and_their_rooms_do_not_show_them()
    {
        var secure = new SeededSecureRandom();
        var codes = Enumerable.Range(0, 50).Select(_ => JoinCodes.Draw(secure)).ToList();
        Assert.Equal(codes.Count, codes.Distinct().Count());
        foreach (var code in codes.Take(3))
        {
            Assert.True(JoinCodes.TryRead(code, out var read, out _));
            Assert.Equal(code, read);
            var room = JoinCodes.Room(code);
            // The room is written in lower case without a dash, so the code is brought to the same
            // form first; otherwise the search could not find it even if it were there.
            Assert.DoesNotContain(code.Replace("-", "", StringComparison.Ordinal).ToLowerInvariant(), room, StringComparison.Ordinal);
            Assert.Matches("^[0-9a-f]{32}$", room);
        }

        Assert.NotEqual(JoinCodes.Room(codes[0]), JoinCodes.Room(codes[1]));
    }

    [Fact]
    public void Through_the_relay_the_two_sides_meet_and_the_relay_sees_neither_names_nor_moves()
    {
        var pair = new RelayPair();
        pair.Run(0.5);
        pair.Host.Send(new Move(1, 3, 0));
        pair.Joiner.Send(new Move(1, 4, 0));
        pair.Run(0.5);

        Assert.Equal(SessionState.Open, pair.Joiner.State);
        Assert.Equal("Bea", pair.Host.FriendName);
        Assert.Equal([3], SessionPair.Drain(pair.Joiner).Cast<Move>().Select(m => (int)m.X));
        Assert.Equal([4], SessionPair.Drain(pair.Host).Cast<Move>().Select(m => (int)m.X));
        Assert.DoesNotContain(Code, pair.Relay.Rooms);
        foreach (var seen in pair.Relay.Seen)
        {
            // The largest frame is the two length bytes, a full body and the seal's tag.
            Assert.InRange(seen.Length, 1, 2 + NetLimits.MaxMessageBytes + SealedLine.TagBytes);
            Assert.False(Contains(seen, "Ann"u8) || Contains(seen, "Bea"u8), "a name crossed the relay in the clear");

            // Only the two opening messages, the shares, read as what they are.
            var read = MessageCodec.Decode(seen.AsSpan(2), out _);
            Assert.True(read is null or Hello or Challenge, "the relay could read a " + read?.GetType().Name);
        }
    }

    /// <summary>
    /// Each entry is a factory, not a ready hook, because the hooks remember whether they have
    /// struck yet and a test needs a fresh one. The changed byte differs in its lowest bit alone,
    /// and the made-up message keeps the two length bytes and the size, so both still arrive as
    /// whole frames and it is the seal that must catch them.
    /// </summary>
    public static TheoryData<string, Func<Func<byte[], IEnumerable<byte[]>>>> Faults => new()
    {
        { "changes a byte of it", () => Once(m => [[.. m[..^1], (byte)(m[^1] ^ 1)]]) },
        { "sends it twice", () => Once(m => [m, m]) },
        { "loses it", () => Once(_ => []) },
        { "swaps it with the next", Swapped },
        { "makes one up in its place", () => Once(m => [[.. m[..2], .. new byte[m.Length - 2]]]) },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_relay_that_meddles_with_a_move_is_caught_and_the_match_takes_up_again_with_every_move_once(string fault, Func<Func<byte[], IEnumerable<byte[]>>> meddle)
    {
        var pair = new RelayPair();
        pair.Run(0.5);
        // Set only after the greeting, so the fault strikes the next message carried and not the
        // opening shares.
        pair.Relay.Carry = meddle();
        pair.Host.Send(new Move(1, 1, 0));
        pair.Host.Send(new Move(1, 2, 0));
        pair.Host.Send(new Move(1, 3, 0));
        var received = new List<int>();
        // Allows up to ten seconds for the line to be dropped and taken up again, stopping early
        // once three moves are in.
        for (var i = 0; i < 100 && received.Count < 3; i++)
        {
            pair.Run(0.1);
            received.AddRange(SessionPair.Drain(pair.Joiner).Cast<Move>().Select(m => (int)m.X));
        }

        pair.Run(1);
        Assert.True(received.SequenceEqual([1, 2, 3]), "a relay that " + fault + " gave the friend " + string.Join(",", received));
        Assert.Equal(SessionState.Open, pair.Host.State);
        Assert.Equal(SessionState.Open, pair.Joiner.State);
        // Without this a fault that went unnoticed could still pass, as the moves might have
        // arrived in order by themselves.
        Assert.True(pair.Joiner.Log is CapturedLog log && log.Lines.Any(l => l.Contains("does not open", StringComparison.Ordinal)), "the joiner never saw the meddling");
    }

    [Fact]
    public void A_caller_in_the_room_with_a_wrong_code_gets_no_key_and_five_tries_move_the_host_to_a_new_room()
    {
        // With no joiner code the pair's Joiner is null, so this test ticks the host itself and
        // must not call Run.
        var pair = new RelayPair(joinerCode: null);
        pair.Host.Tick(0);
        var room = JoinCodes.Room(Code);
        for (var guess = 0; guess < NetLimits.MaxWrongCodes; guess++)
        {
            Assert.Equal(Code, pair.Host.Code);
            // The guesser dials the host's true room through RoomSource but holds a wrong code,
            // ZZZZ-ZZZ0 and upwards, so it fails at the proof of the code and not at finding the
            // host.
            var guesser = new PeerSession(new SeededSecureRandom(), new RoomSource(pair.Relay, room), NetGame.ConnectFour, "1.0.0", "Eve", isHost: false, setting: 0, code: "ZZZZ-ZZZ" + guess) { Sealed = true };
            for (var t = 0.0; t < 1 && guesser.State != SessionState.Ended; t += 0.1)
            {
                guesser.Tick(t);
                pair.Host.Tick(t);
            }

            Assert.Equal(SessionEnd.WrongCode, guesser.End);
            pair.Host.Tick(1);
            Assert.Equal(SessionState.Waiting, pair.Host.State);
        }

        Assert.NotEqual(Code, pair.Host.Code);
        // The room drawn from the new code is the only one left, so the old room has been given up
        // too.
        Assert.Equal([JoinCodes.Room(pair.Host.Code)], pair.Relay.Rooms);
    }

    [Fact]
    public void A_joiner_whose_code_names_no_room_reaches_nobody()
    {
        // The room is worked out from the code, so this joiner looks in a room that the host never
        // opened.
        var pair = new RelayPair(joinerCode: "ZZZZ-ZZZZ");
        pair.Run(NetLimits.HelloTimeout + 1);

        Assert.Equal(SessionEnd.Unreachable, pair.Joiner.End);
        Assert.Equal(SessionState.Waiting, pair.Host.State);
    }

    /// <summary>
    /// Applies the fault to the first message and passes later ones through untouched. The flag
    /// lives in the closure, so each call to Once gives a hook that strikes one time.
    /// </summary>
    private static Func<byte[], IEnumerable<byte[]>> Once(Func<byte[], IEnumerable<byte[]>> fault)
    {
        var done = false;
        return message =>
        {
            if (done)
            {
                return [message];
            }

            done = true;
            return fault(message);
        };
    }

    /// <summary>
    /// Holds the first message back and lets it go behind the second: A gives nothing, B gives B
    /// then A, and C passes as it is. Until a second message comes, the first stays held.
    /// </summary>
    private static Func<byte[], IEnumerable<byte[]>> Swapped()
    {
        byte[]? held = null;
        var done = false;
        return message =>
        {
            if (done)
            {
                return [message];
            }

            if (held is null)
            {
                held = message;
                return [];
            }

            done = true;
            return [message, held];
        };
    }

    private static bool Contains(byte[] haystack, ReadOnlySpan<byte> needle) => haystack.AsSpan().IndexOf(needle) >= 0;

    /// <summary>A host and a joiner that meet through a relay in memory, ticked together.</summary>
    private sealed class RelayPair
    {
        public RelayPair(string? joinerCode = Code)
        {
            Host = new PeerSession(new SeededSecureRandom(), new RelayHostSource(Relay, "memory", Code), NetGame.ConnectFour, "1.0.0", "Ann", isHost: true, setting: 8, code: Code, newCode: () => JoinCodes.Draw(new SeededSecureRandom())) { Sealed = true, Log = new CapturedLog() };
            // The host needs this tick to open its room before a joiner dials it.
            Host.Tick(0);
            Joiner = joinerCode is null ? null! : new PeerSession(new SeededSecureRandom(), new RelayJoinSource(Relay, "memory", joinerCode), NetGame.ConnectFour, "1.0.0", "Bea", isHost: false, setting: 0, code: joinerCode) { Sealed = true, Log = new CapturedLog() };
        }

        public MemoryRelay Relay { get; } = new();

        public PeerSession Host { get; }

        public PeerSession Joiner { get; }

        private double Now { get; set; }

        public void Run(double seconds)
        {
            // The small margin absorbs rounding: ten additions of 0.1 come to 0.9999999999999999,
            // which without it would count as short of 1 and cost an eleventh tick.
            for (var end = Now + seconds; Now < end - 1e-9; Now += 0.1)
            {
                Host.Tick(Now);
                Joiner.Tick(Now);
            }
        }
    }

    /// <summary>A caller who knows the room, as the relay's operator does, but not the code.</summary>
    private sealed class RoomSource(IRelay relay, string room) : IPeerSource
    {
        public IPeerConnection? Next(double now) => relay.Dial("memory", room);

        public void Dispose()
        {
        }
    }
}
