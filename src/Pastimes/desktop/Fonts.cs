using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Pastimes.Platform;
using Raylib_cs;

namespace Pastimes.Desktop;

/// <summary>
/// The app's faces, each glyph rasterised at exactly the pixel size it is drawn at, so that it
/// lands one texel on one pixel at any window size. Only the glyphs a text uses are rasterised,
/// and only glyphs that are drawn keep pixels: on shared atlas pages within a byte budget, the
/// page drawn least recently giving way when the budget is spent (LRU). Sizes and pages unused for a few
/// seconds go, and when the window rests, all that its last frame didn't use: a window being
/// resized passes through many sizes.
/// </summary>
internal sealed unsafe class Fonts(IDebugLog log) : IDisposable
{
    /// <summary>Above this a face is drawn scaled up from this size rather than rasterised ever larger.</summary>
    private const int LargestRaster = 512;

    private const int PageSide = 512;

    /// <summary>What the pages may hold, in bytes of texture, before the least recently drawn gives way (LRU eviction).</summary>
    private const long PageBudget = 8L << 20;

    private static readonly TimeSpan Keep = TimeSpan.FromSeconds(3);
    private static readonly string Folder = Path.Combine(AppFolders.Assets, "fonts");

    private readonly Dictionary<(FontFace, int), SizedFace> _sizes = [];
    private readonly List<GlyphPage> _pages = [];
    private readonly byte[]?[] _files = new byte[]?[Enum.GetValues<FontFace>().Length];
    private readonly HashSet<int>?[] _coverage = new HashSet<int>?[Enum.GetValues<FontFace>().Length];
    private readonly List<int> _missing = [];
    private readonly List<(FontFace, int)> _stale = [];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private GlyphPage? _defaultPage;

    /// <summary>Where a glyph's texels are laid out for uploading, kept between glyphs and let go at rest.</summary>
    private byte* _staging;
    private int _stagingLength;
    private long _frame;
    private long _pageBytes;
    private bool _trimOwed;

    /// <summary>The one place that says which file each face is.</summary>
    public static string FileOf(FontFace face) => face switch
    {
        FontFace.Bold => "Quicksand-Bold.ttf",
        FontFace.Display => "CherryBomb-Regular.otf",
        _ => "Quicksand-Regular.ttf",
    };

    /// <summary>Whether the face has a glyph for the character, rather than a box or a "?".</summary>
    public bool Draws(FontFace face, int codepoint)
    {
        var coverage = _coverage[(int)face] ??= FileBytes(face) is { Length: > 0 } file
            ? FontCoverage.Of(file) ?? PrintableLatin1()
            : PrintableLatin1();
        return coverage.Contains(codepoint);

        // raylib's own font, drawn when the file is damaged: printable ASCII and Latin-1.
        static HashSet<int> PrintableLatin1() => [.. Enumerable.Range(0x20, 0x5F), .. Enumerable.Range(0xA0, 0x60)];
    }

    /// <summary>The face at a pixel size, its capital height known; its glyphs load as texts need them.</summary>
    public SizedFace Get(FontFace face, int pixels)
    {
        pixels = Math.Max(pixels, 1);
        if (!_sizes.TryGetValue((face, pixels), out var size))
        {
            var fallback = FileBytes(face).Length == 0;
            var raster = fallback ? Raylib.GetFontDefault().BaseSize : Math.Min(pixels, LargestRaster);
            size = new SizedFace(face, pixels, raster, fallback);
            _sizes.Add((face, pixels), size);
            Load(size, "H"u8, withPixels: false);
            size.MeasureCapitals();
        }

        size.LastUsed = _clock.Elapsed;
        size.LastUsedFrame = _frame;
        return size;
    }

    /// <summary>The width of one line of UTF-8 text, in pixels, with <paramref name="tracking"/> pixels more between letters.</summary>
    public float Measure(SizedFace size, ReadOnlySpan<byte> line, float tracking = 0)
    {
        Load(size, line, withPixels: false);
        var advance = 0f;
        var count = 0;
        foreach (var glyph in size.GlyphsOf(line))
        {
            advance += glyph.Advance;
            count++;
        }

        return (advance * size.Scale) + (Math.Max(count - 1, 0) * (size.Spacing + tracking));
    }

