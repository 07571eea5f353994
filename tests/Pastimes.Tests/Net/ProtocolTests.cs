/*
 * Checks the wire format from both ends: messages are encoded, fed to a reader or decoder and
 * compared, then broken bytes are pushed into live sessions. The codec tests work on byte arrays
 * alone. The session tests build a SessionPair, run it for half a second so the greeting is over,
 * then put bytes on the host's end of the call as if the friend had sent them. EveryMessage
 * supplies the samples for both the round trip and the fuzzing.
 */
using Pastimes.Net;
using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Net;

public sealed class ProtocolTests
{
    public static TheoryData<NetMessage> EveryKind => [.. EveryMessage()];

    /// <summary>
    /// The order counts: the two Hello entries must stay first, because the fuzz test draws its
    /// out-of-order opener from index 2 upwards to leave the greetings out. A new kind of message
    /// belongs after them, and is then covered by both tests.
    /// </summary>
    private static NetMessage[] EveryMessage() =>
    [
        new Hello(NetLimits.ProtocolVersion, NetGame.Battleships, Resume: false, [.. Enumerable.Range(0, CodeKey.ShareBytes).Select(i => (byte)i)]),
        new Hello(NetLimits.ProtocolVersion, NetGame.ConnectFour, Resume: true, new byte[32]),
        new Challenge([1, 2, 3], [.. Enumerable.Range(0, 32).Select(i => (byte)(i * 3))]),
        new Proof(new byte[32], "1.0.0", "Ann", 7),
        new Welcome("1.0.0", "Bea", 10, 12),
        new Refuse(RefuseReason.Version, NetLimits.ProtocolVersion),
        new Heartbeat(uint.MaxValue),
        new Move(3, 4, 5) { Seq = 9 },
        new Answer(3, 11, 0, Hit: true) { Seq = 10 },
        new Commit(2, [.. Enumerable.Range(0, 32).Select(i => (byte)i)]) { Seq = 1 },
        new Reveal(2, [.. Enumerable.Range(0, 16).Select(i => (byte)(255 - i))], [(1, 2, true), (1, 3, false), (9, 9, false)]) { Seq = 2 },
        new PlayAgain(65535) { Seq = 3 },
        new Leave { Seq = 4 },
    ];

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void Every_kind_of_message_reads_back_as_it_was_sent_even_a_byte_at_a_time(NetMessage sent)
    {
        var bytes = MessageCodec.Encode(sent);
        var reader = new MessageReader();
        NetMessage? read = null;
        foreach (var b in bytes)
        {
            // Checked before every byte, so a message that came out before its last byte had
            // arrived would fail here. Only the final pass may leave a message in read.
            Assert.Null(read);
            reader.Feed([b]);
            read = reader.Next();
        }

        Assert.Null(reader.Broken);
        Assert.NotNull(read);
        Assert.Equal(sent.GetType(), read.GetType());
        // Encoding again compares the contents of the byte arrays inside a message, which default
        // equality would compare by reference.
        Assert.Equal(bytes, MessageCodec.Encode(read));
        Assert.Equal(sent.Seq, read.Seq);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(NetLimits.MaxMessageBytes + 1)]
    [InlineData(65535)]
    public void A_length_of_nothing_or_over_the_limit_breaks_the_reader_before_any_body_is_read(int length)
    {
        var reader = new MessageReader();
        // The length goes in front of the body as two bytes, high byte first: 65535 is FF FF and 0
        // is 00 00. No body follows, so the reader has to break on the prefix alone.
        reader.Feed([(byte)(length >> 8), (byte)length]);

        Assert.Null(reader.Next());
        Assert.NotNull(reader.Broken);

        // Once broken it stays broken: a valid message after it is never read.
        reader.Feed(MessageCodec.Encode(new Heartbeat(1)));
        Assert.Null(reader.Next());
    }

    [Fact]
    public void A_name_longer_than_the_wire_allows_is_cut_on_a_whole_character_and_cleaned_for_the_screen()
    {
        // Each é takes two bytes in UTF-8, so the 40 of them fill 80 bytes and the 32 that come
        // back fill 64. The cut falls inside the run of é, so the braces, line break and path
        // after it are lost there; the separate "Bob" case below shows Clean dropping such
        // characters.
        var name = string.Concat(Enumerable.Repeat("é", 40)) + "{0}\n../etc";
        var proof = (Proof)MessageCodec.Decode(MessageCodec.Encode(new Proof(new byte[32], "x", name, 0)).AsSpan(2), out _)!;

        Assert.Equal(32, proof.Name.Length);
        Assert.DoesNotContain('\uFFFD', proof.Name);
        Assert.Equal(new string('é', NetLimits.MaxNameLength), PlayerNames.Clean(proof.Name));
        Assert.Equal("Bob 0etc", PlayerNames.Clean("Bob {0}\u0007/etc"));
        Assert.Equal(PlayerNames.Fallback, PlayerNames.Clean("\n\t{}"));
    }

