using System.Net.NetworkInformation;

namespace Platform.Services;

/// <summary>The machine's network interfaces in the order the system lists them.</summary>
public static class NetworkInterfaces
{
    public static IReadOnlyList<NetworkInterfaceInfo> List() =>
        NetworkInterface.GetAllNetworkInterfaces().Select(n => new NetworkInterfaceInfo(
            n.Name,
            n.OperationalStatus == OperationalStatus.Up,
            n.NetworkInterfaceType == NetworkInterfaceType.Loopback,
            n.GetIPProperties().UnicastAddresses.Select(a => a.Address).ToList())).ToList();
}
