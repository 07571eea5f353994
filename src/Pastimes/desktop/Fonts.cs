using Pastimes.Platform;
using Raylib_cs;

namespace Pastimes.Desktop;

/// <summary>A face ready to draw at <see cref="Pixels"/>, with the metrics text placement needs, in pixels.</summary>
internal readonly record struct SizedFont(Font Font, float Pixels, float Spacing, float CapTop, float Baseline);

/// <summary>
/// The app's faces, each rasterised at exactly the pixel size it is drawn at, so that every glyph
/// lands one texel on one pixel at any window size. Sizes load on first use and go again after a
/// few seconds unused: a window being resized passes through many of them.
/// </summary>
internal sealed unsafe class Fonts(IDebugLog log) : IDisposable
{
    /// <summary>Above this a face is drawn scaled up from this size rather than given an ever larger atlas.</summary>
    private const int LargestRaster = 256;

    private const int KeepFrames = 300;
    private const int PruneEveryFrames = 120;

    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
    private static readonly int[] Codepoints = MakeCodepoints();

    /// <summary>raylib's padding around each glyph in an atlas made from a font file.</summary>
    private const int GlyphPadding = 4;

    private readonly Dictionary<int, Raster> _rasters = [];

    /// <summary>Glyphs rasterised ahead, off the main thread, waiting for their texture.</summary>
    private readonly Dictionary<int, Prepared> _prepared = [];
    private readonly List<int> _stale = [];
    private readonly byte[]?[] _files = new byte[]?[Enum.GetValues<FontFace>().Length];
    private long _frame;

    /// <summary>The one place that says which file each face is.</summary>
    public static string FileOf(FontFace face) => face switch
    {
        FontFace.Bold => "Quicksand-Bold.ttf",
        FontFace.Display => "CherryBomb-Regular.otf",
        _ => "Quicksand-Regular.ttf",
    };

    public SizedFont Get(FontFace face, float pixels)
    {
        var rasterSize = RasterSize(pixels);
        var key = Key(face, rasterSize);
        if (!_rasters.TryGetValue(key, out var raster))
        {
            raster = Load(face, rasterSize);
            _rasters.Add(key, raster);
        }

        raster.LastUsed = _frame;
        var scale = pixels / raster.Font.BaseSize;
        return new SizedFont(raster.Font, pixels, raster.Spacing * scale, raster.CapTop * scale, raster.Baseline * scale);
    }

    /// <summary>
    /// Rasterises, ahead of the first frame, the sizes a screen's shown texts will be drawn at in a
    /// window of the given scale. It touches no GL, so it runs while the window is still opening;
    /// the main thread uploads each atlas when the size is first drawn.
    /// </summary>
    public void PrepareFor(Element element, float boxScale)
    {
        if (!element.Shown)
        {
            return;
        }

        if (element.Text is { } text && text.Value.Length > 0)
        {
            Prepare(text.Font, text.Size * element.WorldScale * boxScale);
        }

        foreach (var child in element.Children)
        {
            PrepareFor(child, boxScale);
        }
    }

    /// <summary>Called once a frame: lets go of sizes nothing has drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % PruneEveryFrames != 0)
        {
            return;
        }

        foreach (var (key, raster) in _rasters)
        {
            if (_frame - raster.LastUsed > KeepFrames)
            {
                _stale.Add(key);
            }
        }

        foreach (var key in _stale)
        {
            Unload(_rasters[key]);
            _rasters.Remove(key);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var raster in _rasters.Values)
        {
            Unload(raster);
        }

        _rasters.Clear();
        foreach (var prepared in _prepared.Values)
        {
            Raylib.UnloadFontData(prepared.Glyphs, prepared.Count);
            Raylib.MemFree(prepared.Recs);
            Raylib.UnloadImage(prepared.Atlas);
        }

