using Pastimes.Platform;

namespace Pastimes.Desktop;

/// <summary>Stands in for a real advert service until there is one: never ready, shows nothing.</summary>
public sealed class NoAdverts : IAdverts
{
    public void Initialise(string gameId, bool testMode)
    {
    }

    public bool IsReady(string placement) => false;

    public void Show()
    {
    }
}
