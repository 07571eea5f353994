using Raylib_cs;

namespace Pastimes.Desktop;

/// <summary>One glyph at one raster size, in texels: where the pen goes next, and where its pixels are.</summary>
internal sealed class Glyph(float advance, float offsetX, float offsetY, int width, int height)
{
    /// <summary>How far the pen moves on after the glyph.</summary>
    public float Advance { get; } = advance;

    /// <summary>From the pen (at the top of the line box) to the glyph's pixels.</summary>
    public float OffsetX { get; } = offsetX;

    public float OffsetY { get; } = offsetY;

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Coverage, one byte a pixel, from rasterising until the glyph is on a page.</summary>
    public byte[]? Pixels { get; set; }

    public GlyphPage? Page { get; set; }

    /// <summary>Where on its page the glyph's pixels start.</summary>
    public int X { get; set; }

    public int Y { get; set; }
}

/// <summary>A texture of glyphs at any sizes, filled shelf by shelf from the top (shelf packing).</summary>
internal sealed class GlyphPage(Texture2D texture, long bytes, int padding)
{
    /// <summary>Texels of clear space round each glyph on our pages, so smoothing never reaches a neighbour.</summary>
    public const int GlyphPadding = 2;

    private readonly List<Shelf> _shelves = [];
    private int _bottom;

    public Texture2D Texture { get; } = texture;

    /// <summary>Texture bytes this page holds; zero for a texture that is not ours.</summary>
    public long Bytes { get; } = bytes;

    public int Padding { get; } = padding;

    /// <summary>False once the texture is unloaded: its glyphs must be placed again.</summary>
    public bool Live { get; set; } = true;

    public TimeSpan LastDrawn { get; set; }

    public long LastDrawnFrame { get; set; } = -1;

    /// <summary>Finds room for a block of texels; false when the page is full for it.</summary>
    public bool TryFit(int width, int height, out int x, out int y)
    {
        for (var i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];

            // A shelf takes blocks no taller than itself and not much shorter, so little goes to waste.
            if (height <= shelf.Height && height * 4 >= shelf.Height * 3 && shelf.Used + width <= Texture.Width)
            {
                x = shelf.Used;
                y = shelf.Top;
                _shelves[i] = shelf with { Used = shelf.Used + width };
                return true;
            }
        }

        if (_bottom + height <= Texture.Height && width <= Texture.Width)
        {
            _shelves.Add(new Shelf(_bottom, height, width));
            x = 0;
            y = _bottom;
            _bottom += height;
            return true;
        }

        x = 0;
        y = 0;
        return false;
    }

    private readonly record struct Shelf(int Top, int Height, int Used);
}
