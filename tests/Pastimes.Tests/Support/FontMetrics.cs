using System.Buffers.Binary;
using Pastimes.Desktop;
using Pastimes.Platform;

namespace Pastimes.Tests.Support;

/// <summary>
/// What the shipped font files say about their capitals, read from their own tables: raylib sizes
/// a face by its line box (the ascender down to the descender), so a capital stands this share of
/// the size a text is drawn at.
/// </summary>
internal static class FontMetrics
{
    public static float CapShare(FontFace face)
    {
        var font = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", Fonts.FileOf(face)));
        var os2 = Table(font, "OS/2");
        var hhea = Table(font, "hhea");
        var capHeight = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(os2 + 88));
        var ascender = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 4));
        var descender = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 6));
        return (float)capHeight / (ascender - descender);
    }

    /// <summary>Where a table starts, from the font's table directory.</summary>
    private static int Table(byte[] font, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var entry = 12 + (16 * i);
            if (System.Text.Encoding.ASCII.GetString(font, entry, 4) == tag)
            {
                return (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(entry + 8));
            }
        }

        throw new InvalidDataException("The font has no " + tag + " table.");
    }
}
