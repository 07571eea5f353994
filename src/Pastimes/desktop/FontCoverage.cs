using System.Buffers.Binary;

namespace Pastimes.Desktop;

/// <summary>
/// Which characters a TrueType or OpenType font has a glyph for, read from its character map
/// (the cmap table, in its Unicode subtables of format 4 or 12). A character without a glyph would
/// be drawn as the font's empty box or raylib's "?".
/// </summary>
public static class FontCoverage
{
    /// <summary>The characters with a glyph; null when the file holds no character map this reads.</summary>
    public static HashSet<int>? Of(ReadOnlySpan<byte> font)
    {
        try
        {
            var cmap = Table(font, "cmap"u8);
            if (cmap.IsEmpty)
            {
                return null;
            }

            // The full-Unicode subtable where there is one, else the one of the first plane.
            var subtables = U16(cmap, 2);
            var best = -1;
            var bestFormat = 0;
            for (var i = 0; i < subtables; i++)
            {
                var record = cmap[(4 + (8 * i))..];
                var platform = U16(record, 0);
                var encoding = U16(record, 2);
                var offset = (int)U32(record, 4);
                var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
                var format = U16(cmap, offset);
                if (unicode && format is 4 or 12 && format > bestFormat)
                {
                    best = offset;
                    bestFormat = format;
                }
            }

            return best < 0 ? null : bestFormat == 12 ? Format12(cmap[best..]) : Format4(cmap[best..]);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A table shorter than it says: no map to go by.
            return null;
        }
    }

    private static HashSet<int> Format12(ReadOnlySpan<byte> table)
    {
        var covered = new HashSet<int>();
        var groups = U32(table, 12);
        for (var i = 0; i < groups; i++)
        {
            var group = table[(16 + (12 * (int)i))..];
            var start = U32(group, 0);
            var end = Math.Min(U32(group, 4), 0x10FFFF);
            var glyph = U32(group, 8);
            for (var c = start; c <= end; c++)
            {
                if (glyph + (c - start) != 0)
                {
                    covered.Add((int)c);
                }
            }
        }

        return covered;
    }

    private static HashSet<int> Format4(ReadOnlySpan<byte> table)
    {
        var covered = new HashSet<int>();
        var segments = U16(table, 6) / 2;
        var ends = 14;
        var starts = ends + (2 * segments) + 2;
        var deltas = starts + (2 * segments);
        var rangeOffsets = deltas + (2 * segments);
        for (var i = 0; i < segments; i++)
        {
            int start = U16(table, starts + (2 * i));
            int end = U16(table, ends + (2 * i));
            int delta = U16(table, deltas + (2 * i));
            int rangeOffset = U16(table, rangeOffsets + (2 * i));
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                var glyph = rangeOffset == 0
                    ? (c + delta) & 0xFFFF
                    : U16(table, rangeOffsets + (2 * i) + rangeOffset + (2 * (c - start)));
                if (rangeOffset != 0 && glyph != 0)
                {
                    glyph = (glyph + delta) & 0xFFFF;
                }

                if (glyph != 0)
                {
                    covered.Add(c);
                }
            }
        }

        return covered;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, ReadOnlySpan<byte> tag)
    {
        var tables = U16(font, 4);
        for (var i = 0; i < tables; i++)
        {
            var record = font[(12 + (16 * i))..];
            if (record[..4].SequenceEqual(tag))
            {
                return font.Slice((int)U32(record, 8), (int)U32(record, 12));
            }
        }

        return [];
    }

    private static ushort U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data[at..]);

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
}
