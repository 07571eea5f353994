using Pastimes.Platform;

namespace Pastimes.Games.ConnectFour;

/// <summary>
/// One hole of the frame and what the layout puts in it: the coin, the mark a winning coin shows,
/// the ring the coin dropped last wears, and the faint coin that shows where a drop would land.
/// </summary>
public sealed record CoinCell(Element Hole, Element Coin, Element WinningMark, Element LastMoveMark, Element Landing)
{
    /// <summary>The coin of a hole the layout made, for the controller, which is handed the holes alone; null for anything else.</summary>
    public static Element? CoinOf(Element? hole) => hole is { Children.Count: > 0 } ? hole.Children[0] : null;
}
