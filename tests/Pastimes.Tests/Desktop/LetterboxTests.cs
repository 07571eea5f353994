/*
 * Checks how a 1280 by 720 canvas is fitted into a window of another shape, and how window pixels
 * map back to canvas points. The canvas has its origin in the middle with Y upwards, while pixels
 * count from the top left with Y downwards. The tests cover the scale and margins, the mapping
 * inwards, the pixels that belong to no canvas point, and the round trip through both mappings.
 */
using System.Numerics;
using Pastimes.Desktop;

namespace Pastimes.Tests.Desktop;

public class LetterboxTests
{
    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, and half of what is left over,
    /// rounded down, is the margin. For 1600 by 700 the scale is 700 / 720, the canvas is 1244.4
    /// wide, and half of the remaining 355.6 gives 177.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.0, 0, 0)]
    [InlineData(640, 360, 0.5, 0, 0)]
    [InlineData(2560, 1440, 2.0, 0, 0)]
    [InlineData(1600, 700, 700 / 720.0, 177, 0)]
    [InlineData(1280, 1024, 1.0, 0, 152)]
    [InlineData(641, 360, 0.5, 0, 0)]
    public void The_canvas_fills_the_window_one_way_and_is_centred_the_other(int width, int height, double scale, float left, float top)
    {
        var box = new Letterbox(width, height);

        Assert.Equal(scale, box.Scale, 5);
        Assert.Equal(left, box.Left);
        Assert.Equal(top, box.Top);
    }

    /// <summary>
    /// In the 640 by 360 window the scale is 0.5, so pixel (160, 90) is 320 right and 180 down from
    /// the corner (-640, 360), which gives (-320, 180). The 799.2222 is the whole-pixel margin 177
    /// plus 640 * 700 / 720.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, -640, 360)]
    [InlineData(1280, 720, 1280, 720, 640, -360)]
    [InlineData(1280, 720, 640, 360, 0, 0)]
    [InlineData(640, 360, 160, 90, -320, 180)]
    [InlineData(1600, 700, 177, 0, -640, 360)]
    [InlineData(1600, 700, 799.2222, 350, 0, 0)]
    [InlineData(1280, 1024, 640, 152, 0, 360)]
    [InlineData(1280, 1024, 1280, 872, 640, -360)]
    public void A_window_pixel_maps_to_the_canvas_point_under_it(int width, int height, float pixelX, float pixelY, float canvasX, float canvasY)
    {
        var point = new Letterbox(width, height).ToCanvas(new Vector2(pixelX, pixelY));

        Assert.NotNull(point);
        Assert.Equal(canvasX, point.Value.X, 2);
        Assert.Equal(canvasY, point.Value.Y, 2);
    }

    /// <summary>
    /// The canvas covers X from 177 to about 1421 in the 1600 by 700 window, and Y from 152 to 872
    /// in the 1280 by 1024 one. A window of no size has no canvas points either.
    /// </summary>
    [Theory]
    [InlineData(1600, 700, 100, 350)]
    [InlineData(1600, 700, 1500, 350)]
    [InlineData(1280, 1024, 640, 100)]
    [InlineData(1280, 1024, 640, 1000)]
    [InlineData(1280, 720, -1, 360)]
    [InlineData(0, 0, 0, 0)]
    public void A_pixel_in_the_bars_or_outside_is_on_no_canvas_point(int width, int height, float pixelX, float pixelY)
    {
        Assert.Null(new Letterbox(width, height).ToCanvas(new Vector2(pixelX, pixelY)));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1600, 700)]
    [InlineData(777, 1333)]
    public void Drawing_and_pointing_agree(int width, int height)
    {
        var box = new Letterbox(width, height);
        var points = new[] { new Vector2(0, 0), new Vector2(-640, 360), new Vector2(512.5f, -100.25f), new Vector2(640, -360) };

        foreach (var point in points)
        {
            var back = box.ToCanvas(box.ToPixels(point));
            // The corners are among the points, so the far edge must count as on the canvas even
            // after float rounding in both directions.
            Assert.NotNull(back);
            Assert.Equal(point.X, back.Value.X, 2);
            Assert.Equal(point.Y, back.Value.Y, 2);
        }
    }
}
