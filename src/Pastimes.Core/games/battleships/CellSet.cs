using System.Numerics;

namespace Pastimes.Games.Battleships;

/// <summary>A set of cells of a board of up to 192 cells, one bit a cell, numbered row by row.</summary>
internal readonly record struct CellSet(ulong Low, ulong Middle, ulong High)
{
    public static readonly CellSet Empty = default;

    public static CellSet Of(int cell) => cell switch
    {
        < 64 => new(1UL << cell, 0, 0),
        < 128 => new(0, 1UL << (cell - 64), 0),
        _ => new(0, 0, 1UL << (cell - 128)),
    };

    public bool IsEmpty => (Low | Middle | High) == 0;

    public int Count => BitOperations.PopCount(Low) + BitOperations.PopCount(Middle) + BitOperations.PopCount(High);

    public bool Overlaps(CellSet other) => ((Low & other.Low) | (Middle & other.Middle) | (High & other.High)) != 0;

    public bool Contains(int cell) => Overlaps(Of(cell));

    public static CellSet operator |(CellSet a, CellSet b) => new(a.Low | b.Low, a.Middle | b.Middle, a.High | b.High);

    public static CellSet operator &(CellSet a, CellSet b) => new(a.Low & b.Low, a.Middle & b.Middle, a.High & b.High);

    /// <summary>The cells of a that are not in b.</summary>
    public static CellSet operator -(CellSet a, CellSet b) => new(a.Low & ~b.Low, a.Middle & ~b.Middle, a.High & ~b.High);

    /// <summary>The cells in order, written into the buffer; returns how many.</summary>
    public int CopyTo(Span<int> cells)
    {
        var count = 0;
        count = CopyWord(Low, 0, cells, count);
        count = CopyWord(Middle, 64, cells, count);
        return CopyWord(High, 128, cells, count);
    }

    private static int CopyWord(ulong word, int first, Span<int> cells, int count)
    {
        while (word != 0)
        {
            cells[count++] = first + BitOperations.TrailingZeroCount(word);
            word &= word - 1;
        }

        return count;
    }
}
