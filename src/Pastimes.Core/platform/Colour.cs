namespace Pastimes.Platform;

/// <summary>An sRGB colour, 8 bits per channel.</summary>
public readonly record struct Colour(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Colour White = new(255, 255, 255);
    public static readonly Colour Black = new(0, 0, 0);
    public static readonly Colour Transparent = new(0, 0, 0, 0);

    public static Colour Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public Colour WithAlpha(byte alpha) => this with { A = alpha };

    /// <summary>Mixes towards <paramref name="other"/>; t = 0 keeps this colour, 1 gives the other.</summary>
    public Colour Mix(Colour other, float t) => new(
        Lerp(R, other.R, t), Lerp(G, other.G, t), Lerp(B, other.B, t), Lerp(A, other.A, t));

    private static byte Lerp(byte a, byte b, float t) => (byte)MathF.Round(a + ((b - a) * Math.Clamp(t, 0f, 1f)));

    /// <summary>The relative luminance WCAG measures contrast with: 0 for black, 1 for white.</summary>
    public double Luminance => (0.2126 * Linear(R)) + (0.7152 * Linear(G)) + (0.0722 * Linear(B));

    /// <summary>The WCAG contrast ratio of two opaque colours, from 1 to 21.</summary>
    public static double Contrast(Colour a, Colour b)
    {
        var (light, dark) = a.Luminance >= b.Luminance ? (a.Luminance, b.Luminance) : (b.Luminance, a.Luminance);
        return (light + 0.05) / (dark + 0.05);
    }

    /// <summary>This colour drawn over an opaque one, by its alpha.</summary>
    public Colour Over(Colour below) => below.Mix(this with { A = below.A }, A / 255f);

    private static double Linear(byte channel)
    {
        var c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
