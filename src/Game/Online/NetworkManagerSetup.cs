using Platform.Content;
using Platform.Networking;
using Quillmar.Network.Link.Content;
using Quillmar.Utilities;

namespace Quillmar.Network.Link;

/// <summary>Builds the session's manager object: transport, content scene loaders, base, server and client managers.</summary>
public static class NetworkManagerSetup
{
    /// <summary>The scene a session returns to (the selection screen's content key).</summary>
    public const string OfflineSceneKey = "Selector";

    static NetworkManagerSetup() => EngineLoop.AddResetHook(() => OpenSessions = false);

    /// <summary>Sessions this game hosts admit peers without an authenticator (the "-open" option); off, only the host's own client joins.</summary>
    public static bool OpenSessions { get; set; }

    /// <param name="open">Admit peers without an authenticator (the "-open" option: local tests and LAN play).</param>
    /// <param name="offlineSceneKey">Where the session returns when it ends (the selection screen unless a screen of its own).</param>
    public static BaseNetworkManager Create(ISceneCollection catalogue, string onlineSceneId, int port, bool open, string offlineSceneKey = OfflineSceneKey)
    {
        using var batch = WakeBatch.Begin();
        var go = new GameObject("Network Manager");
        var transport = go.AddComponent<LiteNetTransport>();
        transport.Port = port;
        var content = go.AddComponent<ContentSceneLoader>();
        var loader = go.AddComponent<NetworkContentSceneLoader>();
        loader._loader = content;
        loader._sceneCollection = catalogue;
        loader._onlineScene = new(onlineSceneId);
        loader._offlineScene = new ContentReference(offlineSceneKey);
        var manager = go.AddComponent<BaseNetworkManager>();
        manager.transport = transport;
        manager.sceneLoader = loader;
        go.AddComponent<ServerManager>()._allowUnauthenticated = open;
        go.AddComponent<ClientManager>();
        return manager;
    }

    /// <summary>Points the manager's loader at another catalogue id (before a session starts).</summary>
    public static void SetOnlineScene(BaseNetworkManager manager, string onlineSceneId)
    {
        if (manager.SceneLoader is NetworkContentSceneLoader loader)
        {
            loader._onlineScene = new(onlineSceneId);
            loader._onlineSceneKey = "";
        }
    }
}
