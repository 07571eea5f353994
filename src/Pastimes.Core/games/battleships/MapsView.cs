using Pastimes.Platform;

namespace Pastimes.Games.Battleships;

/// <summary>
/// Keeps the maps out of sight and out of reach while the pass pane stands in for them, and rings
/// the attack cell under the keyboard's focus or the pointer, whose colours the focus ring alone
/// would not stand out on.
/// </summary>
public sealed class MapsView(Element maps, Element passPane, Element attackPane, Element ring) : Controller
{
    protected internal override void OnFrame()
    {
        maps.Shown = !passPane.Shown;
        var cell = Runtime.Focused?.Parent == attackPane ? Runtime.Focused
            : Runtime.Hovered?.Parent == attackPane ? Runtime.Hovered
            : null;
        ring.Shown = cell is not null;
        if (cell is not null)
        {
            ring.Position = attackPane.Position + cell.Position;
            ring.Size = cell.Size;
        }
    }
}
