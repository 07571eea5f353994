using Pastimes.Desktop.AtSpi;

namespace Pastimes.Tests.Desktop;

/// <summary>The spans a screen reader walks a label or a field by, counted in characters as AT-SPI counts them.</summary>
public sealed class TextRunesTests
{
    [Theory]
    [InlineData("Pick a game", 0, 0u, 0, 1)] // a character
    [InlineData("Pick a game", 11, 0u, 11, 11)] // past the end: nothing
    [InlineData("Pick a game", 2, 1u, 0, 5)] // the word with the spaces after it
    [InlineData("Pick a game", 4, 1u, 0, 5)] // on a space: the word before it
    [InlineData("Pick a game", 7, 1u, 7, 11)] // the last word
    [InlineData("Pick a game", 7, 2u, 6, 11)] // the word with the spaces before it
    [InlineData("Pick a game", 0, 2u, 0, 4)]
    [InlineData("Pick a game", 3, 5u, 0, 11)] // a line: the whole text
    [InlineData("", 0, 1u, 0, 0)]
    public void A_boundary_gives_the_span_around_an_offset(string text, int offset, uint boundary, int start, int end) =>
        Assert.Equal((start, end), TextRunes.At(TextRunes.Of(text), offset, boundary));

    [Theory]
    [InlineData("Pick a game", 2, 1u, 0, 4)] // a word, no spaces
    [InlineData("Pick a game", 5, 1u, 5, 6)]
    [InlineData("Pick a game", 5, 0u, 5, 6)]
    [InlineData("Pick a game", 5, 3u, 0, 11)]
    public void A_granularity_gives_the_string_at_an_offset(string text, int offset, uint granularity, int start, int end) =>
        Assert.Equal((start, end), TextRunes.StringAt(TextRunes.Of(text), offset, granularity));

    [Fact]
    public void A_character_beyond_the_basic_plane_counts_once()
    {
        var runes = TextRunes.Of("Zoë 🎲 won");

        Assert.Equal(9, runes.Length);
        Assert.Equal(0x1F3B2, TextRunes.CodeAt(runes, 4));
        Assert.Equal("won", TextRunes.Slice(runes, 6, 3));
        Assert.Equal(0, TextRunes.CodeAt(runes, 9));
    }
}