    [Fact]
    public void A_greeting_of_another_protocol_version_is_read_as_far_as_its_version()
    {
        // A later version may lay out the rest differently: the host must still read whose it is, to say no plainly.
        byte[] body = [1, 0, 9, 0xDE, 0xAD, 0xBE, 0xEF];
        // The first byte marks a Hello and the next two, 0 and 9, are the version, high byte
        // first. The four bytes after them are no valid rest of a greeting, yet must give no
        // error.
        var hello = Assert.IsType<Hello>(MessageCodec.Decode(body, out var error));

        Assert.Null(error);
        Assert.Equal(9, hello.Version);
    }

    [Fact]
    public void Fuzzed_input_never_throws_and_every_session_fed_it_ends_cleanly()
    {
        // The seed makes the rounds repeatable, and the failure texts below carry the replay hint
        // along with the round number.
        var random = TestSeed.For(2101);
        var valid = EveryMessage().Select(MessageCodec.Encode).ToArray();
        for (var round = 0; round < 400; round++)
        {
            // The remainder picks the kind of damage, so 400 rounds give each of the four kinds
            // 100 tries.
            var garbage = (round % 4) switch
            {
                // Random bytes.
                0 => RandomBytes(random, random.Next(1, 700)),
                // A valid message cut short, then the line closes.
                1 => valid[random.Next(valid.Length)][..^random.Next(1, 3)],
                // A valid message with random bytes flipped.
                2 => Flip(random, valid[random.Next(valid.Length)]),
                // Valid messages out of order: a move before the greeting, or numbered out of turn.
                _ => [.. valid[random.Next(2, valid.Length)], .. valid[random.Next(valid.Length)]],
            };

            var pair = new SessionPair();
            pair.Run(0.5);
            Assert.Equal(SessionState.Open, pair.Host.State);
            var (host, _) = pair.Network.Calls[^1];
            host.Arrive(garbage);
            // A message short of one or two bytes leaves the reader waiting for more, so this kind
            // needs the line cut to bring the matter to an end.
            if (round % 4 == 1)
            {
                host.Cut();
            }

            // Running past the reconnect wait gives a host that lost its friend time to give up or
            // to be rejoined. That is why Lost is not among the states accepted below.
            var fault = Record.Exception(() => pair.Run(NetLimits.ReconnectWait + 5));
            Assert.True(fault is null, $"round {round}: {fault}; {TestSeed.Replay(nameof(Fuzzed_input_never_throws_and_every_session_fed_it_ends_cleanly))}");
            Assert.True(
                pair.Host.State is SessionState.Ended or SessionState.Open,
                $"round {round} left the host {pair.Host.State}; {TestSeed.Replay(nameof(Fuzzed_input_never_throws_and_every_session_fed_it_ends_cleanly))}");
            if (pair.Host.State == SessionState.Ended)
            {
                // Ended means the line was let go, not left half open.
                Assert.Equal(ConnectionState.Closed, host.State);
                Assert.False(pair.Network.IsListening);
            }
        }
    }

    [Fact]
    public void An_oversized_message_ends_the_session_as_broken_and_closes_the_line()
    {
        var pair = new SessionPair();
        pair.Run(0.5);
        var (host, _) = pair.Network.Calls[0];
        // FF FF announces 65535 bytes, over the limit, so the session must end on the prefix
        // whatever the 600 bytes after it hold.
        host.Arrive([0xFF, 0xFF, .. new byte[600]]);
        pair.Run(0.2);

        Assert.Equal(SessionState.Ended, pair.Host.State);
        Assert.Equal(SessionEnd.Broken, pair.Host.End);
        Assert.Equal(ConnectionState.Closed, host.State);
    }

    [Fact]
    public void A_message_out_of_its_order_ends_the_session()
    {
        var pair = new SessionPair();
        pair.Run(0.5);
        var (host, _) = pair.Network.Calls[0];
        // The joiner has sent no numbered message yet, so a first move numbered 2 leaves a gap.
        // The move must not reach the game either, which the empty drain shows.
        host.Arrive(MessageCodec.Encode(new Move(1, 0, 0) { Seq = 2 }));
        pair.Run(0.2);

        Assert.Equal(SessionEnd.Broken, pair.Host.End);
        Assert.Empty(SessionPair.Drain(pair.Host));
    }

    private static byte[] RandomBytes(Random random, int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Works on a clone because the samples are shared by all the rounds. The mask runs from 1 to
    /// 255, never 0, so each step changes the byte it picks; the same place may be picked again, so
    /// fewer than three bytes can differ in the end.
    /// </summary>
    private static byte[] Flip(Random random, byte[] message)
    {
        var copy = (byte[])message.Clone();
        for (var i = 0; i < 3; i++)
        {
            copy[random.Next(copy.Length)] ^= (byte)random.Next(1, 256);
        }

        return copy;
    }
}
