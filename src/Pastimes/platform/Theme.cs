namespace Pastimes.Platform;

/// <summary>The app's one palette and its shapes; layouts and the host both draw from here.</summary>
public static class Theme
{
    public static readonly Colour Background = Colour.Hex(0xF5EFE6);
    public static readonly Colour BackgroundDeep = Colour.Hex(0xE8DFD0);
    public static readonly Colour Panel = Colour.Hex(0xFFFCF7);
    public static readonly Colour Shadow = new(43, 45, 66, 40);
    public static readonly Colour Ink = Colour.Hex(0x2B2D42);
    public static readonly Colour InkSoft = Colour.Hex(0x6B6F80);
    public static readonly Colour OnAccent = Colour.Hex(0xFFFFFF);

    public static readonly Colour Primary = Colour.Hex(0xE76F51);
    public static readonly Colour Secondary = Colour.Hex(0x3D5A80);
    public static readonly Colour Quiet = Colour.Hex(0xE9E2D6);
    public static readonly Colour Square = Colour.Hex(0xFFFFFF);
    public static readonly Colour Focus = Colour.Hex(0x3A86FF);

    public static readonly Colour Cross = Colour.Hex(0xE76F51);
    public static readonly Colour Nought = Colour.Hex(0x2A9D8F);
    public static readonly Colour Gold = Colour.Hex(0xF4A261);

    public static readonly Colour Scrim = new(20, 22, 34, 200);

    /// <summary>Corner radius of rounded shapes, as a fraction of the shorter side.</summary>
    public const float Roundness = 0.28f;

    /// <summary>Hovered and pressed buttons lighten and darken by these amounts.</summary>
    public const float HoverLighten = 0.12f;
    public const float PressDarken = 0.18f;

    public const float FocusRingWidth = 4;
}
