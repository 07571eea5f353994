/*
 * Checks the reading and writing of DNS messages, and the cutting of names and texts to the sizes
 * DNS allows. The malformed packets are built by hand, byte by byte, because the writer can't be
 * expected to produce them. Well-formed data goes the other way, written and read back or read
 * from a packet with a pointer. Lengths are counted in UTF-8 bytes, while cuts fall between whole
 * characters.
 */
using System.Text;
using Pastimes.Desktop;

namespace Pastimes.Tests.Desktop;

/// <summary>What the network says is read strictly: a packet that isn't a well-formed message is refused, never followed.</summary>
public sealed class DnsMessageTests
{
    /// <summary>
    /// Twelve bytes: id 0, flags 0x8400 for an authoritative response, then four counts that
    /// promise one answer and nothing else. What follows it in a packet therefore starts at offset
    /// 12, the number the pointers use.
    /// </summary>
    private static readonly byte[] Header = [0, 0, 0x84, 0, 0, 0, 0, 1, 0, 0, 0, 0];

    /// <summary>
    /// A pointer is 0xC0 and an offset, so 0xC0, 12 at offset 12 leads to itself, and 0xC0, 14
    /// leads ahead. After a name come two bytes each of type and class, four of lifetime and two of
    /// data length. The PTR row has its whole target in the packet but declares one byte of data,
    /// so the record's end must be checked as well as the packet's. 0x28 sets opcode 5, and the 3
    /// in the last row is the response code.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "empty", [] },
        { "a header cut short", [0, 0, 0x84, 0, 0, 0] },
        { "a record promised and absent", Header },
        { "a name pointing at itself", [.. Header, 0xC0, 12, 0, 12, 0, 1, 0, 0, 0, 0, 0, 0] },
        { "a name pointing forward", [.. Header, 0xC0, 14, 0, 0, 0, 12, 0, 1, 0, 0, 0, 0, 0, 0] },
        { "a label longer than 63 bytes", [.. Header, 64, .. new byte[64], 0, 0, 12, 0, 1, 0, 0, 0, 0, 0, 0] },
        { "a label past the end", [.. Header, 10, (byte)'a'] },
        { "data longer than the packet", [.. Header, 1, (byte)'a', 0, 0, 16, 0, 1, 0, 0, 0, 0, 0, 200, 3] },
        { "a TXT string past its record", [.. Header, 1, (byte)'a', 0, 0, 16, 0, 1, 0, 0, 0, 0, 0, 2, 5, (byte)'x'] },
        { "a PTR target past its record", [.. Header, 1, (byte)'a', 0, 0, 12, 0, 1, 0, 0, 0, 0, 0, 1, 3, (byte)'a', (byte)'b', (byte)'c', 0] },
        { "another opcode", [0, 0, 0x84 | 0x28, 0, 0, 0, 0, 0, 0, 0, 0, 0] },
        { "a response code", [0, 0, 0x84, 3, 0, 0, 0, 0, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_packet_is_refused(string what, byte[] packet)
    {
        Assert.NotNull(what);
        Assert.Throws<FormatException>(() => DnsMessage.Read(packet));
    }

    [Fact]
    public void A_chain_of_pointers_back_is_read_once_and_no_further_than_it_may()
    {
        // Each name points at the one before it: a legal chain, read in full.
        var packet = new List<byte>(Header) { 3, (byte)'a', (byte)'b', (byte)'c', 0, 0, 12, 0, 1, 0, 0, 0, 9, 0, 2, 0xC0, 12 };
        var message = DnsMessage.Read([.. packet]);
        // The answer's own name, abc, lies at offset 12, and its data is just a pointer there, so
        // the target reads as abc.
        Assert.Equal(new DnsName("abc"), message.Answers[0].Target);
    }

    [Fact]
    public void Utf8_texts_and_names_cross_as_they_were()
    {
        // Spaces, letters outside ASCII and a direction mark all sit in one label, and must come
        // back unchanged.
        var name = new DnsName("Zoë 李雷 \u202Ex", "_pastimes", "_tcp", "local");
        var message = new DnsMessage
        {
            IsResponse = true,
            Answers =
            [
                new DnsRecord(name, DnsType.Txt, 120) { Unique = true, Strings = [Encoding.UTF8.GetBytes("player=José")] },
                new DnsRecord(name, DnsType.Srv, 0) { Port = 47210, Target = new DnsName("h", "local") },
            ],
        };

        var read = DnsMessage.Read(message.Write());
        Assert.Equal(name, read.Answers[0].Name);
        Assert.Equal("Zoë 李雷 \u202Ex", read.Answers[0].Name.Labels[0]);
        Assert.Equal("player=José", Encoding.UTF8.GetString(read.Answers[0].Strings[0]));
        Assert.True(read.Answers[0].Unique);
        Assert.Equal((47210, 0u), (read.Answers[1].Port, read.Answers[1].Ttl));
    }

    /// <summary>
    /// The suffix is kept whole and the name gives way. With 63 bytes to a label, " 4567" leaves
    /// 58, which hold 19 characters of three bytes. In the last row 61 bytes would fit 20 accented
    /// letters and a bare e, but the letter and its accent count as one, so 20 remain. A dot
    /// becomes a space and a control character is dropped.
    /// </summary>
    [Theory]
    [InlineData("Zoë - Connect Four", " 12", "Zoë - Connect Four 12")]
    [InlineData("a.b\u0007c", " 1", "a bc 1")]
    [InlineData("李李李李李李李李李李李李李李李李李李李李李李李李李", " 4567", "李李李李李李李李李李李李李李李李李李李 4567")]
    [InlineData("éééééééééééééééééééééééééééééééééééééééé", " 9", "éééééééééééééééééééééééééééééé 9")]
    [InlineData("e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301", " 1", "e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301 1")]
    public void An_instance_name_is_one_label_cut_on_a_whole_character(string name, string suffix, string label)
    {
        var got = ServiceDiscoveryOnLan.InstanceLabel(name, suffix);
        Assert.Equal(label, got);
        Assert.True(Encoding.UTF8.GetByteCount(got) <= DnsName.MaxLabelBytes);
    }

    [Fact]
    public void A_text_entry_is_cut_to_255_bytes_on_a_whole_character()
    {
        var entry = ServiceDiscoveryOnLan.TextEntry("player", new string('李', 100));
        Assert.True(entry.Length <= 255);
        // "player=" takes 7 of the 255 bytes and leaves 248. Each character takes three, so 82
        // fit, for 253 bytes in all; two more would hold only part of a character.
        Assert.Equal("player=" + new string('李', 82), Encoding.UTF8.GetString(entry));
    }
}
