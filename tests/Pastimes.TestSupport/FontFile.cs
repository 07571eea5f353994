using System.Buffers.Binary;
using Pastimes.Desktop;
using Pastimes.Platform;

namespace Pastimes.Tests.Support;

/// <summary>
/// What a TrueType or OpenType file says of its glyphs, read from its tables: the capital height
/// and each character's advance, as shares of the size a text is drawn at. raylib sizes a face by
/// its line box, the ascender down to the descender, so that is the unit here. Enough to tell how
/// high a text's capitals stand and how wide a line is, without a window.
/// </summary>
public sealed class FontFile
{
    private static readonly Dictionary<FontFace, FontFile> Shipped = [];

    private readonly byte[] _data;
    private readonly Dictionary<string, int> _tables = [];
    private readonly Dictionary<char, int> _glyphs = [];
    private readonly ushort[] _advances;

    public FontFile(string path)
    {
        _data = File.ReadAllBytes(path);
        var count = U16(4);
        for (var i = 0; i < count; i++)
        {
            var entry = 12 + (16 * i);
            _tables[System.Text.Encoding.ASCII.GetString(_data, entry, 4)] = (int)U32(entry + 8);
        }

        var hhea = _tables["hhea"];
        LineBox = (short)U16(hhea + 4) - (short)U16(hhea + 6);
        CapHeight = (float)(short)U16(_tables["OS/2"] + 88) / LineBox;
        var metrics = U16(_tables["hhea"] + 34);
        _advances = [.. Enumerable.Range(0, metrics).Select(i => U16(_tables["hmtx"] + (4 * i)))];
        ReadCharacterMap();
    }

    /// <summary>The line box, ascender to descender, in the font's units.</summary>
    public int LineBox { get; }

    /// <summary>The capitals' height as a share of the size.</summary>
    public float CapHeight { get; }

    /// <summary>One of the app's own faces, as shipped beside the tests.</summary>
    public static FontFile Of(FontFace face)
    {
        lock (Shipped)
        {
            if (!Shipped.TryGetValue(face, out var file))
            {
                file = new FontFile(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", Fonts.FileOf(face)));
                Shipped[face] = file;
            }

            return file;
        }
    }

    /// <summary>A line's width at a size: the characters' advances, and the extra room after each.</summary>
    public float Width(string line, float size, float tracking = 0) =>
        line.Sum(c => ((float)_advances[Math.Min(_glyphs.GetValueOrDefault(c), _advances.Length - 1)] / LineBox) + tracking) * size;

    /// <summary>The Unicode map of format 4, the basic plane, which every face of the app has.</summary>
    private void ReadCharacterMap()
    {
        var map = _tables["cmap"];
        for (var i = 0; i < U16(map + 2); i++)
        {
            var at = map + (int)U32(map + 4 + (8 * i) + 4);
            if (U16(at) != 4)
            {
                continue;
            }

            var segments = U16(at + 6) / 2;
            var ends = at + 14;
            var starts = ends + (2 * segments) + 2;
            var deltas = starts + (2 * segments);
            var offsets = deltas + (2 * segments);
            for (var s = 0; s < segments; s++)
            {
                var delta = (short)U16(deltas + (2 * s));
                var offset = U16(offsets + (2 * s));
                for (int c = U16(starts + (2 * s)); c <= Math.Min((int)U16(ends + (2 * s)), 0x24F); c++)
                {
                    var glyph = offset == 0 ? c + delta : U16(offsets + (2 * s) + offset + (2 * (c - U16(starts + (2 * s)))));
                    _glyphs[(char)c] = (ushort)(offset != 0 && glyph == 0 ? 0 : offset == 0 ? glyph : glyph + delta);
                }
            }

            return;
        }
    }

    private ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at));
}
