namespace Pastimes.Platform;

/// <summary>The app's one palette and its shapes; layouts and the host both draw from here.</summary>
public static class Theme
{
    public static readonly Colour Background = Colour.Hex(0xF5EFE6);
    public static readonly Colour BackgroundDeep = Colour.Hex(0xE8DFD0);

    /// <summary>The bars beside or above the canvas when the window's shape differs from it.</summary>
    public static readonly Colour Letterbox = Colour.Hex(0xD9CEBC);
    public static readonly Colour Panel = Colour.Hex(0xFFFCF7);
    public static readonly Colour Shadow = new(43, 45, 66, 64);

    /// <summary>Mixed into light buttons for the darker lip they stand on.</summary>
    public static readonly Colour Edge = Colour.Hex(0x8A7560);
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

    /// <summary>The upright frame of the Connect Four board, around its holes.</summary>
    public static readonly Colour BoardFrame = Colour.Hex(0x2F5DAA);

    public static readonly Colour Scrim = new(20, 22, 34, 200);

    /// <summary>Corner radius of rounded shapes, in canvas units.</summary>
    public const float CornerRadius = 22;

    /// <summary>The largest corner radius of a small rounded shape, as a fraction of its shorter side.</summary>
    public const float Roundness = 0.28f;

    /// <summary>How high panels and buttons float above what is behind them; sets their shadows, in canvas units.</summary>
    public const float PanelElevation = 6;
    public const float ButtonElevation = 3;

    /// <summary>How far a button's face stands above its lip, in canvas units; a press pushes most of the way down.</summary>
    public const float ButtonDepth = 6;

    /// <summary>Display text casts a small shadow this far below itself, in canvas units.</summary>
    public const float DisplayTextDrop = 3;

    public const float OutlineWidth = 3;

    /// <summary>Hovered and pressed buttons lighten and darken by these amounts.</summary>
    public const float HoverLighten = 0.12f;
    public const float PressDarken = 0.18f;

    public const float FocusRingWidth = 4;
}
