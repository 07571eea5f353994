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
}