        _prepared.Clear();
    }

    private static int RasterSize(float pixels) => Math.Clamp((int)MathF.Round(pixels), 1, LargestRaster);

    private static int Key(FontFace face, int rasterSize) => ((int)face * (LargestRaster + 1)) + rasterSize;

    /// <summary>What raylib's loading from memory does, less the texture upload, which must wait for the main thread.</summary>
    private void Prepare(FontFace face, float pixels)
    {
        var size = RasterSize(pixels);
        var key = Key(face, size);
        var file = FileBytes(face);
        if (_prepared.ContainsKey(key) || _rasters.ContainsKey(key) || file.Length == 0)
        {
            return;
        }

        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* codepoints = Codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, size, codepoints, Codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return;
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, GlyphPadding, 0);
        _prepared.Add(key, new Prepared(glyphs, recs, Codepoints.Length, atlas));
    }

    private Raster Load(FontFace face, int pixels)
    {
        if (_prepared.Remove(Key(face, pixels), out var prepared))
        {
            var ready = new Font
            {
                BaseSize = pixels,
                GlyphCount = prepared.Count,
                GlyphPadding = GlyphPadding,
                Glyphs = prepared.Glyphs,
                Recs = prepared.Recs,
                Texture = Raylib.LoadTextureFromImage(prepared.Atlas),
            };
            Raylib.UnloadImage(prepared.Atlas);
            Raylib.SetTextureFilter(ready.Texture, TextureFilter.Bilinear);
            return new Raster(ready, spacing: 0, owned: true);
        }

        var file = FileBytes(face);
        if (file.Length > 0)
        {
            var type = Path.GetExtension(FileOf(face)) == ".otf" ? ".otf\0"u8 : ".ttf\0"u8;
            Font font;
            fixed (byte* data = file)
            fixed (byte* fileType = type)
            fixed (int* codepoints = Codepoints)
            {
                font = Raylib.LoadFontFromMemory((sbyte*)fileType, data, file.Length, pixels, codepoints, Codepoints.Length);
            }

            if (font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new Raster(font, spacing: 0, owned: true);
            }
        }

        // raylib's own pixel font: blocky when scaled, but every text still shows.
        var fallback = Raylib.GetFontDefault();
        return new Raster(fallback, spacing: fallback.BaseSize / 10f, owned: false);
    }

    private byte[] FileBytes(FontFace face)
    {
        if (_files[(int)face] is { } bytes)
        {
            return bytes;
        }

        // The font parser trusts its input: only the file as built reaches it.
        var path = Path.Combine(Folder, FileOf(face));
        bytes = AssetCheck.App.Read(path, out var problem) ?? [];
        if (problem is not null)
        {
            log.Write("Font " + problem + ", using the default font: " + path);
        }

        _files[(int)face] = bytes;
        return bytes;
    }

    private static void Unload(Raster raster)
    {
        if (raster.Owned)
        {
            Raylib.UnloadFont(raster.Font);
        }
    }

    /// <summary>Printable ASCII, Latin-1 and the usual typographic punctuation.</summary>
    private static int[] MakeCodepoints()
    {
        var codepoints = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            codepoints.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            codepoints.Add(c);
        }

        codepoints.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC]);
        return [.. codepoints];
    }

    private readonly struct Prepared(GlyphInfo* glyphs, Rectangle* recs, int count, Raylib_cs.Image atlas)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public int Count { get; } = count;

        public Raylib_cs.Image Atlas { get; } = atlas;
    }

    private sealed class Raster
    {
        public Raster(Font font, float spacing, bool owned)
        {
            Font = font;
            Spacing = spacing;
            Owned = owned;

            // Cap height from 'H': centring the caps, not the whole line box with its descender
            // room, is what looks centred in a button.
            var index = Raylib.GetGlyphIndex(font, 'H');
            CapTop = font.Glyphs[index].OffsetY;
            Baseline = CapTop + font.Recs[index].Height;
        }

        public Font Font { get; }

        public float Spacing { get; }

        public bool Owned { get; }

        public float CapTop { get; }

        public float Baseline { get; }

        public long LastUsed { get; set; }
    }
}
