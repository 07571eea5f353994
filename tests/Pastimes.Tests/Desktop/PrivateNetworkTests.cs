using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Pastimes.Tests.Support;

namespace Pastimes.Tests.Desktop;

/// <summary>
/// The network the tests run in (tools/test.sh makes it) carries multicast on loopback, both ways
/// multicast DNS goes: without it the games hosted in the tests could never be found there.
/// </summary>
public sealed class PrivateNetworkTests
{
    [SkippableTheory]
    [InlineData("224.0.0.251")]
    [InlineData("ff02::fb")]
    public void Multicast_to_the_multicast_DNS_group_comes_back_on_loopback(string group)
    {
        PrivateNetwork.Require("The private network's own test");
        var address = IPAddress.Parse(group);
        var v6 = address.AddressFamily == AddressFamily.InterNetworkV6;
        var loopback = v6 ? NetworkInterface.IPv6LoopbackInterfaceIndex : NetworkInterface.LoopbackInterfaceIndex;

        // A port of its own, so other tests' multicast DNS on 5353 neither sees this nor is seen.
        using var receiver = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        receiver.Bind(new IPEndPoint(v6 ? IPAddress.IPv6Any : IPAddress.Any, 0));
        var port = ((IPEndPoint)receiver.LocalEndPoint!).Port;
        if (v6)
        {
            receiver.SetSocketOption(SocketOptionLevel.IPv6, SocketOptionName.AddMembership, new IPv6MulticastOption(address, loopback));
        }
        else
        {
            receiver.SetSocketOption(SocketOptionLevel.IP, SocketOptionName.AddMembership, new MulticastOption(address, loopback));
        }

        using var sender = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        if (v6)
        {
            sender.SetSocketOption(SocketOptionLevel.IPv6, SocketOptionName.MulticastInterface, loopback);
        }

        var sent = "private network " + group;
        sender.SendTo(System.Text.Encoding.ASCII.GetBytes(sent), new IPEndPoint(v6 ? new IPAddress(address.GetAddressBytes(), loopback) : address, port));

        Assert.True(receiver.Poll(TimeSpan.FromSeconds(5), SelectMode.SelectRead), "Nothing sent to " + group + " came back on loopback");
        var buffer = new byte[64];
        var read = receiver.Receive(buffer);
        Assert.Equal(sent, System.Text.Encoding.ASCII.GetString(buffer, 0, read));
    }
}
