using System.Text;
using Pastimes.Platform;

namespace Pastimes.Desktop;

/// <summary>Text widths from the faces the window draws with, at a pixel per canvas unit.</summary>
internal sealed class FontWidths(Fonts fonts) : ITextWidths
{
    public float Width(ReadOnlySpan<char> line, FontFace font, float size)
    {
        var bytes = Encoding.UTF8.GetByteCount(line);
        var utf8 = bytes <= 1024 ? stackalloc byte[bytes] : new byte[bytes];
        Encoding.UTF8.GetBytes(line, utf8);
        return fonts.Measure(fonts.Get(font, (int)MathF.Round(size)), utf8);
    }

    public bool Draws(Rune character, FontFace font) => fonts.Draws(font, character.Value);
}
