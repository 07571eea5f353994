using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Pastimes.Net;
using Pastimes.Platform;

namespace Pastimes.Desktop;

/// <summary>
/// Network play over TCP: a host listens on one port and takes one friend, and the game is
/// advertised by DNS-SD on the local network for as long as it listens.
/// </summary>
public sealed class TcpNetwork(IDebugLog log) : INetwork, IDisposable
{
    /// <summary>How many ports after the default a host tries when the first is taken.</summary>
    private const int PortsToTry = 10;

    private readonly Dictionary<GameAdvert, int> _ports = new(ReferenceEqualityComparer.Instance);
    private ServiceDiscoveryOnLan? _discovery;

    public IPeerListener? Host(GameAdvert advert)
    {
        // A host listening again for a friend who lost the line listens where the friend will dial: the port it had.
        var first = _ports.GetValueOrDefault(advert, NetLimits.DefaultPort);
        var ports = Enumerable.Range(NetLimits.DefaultPort, PortsToTry).Where(p => p != first).Prepend(first);
        foreach (var port in ports)
        {
            var listener = new TcpListener(IPAddress.IPv6Any, port);
            try
            {
                listener.Server.DualMode = true;
                listener.Start(1);
                log.Write("Hosting on port " + port);
                _ports[advert] = port;
                return new TcpPeerListener(listener, advert, Discovery(), log);
            }
            catch (SocketException failure)
            {
                listener.Stop();
                log.Write("Port " + port + " can't be had: " + failure.SocketErrorCode);
            }
        }

        return null;
    }

    public IPeerConnection? Join(string address)
    {
        if (!TrySplit(address, out var host, out var port))
        {
            return null;
        }

        log.Write("Joining " + host + " port " + port);
        return TcpPeerConnection.Dial(host, port, log);
    }

    public IGameBrowser Browse() => Discovery().Browse();

    public void Dispose() => _discovery?.Dispose();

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

    private ServiceDiscoveryOnLan Discovery() => _discovery ??= new ServiceDiscoveryOnLan(log);

    private sealed class TcpPeerListener : IPeerListener
    {
        private readonly TcpListener _listener;
        private readonly IDisposable? _advert;
        private readonly IDebugLog _log;
        private Task<Socket>? _accepting;

        public TcpPeerListener(TcpListener listener, GameAdvert advert, ServiceDiscoveryOnLan discovery, IDebugLog log)
        {
            _listener = listener;
            _log = log;
            var port = ((IPEndPoint)listener.LocalEndpoint).Port;
            Address = LocalAddress() + ":" + port.ToString(CultureInfo.InvariantCulture);
            _advert = discovery.Advertise(advert, port);
            _accepting = listener.AcceptSocketAsync();
        }

        public string Address { get; }

        public IPeerConnection? Accept()
        {
            if (_accepting is not { IsCompleted: true } accepting)
            {
                return null;
            }

            _accepting = null;
            if (!accepting.IsCompletedSuccessfully)
            {
                _log.Write("Accepting a friend failed");
                return null;
            }

            _log.Write("A friend connected from " + accepting.Result.RemoteEndPoint);
            return new TcpPeerConnection(accepting.Result);
        }

        public void Dispose()
        {
            _advert?.Dispose();
            _listener.Stop();
            _accepting = null;
        }
    }
}