    /// <summary>Draws one line of UTF-8 text, its line box's top left at <paramref name="at"/>.</summary>
    public void Draw(SizedFace size, ReadOnlySpan<byte> line, Vector2 at, Color colour, float tracking = 0)
    {
        Load(size, line, withPixels: true);
        var pen = at.X;
        var now = _clock.Elapsed;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.Normal3f(0, 0, 1);
        foreach (var glyph in size.GlyphsOf(line))
        {
            if (glyph.Page is { Live: true } page && glyph.Width > 0)
            {
                page.LastDrawn = now;
                page.LastDrawnFrame = _frame;
                Quad(page, glyph, pen, at.Y, size.Scale);
            }

            pen += (glyph.Advance * size.Scale) + size.Spacing + tracking;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Counts a line as drawn this frame without drawing it: it shows in a picture drawn before,
    /// and its pages are to be kept as long as they would be were it drawn.
    /// </summary>
    public void CountAsDrawn(SizedFace size, ReadOnlySpan<byte> line)
    {
        var now = _clock.Elapsed;
        foreach (var glyph in size.GlyphsOf(line))
        {
            if (glyph.Page is { Live: true } page)
            {
                page.LastDrawn = now;
                page.LastDrawnFrame = _frame;
            }
        }
    }

    /// <summary>
    /// Rasterises, ahead of the first frame, the glyphs a screen's shown texts use at the size they
    /// will be drawn at in a window of the given scale. It touches no GL, so it runs while the
    /// window is still opening; the main thread puts them on pages with <see cref="PlacePrepared"/>
    /// before the first frame, and only then are they drawn.
    /// </summary>
    public void PrepareFor(Element element, float boxScale)
    {
        if (!element.Shown)
        {
            return;
        }

        // raylib's own font, for a face whose file is missing, is there only once the window is.
        if (element.Text is { } text && text.Value.Length > 0 && FileBytes(text.Font).Length > 0)
        {
            var size = Get(text.Font, (int)MathF.Round(text.Size * element.WorldScale * boxScale));
            Load(size, text.Utf8, withPixels: true, place: false);
        }

        foreach (var child in element.Children)
        {
            PrepareFor(child, boxScale);
        }
    }

    /// <summary>
    /// Puts the glyphs rasterised ahead on their pages, before the first frame draws anything: a
    /// page changed in the middle of a frame makes a software renderer finish all drawn so far.
    /// </summary>
    public void PlacePrepared()
    {
        foreach (var size in _sizes.Values)
        {
            foreach (var glyph in size.Glyphs)
            {
                if (glyph.Pixels is { } pixels && glyph.Page is not { Live: true })
                {
                    fixed (byte* coverage = pixels)
                    {
                        Place(glyph, coverage);
                    }

                    glyph.Pixels = null;
                }
            }
        }
    }

    /// <summary>Called once a frame, after it is drawn: lets go of sizes and pages nothing has used for a while.</summary>
    public void EndFrame()
    {
        LetGo(usedBefore: _clock.Elapsed - Keep, drawnBefore: long.MinValue);
        _frame++;
    }

    /// <summary>
    /// The window rests on the frame it drew last: lets go of every size and page that frame
    /// didn't use, and hands what they held back to the system.
    /// </summary>
    public void Rest()
    {
        LetGo(usedBefore: TimeSpan.MinValue, drawnBefore: _frame - 1);
        FreeStaging();
        if (_trimOwed)
        {
            _trimOwed = false;
            NativeHeap.Trim();
        }
    }

    public void Dispose()
    {
        foreach (var page in _pages)
        {
            Rlgl.UnloadTexture(page.Texture.Id);
        }

        _pages.Clear();
        _sizes.Clear();
        FreeStaging();
    }

    private void FreeStaging()
    {
        NativeMemory.Free(_staging);
        _staging = null;
        _stagingLength = 0;
    }

    /// <summary>Lets go of the sizes and pages last used before a time, or before a frame; never of this frame's.</summary>
    private void LetGo(TimeSpan usedBefore, long drawnBefore)
    {
        for (var i = _pages.Count - 1; i >= 0; i--)
        {
            var page = _pages[i];
            if (page.LastDrawnFrame != _frame && (page.LastDrawn < usedBefore || page.LastDrawnFrame < drawnBefore))
            {
                Free(page);
            }
        }

        foreach (var (key, size) in _sizes)
        {
            if (size.LastUsedFrame != _frame && (size.LastUsed < usedBefore || size.LastUsedFrame < drawnBefore))
            {
                _stale.Add(key);
            }
        }

        foreach (var key in _stale)
        {
            _sizes.Remove(key);
            _trimOwed = true;
        }

        _stale.Clear();
    }

    private void Free(GlyphPage page)
    {
        Rlgl.UnloadTexture(page.Texture.Id);
        page.Live = false;
        _pages.Remove(page);
        _pageBytes -= page.Bytes;
        _trimOwed = true;
    }

    private static void Quad(GlyphPage page, Glyph glyph, float pen, float top, float scale)
    {
        var pad = page.Padding;
        var width = (float)page.Texture.Width;
        var height = (float)page.Texture.Height;
        var u0 = (glyph.X - pad) / width;
        var v0 = (glyph.Y - pad) / height;
        var u1 = (glyph.X + glyph.Width + pad) / width;
        var v1 = (glyph.Y + glyph.Height + pad) / height;
        var x0 = pen + ((glyph.OffsetX - pad) * scale);
        var y0 = top + ((glyph.OffsetY - pad) * scale);
        var x1 = x0 + ((glyph.Width + (2 * pad)) * scale);
        var y1 = y0 + ((glyph.Height + (2 * pad)) * scale);
        Rlgl.SetTexture(page.Texture.Id);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, y0);
    }

    /// <summary>Makes sure the line's glyphs are known at this size, and when asked, their pixels ready (and placed on a page).</summary>
    private void Load(SizedFace size, ReadOnlySpan<byte> line, bool withPixels, bool place = true)
    {
        _missing.Clear();
        foreach (var codepoint in new Utf8Codepoints(line))
        {
            var glyph = size.Find(codepoint);

            // A page this line draws from is in this frame: making room for the rest must not take it.
            if (withPixels && place && glyph?.Page is { Live: true } page)
            {
                page.LastDrawnFrame = _frame;
            }

            var needed = glyph is null || (withPixels && glyph.Width > 0 && glyph.Page is not { Live: true } && glyph.Pixels is null);
            if (needed && !_missing.Contains(codepoint))
            {
                _missing.Add(codepoint);
            }
        }

        if (_missing.Count > 0)
        {
            Rasterise(size, withPixels, place);
        }
    }

    /// <summary>
    /// raylib's rasteriser for the missing codepoints at the size, their pixels put on a page or
    /// (off the main thread) kept for later; the default font's glyphs when the face has no file.
    /// </summary>
    private void Rasterise(SizedFace size, bool withPixels, bool place)
    {
        if (size.Fallback)
        {
            foreach (var codepoint in _missing)
            {
                size.Add(codepoint, DefaultGlyph(codepoint));
            }

            return;
        }

        var file = FileBytes(size.Face);
        var codepoints = CollectionsMarshal.AsSpan(_missing);
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, size.Raster, wanted, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return;
        }

        for (var i = 0; i < codepoints.Length; i++)
        {
            var info = glyphs[i];
            var image = info.Image;
            var glyph = new Glyph(info.AdvanceX == 0 ? image.Width + info.OffsetX : info.AdvanceX, info.OffsetX, info.OffsetY, image.Width, image.Height);
            if (withPixels && image.Data is not null && image.Width > 0 && image.Height > 0)
            {
                if (place)
                {
                    Place(glyph, (byte*)image.Data);
                }
                else
                {
                    glyph.Pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height).ToArray();
                }
            }

            size.Add(codepoints[i], glyph);
        }

