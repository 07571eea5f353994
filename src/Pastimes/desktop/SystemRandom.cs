/*
 * Draws from the shared generator: min included, max excluded.
 */
using Pastimes.Platform;

namespace Pastimes.Desktop;

public sealed class SystemRandom : IRandom
{
    public int Range(int min, int max) => Random.Shared.Next(min, max);
}
