/*
 * Checks that BestFit.Size picks the largest text size whose measured width and height fit a box,
 * using a made-up measuring function in place of a real font.
 */
using System.Numerics;
using Pastimes.Desktop;

namespace Pastimes.Tests.Desktop;

public class BestFitTests
{
    /// <summary>A 12-character line: a little wider than in proportion as it grows, like rounded glyph metrics.</summary>
    private static Vector2 Line(int pixels) => new((pixels * 6) + (pixels * pixels / 20), pixels);

    /// <summary>
    /// In a box 300 wide, size 38 measures 228 + 72 = 300 and just fits, while 39 measures 310. In
    /// a box 100 wide even size 20 needs 140, but the smallest size is still returned.
    /// </summary>
    [Theory]
    [InlineData(40, 20, 1000, 100, 40)]
    [InlineData(40, 20, 300, 100, 38)]
    [InlineData(40, 20, 200, 100, 27)]
    [InlineData(40, 20, 100, 100, 20)]
    [InlineData(40, 20, 1000, 30, 30)]
    [InlineData(40, 40, 100, 100, 40)]
    [InlineData(72, 36, 411, 90, 48)]
    public void Text_shrinks_to_the_largest_size_that_fits_and_no_further_than_its_smallest(int largest, int smallest, float boxWidth, float boxHeight, int expected)
    {
        Assert.Equal(expected, BestFit.Size(largest, smallest, new Vector2(boxWidth, boxHeight), Line));
    }

    [Fact]
    public void Every_box_gets_the_largest_size_that_fits()
    {
        for (var boxWidth = 50; boxWidth <= 600; boxWidth += 7)
        {
            var box = new Vector2(boxWidth, 1000);
            // Trying each size in turn gives the answer to compare with. It stays at 10 when
            // nothing fits, as in the box 50 wide, where size 10 needs 65.
            var best = 10;
            for (var size = 10; size <= 60; size++)
            {
                if (Line(size).X <= box.X)
                {
                    best = size;
                }
            }

            Assert.Equal(best, BestFit.Size(60, 10, box, Line));
        }
    }
}
