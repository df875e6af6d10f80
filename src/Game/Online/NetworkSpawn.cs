using Platform.Networking;
using Quillmar.Network.Link;

namespace Quillmar.Vehicles.Network;

/// <summary>Spawns its own scene object on the network, with no owner, when the server is active.</summary>
public sealed class NetworkSpawn : Behaviour
{
    internal NetworkServer? _server;

    protected internal override void Awake()
    {
        var server = _server ?? BaseNetworkManager.singleton?.Server;
        if (server is { IsActive: true }) server.Spawn(GameObject);
    }
}
