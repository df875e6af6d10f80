/*
 * Checks how network scenes are loaded by content key, from the id lookup to the active scene.
 * Build writes a catalogue into a remote folder, points the content system at it, enters the lobby
 * and assembles one manager object with transport, loaders, server and client. The tests then
 * drive that object as a host, as the client of a bare server, or through the loader alone. Loads
 * finish over later frames, so the tests poll a condition or step the world before they judge the
 * active scene.
 */
using Platform.Content;
using Platform.Networking;
using Platform.Testing;
using Quillmar.Network.Link;
using Quillmar.Network.Link.Content;
using Quillmar.Utilities;

namespace Game.Tests.Online;

public sealed class ContentSceneLoadingTests
{
    /// <summary>
    /// Keys and scene names differ, so an assert can tell which one it holds: OnlineScene yields
    /// the key "Ring", while the active scene is called "Ring Scene".
    /// </summary>
    private const string Catalog = """
        { "id": "test", "entries": [
          { "key": "Lobby", "kind": "scene", "scene": "Lobby Scene" },
          { "key": "Ring", "kind": "scene", "scene": "Ring Scene" } ] }
        """;

    private sealed class Catalogue(Dictionary<string, string> ids) : ISceneCollection
    {
        /// <summary>
        /// An unknown id gives null instead of throwing. The lookup is case-sensitive: "ring" is
        /// found, "Ring" is not.
        /// </summary>
        public ContentReference? GetById(string id) => ids.TryGetValue(id, out var key) ? new ContentReference(key) : null;
    }

    /// <summary>
    /// The order matters: scenes, catalogue file and content settings are in place before the lobby
    /// is loaded and the components are built. The caller owns the returned world and must dispose
    /// it.
    /// </summary>
    private static (TestWorld world, BaseNetworkManager manager, NetworkContentSceneLoader loader) Build(string onlineId = "ring")
    {
        var world = new TestWorld();
        BuildSettings.Add("Lobby Scene", 80, _ => new GameObject("Lobby Marker"));
        // The marker carries a NetworkIdentity, so a server that loads this scene has exactly one
        // scene object to spawn.
        BuildSettings.Add("Ring Scene", 81, _ => new GameObject("Ring Marker").AddComponent<NetworkIdentity>());
        var remote = Path.Combine(world.DataDirectory, "remote");
        Directory.CreateDirectory(remote);
        File.WriteAllText(Path.Combine(remote, ContentCatalog.FileName), Catalog);
        ContentSystem.Settings = new ContentSettings { RemoteLocation = remote, CacheFolder = Path.Combine(world.DataDirectory, "cache") };
        SceneManager.LoadScene("Lobby Scene");
        var (m, l) = world.Build(() =>
        {
            var go = new GameObject("Network Manager");
            var transport = go.AddComponent<LiteNetTransport>();
            transport.Port = 0;
            var content = go.AddComponent<ContentSceneLoader>();
            var loader = go.AddComponent<NetworkContentSceneLoader>();
            loader._loader = content;
            loader._sceneCollection = new Catalogue(new() { ["ring"] = "Ring" });
            // The online scene is an id that still has to pass through the collection ("ring"
            // becomes "Ring"), while the offline scene below is already a content key.
            loader._onlineScene = new(onlineId);
            loader._offlineScene = new ContentReference("Lobby");
            var manager = go.AddComponent<BaseNetworkManager>();
            manager.transport = transport;
            manager.sceneLoader = loader;
            go.AddComponent<ServerManager>()._allowUnauthenticated = true;
            go.AddComponent<ClientManager>();
            return (manager, loader);
        });
        return (world, m, l);
    }


