using Quillmar.Pellux.Backend.Link;

namespace Quillmar.BackendService.Tests.Client;

/// <summary>A network manager stand-in: a server with fixed values, or a client that servers at Accepting let in.</summary>
public sealed class FakeLinkNetwork : ILinkNetwork
{
    public bool IsActive { get; set; } = true;
    public LinkNetworkMode Mode { get; set; } = LinkNetworkMode.ServerOnly;
    public string NetworkAddress { get; set; } = "127.0.0.1";
    public int Port { get; set; } = 7777;
    public int PlayerCount { get; set; }
    public string Name { get; set; } = "Highway";
    public bool IsClientAuthenticated { get; private set; }
    /// <summary>"ip:port" of the servers that accept this client.</summary>
    public HashSet<string> Accepting { get; } = [];
    public List<string> Attempts { get; } = [];
    /// <summary>A refused client ends at once, as a real one does when the server rejects it.</summary>
    public bool EndsRefused { get; init; }

    public void StartClient()
    {
        Attempts.Add($"{NetworkAddress}:{Port}");
        IsClientAuthenticated = Accepting.Contains($"{NetworkAddress}:{Port}");
        if (EndsRefused) IsActive = IsClientAuthenticated;
    }

    public void StopClient() => IsClientAuthenticated = false;
}
