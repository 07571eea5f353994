using System.Globalization;
using System.Net;
using System.Text;
using Pastimes.Platform;

namespace Pastimes.Desktop;

/// <summary>
/// DNS-SD over multicast DNS (RFC 6763, RFC 6762): hosted games are advertised as
/// <c>_pastimes._tcp</c> services named after the player and the game, and found ones are listed
/// with the address they were heard from. Names and texts are UTF-8 both ways. What other
/// computers send is only ever read as names, numbers and addresses, and whatever goes wrong in
/// here is logged and leaves hosting and joining by address as they were. The socket is open only
/// while an advert or a browser lives. Names are not probed for (RFC 6762, 8.1): the instance
/// carries the process id, and the browser tells hosts of one name apart by their addresses.
/// </summary>
public sealed class ServiceDiscoveryOnLan(DeferredLog log, TimeSpan? forgetAfter = null) : IDisposable
{
    public const string ServiceType = "_pastimes._tcp";

    /// <summary>The most games a list holds; a flood of adverts fills it and no further.</summary>
    public const int MostGames = 32;

    /// <summary>New games a list takes in a second at most, after a first few at once.</summary>
    private const double NewGamesPerSecond = 2;

    private const double NewGamesAtOnce = 4;

    /// <summary>How long others may keep our records: a host that vanishes without a goodbye is gone from caches within this.</summary>
    private const uint Ttl = 120;

    private const long TickMs = 250;
    private const long RequeryMs = 2000;

    /// <summary>A record goes out once a second at most (RFC 6762, 6), whatever a flood of queries asks.</summary>
    private const long AnswerGapMs = 1000;

    /// <summary>When each announcement goes after the first: three in all (RFC 6762, 8.3).</summary>
    private static readonly long[] AnnounceAfterMs = [0, 1000, 3000];

    private static readonly DnsName Service = new("_pastimes", "_tcp", "local");
    private static readonly DnsName AllServices = new("_services", "_dns-sd", "_udp", "local");

    private readonly DeferredLog _log = log;
    private readonly long _forgetMs = (long)(forgetAfter ?? TimeSpan.FromSeconds(10)).TotalMilliseconds;
    private readonly Lock _lock = new();
    private readonly List<Advert> _adverts = [];
    private readonly List<Browser> _browsers = [];
    private MulticastDnsSocket? _socket;
    private Timer? _timer;
    private long _nextQuery;
    private int _malformed;
    private int _failures;

    /// <summary>Whether the multicast socket is open now.</summary>
    public bool IsOpen
    {
        get
        {
            lock (_lock)
            {
                return _socket is not null;
            }
        }
    }

    private static long Now => Environment.TickCount64;

    /// <summary>Advertises a game until the result is disposed; null when multicast DNS can't work here.</summary>
    public IDisposable? Advertise(GameAdvert advert, int port)
    {
        try
        {
            var advertised = new Advert(this, advert, port);
            lock (_lock)
            {
                if (!Open())
                {
                    return null;
                }

                _adverts.Add(advertised);
                Announce(advertised);
            }

            _log.Write("Advertising " + ServiceType + " as \"" + advertised.Instance + "\" on port " + port);
            return advertised;
        }
        catch (Exception failure)
        {
            // Finding games is a convenience: the typed address works without it.
            _log.Write("Advertising on the local network failed: " + failure.GetType().Name + ": " + failure.Message);
            return null;
        }
    }

    public IGameBrowser Browse()
    {
        try
        {
            lock (_lock)
            {
                if (!Open())
                {
                    return NoNetwork.Instance.Browse();
                }

                var browser = new Browser(this);
                _browsers.Add(browser);
                _nextQuery = 0;
                Tick();
                return browser;
            }
        }
        catch (Exception failure)
        {
            _log.Write("Looking for games failed: " + failure.GetType().Name + ": " + failure.Message);
            return NoNetwork.Instance.Browse();
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            foreach (var advert in _adverts)
            {
                SendGoodbye(advert);
            }

            _adverts.Clear();
            _browsers.Clear();
            CloseIfIdle();
        }
    }

