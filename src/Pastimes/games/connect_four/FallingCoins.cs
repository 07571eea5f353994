using Pastimes.Platform;

namespace Pastimes.Games.ConnectFour;

/// <summary>
/// Lets each new coin fall into its hole. The board is already set when the coin shows: only the
/// coin's picture moves, so nothing waits for the fall and nothing is blocked by it.
/// </summary>
public sealed class FallingCoins(Element[][] cells) : Controller
{
    public const string FallClip = "Fall";

    private readonly bool[][] _hadCoin = Array.ConvertAll(cells, column => new bool[column.Length]);

    protected internal override void OnStarted() => Watch(fall: false);

    protected internal override void OnFrame() => Watch(fall: true);

    private void Watch(bool fall)
    {
        for (var column = 0; column < cells.Length; column++)
        {
            for (var row = 0; row < cells[column].Length; row++)
            {
                var coin = cells[column][row].Children[0];
                var hasCoin = coin.Image!.Colour.A > 0;
                if (hasCoin && !_hadCoin[column][row] && fall)
                {
                    coin.Animator!.Play(FallClip);
                }

                _hadCoin[column][row] = hasCoin;
            }
        }
    }
}
