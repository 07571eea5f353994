using Pastimes.Platform;

namespace Pastimes.Games.Battleships;

/// <summary>
/// Keeps the maps out of sight and out of reach while the pass pane stands in for them, and rings
/// the attack cell under the keyboard's focus or the pointer, whose colours the focus ring alone
/// would not stand out on. A new game's map opens focused on the cell aimed at last.
/// </summary>
public sealed class MapsView(Element maps, Element passPane, Element attackPane, Element ring) : Controller
{
    /// <summary>The attack cell the ring was on last; the next game's grid replaces it with a cell of the same name.</summary>
    private Element? _aimed;

    protected internal override void OnFrame()
    {
        maps.Shown = !passPane.Shown;
        if (_aimed is { IsDestroyed: true })
        {
            _aimed = attackPane.Children.FirstOrDefault(c => c.Name == _aimed.Name && !c.IsDestroyed);
            if (_aimed is not null)
            {
                Runtime.Focus(_aimed);
            }
        }

        var cell = Runtime.Focused?.Parent == attackPane ? Runtime.Focused
            : Runtime.Hovered?.Parent == attackPane ? Runtime.Hovered
            : null;
        _aimed = cell ?? _aimed;
        ring.Shown = cell is not null;
        if (cell is not null)
        {
            ring.Position = attackPane.Position + cell.Position;
            ring.Size = cell.Size;
        }
    }
}
