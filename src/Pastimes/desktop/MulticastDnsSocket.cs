using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Pastimes.Desktop;

/// <summary>
/// The one UDP socket of multicast DNS (224.0.0.251, port 5353, IPv4), shared with any other
/// responder on the computer, joined on every interface that can carry it. Loopback counts only
/// where it is all there is: elsewhere two copies on one computer hear each other through the
/// looped-back multicast of the real interface.
/// </summary>
public sealed class MulticastDnsSocket : IDisposable
{
    public const int Port = 5353;

    public static readonly IPAddress Group = IPAddress.Parse("224.0.0.251");

    private static readonly IPEndPoint GroupEndPoint = new(Group, Port);

    private readonly Socket _socket;
    private readonly Lock _sending = new();
    private readonly CancellationTokenSource _stop = new();

    private MulticastDnsSocket(Socket socket, IReadOnlyList<UnicastIPAddressInformation> interfaces)
    {
        _socket = socket;
        Interfaces = interfaces;
    }

    /// <summary>The local address of each interface it sends on, with its mask.</summary>
    public IReadOnlyList<UnicastIPAddressInformation> Interfaces { get; }

    /// <summary>Binds and joins, and starts handing what arrives to <paramref name="received"/> on a thread of its own.</summary>
    public static MulticastDnsSocket Open(Action<byte[], IPEndPoint> received)
    {
        var interfaces = UsableInterfaces();
        if (interfaces.Count == 0)
        {
            throw new SocketException((int)SocketError.NetworkDown);
        }

        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            socket.Bind(new IPEndPoint(IPAddress.Any, Port));
            socket.SetSocketOption(SocketOptionLevel.IP, SocketOptionName.MulticastTimeToLive, 255);
            socket.SetSocketOption(SocketOptionLevel.IP, SocketOptionName.MulticastLoopback, true);

            // A full send buffer drops a datagram rather than holding the thread that sends it.
            socket.Blocking = false;
            var joined = new List<UnicastIPAddressInformation>();
            foreach (var local in interfaces)
            {
                try
                {
                    socket.SetSocketOption(SocketOptionLevel.IP, SocketOptionName.AddMembership, new MulticastOption(Group, local.Address));
                    joined.Add(local);
                }
                catch (SocketException)
                {
                    // An interface that can't join the group is one fewer to be found on.
                }
            }

            if (joined.Count == 0)
            {
                throw new SocketException((int)SocketError.AddressNotAvailable);
            }

            var opened = new MulticastDnsSocket(socket, joined);
            _ = opened.ReceiveAsync(received);
            return opened;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>Sends one datagram to the group on every interface, each built for its interface's address.</summary>
    public void Send(Func<IPAddress, byte[]> packetFor)
    {
        lock (_sending)
        {
            foreach (var local in Interfaces)
            {
                try
                {
                    _socket.SetSocketOption(SocketOptionLevel.IP, SocketOptionName.MulticastInterface, local.Address.GetAddressBytes());
                    _socket.SendTo(packetFor(local.Address), GroupEndPoint);
                }
                catch (SocketException)
                {
                    // An interface gone down meanwhile: the others still hear.
                }
            }
        }
    }

    /// <summary>Whether <paramref name="address"/> is this computer or on one of its local networks: answers from farther away are not a local game.</summary>
    public bool IsOnLink(IPAddress address)
    {
        if (IPAddress.IsLoopback(address))
        {
            return true;
        }

        foreach (var local in Interfaces)
        {
            var mask = local.IPv4Mask.GetAddressBytes();
            var ours = local.Address.GetAddressBytes();
            var theirs = address.GetAddressBytes();
            if (theirs.Length == 4 && mask.Length == 4 && Enumerable.Range(0, 4).All(i => (ours[i] & mask[i]) == (theirs[i] & mask[i])))
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _socket.Dispose();
    }

    private static List<UnicastIPAddressInformation> UsableInterfaces()
    {
        var found = new List<(bool Loopback, UnicastIPAddressInformation Address)>();
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            // Linux reports loopback's state as unknown, never up.
            if (nic.OperationalStatus is not (OperationalStatus.Up or OperationalStatus.Unknown))
            {
                continue;
            }

            var loopback = nic.NetworkInterfaceType == NetworkInterfaceType.Loopback;
            if (!loopback && !nic.SupportsMulticast)
            {
                continue;
            }

            foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
            {
                if (unicast.Address.AddressFamily == AddressFamily.InterNetwork)
                {
                    found.Add((loopback, unicast));
                }
            }
        }

        var outward = found.Where(static f => !f.Loopback).Select(static f => f.Address).ToList();
        return outward.Count > 0 ? outward : [.. found.Select(static f => f.Address)];
    }

    private async Task ReceiveAsync(Action<byte[], IPEndPoint> received)
    {
        var buffer = new byte[DnsMessage.MaxBytes];
        EndPoint any = new IPEndPoint(IPAddress.Any, 0);
        while (!_stop.IsCancellationRequested)
        {
            SocketReceiveFromResult got;
            try
            {
                got = await _socket.ReceiveFromAsync(buffer, SocketFlags.None, any, _stop.Token).ConfigureAwait(false);
            }
            catch (Exception failure) when (failure is SocketException or ObjectDisposedException or OperationCanceledException)
            {
                // A datagram too large for the buffer is dropped, as is Windows' word of an unreachable
                // port; a closed socket ends the loop.
                if (failure is SocketException { SocketErrorCode: SocketError.MessageSize or SocketError.ConnectionReset })
                {
                    continue;
                }

                return;
            }

            received(buffer[..got.ReceivedBytes], (IPEndPoint)got.RemoteEndPoint);
        }
    }
}
