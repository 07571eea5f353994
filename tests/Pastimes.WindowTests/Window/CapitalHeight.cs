using Pastimes.Platform;
using Raylib_cs;

namespace Pastimes.Tests.Window;

/// <summary>
/// How tall a text's capitals stand in a screenshot, in window pixels, found from the ink alone:
/// the pixels nearer the text's colour than its backdrop's are joined into glyphs, the line's
/// baseline is where most of them end, and the capitals reach as high as the tallest glyph standing
/// on it (a pixel is ink from half its way to the text's colour; the ascenders of l or d may stand a
/// fraction of a pixel taller than the capitals, accents and dots stand on no baseline).
/// </summary>
public static class CapitalHeight
{
    /// <summary>The capital height inside the box (window pixels, edges clamped), or null when no glyph stands on a line there.</summary>
    public static int? Of(Screenshot shot, string text, Colour ink, int left, int top, int right, int bottom)
    {
        (left, top) = (Math.Max(left, 0), Math.Max(top, 0));
        (right, bottom) = (Math.Min(right, shot.Width), Math.Min(bottom, shot.Height));
        var (width, height) = (right - left, bottom - top);
        if (width <= 2 || height <= 2)
        {
            return null;
        }

        var backdrop = MostCommon(shot, left, top, width, height);
        var full = Distance(ink, backdrop);
        if (full < 60)
        {
            return null;
        }

        var inked = new bool[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var pixel = shot.Pixel(left + x, top + y);
                inked[(y * width) + x] = Distance(pixel, backdrop) * 2 >= full && Distance(pixel, ink) < Distance(pixel, backdrop);
            }
        }

        // Ink that touches the box's edge is something behind the text: the box has a pixel to spare.
        var glyphs = Glyphs(inked, width, height).Where(g => g.Left > 0 && g.Top > 0 && g.Right < width - 1 && g.Bottom < height - 1).ToList();
        if (glyphs.Count == 0)
        {
            return null;
        }

        // The baseline most of the line's width stands on. Q and J reach below it, so a text whose
        // only capitals they are is measured by the glyphs that reach the baseline or below.
        var baseline = glyphs.GroupBy(g => g.Bottom).MaxBy(group => group.Sum(g => g.Right - g.Left + 1))!.Key;
        var onlyDescending = !text.Any(c => char.IsAsciiDigit(c) || (char.IsUpper(c) && c is not ('Q' or 'J')));
        var highest = glyphs.Where(g => onlyDescending ? g.Bottom >= baseline - 1 : Math.Abs(g.Bottom - baseline) <= 1).Min(g => g.Top);
        return baseline - highest + 1;
    }

    /// <summary>The glyphs as boxes of 8-connected inked pixels (dots of i and j, accents and commas included).</summary>
    private static List<(int Left, int Top, int Right, int Bottom)> Glyphs(bool[] inked, int width, int height)
    {
        var seen = new bool[inked.Length];
        var glyphs = new List<(int, int, int, int)>();
        var stack = new Stack<int>();
        for (var start = 0; start < inked.Length; start++)
        {
            if (!inked[start] || seen[start])
            {
                continue;
            }

            var (l, t, r, b) = (int.MaxValue, int.MaxValue, -1, -1);
            seen[start] = true;
            stack.Push(start);
            while (stack.TryPop(out var at))
            {
                var (x, y) = (at % width, at / width);
                (l, t, r, b) = (Math.Min(l, x), Math.Min(t, y), Math.Max(r, x), Math.Max(b, y));
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var (nx, ny) = (x + dx, y + dy);
                        if (nx < 0 || ny < 0 || nx >= width || ny >= height)
                        {
                            continue;
                        }

                        var next = (ny * width) + nx;
                        if (inked[next] && !seen[next])
                        {
                            seen[next] = true;
                            stack.Push(next);
                        }
                    }
                }
            }

            glyphs.Add((l, t, r, b));
        }

        return glyphs;
    }

    private static Color MostCommon(Screenshot shot, int left, int top, int width, int height)
    {
        var counts = new Dictionary<int, int>();
        for (var y = top; y < top + height; y++)
        {
            for (var x = left; x < left + width; x++)
            {
                var p = shot.Pixel(x, y);
                var key = (p.R << 16) | (p.G << 8) | p.B;
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }

        var most = counts.MaxBy(pair => pair.Value).Key;
        return new Color((byte)(most >> 16), (byte)(most >> 8), (byte)most, (byte)255);
    }

    private static int Distance(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private static int Distance(Colour a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private static int Distance(Color a, Colour b) => Distance(b, a);
}
