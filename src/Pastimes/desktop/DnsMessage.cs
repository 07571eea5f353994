/*
 * Converts multicast DNS datagrams to objects and back. Read checks the 12-byte header, then walks
 * the packet with a single offset that the helpers take by reference, so each helper must leave it
 * just past what it consumed. Write appends the same layout to a byte list, without compressing
 * names. Malformed input surfaces as FormatException, while DnsName guards its own limits with
 * ArgumentException; ReadName therefore tests those limits before building a name.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Net;
using System.Text;

namespace Pastimes.Desktop;

/// <summary>A DNS name as its labels, compared without regard to ASCII case.</summary>
public sealed class DnsName : IEquatable<DnsName>
{
    public const int MaxLabelBytes = 63;
    public const int MaxNameBytes = 255;

    public DnsName(params string[] labels)
    {
        // Starts at 1 for the zero byte that ends a name on the wire; each label then adds its
        // length byte and its text. For "game" and "local" that is 1 + 5 + 6 = 12.
        var bytes = 1;
        foreach (var label in labels)
        {
            // Limits count UTF-8 bytes, not characters, so "é" takes two. An empty label is
            // refused because a zero length byte means the end of the name.
            var length = Encoding.UTF8.GetByteCount(label);
            if (length is 0 or > MaxLabelBytes)
            {
                throw new ArgumentException("A label is 1 to 63 bytes", nameof(labels));
            }

            bytes += length + 1;
        }

        if (bytes > MaxNameBytes)
        {
            throw new ArgumentException("A name is at most 255 bytes", nameof(labels));
        }

        // The array is kept, not copied, so it must stay unchanged afterwards: equality and hash
        // are computed from it.
        Labels = labels;
    }

    public IReadOnlyList<string> Labels { get; }

    /// <summary>This name with <paramref name="label"/> in front.</summary>
    public DnsName Under(string label) => new([label, .. Labels]);

    /// <summary>The name one label shorter, or null at the root.</summary>
    public DnsName? Parent => Labels.Count == 0 ? null : new([.. Labels.Skip(1)]);

    /// <summary>
    /// Counts are compared first because Zip stops at the shorter list; otherwise a name would
    /// equal any longer name that starts with it.
    /// </summary>
    public bool Equals(DnsName? other) =>
        other is not null && other.Labels.Count == Labels.Count && Labels.Zip(other.Labels).All(p => string.Equals(p.First, p.Second, StringComparison.OrdinalIgnoreCase));

    public override bool Equals(object? obj) => Equals(obj as DnsName);

    /// <summary>
    /// Folds case with the same rule as Equals, so names differing only in case meet in one
    /// dictionary entry.
    /// </summary>
    public override int GetHashCode()
    {
        var hash = default(HashCode);
        foreach (var label in Labels)
        {
            hash.Add(label, StringComparer.OrdinalIgnoreCase);
        }

        return hash.ToHashCode();
    }

    public override string ToString() => string.Join('.', Labels) + ".";
}

public static class DnsType
{
    public const ushort A = 1;
    public const ushort Ptr = 12;
    public const ushort Txt = 16;
    public const ushort Srv = 33;
    public const ushort Any = 255;
}

/// <summary>
/// The class is not kept: Read discards it and Write puts 1, the Internet class.
/// </summary>
public sealed record DnsQuestion(DnsName Name, ushort Type);

/// <summary>
/// One resource record of the kinds service discovery uses; the rest are kept only by name and type.
/// TXT strings are bytes: DNS-SD (RFC 6763) lets their values be UTF-8, and nothing here assumes ASCII.
/// </summary>
public sealed record DnsRecord(DnsName Name, ushort Type, uint Ttl)
{
    /// <summary>RFC 6762's cache-flush bit: this host owns the record outright.</summary>
    public bool Unique { get; init; }

    /// <summary>What a PTR points to, or where an SRV runs.</summary>
    public DnsName? Target { get; init; }

    public ushort Port { get; init; }

    /// <summary>
    /// Empty unless the record is TXT. An empty list is written as one zero-length string, so it
    /// reads back as one empty array.
    /// </summary>
    public IReadOnlyList<byte[]> Strings { get; init; } = [];

    public IPAddress? Address { get; init; }
}

/// <summary>A DNS message as multicast DNS uses it: a header, questions and records.</summary>
public sealed class DnsMessage
{
    /// <summary>Larger than anything a local network carries in one datagram.</summary>
    public const int MaxBytes = 9000;

    /// <summary>Compression pointers a name may follow; more is a loop or an attack.</summary>
    private const int MaxJumps = 32;

    public ushort Id { get; init; }

    public bool IsResponse { get; init; }

    public List<DnsQuestion> Questions { get; init; } = [];

    public List<DnsRecord> Answers { get; init; } = [];

    /// <summary>
    /// Read also puts authority records here, and Write sends an authority count of zero, so
    /// rewriting a message turns them into additional records.
    /// </summary>
    public List<DnsRecord> Additional { get; init; } = [];

    /// <summary>Answers, authority and additional records together, as a cache reads them.</summary>
    public IEnumerable<DnsRecord> Records => Answers.Concat(Additional);

    /// <summary>Reads a datagram; <see cref="FormatException"/> for anything that isn't a well-formed DNS message.</summary>
    public static DnsMessage Read(ReadOnlySpan<byte> packet)
    {
        // The minimum is the fixed header, which lets the header fields below be read without
        // further length checks.
        if (packet.Length is < 12 or > MaxBytes)
        {
            throw new FormatException("A DNS message is 12 to " + MaxBytes + " bytes");
        }

        var flags = BinaryPrimitives.ReadUInt16BigEndian(packet[2..]);
        var message = new DnsMessage { Id = BinaryPrimitives.ReadUInt16BigEndian(packet), IsResponse = (flags & 0x8000) != 0 };
        if ((flags & 0x7800) != 0 || (flags & 0x000F) != 0)
        {
            // Multicast DNS ignores any other opcode or a response code (RFC 6762, 18.3 and 18.11).
            throw new FormatException("Not a standard query or answer");
        }

        // Nothing is sized from these counts. One larger than the packet can hold fails when the
        // offset reaches the end.
        var questions = BinaryPrimitives.ReadUInt16BigEndian(packet[4..]);
        var answers = BinaryPrimitives.ReadUInt16BigEndian(packet[6..]);
        var authority = BinaryPrimitives.ReadUInt16BigEndian(packet[8..]);
        var additional = BinaryPrimitives.ReadUInt16BigEndian(packet[10..]);
        var at = 12;
        for (var i = 0; i < questions; i++)
        {
            var name = ReadName(packet, ref at);
            var type = ReadUInt16(packet, ref at);
            // The class is read only to step over it.
            _ = ReadUInt16(packet, ref at);
            message.Questions.Add(new DnsQuestion(name, type));
        }

        for (var i = 0; i < answers + authority + additional; i++)
        {
            var record = ReadRecord(packet, ref at);
            (i < answers ? message.Answers : message.Additional).Add(record);
        }

        return message;
    }

    /// <summary>The message on the wire; names are written whole, which a game's few records can afford.</summary>
    public byte[] Write()
    {
        var output = new List<byte>(512);
        WriteUInt16(output, Id);
        // 0x8400 sets the response and authoritative bits; a query has no flags.
        WriteUInt16(output, (ushort)(IsResponse ? 0x8400 : 0));
        WriteUInt16(output, (ushort)Questions.Count);
        WriteUInt16(output, (ushort)Answers.Count);
        WriteUInt16(output, 0);
        WriteUInt16(output, (ushort)Additional.Count);
        foreach (var question in Questions)
        {
            WriteName(output, question.Name);
            WriteUInt16(output, question.Type);
            WriteUInt16(output, 1);
        }

        foreach (var record in Answers.Concat(Additional))
        {
            WriteRecord(output, record);
        }

        return [.. output];
    }

    /// <summary>
    /// Reads the fixed fields, then the data by type. The offset ends at the declared end of the
    /// record however much was understood, so unknown types are skipped whole.
    /// </summary>
    private static DnsRecord ReadRecord(ReadOnlySpan<byte> packet, ref int at)
    {
        var name = ReadName(packet, ref at);
        var type = ReadUInt16(packet, ref at);
        var klass = ReadUInt16(packet, ref at);
        // The high half is read first, as operands evaluate left to right: 1 then 4500 gives 65536
        // + 4500 = 70036. A set top bit makes the int negative, and the cast to uint restores it.
        var ttl = ReadUInt16(packet, ref at) << 16 | ReadUInt16(packet, ref at);
        var length = ReadUInt16(packet, ref at);
        if (at + length > packet.Length)
        {
            throw new FormatException("A record runs past the end");
        }

        var end = at + length;
        var record = new DnsRecord(name, type, (uint)ttl) { Unique = (klass & 0x8000) != 0 };
        // A separate cursor for the data. Names in it are still read against the whole packet,
        // because compression pointers count from the message start.
        var data = at;
        switch (type)
        {
            case DnsType.Ptr:
                record = record with { Target = ReadName(packet, ref data) };
                break;
            // Priority and weight (4 bytes) are skipped, the port takes 2, and the shortest name
            // is 1: hence 7. A shorter record keeps no port or target.
            case DnsType.Srv when length >= 7:
                data += 4;
                var port = ReadUInt16(packet, ref data);
                record = record with { Port = port, Target = ReadName(packet, ref data) };
                break;
            case DnsType.Txt:
                var strings = new List<byte[]>();
                while (data < end)
                {
                    var size = packet[data++];
                    if (data + size > end)
                    {
                        throw new FormatException("A TXT string runs past its record");
                    }

                    strings.Add(packet.Slice(data, size).ToArray());
                    data += size;
                }

                record = record with { Strings = strings };
                break;
            case DnsType.A when length == 4:
                record = record with { Address = new IPAddress(packet.Slice(data, 4)) };
                data = end;
                break;
            default:
                data = end;
                break;
        }

        // ReadName is bounded by the packet, not the record, so a PTR of length 1 holding a
        // two-byte pointer is caught here.
        if (data > end)
        {
            throw new FormatException("A record's data runs past its length");
        }

        at = end;
        return record;
    }

    private static DnsName ReadName(ReadOnlySpan<byte> packet, ref int at)
    {
        var labels = new List<string>();
        var bytes = 1;
        var position = at;
        var jumps = 0;
        var lowest = at;
        while (true)
        {
            if (position >= packet.Length)
            {
                throw new FormatException("A name runs past the end");
            }

            var length = packet[position];
            if (length == 0)
            {
                position++;
                break;
            }

            // Two set top bits mark a pointer; the other 14 bits are an offset from the message
            // start, so C0 0C points to byte 12.
            if ((length & 0xC0) == 0xC0)
            {
                if (position + 1 >= packet.Length)
                {
                    throw new FormatException("A name's pointer runs past the end");
                }

                var target = (length & 0x3F) << 8 | packet[position + 1];

                // A pointer goes back to a name already read, never forward nor to itself: no loops.
                if (target >= lowest || ++jumps > MaxJumps)
                {
                    throw new FormatException("A name's pointer does not point back");
                }

                // Only the first pointer decides where the caller resumes; later ones lie in
                // earlier parts of the packet.
                if (jumps == 1)
                {
                    at = position + 2;
                }

                // Each target must be below the last: after a jump to 40, the next pointer must
                // aim under 40.
                lowest = target;
                position = target;
                continue;
            }

            // Also rejects lengths 64 to 191, which are neither a plain label nor a pointer.
            if (length > DnsName.MaxLabelBytes)
            {
                throw new FormatException("A label longer than 63 bytes");
            }

            if (position + 1 + length > packet.Length)
            {
                throw new FormatException("A label runs past the end");
            }

            // Counts the expanded name, so labels reached through pointers use up the same 255
            // bytes.
            bytes += length + 1;
            if (bytes > DnsName.MaxNameBytes)
            {
                throw new FormatException("A name longer than 255 bytes");
            }

            // Each invalid byte can become a three-byte replacement mark, so 63 bad bytes may grow
            // to 189. The sizes are therefore measured again before the name is built.
            labels.Add(Encoding.UTF8.GetString(packet.Slice(position + 1, length)));
            position += 1 + length;
        }

        if (jumps == 0)
        {
            at = position;
        }

        // A label that isn't valid UTF-8 reads with replacement marks, and may no longer fit as written.
        return labels.Any(static l => Encoding.UTF8.GetByteCount(l) > DnsName.MaxLabelBytes) || labels.Sum(static l => Encoding.UTF8.GetByteCount(l) + 1) + 1 > DnsName.MaxNameBytes
            ? throw new FormatException("A name that is not UTF-8")
            : new DnsName([.. labels]);
    }

    private static ushort ReadUInt16(ReadOnlySpan<byte> packet, ref int at)
    {
        if (at + 2 > packet.Length)
        {
            throw new FormatException("The message ends early");
        }

        var value = BinaryPrimitives.ReadUInt16BigEndian(packet[at..]);
        at += 2;
        return value;
    }

    private static void WriteRecord(List<byte> output, DnsRecord record)
    {
        WriteName(output, record.Name);
        WriteUInt16(output, record.Type);
        WriteUInt16(output, (ushort)(record.Unique ? 0x8001 : 0x0001));
        WriteUInt16(output, (ushort)(record.Ttl >> 16));
        WriteUInt16(output, (ushort)record.Ttl);
        // Built apart because the data's length goes out before the data itself.
        var data = new List<byte>();
        switch (record.Type)
        {
            case DnsType.Ptr:
                // A PTR or SRV must have its Target set before writing, and an A record its
                // Address, which must be IPv4 to fill the four bytes Read expects.
                WriteName(data, record.Target!);
                break;
            case DnsType.Srv:
                WriteUInt16(data, 0);
                WriteUInt16(data, 0);
                WriteUInt16(data, record.Port);
                WriteName(data, record.Target!);
                break;
            case DnsType.Txt:
                // A record without strings still gets one zero-length string, since TXT data may
                // not be empty.
                foreach (var text in record.Strings.DefaultIfEmpty([]))
                {
                    // A string over 255 bytes throws OverflowException here; a plain cast would
                    // write a wrong length and garble what follows.
                    data.Add(checked((byte)text.Length));
                    data.AddRange(text);
                }

                break;
            case DnsType.A:
                data.AddRange(record.Address!.GetAddressBytes());
                break;
            default:
                // Other types can be read but not written back, because their data was not kept.
                throw new ArgumentException("No writer for type " + record.Type.ToString(CultureInfo.InvariantCulture), nameof(record));
        }

        WriteUInt16(output, (ushort)data.Count);
        output.AddRange(data);
    }

    /// <summary>
    /// DnsName holds labels to 1 to 63 bytes, so the length fits its byte and is never taken for a
    /// pointer or the closing zero.
    /// </summary>
    private static void WriteName(List<byte> output, DnsName name)
    {
        foreach (var label in name.Labels)
        {
            var bytes = Encoding.UTF8.GetBytes(label);
            output.Add((byte)bytes.Length);
            output.AddRange(bytes);
        }

        output.Add(0);
    }

    /// <summary>
    /// High byte first, as DNS requires: 0x1234 goes out as 12 34.
    /// </summary>
    private static void WriteUInt16(List<byte> output, ushort value)
    {
        output.Add((byte)(value >> 8));
        output.Add((byte)value);
    }
}
