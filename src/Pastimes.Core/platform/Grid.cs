using System.Numerics;

namespace Pastimes.Platform;

/// <summary>
/// Where the cells of an even grid stand, <see cref="Pitch"/> apart from centre to centre, in the
/// runtime's positions (x to the right, y upwards) with row 0 at the top: the one reckoning every
/// layout sets its rows, columns, boards and keyboards out by.
/// </summary>
public readonly record struct Grid(int Columns, int Rows, Vector2 Pitch)
{
    /// <summary>A single row, left to right.</summary>
    public static Grid Row(int count, float pitch) => new(count, 1, new Vector2(pitch, 0));

    /// <summary>A single column, top to bottom.</summary>
    public static Grid Column(int count, float pitch) => new(1, count, new Vector2(0, pitch));

    /// <summary>The centre of a cell, from the grid's centre: column 0 at the left, row 0 at the top.</summary>
    public Vector2 At(int column, int row) =>
        new((column - ((Columns - 1) / 2f)) * Pitch.X, (((Rows - 1) / 2f) - row) * Pitch.Y);

    /// <summary>The centre of the cell at <paramref name="index"/> in reading order, from the grid's centre.</summary>
    public Vector2 At(int index) => At(index % Columns, index / Columns);

    /// <summary>The centre of the cell at <paramref name="index"/> in reading order, for a grid centred across whose top row stands at <paramref name="y"/>.</summary>
    public Vector2 BelowRow(float y, int index) => At(index) + new Vector2(0, y - At(0).Y);

    /// <summary>
    /// The centre of row <paramref name="index"/> of a list <paramref name="height"/> high, its rows
    /// <paramref name="pitch"/> apart from its top edge down, however many rows it holds now.
    /// </summary>
    public static float FromTop(float height, float pitch, int index) => (height / 2) - (pitch / 2) - (pitch * index);
}
