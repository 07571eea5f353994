using System.Numerics;
using Pastimes.Platform;

namespace Pastimes.Games.Hangman;

/// <summary>
/// The phrase as the player sees it: one cell per character, every cell as wide as the next, in
/// rows broken between words and centred in the board. The letters are as large as the board
/// leaves room for, never below the legible size. A cell can be picked out, in its own colour on
/// a bar of its own, as the letters a lost game never found are.
/// </summary>
public static class PhraseBoard
{
    /// <summary>The face the phrase is drawn in.</summary>
    public const FontFace Font = FontFace.Bold;

    public const float LargestSize = 76;

    /// <summary>A cell's width and a row's height, as shares of the letter size.</summary>
    private const float CellWidth = 0.85f;
    private const float RowHeight = 1.3f;

    public static readonly Colour Ink = Theme.Ink;
    public static readonly Colour PickedOut = Theme.Primary;

    /// <summary>Shows <paramref name="shown"/> on the board's cells, those <paramref name="pickedOut"/> says in its colour.</summary>
    public static void Show(Element board, string shown, Func<int, bool> pickedOut)
    {
        var size = SizeFor(shown, board.Size);
        var rows = Rows(shown, (int)(board.Size.X / (size * CellWidth)));
        var cell = new Vector2(size * CellWidth, size * RowHeight);
        while (board.Children.Count < shown.Length)
        {
            AddCell(board, board.Children.Count);
        }

        for (var i = 0; i < board.Children.Count; i++)
        {
            board.Children[i].Shown = false;
        }

        var top = (rows.Count - 1) * cell.Y / 2;
        for (var row = 0; row < rows.Count; row++)
        {
            var (start, length) = rows[row];
            var left = -((length - 1) * cell.X / 2);
            for (var i = start; i < start + length; i++)
            {
                var element = board.Children[i];
                var picked = pickedOut(i);
                element.Shown = shown[i] != ' ';
                element.Position = new Vector2(left + ((i - start) * cell.X), top - (row * cell.Y));
                element.Size = cell;
                element.Text!.Value = shown[i].ToString();
                element.Text.Size = size;
                element.Text.Colour = picked ? PickedOut : Ink;
                var bar = element.Children[0];
                bar.Shown = picked;
                bar.Size = new Vector2(cell.X * 0.8f, size * 0.08f);
                bar.Position = new Vector2(0, -size * 0.5f);
            }
        }
    }

    /// <summary>The largest letter size, from <see cref="LargestSize"/> down to the legible one, at which the rows fit the board.</summary>
    public static float SizeFor(string shown, Vector2 board)
    {
        for (var size = LargestSize; size > Theme.MinTextSize; size -= 2)
        {
            var perRow = (int)(board.X / (size * CellWidth));
            var longestWord = shown.Split(' ').Max(static word => word.Length);
            if (longestWord <= perRow && Rows(shown, perRow).Count * size * RowHeight <= board.Y)
            {
                return size;
            }
        }

        return Theme.MinTextSize;
    }

    /// <summary>Where each row starts in the text and how many characters it holds: words kept whole unless longer than a row, the blank at a break left out.</summary>
    private static List<(int Start, int Length)> Rows(string shown, int perRow)
    {
        var rows = new List<(int Start, int Length)>();
        var start = 0;
        var end = 0;
        for (var at = 0; at <= shown.Length; at++)
        {
            if (at < shown.Length && shown[at] != ' ')
            {
                continue;
            }

            // The word ending here joins the row if it fits, else it starts the next one.
            if (at - start > perRow && end > start)
            {
                rows.Add((start, end - start));
                start = end + 1;
            }

            // A word longer than a whole row is cut where the row ends, so no cell leaves the board.
            while (at - start > perRow)
            {
                rows.Add((start, perRow));
                start += perRow;
            }

            end = at;
        }

        rows.Add((start, shown.Length - start));
        return rows;
    }

    private static void AddCell(Element board, int index)
    {
        var cell = board.Add(new Element("Phrase Letter " + index)
        {
            Text = new Text { Font = Font, Colour = Ink },
        });
        cell.Add(new Element("Phrase Letter " + index + " Bar") { Image = new Image(PickedOut, Shape.Square) });
    }
}
