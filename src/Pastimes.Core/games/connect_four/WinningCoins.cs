using Pastimes.Platform;

namespace Pastimes.Games.ConnectFour;

/// <summary>
/// Once a game is over and its last coin has landed, looks at the coins on the board for lines of
/// four or more of one colour and marks every coin in them, so the players see why it ended.
/// </summary>
public sealed class WinningCoins(ConnectFour game, Element[][] cells) : Controller
{
    public const string PopClip = "Pop";

    /// <summary>Across, up, and the two slants; each line is found from its first coin.</summary>
    private static readonly (int Columns, int Rows)[] Directions = [(1, 0), (0, 1), (1, 1), (1, -1)];

    private readonly List<Element> _marked = [];

    /// <summary>How many coins the board held when it was last looked at; −1 while a game runs.</summary>
    private int _lookedAt = -1;

    protected internal override void OnFrame()
    {
        if (game.gameInProgress)
        {
            Unmark();
            _lookedAt = -1;
            return;
        }

        var coins = CountCoins();
        if (coins == _lookedAt || AnyCoinFalling())
        {
            return;
        }

        _lookedAt = coins;
        Unmark();
        for (var column = 0; column < cells.Length; column++)
        {
            for (var row = 0; row < cells[column].Length; row++)
            {
                foreach (var direction in Directions)
                {
                    MarkLineFrom(column, row, direction);
                }
            }
        }
    }

    private void MarkLineFrom(int column, int row, (int Columns, int Rows) step)
    {
        if (CoinAt(column, row) is not { } colour || CoinAt(column - step.Columns, row - step.Rows) == colour)
        {
            return;
        }

        var length = 1;
        while (CoinAt(column + (length * step.Columns), row + (length * step.Rows)) == colour)
        {
            length++;
        }

        for (var i = 0; length >= 4 && i < length; i++)
        {
            Mark(Coin(column + (i * step.Columns), row + (i * step.Rows)));
        }
    }

    private void Mark(Element coin)
    {
        if (_marked.Contains(coin))
        {
            return;
        }

        _marked.Add(coin);
        coin.Children[0].Show();
        coin.Animator!.Play(PopClip);
    }

    private void Unmark()
    {
        foreach (var coin in _marked)
        {
            coin.Children[0].Hide();
            coin.Scale = 1;
        }

        if (_marked.Count > 0)
        {
            _marked.Clear();
            Runtime.Wake();
        }
    }

    private int CountCoins()
    {
        var count = 0;
        for (var column = 0; column < cells.Length; column++)
        {
            for (var row = 0; row < cells[column].Length; row++)
            {
                count += CoinAt(column, row) is null ? 0 : 1;
            }
        }

        return count;
    }

    private bool AnyCoinFalling()
    {
        foreach (var column in cells)
        {
            foreach (var cell in column)
            {
                if (cell.Children[0].Animator!.IsPlaying)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The colour of the coin in a cell; null for an empty hole or a cell off the board.</summary>
    private Colour? CoinAt(int column, int row)
    {
        if (column < 0 || column >= cells.Length || row < 0 || row >= cells[column].Length)
        {
            return null;
        }

        var colour = Coin(column, row).Image!.Colour;
        return colour.A > 0 ? colour : null;
    }

    private Element Coin(int column, int row) => cells[column][row].Children[0];
}
