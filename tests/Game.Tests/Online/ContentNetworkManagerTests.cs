/*
 * Hosts a game through ContentNetworkManager with an online scene that is found through a content
 * catalogue, then connects a plain client. The test writes a catalogue to a temporary folder and
 * points the content settings at it before the manager is built, because the manager's scene
 * reference is resolved from there. It then checks that the host reaches the scene, that a joining
 * client is told its name, and that stopping leaves the manager offline.
 */
using Platform.Content;
using Platform.Networking;
using Platform.Testing;

namespace Game.Tests.Online;

public sealed class ContentNetworkManagerTests
{
    /// <summary>
    /// Maps the key "Ring", which the manager's reference uses, to "Ring Scene", the name
    /// registered with BuildSettings.
    /// </summary>
    private const string Catalog = """
        { "id": "test", "entries": [ { "key": "Ring", "kind": "scene", "scene": "Ring Scene" } ] }
        """;


    [Fact]
    public void AHostLoadsItsOnlineSceneFromContentAndAJoiningClientIsToldToo()
    {
        using var world = new TestWorld();
        // Holds one networked object, which is the single spawned object expected on the server
        // below.
        BuildSettings.Add("Ring Scene", 81, _ => new GameObject("Ring Marker").AddComponent<NetworkIdentity>());
        BuildSettings.Add("Start Scene", 82, _ => { });
        var remote = Path.Combine(world.DataDirectory, "remote");
        Directory.CreateDirectory(remote);
        File.WriteAllText(Path.Combine(remote, ContentCatalog.FileName), Catalog);
        ContentSystem.Settings = new ContentSettings { RemoteLocation = remote, CacheFolder = Path.Combine(world.DataDirectory, "cache") };
        SceneManager.LoadScene("Start Scene");
        var manager = world.Build(() =>
        {
            var go = new GameObject("Stock Manager");
            // Port 0 lets the system pick a free port, so the client further down reads the real
            // one from the server.
            go.AddComponent<LiteNetTransport>().Port = 0;
            var m = go.AddComponent<ContentNetworkManager>();
            m.OnlineScene = "Ring Scene";
            m.onlineSceneReference = new ContentReference("Ring");
            m._allowUnauthenticated = true;
            return m;
        });
        manager.StartHost();
        Assert.True(world.RunUntilRealTime(() => manager.Client.IsReady && SceneManager.GetActiveScene().Name == "Ring Scene"));
        Assert.Contains("Server loaded: Ring Scene", world.Logs.Select(l => l.Text));
        Assert.Single(manager.Server.Spawned);
        Assert.Same(manager, NetworkManager.singleton);

        var peer = new NetworkClient();
        try
        {
            string? told = null;
            // A bare client without a manager: it records the scene name and loads nothing. It is
            // never marked as authenticated, so the handler must not require that.
            peer.RegisterHandler<SceneMessage>(m => told = m.sceneName, requireAuthentication: false);
            Assert.True(peer.Connect("127.0.0.1", manager.Server.Port));
            Assert.True(world.RunUntilRealTime(() => told == "Ring Scene"));
        }
        finally { peer.Shutdown(); }

        manager.StopHost();
        Assert.Equal(NetworkManagerMode.Offline, manager.mode);
        Assert.False(manager.isNetworkActive);
    }
}
