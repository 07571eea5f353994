using System.Text;

namespace Pastimes.Platform;

public enum TextAlign
{
    TopLeft, Top, TopRight,
    Left, Centre, Right,
    BottomLeft, Bottom, BottomRight,
}

public enum FontFace
{
    Regular,
    Bold,
    Display,
}

/// <summary>A line or block of text drawn inside its element's rectangle.</summary>
public sealed class Text : Component
{
    private string _value;
    private byte[]? _utf8;
    private FontFace _font = FontFace.Regular;
    private float _size = 32;
    private TextAlign _align = TextAlign.Centre;
    private Colour _colour = Theme.Ink;
    private float _minSize;
    private bool _fitsByInk;
    private bool _wrap;
    private float _tracking;

    public Text(string value = "") => _value = value;

    public string Value
    {
        get => _value;
        set
        {
            if (string.Equals(_value, value, StringComparison.Ordinal))
            {
                return;
            }

            Set(ref _value, value);
            _utf8 = null;
        }
    }

    public FontFace Font { get => _font; set => Set(ref _font, value); }

    /// <summary>Size in canvas units.</summary>
    public float Size { get => _size; set => Set(ref _size, value); }

    public TextAlign Align { get => _align; set => Set(ref _align, value); }

    public Colour Colour { get => _colour; set => Set(ref _colour, value); }

    /// <summary>
    /// When set, the text shrinks from <see cref="Size"/> down to this size so that it fits its
    /// element; zero leaves it at <see cref="Size"/>.
    /// </summary>
    public float MinSize { get => _minSize; set => Set(ref _minSize, value); }

    /// <summary>Lines too wide for the element break at their blanks; a word is never split.</summary>
    public bool Wrap { get => _wrap; set => Set(ref _wrap, value); }

    /// <summary>
    /// Fits its element by the glyphs' drawn extent, from the capitals' top down to the descenders,
    /// rather than by the font's whole line box, so a one-line text can fill a short row.
    /// </summary>
    public bool FitsByInk { get => _fitsByInk; set => Set(ref _fitsByInk, value); }

    /// <summary>Extra room after every character, as a fraction of the size.</summary>
    public float Tracking { get => _tracking; set => Set(ref _tracking, value); }

    /// <summary>
    /// The value as null-terminated UTF-8, made once per change so that drawing a steady frame
    /// neither allocates nor marshals.
    /// </summary>
    public byte[] Utf8 => _utf8 ??= Encode(_value);

    private static byte[] Encode(string value)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(value) + 1];
        Encoding.UTF8.GetBytes(value, bytes);
        return bytes;
    }
}
