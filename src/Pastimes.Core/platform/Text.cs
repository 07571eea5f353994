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
public sealed class Text
{
    private string _value;
    private byte[]? _utf8;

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

            _value = value;
            _utf8 = null;
        }
    }

    public FontFace Font { get; set; } = FontFace.Regular;

    /// <summary>Size in canvas units.</summary>
    public float Size { get; set; } = 32;

    public TextAlign Align { get; set; } = TextAlign.Centre;

    public Colour Colour { get; set; } = Theme.Ink;

    /// <summary>
    /// When set, the text shrinks from <see cref="Size"/> down to this size so that it fits its
    /// element; zero leaves it at <see cref="Size"/>.
    /// </summary>
    public float MinSize { get; set; }

    /// <summary>Lines too wide for the element break at their blanks; a word is never split.</summary>
    public bool Wrap { get; set; }

    /// <summary>Extra room after every character, as a fraction of the size.</summary>
    public float Tracking { get; set; }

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
