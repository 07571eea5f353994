namespace Pastimes.Platform;

/// <summary>How wide a line of text is drawn, in canvas units: where a click in a text field puts the caret.</summary>
public interface ITextWidths
{
    float Width(ReadOnlySpan<char> line, FontFace font, float size);

    /// <summary>Every character half its size wide: a stand-in for a runtime that draws no text.</summary>
    public static ITextWidths Even { get; } = new EvenWidths();

    private sealed class EvenWidths : ITextWidths
    {
        public float Width(ReadOnlySpan<char> line, FontFace font, float size) => line.Length * size / 2;
    }
}
