namespace Pastimes.Platform;

/// <summary>The app's one palette and its shapes; layouts and the host both draw from here.</summary>
public static class Theme
{
    public static readonly Colour Background = Colour.Hex(0xF5EFE6);
    public static readonly Colour BackgroundDeep = Colour.Hex(0xE8DFD0);

    /// <summary>Unused by the host, whose bars continue the screen's own backdrop; kept for older layouts.</summary>
    public static readonly Colour Letterbox = Colour.Hex(0xD9CEBC);
    public static readonly Colour Panel = Colour.Hex(0xFFFCF7);
    public static readonly Colour Shadow = new(43, 45, 66, 64);

    /// <summary>Mixed into light buttons for the darker lip they stand on.</summary>
    public static readonly Colour Edge = Colour.Hex(0x8A7560);
    public static readonly Colour Ink = Colour.Hex(0x2B2D42);

    /// <summary>Secondary text: still 4.5:1 on the background, the panels and the quiet buttons.</summary>
    public static readonly Colour InkSoft = Colour.Hex(0x595D6E);
    public static readonly Colour OnAccent = Colour.Hex(0xFFFFFF);

    /// <summary>A deep coral: white text on it and it as text on the background both pass 4.5:1.</summary>
    public static readonly Colour Primary = Colour.Hex(0xB94A30);
    public static readonly Colour Secondary = Colour.Hex(0x3D5A80);
    public static readonly Colour Quiet = Colour.Hex(0xE9E2D6);
    public static readonly Colour Square = Colour.Hex(0xFFFFFF);
    public static readonly Colour Focus = Colour.Hex(0x2F6FD6);

    public static readonly Colour Cross = Colour.Hex(0xB94A30);
    public static readonly Colour Nought = Colour.Hex(0x1F7A6F);
    public static readonly Colour Gold = Colour.Hex(0xF4A261);

    /// <summary>The upright frame of the Connect Four board, around its holes.</summary>
    public static readonly Colour BoardFrame = Colour.Hex(0x2F5DAA);

    /// <summary>The face of a square in a winning line; both marks keep 4:1 on it.</summary>
    public static readonly Colour Highlight = Colour.Hex(0xFCE8B8);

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

    /// <summary>A hovered switch lightens by this much.</summary>
    public const float HoverLighten = 0.12f;

    /// <summary>Coloured buttons darken when hovered and more when pressed, so white text on them only gains contrast.</summary>
    public const float HoverDarken = 0.14f;
    public const float PressDarken = 0.28f;

    public const float FocusRingWidth = 4;

    /// <summary>
    /// The capital height no text falls below, in canvas units: 12 pixels in the smallest window,
    /// which shows the canvas at half size.
    /// </summary>
    public const float MinCapHeight = 24;

    /// <summary>
    /// How tall a face's capitals stand, as a share of the size its text is drawn at. A face is sized
    /// by its line box, ascender to descender: Quicksand's capitals take 0.56 of it, Cherry Bomb's 0.7.
    /// </summary>
    public static float CapShare(FontFace face) => face == FontFace.Display ? 0.7f : 0.56f;

    /// <summary>
    /// No text is drawn smaller than this, best fit included, in canvas units: the legible size of
    /// the faces most texts use, Quicksand's.
    /// </summary>
    public const float MinTextSize = 43;

    /// <summary>
    /// A button's face in its state. Light faces (quiet buttons, board squares) take on the lip's
    /// brown or, for squares, a warm gold; coloured ones darken. Either way the change is plain
    /// to see, and the ink on the face keeps its contrast.
    /// </summary>
    public static Colour ButtonFace(Colour face, ButtonLook look, bool hovered, bool pressed)
    {
        var light = look is ButtonLook.Quiet or ButtonLook.Square;
        if (pressed)
        {
            return light ? face.Mix(Edge, 0.32f) : face.Mix(Colour.Black, PressDarken);
        }

        if (!hovered)
        {
            return face;
        }

        return look == ButtonLook.Square ? face.Mix(Gold, 0.3f)
            : light ? face.Mix(Edge, 0.2f)
            : face.Mix(Colour.Black, HoverDarken);
    }

    /// <summary>A screen's backdrop is its colour at the bottom, lightening to this at the top.</summary>
    public static Colour BackdropTop(Colour colour) => colour.Mix(Colour.White, 0.45f);

    /// <summary>A button's own colour when its element has no image to say otherwise.</summary>
    public static Colour LookColour(ButtonLook look) => look switch
    {
        ButtonLook.Secondary => Secondary,
        ButtonLook.Quiet => Quiet,
        ButtonLook.Square => Square,
        _ => Primary,
    };
}
