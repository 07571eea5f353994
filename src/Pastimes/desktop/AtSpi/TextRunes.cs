using System.Text;

namespace Pastimes.Desktop.AtSpi;

/// <summary>A text as AT-SPI counts it, in characters rather than UTF-16 units, with the word and line spans a reader walks by.</summary>
internal static class TextRunes
{
    public static string[] Of(string text)
    {
        var runes = new List<string>(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            runes.Add(rune.ToString());
        }

        return [.. runes];
    }

    public static string Slice(string[] runes, int start, int count) => string.Concat(runes.Skip(start).Take(count));

    public static int CodeAt(string[] runes, int offset) =>
        offset >= 0 && offset < runes.Length ? Rune.GetRuneAt(runes[offset], 0).Value : 0;

    /// <summary>
    /// The span around an offset for one of AT-SPI's boundaries: 0 a character, 1 and 2 a word
    /// with the spaces after or before it, anything else the whole text, which is one line.
    /// </summary>
    public static (int Start, int End) At(string[] runes, int offset, uint boundary)
    {
        var length = runes.Length;
        offset = Math.Clamp(offset, 0, length);
        if (length == 0)
        {
            return (0, 0);
        }

        switch (boundary)
        {
            case 0:
                return offset < length ? (offset, offset + 1) : (length, length);
            case 1:
                {
                    // From the start of the word the offset is in (or the spaces after) to the start of the next.
                    var start = Math.Min(offset, length - 1);
                    while (start > 0 && !IsWordStart(runes, start))
                    {
                        start--;
                    }

                    var end = start + 1;
                    while (end < length && !IsWordStart(runes, end))
                    {
                        end++;
                    }

                    return (Math.Max(start, 0), Math.Min(end, length));
                }

            case 2:
                {
                    // From the end of the word before to the end of the one the offset is in.
                    var end = Math.Min(offset + 1, length);
                    while (end < length && !IsWordEnd(runes, end))
                    {
                        end++;
                    }

                    var start = Math.Max(end - 1, 0);
                    while (start > 0 && !IsWordEnd(runes, start))
                    {
                        start--;
                    }

                    return (start, end);
                }

            default:
                return (0, length);
        }
    }

    /// <summary>The span for GetStringAtOffset's granularity: 0 a character, 1 a word without spaces, anything else the whole text.</summary>
    public static (int Start, int End) StringAt(string[] runes, int offset, uint granularity)
    {
        var length = runes.Length;
        offset = Math.Clamp(offset, 0, length);
        if (granularity == 0)
        {
            return At(runes, offset, 0);
        }

        if (granularity != 1)
        {
            return (0, length);
        }

        var start = offset;
        while (start > 0 && !IsSpace(runes[start - 1]))
        {
            start--;
        }

        var end = offset;
        while (end < length && !IsSpace(runes[end]))
        {
            end++;
        }

        return (start, end);
    }

    private static bool IsWordStart(string[] runes, int i) => !IsSpace(runes[i]) && (i == 0 || IsSpace(runes[i - 1]));

    private static bool IsWordEnd(string[] runes, int i) => !IsSpace(runes[i - 1]) && (i == runes.Length || IsSpace(runes[i]));

    private static bool IsSpace(string rune) => string.IsNullOrWhiteSpace(rune);
}