    /// <summary>An instance name is one label of UTF-8: at most 63 bytes, cut on a whole character, with no dots or control characters.</summary>
    public static string InstanceLabel(string name, string suffix)
    {
        var label = new StringBuilder();
        var room = DnsName.MaxLabelBytes - Encoding.UTF8.GetByteCount(suffix);
        var elements = StringInfo.GetTextElementEnumerator(name);
        while (elements.MoveNext())
        {
            var element = elements.GetTextElement();
            if (element.Any(char.IsControl))
            {
                continue;
            }

            element = element.Replace('.', ' ');
            if (Encoding.UTF8.GetByteCount(element) > room)
            {
                break;
            }

            room -= Encoding.UTF8.GetByteCount(element);
            label.Append(element);
        }

        return label + suffix;
    }

    /// <summary>"key=value" as one TXT string of at most 255 bytes, the value cut on a whole character.</summary>
    public static byte[] TextEntry(string key, string value)
    {
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(key + "="));
        Span<byte> encoded = stackalloc byte[4];
        foreach (var rune in value.EnumerateRunes())
        {
            var length = rune.EncodeToUtf8(encoded);
            if (bytes.Count + length > 255)
            {
                break;
            }

            bytes.AddRange(encoded[..length]);
        }

        return [.. bytes];
    }

    /// <summary>Opens the socket if it isn't; false, logged, when it can't be had. Called under the lock.</summary>
    private bool Open()
    {
        if (_socket is not null)
        {
            return true;
        }

        try
        {
            _socket = MulticastDnsSocket.Open(OnPacket);
            _timer = new Timer(_ => Tick(), null, TickMs, TickMs);
            _log.Write("Multicast DNS started on " + string.Join(", ", _socket.Interfaces.Select(static i => i.Address)));
            return true;
        }
        catch (Exception failure)
        {
            _log.Write("Multicast DNS can't start: " + failure.GetType().Name + ": " + failure.Message);
            return false;
        }
    }

    /// <summary>No advert and no browser: the socket goes, and a later one opens it again. Called under the lock.</summary>
    private void CloseIfIdle()
    {
        if (_adverts.Count > 0 || _browsers.Count > 0 || _socket is null)
        {
            return;
        }

        _timer?.Dispose();
        _timer = null;
        _socket.Dispose();
        _socket = null;
        var ignored = (_malformed > 1 ? " (" + _malformed + " malformed packets)" : "") + (_failures > 1 ? " (" + _failures + " failures)" : "");
        (_malformed, _failures) = (0, 0);
        _log.Write("Multicast DNS stopped" + ignored);
    }

    private void Tick()
    {
        try
        {
            lock (_lock)
            {
                if (_socket is null)
                {
                    return;
                }

                foreach (var advert in _adverts.Where(a => a.Announcements < AnnounceAfterMs.Length && Now >= a.AnnouncedAt + AnnounceAfterMs[a.Announcements]))
                {
                    Announce(advert);
                }

                if (_browsers.Count > 0 && Now >= _nextQuery)
                {
                    _nextQuery = Now + RequeryMs;
                    var query = new DnsMessage { Questions = [new DnsQuestion(Service, DnsType.Ptr)] }.Write();
                    _socket.Send(_ => query);
                }
            }
        }
        catch (Exception failure)
        {
            Failed("a timer", failure);
        }
    }

    private void OnPacket(byte[] packet, IPEndPoint from)
    {
        try
        {
            DnsMessage message;
            try
            {
                message = DnsMessage.Read(packet);
            }
            catch (FormatException problem)
            {
                if (Interlocked.Increment(ref _malformed) == 1)
                {
                    _log.Write("A malformed multicast DNS packet from " + from.Address + ": " + problem.Message);
                }

                return;
            }

            lock (_lock)
            {
                if (_socket is null || !_socket.IsOnLink(from.Address))
                {
                    return;
                }

                if (message.IsResponse && from.Port == MulticastDnsSocket.Port)
                {
                    // Answers come from port 5353 or are no multicast DNS answers (RFC 6762, 6).
                    foreach (var browser in _browsers)
                    {
                        browser.Heard(message, from.Address);
                    }
                }
                else if (from.Port == MulticastDnsSocket.Port)
                {
                    // Only full multicast DNS queriers are answered; a one-shot unicast query gets nothing.
                    Answer(message);
                }
            }
        }
        catch (Exception failure)
        {
            Failed("a packet from " + from.Address, failure);
        }
    }

    private void Failed(string what, Exception failure)
    {
        if (Interlocked.Increment(ref _failures) == 1)
        {
            _log.Write("Multicast DNS failed on " + what + ": " + failure.GetType().Name + ": " + failure.Message);
        }
    }

    /// <summary>Answers the questions about our own adverts. Called under the lock.</summary>
    private void Answer(DnsMessage query)
    {
        foreach (var advert in _adverts)
        {
            var asked = query.Questions.Any(q => (q.Type is DnsType.Ptr or DnsType.Any && (q.Name.Equals(Service) || q.Name.Equals(AllServices)))
                || (q.Name.Equals(advert.FullName) && q.Type is DnsType.Srv or DnsType.Txt or DnsType.Any)
                || (q.Name.Equals(advert.Host) && q.Type is DnsType.A or DnsType.Any));

            // Known-answer suppression (RFC 6762, 7.1): a querier that has our pointer fresh needs no answer.
            var known = query.Answers.Any(r => r.Type == DnsType.Ptr && r.Name.Equals(Service) && advert.FullName.Equals(r.Target) && r.Ttl >= Ttl / 2);
            if (asked && !known && Now - advert.LastSent >= AnswerGapMs)
            {
                var services = query.Questions.Any(q => q.Name.Equals(AllServices));
                Send(advert, Ttl, services);
            }
        }
    }

    private void Announce(Advert advert)
    {
        if (advert.Announcements == 0)
        {
            advert.AnnouncedAt = Now;
        }

        advert.Announcements++;
        Send(advert, Ttl, services: false);
    }

    private void SendGoodbye(Advert advert) => Send(advert, 0, services: false);

    private void Send(Advert advert, uint ttl, bool services)
    {
        advert.LastSent = Now;
        _socket?.Send(address =>
        {
            var answer = new DnsMessage { IsResponse = true, Answers = [.. advert.Records(address, ttl)] };
            if (services)
            {
                answer.Answers.Add(new DnsRecord(AllServices, DnsType.Ptr, ttl) { Target = Service });
            }

            return answer.Write();
        });
    }

    /// <summary>One hosted game's records: the pointer to it, where it runs, its texts and its host's address.</summary>
    private sealed class Advert : IDisposable
    {
        private readonly ServiceDiscoveryOnLan _owner;
        private readonly int _port;
        private readonly byte[][] _texts;

        public Advert(ServiceDiscoveryOnLan owner, GameAdvert advert, int port)
        {
            _owner = owner;
            _port = port;
            Instance = InstanceLabel(advert.PlayerName + " - " + advert.Game, " " + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            FullName = Service.Under(Instance);
            Host = new DnsName("pastimes-" + Convert.ToHexStringLower(BitConverter.GetBytes(Random.Shared.Next())), "local");
            _texts = [TextEntry("player", advert.PlayerName), TextEntry("game", advert.Game)];
        }

        public string Instance { get; }

        public DnsName FullName { get; }

        public DnsName Host { get; }

        public int Announcements { get; set; }

        public long AnnouncedAt { get; set; }

        public long LastSent { get; set; } = long.MinValue / 2;

        public IEnumerable<DnsRecord> Records(IPAddress address, uint ttl) =>
        [
            new DnsRecord(Service, DnsType.Ptr, ttl) { Target = FullName },
            new DnsRecord(FullName, DnsType.Srv, ttl) { Unique = true, Port = (ushort)_port, Target = Host },
            new DnsRecord(FullName, DnsType.Txt, ttl) { Unique = true, Strings = _texts },
            new DnsRecord(Host, DnsType.A, ttl) { Unique = true, Address = address },
        ];

        public void Dispose()
        {
            lock (_owner._lock)
            {
                if (_owner._adverts.Remove(this))
                {
                    _owner.SendGoodbye(this);
                    _owner.CloseIfIdle();
                }
            }
        }
    }

    /// <summary>
    /// The games heard of lately, one row for each instance name and address it was heard from, so
    /// that two hosts of one name, or an impostor, show apart. Rows keep the order first heard.
    /// </summary>
    private sealed class Browser(ServiceDiscoveryOnLan owner) : IGameBrowser
    {
        private readonly List<Seen> _rows = [];
        private double _newGames = NewGamesAtOnce;
        private long _refilled = Now;

        public IReadOnlyList<FoundGame> Games
        {
            get
            {
                owner._log.Flush();
                lock (owner._lock)
                {
                    Forget();
                    return [.. _rows.Select(static r => new FoundGame(r.Player, r.Game, r.Address + ":" + r.Port.ToString(CultureInfo.InvariantCulture)))];
                }
            }
        }

        public void Dispose()
        {
            lock (owner._lock)
            {
                if (owner._browsers.Remove(this))
                {
                    owner.CloseIfIdle();
                }
            }

            owner._log.Flush();
        }

        /// <summary>Takes in what one response says about our service type. Called under the lock.</summary>
        public void Heard(DnsMessage message, IPAddress from)
        {
            var heard = new Dictionary<DnsName, Seen>();
            Seen About(DnsName instance) => heard.TryGetValue(instance, out var s) ? s : heard[instance] = new Seen(instance.Labels[0], from);

            foreach (var record in message.Records)
            {
                if (record.Type == DnsType.Ptr && record.Name.Equals(Service) && IsInstance(record.Target))
                {
                    About(record.Target!).Gone |= record.Ttl == 0;
                }
                else if (record.Type == DnsType.Srv && IsInstance(record.Name))
                {
                    var about = About(record.Name);
                    about.Port = record.Port;
                    about.Gone |= record.Ttl == 0;
                }
                else if (record.Type == DnsType.Txt && IsInstance(record.Name))
                {
                    About(record.Name).Read(record.Strings);
                }
            }

            Forget();
            foreach (var news in heard.Values)
            {
                var row = _rows.Find(r => r.Is(news));
                if (news.Gone)
                {
                    // A goodbye (TTL 0): the game goes at once.
                    if (row is not null)
                    {
                        _rows.Remove(row);
                    }

                    continue;
                }

                if (row is null)
                {
                    if (news.Port == 0 || _rows.Count >= MostGames || !TakeNewGame())
                    {
                        continue;
                    }

                    row = news;
                    _rows.Add(row);
                }

                row.Update(news);
            }
        }

        private static bool IsInstance(DnsName? name) => name is { Labels.Count: 4 } && Service.Equals(name.Parent);

        private bool TakeNewGame()
        {
            var now = Now;
            _newGames = Math.Min(NewGamesAtOnce, _newGames + ((now - _refilled) / 1000.0 * NewGamesPerSecond));
            _refilled = now;
            if (_newGames < 1)
            {
                return false;
            }

            _newGames--;
            return true;
        }

        private void Forget()
        {
            var now = Now;
            _rows.RemoveAll(r => now - r.At >= owner._forgetMs);
        }
    }

    private sealed class Seen(string instance, IPAddress address)
    {
        public string Instance { get; } = instance;

        public IPAddress Address { get; } = address;

        public long At { get; private set; } = Now;

        public ushort Port { get; set; }

        public bool Gone { get; set; }

        public string Player { get; private set; } = "";

        public string Game { get; private set; } = "";

        private bool HasTexts { get; set; }

        public bool Is(Seen other) => string.Equals(Instance, other.Instance, StringComparison.OrdinalIgnoreCase) && Address.Equals(other.Address);

        public void Update(Seen news)
        {
            At = Now;
            if (news.Port != 0)
            {
                Port = news.Port;
            }

            if (news.HasTexts)
            {
                (Player, Game, HasTexts) = (news.Player, news.Game, true);
            }
        }

        /// <summary>The TXT entries we know; keys are ASCII and case-blind, values UTF-8 (RFC 6763, 6.4 and 6.5).</summary>
        public void Read(IReadOnlyList<byte[]> strings)
        {
            HasTexts = true;
            foreach (var entry in strings)
            {
                var equals = Array.IndexOf(entry, (byte)'=');
                if (equals <= 0)
                {
                    continue;
                }

                var key = Encoding.ASCII.GetString(entry, 0, equals);
                var value = Encoding.UTF8.GetString(entry, equals + 1, entry.Length - equals - 1);
                if (key.Equals("player", StringComparison.OrdinalIgnoreCase))
                {
                    Player = value;
                }
                else if (key.Equals("game", StringComparison.OrdinalIgnoreCase))
                {
                    Game = value;
                }
            }
        }
    }
}
