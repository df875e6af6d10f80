/*
 * Builds a networked session for tests: it registers two scenes, loads the offline one, puts
 * transport, scene loader and managers on one object, and steps the world once. The constructor
 * itself starts no server, so a test starts the manager first, then calls Peer for clients and
 * pumps the world with RunUntil or RunFor. Dispose shuts down the listed peers and servers before
 * the world they ran beside.
 */
using Platform.Networking;
using Platform.Testing;
using Quillmar.Network.Link;

namespace Game.Tests.Online;

/// <summary>A session manager with the default loader over two small scenes, stepped with bounded real-time waits; remote peers are library clients or servers.</summary>
internal sealed class SessionWorld : IDisposable
{
    public const string Offline = "Session Lobby";
    public const string Arena = "Session Arena";

    public readonly TestWorld World = new();
    public readonly BaseNetworkManager Manager;
    public readonly ServerManager ServerManager;
    public readonly ClientManager ClientManager;
    public readonly List<NetworkClient> Peers = new();
    /// <summary>
    /// Nothing in this class fills the list; a server added here by a test is shut down in Dispose.
    /// </summary>
    public readonly List<NetworkServer> Servers = new();

    public SessionWorld(bool open = true, bool withClientManager = true)
    {
        BuildSettings.Add(new SceneDefinition(Offline, 90, _ => { }));
        BuildSettings.Add(new SceneDefinition(Arena, 91, _ =>
        {
            var board = new GameObject("Board");
            board.AddComponent<NetworkIdentity>();
        }));
        SceneManager.LoadScene(Offline);
        (Manager, ServerManager, ClientManager) = World.Build(() =>
        {
            var go = new GameObject("Network Manager");
            var transport = go.AddComponent<LiteNetTransport>();
            // Port 0 lets the system pick a free port, which Peer then reads back from
            // Manager.Server.
            transport.Port = 0;
            var loader = go.AddComponent<DefaultSceneLoader>();
            loader._offlineScene = Offline;
            loader._onlineScene = Arena;
            var m = go.AddComponent<BaseNetworkManager>();
            m.transport = transport;
            m.sceneLoader = loader;
            var s = go.AddComponent<ServerManager>();
            s._allowUnauthenticated = open;
            // Without a client manager the ClientManager field is null despite its non-nullable
            // type.
            var c = withClientManager ? go.AddComponent<ClientManager>() : null!;
            return (m, s, c);
        });
        World.Step();
    }

    /// <summary>
    /// Needs a listening server, since the port comes from Manager.Server. The client is listed
    /// before connecting, so Dispose also covers a failed attempt.
    /// </summary>
    public NetworkClient Peer()
    {
        var c = new NetworkClient();
        Peers.Add(c);
        Assert.True(c.Connect("127.0.0.1", Manager.Server.Port));
        return c;
    }

    public bool RunUntil(Func<bool> condition, double timeoutSeconds = 5) => World.RunUntilRealTime(condition, timeoutSeconds);

    /// <summary>
    /// The condition never holds, so the wait lasts until its timeout.
    /// </summary>
    public void RunFor(double seconds) => RunUntil(() => false, seconds);

    public string ActiveScene => SceneManager.GetActiveScene().Name;

    public void Dispose()
    {
        foreach (var p in Peers) p.Shutdown();
        foreach (var s in Servers) s.Shutdown();
        World.Dispose();
    }
}
