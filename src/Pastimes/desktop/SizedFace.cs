using Pastimes.Platform;

namespace Pastimes.Desktop;

/// <summary>
/// One face at one pixel size: the glyphs loaded so far and the metrics text placement needs, in
/// pixels. Above the largest raster its glyphs are drawn scaled up from that raster.
/// </summary>
internal sealed class SizedFace
{
    private readonly Dictionary<int, Glyph> _glyphs = [];

    public SizedFace(FontFace face, int pixels, int raster, bool fallback)
    {
        Face = face;
        Pixels = pixels;
        Raster = raster;
        Fallback = fallback;
        Scale = (float)pixels / raster;

        // raylib's own font has a pixel of space between letters at its size.
        Spacing = fallback ? Scale : 0;
    }

    public FontFace Face { get; }

    public int Pixels { get; }

    /// <summary>The size the glyphs are rasterised at; <see cref="Scale"/> takes them to <see cref="Pixels"/>.</summary>
    public int Raster { get; }

    public float Scale { get; }

    /// <summary>Drawn with raylib's own font: the face's file is missing.</summary>
    public bool Fallback { get; }

    /// <summary>Extra room between glyphs, in pixels.</summary>
    public float Spacing { get; }

    /// <summary>From the top of the line box to the top of the capitals.</summary>
    public float CapTop { get; private set; }

    /// <summary>From the top of the line box to the baseline.</summary>
    public float Baseline { get; private set; }

    public TimeSpan LastUsed { get; set; }

    public long LastUsedFrame { get; set; }

    public Glyph? Find(int codepoint) => _glyphs.GetValueOrDefault(codepoint);

    public void Add(int codepoint, Glyph glyph) => _glyphs[codepoint] = glyph;

    public Dictionary<int, Glyph>.ValueCollection Glyphs => _glyphs.Values;

    /// <summary>
    /// Cap height from 'H': centring the capitals, not the whole line box with its room for
    /// descenders, is what looks centred in a button.
    /// </summary>
    public void MeasureCapitals()
    {
        if (Find('H') is { } h)
        {
            CapTop = h.OffsetY * Scale;
            Baseline = (h.OffsetY + h.Height) * Scale;
        }
    }

    /// <summary>The loaded glyphs of a line, in order; a codepoint that could not load is skipped.</summary>
    public GlyphEnumerator GlyphsOf(ReadOnlySpan<byte> line) => new(this, line);

    public ref struct GlyphEnumerator(SizedFace size, ReadOnlySpan<byte> line)
    {
        private Utf8Codepoints _codepoints = new(line);

        public Glyph Current { get; private set; } = null!;

        public readonly GlyphEnumerator GetEnumerator() => this;

        public bool MoveNext()
        {
            while (_codepoints.MoveNext())
            {
                if (size.Find(_codepoints.Current) is { } glyph)
                {
                    Current = glyph;
                    return true;
                }
            }

            return false;
        }
    }
}
