/*
 * Checks the two parts of text drawing that need no window: packing glyph blocks onto a page, and
 * turning UTF-8 bytes into codepoints. The packing tests keep asking a page for room until it
 * refuses, then compare the blocks it gave with the page's edges and with each other. The
 * codepoint tests run the enumerator to its end through Read and compare the whole sequence.
 */
using Pastimes.Desktop;
using Raylib_cs;

namespace Pastimes.Tests.Desktop;

public class GlyphPageTests
{
    /// <summary>
    /// The texture is only a struct carrying its size, with nothing loaded on a graphics card. The
    /// byte count allows two bytes for each pixel.
    /// </summary>
    private static GlyphPage Page(int side) => new(new Texture2D { Width = side, Height = side }, bytes: side * side * 2, GlyphPage.GlyphPadding);

    /// <summary>Blocks of mixed sizes, as the glyphs of several text sizes come, never overlap and stay on the page.</summary>
    [Fact]
    public void Blocks_of_mixed_sizes_land_apart_and_inside_the_page_until_it_is_full()
    {
        var page = Page(128);
        var placed = new List<(int X, int Y, int Width, int Height)>();
        var sizes = new[] { (20, 30), (12, 14), (40, 44), (20, 28), (9, 10), (33, 40), (16, 14) };
        // The loop has no limit of its own: it ends at the first block refused, so TryFit has to
        // return false once the page is full.
        for (var i = 0; ; i++)
        {
            var (width, height) = sizes[i % sizes.Length];
            if (!page.TryFit(width, height, out var x, out var y))
            {
                break;
            }

            placed.Add((x, y, width, height));
        }

        // Without this, a page that refused everything would pass the checks below with nothing to
        // compare.
        Assert.True(placed.Count > 10, $"Only {placed.Count} blocks fitted");
        foreach (var a in placed)
        {
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.Width <= 128 && a.Y + a.Height <= 128, $"{a} leaves the page");
            foreach (var b in placed)
            {
                // Blocks may touch: one at X 0 and 20 wide is apart from one at X 20. The a == b
                // case is there because each block also meets itself.
                var apart = a == b || a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
                Assert.True(apart, $"{a} overlaps {b}");
            }
        }
    }

    [Fact]
    public void A_block_larger_than_the_page_does_not_fit()
    {
        Assert.False(Page(64).TryFit(65, 10, out _, out _));
        Assert.False(Page(64).TryFit(10, 65, out _, out _));
    }
}

public class Utf8CodepointsTests
{
    /// <summary>
    /// A character outside the faces gives one question mark for the whole character, however many
    /// bytes it takes: the two characters of the fourth text are three bytes each, yet give two
    /// marks.
    /// </summary>
    public static TheoryData<string, int[]> Texts => new()
    {
        { "Hi!", ['H', 'i', '!'] },
        { "Café – 5 €", ['C', 'a', 'f', 'é', ' ', 0x2013, ' ', '5', ' ', 0x20AC] },
        { "“Go”…", [0x201C, 'G', 'o', 0x201D, 0x2026] },

        // Not in the faces: shown as a question mark rather than nothing.
        { "日本", ['?', '?'] },
        { "a\tb", ['a', '?', 'b'] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Text_reads_as_the_codepoints_the_faces_carry(string text, int[] expected)
    {
        Assert.Equal(expected, Read(System.Text.Encoding.UTF8.GetBytes(text)));
    }

    [Fact]
    public void A_broken_sequence_reads_as_a_question_mark_and_a_zero_byte_ends_the_line()
    {
        // 0xC3 opens a two-byte sequence, but 'b' cannot continue it. The opener alone becomes the
        // question mark, and 'b' is read afresh.
        Assert.Equal(['a', '?', 'b'], Read([(byte)'a', 0xC3, (byte)'b', 0, (byte)'c']));
    }

    private static int[] Read(byte[] utf8)
    {
        var codepoints = new List<int>();
        foreach (var codepoint in new Utf8Codepoints(utf8))
        {
            codepoints.Add(codepoint);
        }

        return [.. codepoints];
    }
}
