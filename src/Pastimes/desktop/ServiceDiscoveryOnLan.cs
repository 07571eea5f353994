using System.Globalization;
using System.Net;
using Makaretu.Dns;
using Pastimes.Platform;

namespace Pastimes.Desktop;

/// <summary>
/// DNS-SD over multicast DNS: hosted games are advertised as <c>_pastimes._tcp</c> services named
/// after the player and the game, and found ones are listed with the address that reaches them.
/// What other computers announce is only ever read as names, numbers and addresses.
/// </summary>
public sealed class ServiceDiscoveryOnLan(IDebugLog log) : IDisposable
{
    public const string ServiceType = "_pastimes._tcp";

    /// <summary>A game not heard of for this long leaves the list.</summary>
    private static readonly TimeSpan Forget = TimeSpan.FromSeconds(10);

    private static readonly TimeSpan Requery = TimeSpan.FromSeconds(2);

    private readonly Lock _lock = new();
    private ServiceDiscovery? _discovery;
    private bool _failed;

    /// <summary>Advertises a game until the result is disposed; nothing when multicast DNS can't start here.</summary>
    public IDisposable? Advertise(GameAdvert advert, int port)
    {
        if (Discovery() is not { } discovery)
        {
            return null;
        }

        // The code keeps two hosts of one name and game apart, as one network needs them to be.
        var instance = Instance(advert.PlayerName + " - " + advert.Game + " " + Environment.ProcessId);
        var profile = new ServiceProfile(instance, ServiceType, (ushort)port);
        profile.AddProperty("player", advert.PlayerName);
        profile.AddProperty("game", advert.Game);
        lock (_lock)
        {
            discovery.Advertise(profile);
            discovery.Announce(profile);
        }

        log.Write("Advertising " + ServiceType + " on port " + port);
        return new Advert(this, discovery, profile);
    }

    public IGameBrowser Browse() => Discovery() is { } discovery ? new Browser(discovery, _lock) : NoNetwork.Instance.Browse();

    public void Dispose()
    {
        // Disposed outside the lock: its receiving threads may be waiting on the lock in an answer.
        ServiceDiscovery? discovery;
        lock (_lock)
        {
            (discovery, _discovery) = (_discovery, null);
        }

        discovery?.Dispose();
    }

    /// <summary>An instance name is one DNS label: at most 63 bytes, no dots.</summary>
    private static string Instance(string name)
    {
        var label = name.Replace('.', ' ');
        while (System.Text.Encoding.UTF8.GetByteCount(label) > 63)
        {
            label = label[..^1];
        }

        return label;
    }

    private ServiceDiscovery? Discovery()
    {
        lock (_lock)
        {
            if (_discovery is null && !_failed)
            {
                try
                {
                    _discovery = new ServiceDiscovery();
                }
                catch (Exception failure)
                {
                    // Finding games is a convenience: whatever stops the package here, the address still works.
                    _failed = true;
                    log.Write("Multicast DNS can't start: " + failure.Message);
                }
            }

            return _discovery;
        }
    }

    private sealed class Advert(ServiceDiscoveryOnLan owner, ServiceDiscovery discovery, ServiceProfile profile) : IDisposable
    {
        public void Dispose()
        {
            lock (owner._lock)
            {
                if (owner._discovery == discovery)
                {
                    discovery.Unadvertise(profile);
                }
            }
        }
    }

    /// <summary>Gathers answers about <c>_pastimes._tcp</c> instances: where each runs (SRV), its address (A) and its texts (TXT).</summary>
    private sealed class Browser : IGameBrowser
    {
        private readonly ServiceDiscovery _discovery;
        private readonly Lock _lock;
        private readonly Dictionary<DomainName, Seen> _instances = [];
        private readonly Dictionary<DomainName, IPAddress> _hosts = [];
        private DateTime _lastQuery = DateTime.MinValue;
        private bool _disposed;

