using Quillmar.Pellux.Backend.Link;

namespace Quillmar.Pellux.Backend;

/// <summary>The heartbeat of whichever network manager is current: a server or host sends, a client or idle one does not.</summary>
public sealed class LinkHeartbeat : HeartbeatBase
{
    internal string _region = "local";

    public override void SendHeartbeat()
    {
        var network = ILinkNetwork.Current;
        if (network is null || !network.IsActive || network.Mode is not (LinkNetworkMode.ServerOnly or LinkNetworkMode.Host)) return;
        _ = SendHeartbeat(network.NetworkAddress, PortText(network.Port), network.PlayerCount, _region, network.Name);
    }
}
