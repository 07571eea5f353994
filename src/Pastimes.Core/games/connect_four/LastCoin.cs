using Pastimes.Platform;

namespace Pastimes.Games.ConnectFour;

/// <summary>
/// Rings the coin dropped last, so the players see the move that was just made without hunting
/// for it; the ring falls with its coin, moves on with the next drop and goes with a new game.
/// </summary>
public sealed class LastCoin(ConnectFour game, CoinCell[][] cells) : Controller
{
    private Element? _shown;

    protected internal override void OnFrame()
    {
        var mark = game.LastMove is (var column, var row) ? cells[column][row].LastMoveMark : null;
        if (mark == _shown)
        {
            return;
        }

        _shown?.Hide();
        _shown = mark;
        _shown?.Show();
    }
}
