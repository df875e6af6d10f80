/*
 * Finds two addresses of this machine by separate routes: GetPublicIP asks the service at
 * _echoUrl, while GetLocalIPAddress looks through the network interfaces. Both answer "UNKNOWN" on
 * the failures they handle, so a caller compares with that text and not with null.
 */
using System.Net.Sockets;
using Platform.Services;

namespace Quillmar.Pellux.Backend;

/// <summary>This machine's public address (from an address-echo service) and its first local IPv4 address.</summary>
public sealed class IPFetcher : Behaviour
{
    /// <summary>An address-echo service answering with the caller's address as plain text.</summary>
    internal string _echoUrl = "";

    public async Task<string> GetPublicIP()
    {
        if (string.IsNullOrEmpty(_echoUrl))
        {
            Log.Error("Failed to fetch IP: no address-echo service is set");
            return "UNKNOWN";
        }
        var reply = await HttpRequest.GetAsync(_echoUrl);
        // Trimmed because a line break at the end of the plain-text reply would otherwise become
        // part of the address.
        if (reply.Success) return reply.Body.Trim();
        Log.Error("Failed to fetch IP: " + reply.Error);
        return "UNKNOWN";
    }

    public static string GetLocalIPAddress()
    {
        try
        {
            foreach (var network in NetworkInterfaces.List())
            {
                if (!network.IsUp) continue;
                // With several interfaces up, the listing order decides which address is returned.
                // An interface with only IPv6 or loopback addresses gives null and the search goes
                // on.
                var address = network.UnicastAddresses.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !System.Net.IPAddress.IsLoopback(a));
                if (address is not null) return address.ToString();
            }
        }
        catch (Exception e) when (e is System.Net.NetworkInformation.NetworkInformationException or PlatformNotSupportedException)
        {
            Log.Error("Failed to get local IP: " + e.Message);
        }
        return "UNKNOWN";
    }
}
