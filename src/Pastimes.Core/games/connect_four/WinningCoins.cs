using Pastimes.Platform;

namespace Pastimes.Games.ConnectFour;

/// <summary>
/// Once a game is won and its last coin has landed, marks every coin of the lines the game's own
/// end check found, so the players see why it ended. The marks go when the next game starts.
/// </summary>
public sealed class WinningCoins(ConnectFour game, CoinCell[][] cells) : Controller
{
    public const string PopClip = "Pop";

    private readonly List<CoinCell> _marked = [];

    protected internal override void OnFrame()
    {
        if (game.gameInProgress)
        {
            Unmark();
            return;
        }

        if (_marked.Count > 0 || game.WinningCells.Count == 0 || AnyCoinFalling())
        {
            return;
        }

        foreach (var (column, row) in game.WinningCells)
        {
            var cell = cells[column][row];
            _marked.Add(cell);
            cell.WinningMark.Show();
            cell.Coin.Animator!.Play(PopClip);
        }
    }

    private void Unmark()
    {
        foreach (var cell in _marked)
        {
            cell.WinningMark.Hide();
            cell.Coin.Scale = 1;
        }

        _marked.Clear();
    }

    private bool AnyCoinFalling()
    {
        foreach (var column in cells)
        {
            foreach (var cell in column)
            {
                if (cell.Coin.Animator!.IsPlaying)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
