using System.Numerics;
using System.Text;
using Pastimes.Desktop;
using Pastimes.Platform;

namespace Pastimes.Tests.Support;

/// <summary>
/// How a text lays out in its box in a window of a given size, as the window draws it: the shipped
/// faces measured by the window's own font code, a line broken at the last blank that fits, and the
/// best-fit size from the text's size down to its least. Tells whether the text fits its box there,
/// and how tall its capitals stand in window pixels.
/// </summary>
public static class DrawnText
{
    /// <summary>The window's extra room between lines, as a share of the size.</summary>
    private const float LineGap = 0.12f;

    private static readonly Fonts Faces = new(new CapturedLog());

    /// <summary>Widths as the window measures them, for a runtime that cuts names to fit (faces of their own, as a host's are).</summary>
    public static ITextWidths Widths { get; } = new FontWidths(new Fonts(new CapturedLog()));

    /// <summary>The text of <paramref name="element"/> as if it read <paramref name="value"/>, in a window <paramref name="windowHeight"/> pixels high.</summary>
    public static Layout Of(Element element, string value, int windowHeight)
    {
        var text = element.Text!;
        var unit = element.WorldScale * windowHeight / Canvas.Height;
        var box = new Vector2(MathF.Ceiling(element.Size.X * unit), MathF.Ceiling(element.Size.Y * unit));
        var wanted = (int)MathF.Round(text.Size * unit);
        var smallest = text.MinSize > 0 ? Math.Min((int)MathF.Round(text.MinSize * unit), wanted) : wanted;
        lock (Faces)
        {
            var pixels = BestFit.Size(wanted, Math.Max(smallest, 1), box, p => Measure(text, value, p, box.X).Size);
            var (size, lines) = Measure(text, value, pixels, box.X);
            var face = Faces.Get(text.Font, pixels);
            return new Layout(size.X <= box.X && size.Y <= box.Y, face.Baseline - face.CapTop, lines);
        }
    }

    private static (Vector2 Size, string[] Lines) Measure(Text text, string value, int pixels, float boxWidth)
    {
        var face = Faces.Get(text.Font, pixels);
        var tracking = text.Tracking * pixels;
        float Width(string line) => Faces.Measure(face, Encoding.UTF8.GetBytes(line), tracking);

        var lines = new List<string>();
        foreach (var given in value.Split('\n'))
        {
            if (!text.Wrap)
            {
                lines.Add(given);
                continue;
            }

            // Greedy: each line ends at the last blank before it would overflow; a word wider than the box keeps a line of its own.
            var line = "";
            foreach (var word in given.Split(' '))
            {
                var longer = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Width(longer) > boxWidth)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = longer;
                }
            }

            lines.Add(line);
        }

        var widest = lines.Max(Width);
        var inkTop = text.FitsByInk ? face.CapTop : 0;
        var height = pixels - inkTop + ((lines.Count - 1) * MathF.Round(pixels * (1 + LineGap)));
        return (new Vector2(widest, height), [.. lines]);
    }

    /// <summary>Whether the text fits its box, its capitals' height in window pixels, and the lines it is drawn in.</summary>
    public sealed record Layout(bool Fits, float Capitals, string[] Lines);
}
