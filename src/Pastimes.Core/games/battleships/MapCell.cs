using Pastimes.Platform;

namespace Pastimes.Games.Battleships;

/// <summary>
/// A map cell as the layout's cell template makes it: the square that takes the shots, the water
/// or ship on it, and the marker a shot leaves.
/// </summary>
public sealed record MapCell(Element Square, Element Base, Element Marker)
{
    /// <summary>The parts of a copy of the cell template; null for anything else.</summary>
    public static MapCell? Of(Element? square) =>
        square is { Children: [var cellBase, var marker, ..] } ? new MapCell(square, cellBase, marker) : null;
}
