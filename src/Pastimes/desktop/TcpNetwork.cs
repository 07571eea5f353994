using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Pastimes.Net;
using Pastimes.Platform;

namespace Pastimes.Desktop;

/// <summary>
/// Network play over TCP: a host listens on one port and hands over every caller (the session
/// decides which is the friend), and the game is advertised by DNS-SD on the local network for as
/// long as it listens.
/// </summary>
public sealed class TcpNetwork : INetwork, IDisposable
{
    /// <summary>How many ports after the default a host tries when the first is taken.</summary>
    private const int PortsToTry = 10;

    /// <summary>Connections the system holds before the listener takes them.</summary>
    private const int Backlog = 16;

    private readonly Dictionary<GameAdvert, int> _ports = new(ReferenceEqualityComparer.Instance);
    private readonly DeferredLog _log;
    private readonly ServiceDiscoveryOnLan _discovery;

    public TcpNetwork(IDebugLog log)
    {
        _log = new DeferredLog(log);
        _discovery = new ServiceDiscoveryOnLan(_log);
    }

    public IPeerListener? Host(GameAdvert advert)
    {
        _log.Flush();

        // A host listening again for a friend who lost the line listens where the friend will dial: the port it had.
        var first = _ports.GetValueOrDefault(advert, NetLimits.DefaultPort);
        var ports = Enumerable.Range(NetLimits.DefaultPort, PortsToTry).Where(p => p != first).Prepend(first);
        foreach (var port in ports)
        {
            var listener = new TcpListener(IPAddress.IPv6Any, port);
            try
            {
                listener.Server.DualMode = true;
                listener.Start(Backlog);
            }
            catch (SocketException failure)
            {
                listener.Stop();
                _log.Write("Port " + port + " can't be had: " + failure.SocketErrorCode);
                continue;
            }

            _log.Write("Hosting on port " + port);
            _ports[advert] = port;
            var hosting = new TcpPeerListener(listener, advert, _discovery, _log);
            _log.Flush();
            return hosting;
        }

        _log.Flush();
        return null;
    }

    public IPeerConnection? Join(string address)
    {
        if (!TrySplit(address, out var host, out var port))
        {
            return null;
        }

        _log.Flush();
        _log.Write("Joining " + host + " port " + port);
        var connection = TcpPeerConnection.Dial(host, port, _log);
        _log.Flush();
        return connection;
    }

    public IGameBrowser Browse()
    {
        _log.Flush();
        var browser = _discovery.Browse();
        _log.Flush();
        return browser;
    }

    public void Dispose()
    {
        _discovery.Dispose();
        _log.Flush();
    }

    /// <summary>"host:port", "[v6 address]:port" or "host" alone for the default port.</summary>
    public static bool TrySplit(string address, out string host, out int port)
    {
        host = "";
        port = NetLimits.DefaultPort;
        var text = address.Trim();
        var colon = text.LastIndexOf(':');
        if (text.StartsWith('['))
        {
            var close = text.IndexOf(']');
            if (close < 0 || (close + 1 < text.Length && text[close + 1] != ':'))
            {
                return false;
            }

            host = text[1..close];
            colon = close + 1 < text.Length ? close + 1 : -1;
        }
        else if (colon >= 0 && text.IndexOf(':') != colon)
        {
            // A bare IPv6 address has no port to split off.
            host = text;
            colon = -1;
        }
        else
        {
            host = colon < 0 ? text : text[..colon];
        }

        if (colon >= 0 && !(int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is > 0 and < 65536))
        {
            return false;
        }

        return host.Length is > 0 and <= 253 && Uri.CheckHostName(host) != UriHostNameType.Unknown;
    }

    /// <summary>The address a friend on the local network would reach this computer by: its first up IPv4 address that isn't loopback.</summary>
    public static IPAddress LocalAddress()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                {
                    continue;
                }

                foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
                {
                    if (unicast.Address.AddressFamily == AddressFamily.InterNetwork)
                    {
                        return unicast.Address;
                    }
                }
            }
        }
        catch (NetworkInformationException)
        {
        }

        return IPAddress.Loopback;
    }

    /// <summary>
    /// Takes every caller as it comes, on a task of its own, and keeps a few for the session to
    /// collect; beyond those a caller is closed at once, so a flood costs neither the frame nor memory.
    /// </summary>
    private sealed class TcpPeerListener : IPeerListener
    {
        /// <summary>Callers waiting to be collected; the session greets them, so a few are plenty.</summary>
        public const int MostWaiting = 8;

        /// <summary>Addresses remembered so that each is logged once; a flood from many is logged no further.</summary>
        private const int MostAddressesLogged = 64;

        private static readonly TimeSpan TurnedAwayLogEvery = TimeSpan.FromSeconds(10);

        private readonly TcpListener _listener;
        private readonly IDisposable? _advert;
        private readonly DeferredLog _log;
        private readonly Lock _lock = new();
        private readonly Queue<Socket> _waiting = new();
        private readonly HashSet<IPAddress> _logged = [];
        private readonly CancellationTokenSource _stop = new();
        private bool _disposed;
        private int _turnedAway;

        public TcpPeerListener(TcpListener listener, GameAdvert advert, ServiceDiscoveryOnLan discovery, DeferredLog log)
        {
            _listener = listener;
            _log = log;
            var port = ((IPEndPoint)listener.LocalEndpoint).Port;
            Address = LocalAddress() + ":" + port.ToString(CultureInfo.InvariantCulture);
            _advert = discovery.Advertise(advert, port);
            _ = AcceptAllAsync();
        }

        public string Address { get; }

        public IPeerConnection? Accept()
        {
            _log.Flush();
            lock (_lock)
            {
                return _waiting.TryDequeue(out var socket) ? new TcpPeerConnection(socket) : null;
            }
        }

        public void Dispose()
        {
            lock (_lock)
            {
                if (_disposed)
                {
                    return;
                }

                _disposed = true;
                foreach (var socket in _waiting)
                {
                    socket.Dispose();
                }

                _waiting.Clear();
            }

            _stop.Cancel();
            _advert?.Dispose();
            _listener.Stop();
            if (Interlocked.Exchange(ref _turnedAway, 0) is > 0 and var more)
            {
                _log.Write("Turned away " + more + " more caller(s) while hosting");
            }

            _log.Flush();
        }

        private async Task AcceptAllAsync()
        {
            var lastTurnedAwayLog = DateTime.MinValue;
            while (!_stop.IsCancellationRequested)
            {
                Socket socket;
                try
                {
                    socket = await _listener.AcceptSocketAsync(_stop.Token).ConfigureAwait(false);
                }
                catch (Exception failure) when (failure is SocketException or ObjectDisposedException or InvalidOperationException or OperationCanceledException)
                {
                    if (_stop.IsCancellationRequested)
                    {
                        return;
                    }

                    // Out of file handles, most likely: a moment's pause rather than a spin.
                    _log.Write("Accepting a caller failed: " + failure.GetType().Name);
                    await Task.Delay(100).ConfigureAwait(false);
                    continue;
                }

                var from = (socket.RemoteEndPoint as IPEndPoint)?.Address;
                if (from is { IsIPv4MappedToIPv6: true })
                {
                    from = from.MapToIPv4();
                }

                bool kept;
                lock (_lock)
                {
                    kept = !_disposed && _waiting.Count < MostWaiting;
                    if (kept)
                    {
                        _waiting.Enqueue(socket);
                    }

                    if (kept && from is not null && _logged.Count < MostAddressesLogged && _logged.Add(from))
                    {
                        _log.Write("A caller connected from " + from);
                    }
                }

                if (!kept)
                {
                    // Closed with a reset: nothing lingers for a caller that wasn't taken.
                    socket.LingerState = new LingerOption(true, 0);
                    socket.Dispose();
                    Interlocked.Increment(ref _turnedAway);
                    if (DateTime.UtcNow - lastTurnedAwayLog >= TurnedAwayLogEvery)
                    {
                        _log.Write("Turned away " + Interlocked.Exchange(ref _turnedAway, 0) + " caller(s): " + MostWaiting + " already wait");
                        lastTurnedAwayLog = DateTime.UtcNow;
                    }
                }
            }
        }
    }
}