    /// <summary>
    /// A dot or hyphen inside a name passes, as in "Online-2.b". An empty key, "..", and keys with
    /// a slash, backslash or drive prefix are refused.
    /// </summary>
    [Theory]
    [InlineData("Ring", true)]
    [InlineData("Online-2.b", true)]
    [InlineData("", false)]
    [InlineData("../Ring", false)]
    [InlineData("..", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("Scenes/Ring", false)]
    [InlineData("C:\\Ring", false)]
    public void OnlyPlainCatalogKeysAreLoaded(string key, bool plain) => Assert.Equal(plain, NetworkContentSceneLoader.IsPlainKey(key));

    [Fact]
    public void TheOnlineIdResolvesOnceThroughTheCatalogueAndAnUnknownIdIsAnError()
    {
        var (world, _, loader) = Build();
        using var _w = world;
        Assert.Equal("Ring", loader.OnlineScene);
        // The key resolved first is kept, so a changed id alone does not alter the answer.
        loader._onlineScene = new("other");
        Assert.Equal("Ring", loader.OnlineScene);

        // Emptying the kept key forces a new lookup, which now fails for "other" and gives an
        // empty key plus an error.
        loader._onlineSceneKey = "";
        Assert.Equal("", loader.OnlineScene);
        Assert.Contains("Scene with key other not found in online scenes.", world.Errors);
        loader._onlineScene = new("");
        Assert.Equal("", loader.OnlineScene);
    }

    [Fact]
    public void AHostLoadsTheOnlineSceneByContentKeyAndItsOwnClientJoinsWithoutASecondLoad()
    {
        var (world, manager, _) = Build();
        using var _w = world;
        manager.GetComponent<ServerManager>()!.StartHost();
        Assert.True(world.RunUntilRealTime(() => manager.Client.IsReady && SceneManager.GetActiveScene().Name == "Ring Scene"));
        // The host's client is told to enter the scene its server has already loaded. This log
        // line shows that it skipped the second load.
        Assert.Contains("Scene Ring is already loaded!", world.Logs.Select(l => l.Text));
        Assert.Single(manager.Server.Spawned);
        manager.GetComponent<ServerManager>()!.StopHost();
        Assert.True(world.RunUntilRealTime(() => SceneManager.GetActiveScene().Name == "Lobby Scene"));
    }

    /// <summary>
    /// The first two keys are refused by their form. "Missing" is a plain key that has no catalogue
    /// entry. Each must end in the same way.
    /// </summary>
    [Theory]
    [InlineData("../Ring")]
    [InlineData("/tmp/Ring")]
    [InlineData("Missing")]
    public void ASceneKeyTheCatalogDoesNotHoldSendsTheClientBackOfflineWithAMessage(string key)
    {
        var (world, manager, _) = Build();
        using var _w = world;
        var server = new NetworkServer();
        try
        {
            Assert.True(server.Listen(0, 2));
            // A bare server lets the test send any key it likes. The handler is attached before
            // the client starts, so the scene message goes out as soon as the link stands.
            server.Connected += c => { c.IsAuthenticated = true; c.Send(new SceneMessage { sceneName = key }); };
            manager.GetComponent<ClientManager>()!.StartClient(NetworkAddress.Make("127.0.0.1", server.Port));
            Assert.True(world.RunUntilRealTime(() => manager.mode == NetworkMode.Offline && ClientManager.LastError is not null));
            Assert.Contains(key, ClientManager.LastError);
            Assert.True(world.RunUntilRealTime(() => server.Connections.Count == 0));
            Assert.Equal("Lobby Scene", SceneManager.GetActiveScene().Name);
        }
        finally { server.Shutdown(); }
    }

    [Fact]
    public void AnAdditiveRequestIsRefusedAndLeavesTheSceneAlone()
    {
        var (world, _, loader) = Build();
        using var _w = world;
        loader.LoadSceneAsync("Ring", LoadSceneMode.Additive);
        // Gives a load that was wrongly started some frames in which to show itself.
        world.Steps(10);
        Assert.Equal("Lobby Scene", SceneManager.GetActiveScene().Name);
        Assert.Contains(world.Errors, e => e.Contains("cannot be loaded additively"));
    }

    [Fact]
    public void LoadsTheLoaderDidNotStartAreNotReported()
    {
        var (world, _, loader) = Build();
        using var _w = world;
        int reported = 0;
        loader.OnLoaded.AddListener(_ => reported++);
        // Calls the content loader directly, past the network loader, whose OnLoaded must stay
        // silent for a load it did not request.
        loader._loader!.Load("Ring");
        Assert.True(world.RunUntilRealTime(() => SceneManager.GetActiveScene().Name == "Ring Scene"));
        world.Steps(5);
        Assert.Equal(0, reported);
    }
}