        public Browser(ServiceDiscovery discovery, Lock sharedLock)
        {
            _discovery = discovery;
            _lock = sharedLock;
            _discovery.Mdns.AnswerReceived += OnAnswer;
            Query();
        }

        public IReadOnlyList<FoundGame> Games
        {
            get
            {
                if (DateTime.UtcNow - _lastQuery > Requery)
                {
                    Query();
                }

                lock (_lock)
                {
                    var now = DateTime.UtcNow;
                    var games = new List<FoundGame>();
                    foreach (var seen in _instances.Values)
                    {
                        if (now - seen.At < Forget && seen.Port > 0 && seen.Target is { } target && _hosts.TryGetValue(target, out var address))
                        {
                            var endpoint = address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? "[" + address + "]" : address.ToString();
                            games.Add(new FoundGame(seen.Player, seen.Game, endpoint + ":" + seen.Port.ToString(CultureInfo.InvariantCulture)));
                        }
                    }

                    return games;
                }
            }
        }

        public void Dispose()
        {
            lock (_lock)
            {
                _disposed = true;
            }

            _discovery.Mdns.AnswerReceived -= OnAnswer;
        }

        private void Query()
        {
            _lastQuery = DateTime.UtcNow;
            lock (_lock)
            {
                if (!_disposed)
                {
                    _discovery.QueryServiceInstances(ServiceType);
                }
            }
        }

        private void OnAnswer(object? sender, MessageEventArgs e)
        {
            lock (_lock)
            {
                if (_disposed)
                {
                    return;
                }

                var now = DateTime.UtcNow;
                foreach (var record in e.Message.Answers.Concat(e.Message.AdditionalRecords))
                {
                    switch (record)
                    {
                        case PTRRecord ptr when ptr.Name.ToString().StartsWith(ServiceType, StringComparison.OrdinalIgnoreCase):
                            Instance(ptr.DomainName, now);
                            break;
                        case SRVRecord srv when IsOurs(srv.Name):
                            var seen = Instance(srv.Name, now);
                            (seen.Target, seen.Port) = (srv.Target, srv.Port);
                            break;
                        case TXTRecord txt when IsOurs(txt.Name):
                            Read(Instance(txt.Name, now), txt.Strings);
                            break;
                        case ARecord a:
                            _hosts[a.Name] = a.Address;
                            break;
                        case AAAARecord aaaa when !_hosts.ContainsKey(aaaa.Name):
                            _hosts[aaaa.Name] = aaaa.Address;
                            break;
                    }
                }

                // So many answers at once is no game on a local network: keep the list small.
                if (_instances.Count > 64)
                {
                    _instances.Clear();
                }

                if (_hosts.Count > 256)
                {
                    _hosts.Clear();
                }
            }
        }

        private static bool IsOurs(DomainName name) => name.ToString().Contains("." + ServiceType + ".", StringComparison.OrdinalIgnoreCase);

        private Seen Instance(DomainName name, DateTime now)
        {
            if (!_instances.TryGetValue(name, out var seen))
            {
                seen = new Seen();
                _instances[name] = seen;
            }

            seen.At = now;
            return seen;
        }

        private static void Read(Seen seen, IEnumerable<string> strings)
        {
            foreach (var pair in strings)
            {
                var equals = pair.IndexOf('=');
                if (equals < 0)
                {
                    continue;
                }

                var value = pair[(equals + 1)..];
                switch (pair[..equals])
                {
                    case "player":
                        seen.Player = value;
                        break;
                    case "game":
                        seen.Game = value;
                        break;
                    case "code":
                        seen.Code = value;
                        break;
                }
            }
        }

        private sealed class Seen
        {
            public DateTime At { get; set; }

            public DomainName? Target { get; set; }

            public ushort Port { get; set; }

            public string Player { get; set; } = "";

            public string Game { get; set; } = "";

            public string Code { get; set; } = "";
        }
    }
}
