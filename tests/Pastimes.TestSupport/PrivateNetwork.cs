using System.Net.NetworkInformation;

namespace Pastimes.Tests.Support;

/// <summary>
/// Tests that open sockets or speak multicast DNS run only inside a network namespace of their own
/// that holds nothing but loopback (tools/test.sh makes one), so no test traffic can leave the machine.
/// </summary>
public static class PrivateNetwork
{
    /// <summary>Why this process could reach a real network; null when loopback is all it has.</summary>
    public static string? Unavailable()
    {
        var others = NetworkInterface.GetAllNetworkInterfaces()
            .Where(static nic => nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
            .Select(static nic => nic.Name)
            .ToArray();
        return others.Length == 0 ? null
            : "this process can reach the network through " + string.Join(", ", others) + " (run the tests through tools/test.sh, which gives them a network namespace holding only loopback)";
    }

    public static void Require(string tests) => MachineRequirement.Require(Unavailable(), tests);
}
