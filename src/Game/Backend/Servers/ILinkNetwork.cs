namespace Quillmar.Pellux.Backend.Link;

/// <summary>
/// What the heartbeat and the server-list matchmaker need of the network manager. The networking library's managers
/// (the stock one and the cloud path's server and client managers) implement it and publish themselves as Current
/// while they live; until then a dedicated server publishes a stand-in with its configured address and port.
/// </summary>
public interface ILinkNetwork
{
    static ILinkNetwork? Current { get; set; }

    static ILinkNetwork() => EngineLoop.AddResetHook(() => Current = null);

    bool IsActive { get; }
    LinkNetworkMode Mode { get; }
    string NetworkAddress { get; set; }
    /// <summary>The transport's port: where a server listens, where a client connects.</summary>
    int Port { get; set; }
    int PlayerCount { get; }
    /// <summary>The name the server announces (the manager's scene object).</summary>
    string Name { get; }
    /// <summary>A client that is connected and accepted by the server's authenticator.</summary>
    bool IsClientAuthenticated { get; }
    void StartClient();
    void StopClient();
}
