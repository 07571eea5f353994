/*
 * Encode and Decode are two halves of one wire format: fields are written into a growing list in
 * one order and must be read back in that same order, so a change to one switch needs the same
 * change in the other. Encode puts the length in front, while Decode expects a body with its
 * length already taken off. Decoding runs through a BodyReader that remembers a failure instead of
 * throwing, so Decode builds the message first and judges it afterwards. No state is kept between
 * calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Pastimes.Net;

/// <summary>
/// Messages as bytes: a two-byte length, then the body: a kind, the sequence number where the
/// kind has one, and its fields. Texts are UTF-8 behind a one-byte length.
/// </summary>
public static class MessageCodec
{
    /// <summary>
    /// Hashes, salts and MACs travel without a length of their own, so both sides must agree on
    /// these sizes; 32 is what SHA-256 yields.
    /// </summary>
    public const int HashBytes = 32;
    public const int SaltBytes = 16;
    public const int MacBytes = 32;

    /// <summary>The most ships a revealed fleet may list: the largest fleet has 6.</summary>
    public const int MaxRevealedShips = 16;

    /// <summary>
    /// The numbers go out as the first byte of a body, so renumbering one breaks reading by the
    /// other side. Zero stays unused: an empty body reads as kind 0 and is refused as unknown.
    /// </summary>
    private enum Kind : byte
    {
        Hello = 1,
        Heartbeat = 2,
        Move = 3,
        Answer = 4,
        Commit = 5,
        Reveal = 6,
        PlayAgain = 7,
        Leave = 8,
        Challenge = 9,
        Proof = 10,
        Welcome = 11,
        Refuse = 12,
    }

    /// <summary>The message with its length in front, ready to send.</summary>
    public static byte[] Encode(NetMessage message)
    {
        var body = new List<byte>(64);
        switch (message)
        {
            case Hello hello:
                body.Add((byte)Kind.Hello);
                // The version comes before the other fields so that ReadHello can stop right after
                // it.
                AddU16(body, hello.Version);
                body.Add((byte)hello.Game);
                body.Add(hello.Resume ? (byte)1 : (byte)0);
                AddShare(body, hello.Share);
                break;
            case Challenge challenge:
                body.Add((byte)Kind.Challenge);
                AddShare(body, challenge.Share);
                body.AddRange(Fixed(challenge.Proof, MacBytes));
                break;
            case Proof proof:
                body.Add((byte)Kind.Proof);
                body.AddRange(Fixed(proof.Mac, MacBytes));
                AddText(body, proof.AppVersion);
                AddText(body, proof.Name);
                AddU32(body, proof.Ack);
                break;
            case Welcome welcome:
                body.Add((byte)Kind.Welcome);
                AddText(body, welcome.AppVersion);
                AddText(body, welcome.Name);
                body.Add(welcome.Setting);
                AddU32(body, welcome.Ack);
                break;
            case Refuse refuse:
                body.Add((byte)Kind.Refuse);
                body.Add((byte)refuse.Reason);
                AddU16(body, refuse.Version);
                break;
            case Heartbeat beat:
                body.Add((byte)Kind.Heartbeat);
                AddU32(body, beat.Ack);
                break;
            case Move move:
                Start(body, Kind.Move, move, move.Game);
                body.Add(move.X);
                body.Add(move.Y);
                break;
            case Answer answer:
                Start(body, Kind.Answer, answer, answer.Game);
                body.Add(answer.X);
                body.Add(answer.Y);
                body.Add(answer.Hit ? (byte)1 : (byte)0);
                break;
            case Commit commit:
                Start(body, Kind.Commit, commit, commit.Game);
                body.AddRange(Fixed(commit.Hash, HashBytes));
                break;
            case Reveal reveal:
                Start(body, Kind.Reveal, reveal, reveal.Game);
                body.AddRange(Fixed(reveal.Salt, SaltBytes));
                // Cut to the limit Ships accepts when reading; at three bytes a ship, 16 ships
                // take 48 bytes after their count.
                var ships = reveal.Ships.Take(MaxRevealedShips).ToArray();
                body.Add((byte)ships.Length);
                foreach (var (x, y, down) in ships)
                {
                    body.Add(x);
                    body.Add(y);
                    body.Add(down ? (byte)1 : (byte)0);
                }

                break;
            case PlayAgain again:
                Start(body, Kind.PlayAgain, again, again.Game);
                break;
            case Leave leave:
                body.Add((byte)Kind.Leave);
                AddU32(body, leave.Seq);
                break;
            default:
                throw new ArgumentException("Not a message of the protocol", nameof(message));
        }

        // The length counts the body alone: a PlayAgain is 1 + 4 + 2 = 7 bytes, so 9 are sent,
        // starting 00 07. The cast loses nothing, since the longest body, a Challenge, is at most
        // 1 + 2 + 256 + 32 = 291 bytes.
        var framed = new byte[2 + body.Count];
        BinaryPrimitives.WriteUInt16BigEndian(framed, (ushort)body.Count);
        body.CopyTo(framed, 2);
        return framed;
    }

    /// <summary>Reads one body; null, with what was wrong, when it is not a whole message of a known kind.</summary>
    public static NetMessage? Decode(ReadOnlySpan<byte> body, out string? error)
    {
        // A struct that moves along as it reads, so helpers take it by ref; with a copy, their
        // progress and failures would be lost here.
        var reader = new BodyReader(body);
        NetMessage? message = reader.U8() switch
        {
            (byte)Kind.Hello => ReadHello(ref reader),
            (byte)Kind.Challenge => new Challenge(reader.Share(), reader.Bytes(MacBytes)),
            (byte)Kind.Proof => new Proof(reader.Bytes(MacBytes), reader.Text(), reader.Text(), reader.U32()),
            (byte)Kind.Welcome => new Welcome(reader.Text(), reader.Text(), reader.U8(), reader.U32()),
            (byte)Kind.Refuse => new Refuse((RefuseReason)reader.U8(), reader.U16()),
            (byte)Kind.Heartbeat => new Heartbeat(reader.U32()),
            (byte)Kind.Move => Sequenced(ref reader, static (ref r, game) => new Move(game, r.U8(), r.U8())),
            (byte)Kind.Answer => Sequenced(ref reader, static (ref r, game) => new Answer(game, r.U8(), r.U8(), r.Flag())),
            (byte)Kind.Commit => Sequenced(ref reader, static (ref r, game) => new Commit(game, r.Bytes(HashBytes))),
            (byte)Kind.Reveal => Sequenced(ref reader, static (ref r, game) => new Reveal(game, r.Bytes(SaltBytes), r.Ships())),
            (byte)Kind.PlayAgain => Sequenced(ref reader, static (ref r, game) => new PlayAgain(game)),
            (byte)Kind.Leave => new Leave { Seq = reader.U32() },
            _ => null,
        };

        // The first fault found is the one reported. A failed read comes before the test for
        // leftovers, because it stops short of the end as well. The game is checked only for our
        // own version, as a Hello of another version carries game 0.
        error = message is null ? "unknown kind of message"
            : reader.Failed ? "message cut short or malformed"
            : !reader.AtEnd ? "message longer than its kind"
            : message is Hello { Version: NetLimits.ProtocolVersion, Game: not (NetGame.NoughtsAndCrosses or NetGame.ConnectFour or NetGame.Battleships) } ? "unknown game"
            : message is Refuse { Reason: not (RefuseReason.Version or RefuseReason.Game or RefuseReason.MatchOver) } ? "unknown refusal"
            : null;
        // A message built from the zeros of a failed read is dropped here, so a caller gets either
        // a message or an error.
        return error is null ? message : null;
    }

    /// <summary>
    /// Func can't pass its argument by ref, which the reader needs.
    /// </summary>
    private delegate NetMessage Body(ref BodyReader reader, ushort game);

    /// <summary>A greeting of another protocol version is read no further than its version, so it can be told no plainly.</summary>
    private static Hello ReadHello(ref BodyReader reader)
    {
        // If the version itself is cut short it reads as 0 and takes the branch below, but the
        // reader stays failed and Decode still refuses the message.
        var version = reader.U16();
        if (version != NetLimits.ProtocolVersion)
        {
            // Without this, the unread fields would make Decode refuse the greeting as too long.
            reader.SkipRest();
            return new Hello(version, 0, false, []);
        }

        return new Hello(version, (NetGame)reader.U8(), reader.Flag(), reader.Share());
    }

    /// <summary>
    /// Reads the header that Start writes, then lets the body read its own fields; the sequence
    /// number is set on a copy that keeps the message's type.
    /// </summary>
    private static NetMessage Sequenced(ref BodyReader reader, Body body)
    {
        var seq = reader.U32();
        var game = reader.U16();
        return body(ref reader, game) with { Seq = seq };
    }

    private static void Start(List<byte> body, Kind kind, NetMessage message, ushort game)
    {
        body.Add((byte)kind);
        AddU32(body, message.Seq);
        AddU16(body, game);
    }

    /// <summary>
    /// Pads a short value with zeros at the end and cuts a long one, so the fields after it stay
    /// where the reader looks for them.
    /// </summary>
    private static byte[] Fixed(byte[] bytes, int length)
    {
        var fixedBytes = new byte[length];
        bytes.AsSpan(0, Math.Min(length, bytes.Length)).CopyTo(fixedBytes);
        return fixedBytes;
    }

    /// <summary>A key share or challenge: at most a group element, behind a two-byte length.</summary>
    private static void AddShare(List<byte> body, byte[] share)
    {
        var length = Math.Min(share.Length, CodeKey.ShareBytes);
        AddU16(body, (ushort)length);
        body.AddRange(share.AsSpan(0, length));
    }

    private static void AddU16(List<byte> body, ushort value)
    {
        Span<byte> bytes = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(bytes, value);
        body.AddRange(bytes);
    }

    private static void AddU32(List<byte> body, uint value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, value);
        body.AddRange(bytes);
    }

    /// <summary>A text cut to whole characters within the wire's limit.</summary>
    private static void AddText(List<byte> body, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var length = Math.Min(bytes.Length, NetLimits.MaxTextBytes);
        // A byte of the form 10xxxxxx continues a character, so the cut steps back to where that
        // character began. With 63 ASCII letters and an "é", 65 bytes, the cut at 64 falls inside
        // the "é" and moves to 63. A text within the limit never enters the loop.
        while (length > 0 && length < bytes.Length && (bytes[length] & 0xC0) == 0x80)
        {
            length--;
        }

        body.Add((byte)length);
        body.AddRange(bytes.AsSpan(0, length));
    }

    /// <summary>Reads fields in order; past the end or over a limit it fails and reads zeros from then on, never throwing.</summary>
    private ref struct BodyReader(ReadOnlySpan<byte> body)
    {
        private readonly ReadOnlySpan<byte> _body = body;
        private int _at;

        public bool Failed { get; private set; }

        public readonly bool AtEnd => _at == _body.Length;

        public byte U8() => Take(1) is { Length: 1 } b ? b[0] : (byte)0;

        /// <summary>
        /// Any byte but 0 or 1 fails the whole message.
        /// </summary>
        public bool Flag() => U8() switch
        {
            0 => false,
            1 => true,
            _ => Fail(false),
        };

        public ushort U16() => Take(2) is { Length: 2 } b ? BinaryPrimitives.ReadUInt16BigEndian(b) : (ushort)0;

        public uint U32() => Take(4) is { Length: 4 } b ? BinaryPrimitives.ReadUInt32BigEndian(b) : 0;

        /// <summary>
        /// Copied, because the body may lie in a buffer that is reused, as MessageReader's is.
        /// After a failure this is an empty array, not one of the asked length.
        /// </summary>
        public byte[] Bytes(int length) => Take(length).ToArray();

        public byte[] Share()
        {
            // Shorter shares, even empty ones, pass here; CodeKey.Agree insists on the full size.
            var length = U16();
            return length > CodeKey.ShareBytes ? Fail(Array.Empty<byte>()) : Bytes(length);
        }

        public void SkipRest() => _at = _body.Length;

        public string Text()
        {
            var length = U8();
            // Malformed UTF-8 doesn't fail the message: GetString puts replacement characters in
            // its place.
            return length > NetLimits.MaxTextBytes ? Fail("") : Encoding.UTF8.GetString(Take(length));
        }

        public (byte X, byte Y, bool Down)[] Ships()
        {
            var count = U8();
            // Checked before the array is made, so the count sent can't ask for more than 16
            // ships.
            if (count > MaxRevealedShips)
            {
                return Fail(Array.Empty<(byte, byte, bool)>());
            }

            var ships = new (byte X, byte Y, bool Down)[count];
            for (var i = 0; i < count; i++)
            {
                ships[i] = (U8(), U8(), Flag());
            }

            return ships;
        }

        private T Fail<T>(T value)
        {
            Failed = true;
            return value;
        }

        private ReadOnlySpan<byte> Take(int length)
        {
            // Testing Failed first keeps a later, smaller read from succeeding out of step: with
            // three bytes left, U32 fails, and so does a U8 after it. Taking zero bytes at the
            // very end is fine, as for an empty last text.
            if (Failed || _at + length > _body.Length)
            {
                Failed = true;
                return [];
            }

            var taken = _body.Slice(_at, length);
            _at += length;
            return taken;
        }
    }
}
