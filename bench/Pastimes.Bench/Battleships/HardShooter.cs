/*
 * Passes each call straight to the game's BattleshipsHardOpponent, so that PlayOne can drive it
 * through IShooter.
 */
using Pastimes.Games.Battleships;

namespace Pastimes.Bench.Battleships;

/// <summary>The game's hard level.</summary>
internal sealed class HardShooter(BattleshipsHardOpponent opponent) : IShooter
{
    public void Think() => opponent.Think();

    public (int X, int Y) Choose() => opponent.Choose();

    public void Observe(int x, int y, bool hit) => opponent.Observe(x, y, hit);
}
