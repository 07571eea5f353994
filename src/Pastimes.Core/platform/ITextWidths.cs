namespace Pastimes.Platform;

/// <summary>How wide a line of text is drawn, in canvas units (where a click in a text field puts the caret), and which characters the fonts can draw.</summary>
public interface ITextWidths
{
    float Width(ReadOnlySpan<char> line, FontFace font, float size);

    /// <summary>Whether the font has the character's glyph; a runtime that draws no text counts every character but the controls.</summary>
    bool Draws(System.Text.Rune character, FontFace font) => !System.Text.Rune.IsControl(character);

    /// <summary>Every character half its size wide: a stand-in for a runtime that draws no text.</summary>
    public static ITextWidths Even { get; } = new EvenWidths();

    private sealed class EvenWidths : ITextWidths
    {
        public float Width(ReadOnlySpan<char> line, FontFace font, float size) => line.Length * size / 2;
    }
}
