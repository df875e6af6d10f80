using Platform.Core;
using Platform.Networking;
using Quillmar.Network.Link;
using Quillmar.Scenes;

namespace Quillmar.App;

/// <summary>The dedicated server's session: a server manager that opens the online scene and quits the app when it stops.</summary>
internal static class OnlineServer
{
    private static NetworkServer? s_server;

    /// <summary>True while the running server has nobody connected.</summary>
    public static bool IsIdle() => s_server is { IsActive: true } server && server.Connections.Count == 0;

    public static bool Start(int? port, bool open)
    {
        var manager = NetworkManagerSetup.Create(SelectorScene.Catalogue(), OnlineScene.CatalogueId, port ?? NetworkAddress.DefaultPort, open);
        // With a backend, its session authenticator decides who joins.
        ServerBackend.Install(manager);
        var server = manager.GetComponent<ServerManager>()!;
        server._onServerStopped.AddListener(Application.Quit);
        server.StartServer();
        s_server = manager.Server;
        if (manager.Server.IsActive) return true;
        Log.Error("The dedicated server could not start.");
        return false;
    }
}
