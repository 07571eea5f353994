using System.Numerics;

namespace Pastimes.Desktop;

/// <summary>Shrinks text until it fits its box.</summary>
public static class BestFit
{
    /// <summary>
    /// The largest whole pixel size from <paramref name="largest"/> down to <paramref name="smallest"/>
    /// at which the measured text fits inside <paramref name="box"/>; <paramref name="smallest"/> when
    /// none does. <paramref name="measure"/> gives the text's width and height at a pixel size.
    /// </summary>
    public static int Size(int largest, int smallest, Vector2 box, Func<int, Vector2> measure)
    {
        if (smallest >= largest)
        {
            return largest;
        }

        var full = measure(largest);
        if (Fits(full, box))
        {
            return largest;
        }

        // Text grows nearly in proportion to its size, so one measurement lands close to the answer;
        // rounding in the glyph metrics can leave it a pixel or two out either way.
        var ratio = MathF.Min(box.X / MathF.Max(full.X, 1), box.Y / MathF.Max(full.Y, 1));
        var size = Math.Clamp((int)(largest * ratio), smallest, largest - 1);
        if (Fits(measure(size), box))
        {
            while (size + 1 < largest && Fits(measure(size + 1), box))
            {
                size++;
            }

            return size;
        }

        while (size > smallest)
        {
            size--;
            if (Fits(measure(size), box))
            {
                break;
            }
        }

        return size;
    }

    private static bool Fits(Vector2 measured, Vector2 box) => measured.X <= box.X && measured.Y <= box.Y;
}
