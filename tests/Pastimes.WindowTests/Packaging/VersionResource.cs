using System.Buffers.Binary;
using System.Text;

namespace Pastimes.Tests.Packaging;

/// <summary>
/// A VS_VERSIONINFO resource: the fixed file and product versions and the strings (ProductName,
/// FileDescription...). Each node is its length, its value's length, its type (1 for text), a
/// UTF-16 key, then its value and its children, each on a 4-byte boundary.
/// </summary>
public sealed record VersionResource(Version FileVersion, Version ProductVersion, IReadOnlyDictionary<string, string> Strings)
{
    private const uint FixedInfoSignature = 0xFEEF04BD;

    public static VersionResource Read(byte[] block)
    {
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        var fixedInfo = Node(block, 0, strings);
        Assert.Equal(FixedInfoSignature, BinaryPrimitives.ReadUInt32LittleEndian(fixedInfo));
        return new VersionResource(Pair(fixedInfo, 8), Pair(fixedInfo, 16), strings);
    }

    /// <summary>Reads the node at <paramref name="at"/> and its children into strings; returns its own binary value.</summary>
    private static ReadOnlySpan<byte> Node(byte[] block, int at, Dictionary<string, string> strings)
    {
        var length = BinaryPrimitives.ReadUInt16LittleEndian(block.AsSpan(at));
        var valueLength = BinaryPrimitives.ReadUInt16LittleEndian(block.AsSpan(at + 2));
        var isText = BinaryPrimitives.ReadUInt16LittleEndian(block.AsSpan(at + 4)) == 1;
        var end = at + length;
        var keyEnd = at + 6;
        while (BinaryPrimitives.ReadUInt16LittleEndian(block.AsSpan(keyEnd)) != 0)
        {
            keyEnd += 2;
        }

        var key = Encoding.Unicode.GetString(block, at + 6, keyEnd - at - 6);
        var value = Align(keyEnd + 2);
        if (isText && valueLength > 0)
        {
            // A string: its text runs to the end of the node (writers differ on whether its length counts bytes or characters).
            strings[key] = Encoding.Unicode.GetString(block, value, end - value).Split('\0')[0];
            return [];
        }

        var binary = isText ? [] : block.AsSpan(value, valueLength);
        for (var child = Align(value + (isText ? 0 : valueLength)); child < end; child = Align(child + BinaryPrimitives.ReadUInt16LittleEndian(block.AsSpan(child))))
        {
            Node(block, child, strings);
        }

        return binary;
    }

    private static int Align(int offset) => (offset + 3) & ~3;

    /// <summary>A version kept as two 32-bit halves, major and minor in the high one.</summary>
    private static Version Pair(ReadOnlySpan<byte> fixedInfo, int at)
    {
        var high = BinaryPrimitives.ReadUInt32LittleEndian(fixedInfo[at..]);
        var low = BinaryPrimitives.ReadUInt32LittleEndian(fixedInfo[(at + 4)..]);
        return new Version((int)(high >> 16), (int)(high & 0xFFFF), (int)(low >> 16), (int)(low & 0xFFFF));
    }
}
