using Pastimes.Platform;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Net;

/// <summary>The memory network, with adverts of games nobody hosts in front of the real ones, in an order the test sets.</summary>
internal sealed class AdvertFlood(MemoryNetwork network) : INetwork
{
    public List<FoundGame> Fakes { get; } = [];

    public IPeerListener? Host(GameAdvert advert) => network.Host(advert);

    public IPeerConnection? Join(string address) => network.Join(address);

    public IGameBrowser Browse() => new Browser(this, network.Browse());

    private sealed class Browser(AdvertFlood flood, IGameBrowser real) : IGameBrowser
    {
        public IReadOnlyList<FoundGame> Games => [.. flood.Fakes, .. real.Games];

        public void Dispose() => real.Dispose();
    }
}