        Raylib.UnloadFontData(glyphs, codepoints.Length);
    }

    /// <summary>A glyph of raylib's own pixel font, drawn from raylib's texture, scaled: blocky, but every text still shows.</summary>
    private Glyph DefaultGlyph(int codepoint)
    {
        var font = Raylib.GetFontDefault();
        var index = Raylib.GetGlyphIndex(font, codepoint);
        var rect = font.Recs[index];
        var info = font.Glyphs[index];
        return new Glyph(info.AdvanceX == 0 ? rect.Width : info.AdvanceX, info.OffsetX, info.OffsetY, (int)rect.Width, (int)rect.Height)
        {
            Page = _defaultPage ??= new GlyphPage(font.Texture, bytes: 0, padding: 0),
            X = (int)rect.X,
            Y = (int)rect.Y,
        };
    }

    /// <summary>Puts a glyph's pixels on a page with room, opening a page (or evicting the least recently drawn) when none has.</summary>
    private void Place(Glyph glyph, byte* coverage)
    {
        var width = glyph.Width + (2 * GlyphPage.GlyphPadding);
        var height = glyph.Height + (2 * GlyphPage.GlyphPadding);
        GlyphPage? home = null;
        var x = 0;
        var y = 0;
        foreach (var page in _pages)
        {
            if (page.TryFit(width, height, out x, out y))
            {
                home = page;
                break;
            }
        }

        if (home is null)
        {
            var side = PageSide;
            while (side < Math.Max(width, height))
            {
                side *= 2;
            }

            MakeRoom(side * side * 2L);
            home = NewPage(side);
            home.TryFit(width, height, out x, out y);
        }

        home.LastDrawnFrame = _frame;
        glyph.X = x + GlyphPage.GlyphPadding;
        glyph.Y = y + GlyphPage.GlyphPadding;
        Upload(home, glyph, coverage, width, height);
        glyph.Page = home;
    }

    private void MakeRoom(long bytes)
    {
        while (_pageBytes + bytes > PageBudget)
        {
            GlyphPage? oldest = null;
            foreach (var page in _pages)
            {
                if (page.LastDrawnFrame != _frame && (oldest is null || page.LastDrawn < oldest.LastDrawn))
                {
                    oldest = page;
                }
            }

            // Every page is in this frame's drawing: the budget gives way rather than the frame.
            if (oldest is null)
            {
                return;
            }

            Free(oldest);
        }
    }

    private GlyphPage NewPage(int side)
    {
        var bytes = side * side * 2;
        var clear = NativeMemory.AllocZeroed((nuint)bytes);
        var id = Rlgl.LoadTexture(clear, side, side, PixelFormat.UncompressedGrayAlpha, 1);
        NativeMemory.Free(clear);
        var texture = new Texture2D { Id = id, Width = side, Height = side, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var page = new GlyphPage(texture, bytes, GlyphPage.GlyphPadding);
        _pages.Add(page);
        _pageBytes += bytes;
        return page;
    }

    /// <summary>The glyph's coverage as white of that opacity, as raylib's own atlases hold it, with its clear border.</summary>
    private void Upload(GlyphPage page, Glyph glyph, byte* coverage, int width, int height)
    {
        var pad = GlyphPage.GlyphPadding;
        var bytes = width * height * 2;
        if (_stagingLength < bytes)
        {
            NativeMemory.Free(_staging);
            _staging = (byte*)NativeMemory.Alloc((nuint)bytes);
            _stagingLength = bytes;
        }

        var texels = new Span<byte>(_staging, bytes);
        for (var i = 0; i < bytes; i += 2)
        {
            texels[i] = 255;
            texels[i + 1] = 0;
        }

        for (var y = 0; y < glyph.Height; y++)
        {
            var row = texels[((((y + pad) * width) + pad) * 2)..];
            for (var x = 0; x < glyph.Width; x++)
            {
                row[(x * 2) + 1] = coverage[(y * glyph.Width) + x];
            }
        }

        Raylib.UpdateTextureRec(page.Texture, new Rectangle(glyph.X - pad, glyph.Y - pad, width, height), _staging);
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
}
