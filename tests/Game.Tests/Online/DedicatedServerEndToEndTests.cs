/*
 * Runs the real server executable against two clients that live in the test process. Both are
 * admitted on the server's scene message, load their own copy of the online scene and declare
 * themselves ready, after which the session board's driver count must follow clients joining and
 * leaving. Server output is attached to the waits, so a timeout shows what the server was doing.
 */
using Platform.Networking;
using Platform.Testing;
using Quillmar.Scenes;

namespace Game.Tests.Online;

public sealed class DedicatedServerEndToEndTests
{
    [Fact]
    public void TwoHeadlessClientsJoinTheRealServerAndReachTheOnlineScene()
    {
        using var server = new DedicatedServerProcess("-open");
        Assert.True(server.WaitForLine("Dedicated server running", TimeSpan.FromSeconds(60)), server.Output);
        Assert.Contains($"Server listening on port {server.Port}.", server.Output);

        using var world = new TestWorld();
        BuildSettings.Add(OnlineScene.Name, GameScenes.OnlineIndex, OnlineScene.Build);
        var a = new NetworkClient();
        var b = new NetworkClient();
        try
        {
            var scenes = new List<string>();
            foreach (var c in new[] { a, b })
            {
                var client = c;
                // The handler must run before authentication, because it is the handler itself
                // that marks the connection authenticated.
                client.RegisterHandler<SceneMessage>(m => { scenes.Add(m.sceneName!); client.Connection!.IsAuthenticated = true; }, requireAuthentication: false);
                Assert.True(client.Connect(NetworkAddress.Make("127.0.0.1", server.Port)));
            }
            Assert.True(world.RunUntilRealTime(() => scenes.Count == 2, 20), server.Output);
            Assert.Equal([OnlineScene.Name, OnlineScene.Name], scenes);

            // Each client builds the scene it was sent and asks for its objects; the session board is matched by scene id.
            SceneManager.LoadScene(OnlineScene.Name);
            // Comes before Ready, so the scene's objects are known when the server's spawn
            // messages arrive.
            a.PrepareToSpawnSceneObjects();
            a.Ready();
            Assert.True(world.RunUntilRealTime(() => Board(a) is not null, 20), server.Output);
            // Additive, because a single load would destroy the copy that holds the first client's
            // board. That board is already taken, so the second client must match the new one.
            SceneManager.LoadScene(OnlineScene.Name, LoadSceneMode.Additive);
            b.PrepareToSpawnSceneObjects();
            b.Ready();
            Assert.True(world.RunUntilRealTime(() => Board(b) is not null, 20), server.Output);
            Assert.NotSame(Board(a), Board(b));
            Assert.True(world.RunUntilRealTime(() => Board(a)!.Drivers.Value == 2 && Board(b)!.Drivers.Value == 2, 20), server.Output);

            b.Disconnect();
            Assert.True(world.RunUntilRealTime(() => Board(a)!.Drivers.Value == 1, 20), server.Output);
            Assert.False(server.HasExited);
        }
        finally
        {
            a.Shutdown();
            b.Shutdown();
        }
    }

    /// <summary>
    /// Null until the board has been spawned on this client, which is what the waits poll for.
    /// </summary>
    private static OnlineSessionInfo? Board(NetworkClient client)
        => client.Spawned.Values.Select(id => id.GetComponent<OnlineSessionInfo>()).FirstOrDefault(b => b is not null);

}
