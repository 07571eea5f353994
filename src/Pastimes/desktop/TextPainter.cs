using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Pastimes.Platform;
using Raylib_cs;

namespace Pastimes.Desktop;

/// <summary>
/// Draws texts inside their boxes: in their face and aligned nine ways, shrunk to fit when they
/// have a size range, one line per line feed and, for texts that wrap, a new line where the next
/// word would overflow. Each text's lines and fitted size are kept until the text, its style or
/// its box changes, so a steady frame neither measures nor allocates.
/// </summary>
internal sealed class TextPainter
{
    /// <summary>Extra room between the lines of a text, as a fraction of its size.</summary>
    private const float LineGap = 0.12f;

    private readonly Fonts _fonts;
    private readonly ConditionalWeakTable<Text, TextLayout> _layouts = [];
    private readonly Func<int, Vector2> _measure;
    private TextLayout? _measuring;

    public TextPainter(Fonts fonts)
    {
        _fonts = fonts;
        _measure = Measure;
    }

    /// <summary>While set, texts are laid out and their glyphs kept, but nothing is drawn.</summary>
    public bool Muted { get; set; }

    /// <param name="rect">The text's box in window pixels.</param>
    /// <param name="unit">Window pixels per canvas unit at the text's scale.</param>
    public void Draw(Text text, Rectangle rect, float unit, float opacity)
    {
        var layout = LayoutOf(text, rect, unit);
        if (layout.Pixels <= 0)
        {
            return;
        }

        var font = _fonts.Get(layout.Face, layout.Pixels);
        var advance = LineAdvance(layout.Pixels);
        var lines = layout.LineCount;
        var row = (int)text.Align / 3;
        var column = (int)text.Align % 3;

        // Centred rows centre the capitals, not the line box with its room for descenders.
        var top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height / 2) - ((font.CapTop + ((lines - 1) * advance) + font.Baseline) / 2),
            _ => rect.Y + rect.Height - ((lines - 1) * advance) - layout.Pixels,
        };

        var colour = Shapes.Tint(text.Colour, opacity);
        var shadow = Shapes.Tint(Theme.Shadow, opacity * text.Colour.A / 255f);
        var drop = new Vector2(0, MathF.Round(Theme.DisplayTextDrop * unit));
        for (var i = 0; i < lines; i++)
        {
            var line = layout.Lines.AsSpan(layout.Starts[i]);
            if (line[0] == 0)
            {
                continue;
            }

            if (Muted)
            {
                _fonts.CountAsDrawn(font, line);
                continue;
            }

            var width = layout.Widths[i];
            var x = column switch
            {
                0 => rect.X,
                1 => rect.X + ((rect.Width - width) / 2),
                _ => rect.X + rect.Width - width,
            };

            // On whole pixels, a glyph rasterised at its drawn size maps texel to pixel.
            var at = new Vector2(MathF.Round(x), MathF.Round(top + (i * advance)));
            var tracking = Tracking(font, layout);
            if (text.Font == FontFace.Display)
            {
                _fonts.Draw(font, line, at + drop, shadow, tracking);
            }

            _fonts.Draw(font, line, at, colour, tracking);
        }
    }

    /// <summary>How wide, in window pixels, the first <paramref name="length"/> characters of a one-line text are where it is drawn at <paramref name="unit"/>.</summary>
    public float WidthOf(Text text, int length, float unit)
    {
        var font = _fonts.Get(text.Font, (int)MathF.Round(text.Size * unit));
        var value = text.Value;
        var bytes = Encoding.UTF8.GetByteCount(value.AsSpan(0, Math.Clamp(length, 0, value.Length)));
        return _fonts.Measure(font, text.Utf8.AsSpan(0, bytes), text.Tracking * font.Pixels);
    }

    private static float LineAdvance(int pixels) => MathF.Round(pixels * (1 + LineGap));

    /// <summary>The extra room between a text's letters, in pixels.</summary>
    private static float Tracking(SizedFace font, TextLayout layout) => layout.Tracking * font.Pixels;

    /// <summary>The text's lines and fitted size for this box, measured again only after a change.</summary>
    private TextLayout LayoutOf(Text text, Rectangle rect, float unit)
    {
        if (!_layouts.TryGetValue(text, out var layout))
        {
            layout = new TextLayout();
            _layouts.Add(text, layout);
        }

        var source = text.Utf8;
        var wanted = (int)MathF.Round(text.Size * unit);
        var smallest = text.MinSize > 0 ? Math.Min((int)MathF.Round(text.MinSize * unit), wanted) : wanted;
        var boxWidth = (int)MathF.Ceiling(rect.Width);
        var boxHeight = (int)MathF.Ceiling(rect.Height);
        if (ReferenceEquals(source, layout.Source) && layout.Face == text.Font && layout.Wanted == wanted
            && layout.Smallest == smallest && layout.BoxWidth == boxWidth && layout.BoxHeight == boxHeight
            && layout.Wrap == text.Wrap && layout.Tracking == text.Tracking && layout.FitsByInk == text.FitsByInk)
        {
            return layout;
        }

        if (!ReferenceEquals(source, layout.Source) || layout.Wrap != text.Wrap)
        {
            layout.Split(source);
        }

        layout.Face = text.Font;
        layout.Wanted = wanted;
        layout.Smallest = smallest;
        layout.BoxWidth = boxWidth;
        layout.BoxHeight = boxHeight;
        layout.Wrap = text.Wrap;
        layout.Tracking = text.Tracking;
        layout.FitsByInk = text.FitsByInk;
        _measuring = layout;
        layout.Pixels = wanted <= 0 ? 0 : BestFit.Size(wanted, Math.Max(smallest, 1), new Vector2(boxWidth, boxHeight), _measure);
        if (layout.Pixels > 0)
        {
            // The widths kept for drawing are those at the chosen size.
            Measure(layout.Pixels);
        }

        _measuring = null;
        return layout;
    }

    /// <summary>The text being laid out, measured at a pixel size; keeps each line's width.</summary>
    private Vector2 Measure(int pixels)
    {
        var layout = _measuring!;
        var font = _fonts.Get(layout.Face, pixels);
        var tracking = Tracking(font, layout);
        if (layout.Wrap)
        {
            layout.Unwrap();
            WrapLines(layout, font, tracking);
        }

        var widest = 0f;
        for (var i = 0; i < layout.LineCount; i++)
        {
            var width = _fonts.Measure(font, layout.Lines.AsSpan(layout.Starts[i]), tracking);
            layout.Widths[i] = width;
            widest = MathF.Max(widest, width);
        }

        var inkTop = layout.FitsByInk ? font.CapTop : 0;
        return new Vector2(widest, pixels - inkTop + ((layout.LineCount - 1) * LineAdvance(pixels)));
    }

    /// <summary>
    /// Greedy word wrap: breaks each line at the last blank before it would overflow the box; a word
    /// wider than the box keeps a line of its own, and the size fitting shrinks the text for it.
    /// </summary>
    private void WrapLines(TextLayout layout, SizedFace font, float tracking)
    {
        var lines = layout.Lines;
        for (var i = 0; i < layout.LineCount; i++)
        {
            var start = layout.Starts[i];
            var lastBlank = -1;
            for (var at = start; ; at++)
            {
                var end = lines[at] == 0;
                if (!end && lines[at] != (byte)' ')
                {
                    continue;
                }

                // Measured up to here: the line as it would be if it ended at this blank.
                lines[at] = 0;
                var width = _fonts.Measure(font, lines.AsSpan(start), tracking);
                if (!end)
                {
                    lines[at] = (byte)' ';
                }

                if (width > layout.BoxWidth && lastBlank >= 0)
                {
                    layout.BreakAt(lastBlank, i + 1);
                    break;
                }

                if (end)
                {
                    break;
                }

                lastBlank = at;
            }
        }
    }

    /// <summary>A text split into lines, with its fitted size for the box it was last drawn in.</summary>
    private sealed class TextLayout
    {
        public byte[]? Source { get; private set; }

        /// <summary>The text's bytes with each line feed turned into the end of its line.</summary>
        public byte[] Lines { get; private set; } = [0];

        public int[] Starts { get; private set; } = [0];

        public float[] Widths { get; private set; } = [0];

        public int LineCount { get; private set; } = 1;

        public FontFace Face { get; set; }

        public int Wanted { get; set; }

        public int Smallest { get; set; }

        public int BoxWidth { get; set; }

        public int BoxHeight { get; set; }

        public bool Wrap { get; set; }

        public float Tracking { get; set; }

        public bool FitsByInk { get; set; }

        /// <summary>The size the text is drawn at, in pixels.</summary>
        public int Pixels { get; set; }

        public void Split(byte[] source)
        {
            Source = source;
            Lines = (byte[])source.Clone();
            var count = 1;
            var blanks = 0;
            foreach (var b in Lines)
            {
                count += b == (byte)'\n' ? 1 : 0;
                blanks += b == (byte)' ' ? 1 : 0;
            }

            // Room for a break at every blank, should the text wrap.
            Starts = new int[count + blanks];
            Widths = new float[count + blanks];
            LineCount = count;
            var line = 1;
            for (var i = 0; i < Lines.Length; i++)
            {
                if (Lines[i] == (byte)'\n')
                {
                    Lines[i] = 0;
                    Starts[line++] = i + 1;
                }
                else if (Lines[i] == (byte)'\r')
                {
                    Lines[i] = 0;
                }
            }
        }

        /// <summary>Puts back the blanks that wrapping turned into line ends, leaving the lines of the line feeds.</summary>
        public void Unwrap()
        {
            var line = 1;
            for (var i = 0; i < Lines.Length - 1; i++)
            {
                var b = Source![i];
                Lines[i] = b is (byte)'\n' or (byte)'\r' ? (byte)0 : b;
                if (b == (byte)'\n')
                {
                    Starts[line++] = i + 1;
                }
            }

            LineCount = line;
        }

        /// <summary>Ends a line at a blank; what follows it becomes line <paramref name="next"/>.</summary>
        public void BreakAt(int blank, int next)
        {
            Lines[blank] = 0;
            Array.Copy(Starts, next, Starts, next + 1, LineCount - next);
            Starts[next] = blank + 1;
            LineCount++;
        }
    }
}
