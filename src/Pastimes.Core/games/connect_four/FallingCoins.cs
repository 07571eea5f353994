using Pastimes.Platform;

namespace Pastimes.Games.ConnectFour;

/// <summary>
/// Lets each new coin fall into its hole. The board is already set when the coin shows: only the
/// coin's picture moves, so nothing waits for the fall and nothing is blocked by it. An emptied
/// hole parks its coin, unseen, back where falls start, so a coin that appears on a frame before
/// its fall begins shows at the top of its column, not in its hole.
/// </summary>
public sealed class FallingCoins(CoinCell[][] cells) : Controller
{
    public const string FallClip = "Fall";
    public const string ParkClip = "Park";

    private readonly bool[][] _hadCoin = Array.ConvertAll(cells, column => new bool[column.Length]);

    protected internal override void OnStarted() => Watch(animate: false);

    protected internal override void OnFrame() => Watch(animate: true);

    private void Watch(bool animate)
    {
        for (var column = 0; column < cells.Length; column++)
        {
            for (var row = 0; row < cells[column].Length; row++)
            {
                var coin = cells[column][row].Coin;
                var hasCoin = coin.Image!.Colour.A > 0;
                if (animate && hasCoin != _hadCoin[column][row])
                {
                    coin.Animator!.Play(hasCoin ? FallClip : ParkClip);
                }

                _hadCoin[column][row] = hasCoin;
            }
        }
    }
}
