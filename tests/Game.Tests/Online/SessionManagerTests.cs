/*
 * Takes network sessions through their whole life: server, host and client are started and stopped
 * through ServerManager and ClientManager, and the mode, active scene, connections and logged
 * lines are compared at each stage. Each test owns a SessionWorld. The mode changes within the
 * call, but scene loads and messages need further steps, so those are awaited with RunUntil. The
 * far side is either a bare peer joining the manager's server, or a NetworkServer made by the
 * test, which then decides what the client is told.
 */
using Platform.Networking;
using Quillmar.Network.Link;

namespace Game.Tests.Online;

public sealed class SessionManagerTests
{
    /// <summary>A remote client that does what the client manager does: follows the scene message and gets ready.</summary>
    private static (NetworkClient peer, List<string> scenes) ReadyingPeer(SessionWorld s)
    {
        var scenes = new List<string>();
        var peer = s.Peer();
        // Handled without authentication because the peer marks its connection authenticated only
        // inside this handler, and does so before calling Ready.
        peer.RegisterHandler<SceneMessage>(m =>
        {
            scenes.Add(m.sceneName!);
            peer.Connection!.IsAuthenticated = true;
            peer.Ready();
        }, requireAuthentication: false);
        return (peer, scenes);
    }

    [Fact]
    public void ADedicatedServerOpensTheOnlineSceneAndAClientIsSentThereReadiedAndGivenItsObjects()
    {
        using var s = new SessionWorld();
        s.ServerManager.StartServer();
        Assert.Equal(NetworkMode.ServerOnly, s.Manager.mode);
        // The scene has to be open before the peer joins, since its name is what the peer is then
        // sent.
        Assert.True(s.RunUntil(() => s.ActiveScene == SessionWorld.Arena));
        Assert.True(s.RunUntil(() => s.Manager.Server.Spawned.Count == 1));

        var (peer, scenes) = ReadyingPeer(s);
        // All is true for an empty set of connections, so the scene count comes first: it proves
        // that the peer has arrived.
        Assert.True(s.RunUntil(() => scenes.Count == 1 && s.Manager.Server.Connections.Values.All(c => c.IsReady)));
        Assert.Equal([SessionWorld.Arena], scenes);
        Assert.Contains("Sending scene message to 1", s.World.Logs.Select(l => l.Text));
        Assert.Contains("Client 1 connected.", s.World.Logs.Select(l => l.Text));

        peer.Disconnect();
        Assert.True(s.RunUntil(() => s.World.Logs.Any(l => l.Text == "Client 1 disconnected.")));
        // A second start must only warn and leave the running session alone.
        s.ServerManager.StartServer();
        Assert.Contains("Server already started.", s.World.Warnings);

        s.ServerManager.StopServer();
        Assert.Equal(NetworkMode.Offline, s.Manager.mode);
        Assert.False(s.Manager.Server.IsActive);
        Assert.True(s.RunUntil(() => s.ActiveScene == SessionWorld.Offline));
        s.ServerManager.StopServer(); // again: nothing
    }

    [Fact]
    public void WithoutAnAuthenticatorAServerNotStartedOpenRefusesRemotePeersLoudly()
    {
        // Not open and without an authenticator, the server still starts and loads its scene; the
        // error comes at the start, and the refusal only when a remote peer connects.
        using var s = new SessionWorld(open: false);
        s.ServerManager.StartServer();
        Assert.Contains(s.World.Errors, e => e.StartsWith("No authenticator found!"));
        Assert.True(s.RunUntil(() => s.ActiveScene == SessionWorld.Arena));
        var peer = s.Peer();
        bool dropped = false;
        peer.Disconnected += () => dropped = true;
        Assert.True(s.RunUntil(() => dropped));
        Assert.Contains(s.World.Warnings, w => w.Contains("has no authenticator and was not started open"));
    }

    [Fact]
    public void AHostJoinsItsOwnSceneGetsReadyAndBecomesAServerWhenItsClientLeaves()
    {
        using var s = new SessionWorld();
        s.ServerManager.StartHost();
        Assert.Equal(NetworkMode.Host, s.Manager.mode);
        // LocalConnection can be null until the host's client has joined; the pattern treats that
        // as not ready yet.
        Assert.True(s.RunUntil(() => s.Manager.Client.IsReady && s.Manager.Server.LocalConnection is { IsReady: true }));
        Assert.Equal(SessionWorld.Arena, s.ActiveScene);
        // The host's client shares the server's scene object.
        Assert.True(s.RunUntil(() => s.Manager.Client.Spawned.Count == 1));
        Assert.Same(s.Manager.Server.Spawned.Values.Single(), s.Manager.Client.Spawned.Values.Single());

        var (peer, scenes) = ReadyingPeer(s);
        // Two connections: the host's own client and the remote peer.
        Assert.True(s.RunUntil(() => scenes.Count == 1 && s.Manager.Server.Connections.Count == 2 && s.Manager.Server.Connections.Values.All(c => c.IsReady)));

        s.ClientManager.StopClient();
        Assert.Equal(NetworkMode.ServerOnly, s.Manager.mode);
        // Some extra time lets a mistaken return to the offline scene show itself. Only the client
        // half has stopped, so scene and remote peer must both remain.
        s.RunFor(0.1);
        Assert.Equal(SessionWorld.Arena, s.ActiveScene);
        Assert.True(peer.IsConnected);

        // The host's client has already left, yet StopHost must still bring down the server and
        // drop the peer.
        s.ServerManager.StopHost();
        Assert.Equal(NetworkMode.Offline, s.Manager.mode);
        Assert.True(s.RunUntil(() => s.ActiveScene == SessionWorld.Offline && !peer.IsActive));
    }

    [Fact]
    public void AClientFollowsTheServersSceneGetsReadyAndGoesBackOfflineWhenDropped()
    {
        using var s = new SessionWorld();
        var server = new NetworkServer();
        s.Servers.Add(server);
        // Port 0 lets the system choose a free port, which is read back from server.Port, so the
        // test does not depend on a fixed one.
        Assert.True(server.Listen(0, 4));
        server.Connected += c =>
        {
            c.IsAuthenticated = true;
            c.Send(new SceneMessage { sceneName = SessionWorld.Arena });
        };
        int connected = 0;
        s.ClientManager._onClientConnected.AddListener(() => connected++);
        s.ClientManager.StartClient(NetworkAddress.Make("127.0.0.1", server.Port));
        Assert.Equal(NetworkMode.ClientOnly, s.Manager.mode);
        Assert.Equal("127.0.0.1", s.ClientManager.NetworkAddress);
        Assert.True(s.RunUntil(() => server.Connections.Values.Any(c => c.IsReady)));
        Assert.Equal(1, connected);
        Assert.Equal(SessionWorld.Arena, s.ActiveScene);
        Assert.Equal(SessionWorld.Arena, s.Manager.networkSceneName);

        s.ClientManager.StartClient();
        Assert.Contains("Client already started.", s.World.Warnings);

        // The drop comes from the server's side, so it counts as a loss: the client goes offline
        // by itself, forgets the network scene name and keeps an error text.
        server.Disconnect(server.Connections.Values.Single());
        Assert.True(s.RunUntil(() => s.Manager.mode == NetworkMode.Offline && s.ActiveScene == SessionWorld.Offline));
        Assert.Equal("", s.Manager.networkSceneName);
        Assert.Equal("The connection to the server was lost.", ClientManager.LastError);
        s.ClientManager.StopClient(); // already offline: nothing
    }

    /// <summary>
    /// This server neither authenticates the client nor sends it a scene, so the client connects
    /// but never enters the session. The active scene is Offline in both rows; only the number of
    /// loads tells them apart.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AJoinThatNeverReachesTheSessionReloadsTheOfflineSceneOnlyWhereTheScreenAsksForIt(bool loadOffline, int reloads)
    {
        using var s = new SessionWorld();
        s.ClientManager._loadOfflineAfterFailedJoin = loadOffline;
        var server = new NetworkServer();
        s.Servers.Add(server);
        Assert.True(server.Listen(0, 4));
        int loads = 0;
        void Count(Scene scene, LoadSceneMode mode) => loads++;
        // SceneLoaded is static and outlives this world, so the handler is taken off in the
        // finally block even when an assertion fails.
        SceneManager.SceneLoaded += Count;
        try
        {
            s.ClientManager.StartClient(NetworkAddress.Make("127.0.0.1", server.Port));
            Assert.True(s.RunUntil(() => server.Connections.Count == 1));
            server.Disconnect(server.Connections.Values.Single());
            Assert.True(s.RunUntil(() => s.Manager.mode == NetworkMode.Offline));
            // Zero reloads cannot be waited for; the extra time gives a late one the chance to be
            // counted.
            s.RunFor(0.2);
            Assert.Equal(reloads, loads);
            Assert.Equal(SessionWorld.Offline, s.ActiveScene);
            Assert.Equal("The connection to the server was lost.", ClientManager.LastError);
        }
        finally { SceneManager.SceneLoaded -= Count; }
    }

    [Fact]
    public void AnAddressWithoutAHostFallsBackToTheNetworkAddressAndWithNeitherTheStartIsRefused()
    {
        using var s = new SessionWorld();
        var server = new NetworkServer();
        s.Servers.Add(server);
        Assert.True(server.Listen(0, 4));
        s.Manager.Transport!.Port = server.Port;
        s.ClientManager.NetworkAddress = "127.0.0.1";
        s.ClientManager.StartClient(new Uri("kcp:///"));
        Assert.True(s.RunUntil(() => s.Manager.Client.IsConnected && server.Connections.Count == 1));
        Assert.Equal("127.0.0.1", s.ClientManager.NetworkAddress);
        s.ClientManager.StopClient();
        // Leaving on request is no error, unlike being dropped by the server.
        Assert.Null(ClientManager.LastError);

        // A single space counts as no address, so the start is refused and the mode stays offline.
        s.ClientManager.NetworkAddress = " ";
        s.ClientManager.StartClient(new Uri("kcp:///"));
        Assert.Contains("Must set the Network Address.", s.World.Errors);
        Assert.Equal(NetworkMode.Offline, s.Manager.mode);
    }

    [Fact]
    public void SceneMessagesWithAnEmptyNameOrWhileNotConnectedLoadNothingAndAnAdditiveOneNeverReplacesTheScene()
    {
        using var s = new SessionWorld();
        var server = new NetworkServer();
        s.Servers.Add(server);
        Assert.True(server.Listen(0, 4));
        // The client is authenticated but sent no scene, so it is still in the offline scene when
        // the messages below arrive.
        server.Connected += c => c.IsAuthenticated = true;
        s.ClientManager.StartClient(NetworkAddress.Make("127.0.0.1", server.Port));
        Assert.True(s.RunUntil(() => s.Manager.Client.IsConnected && server.Connections.Count == 1));
        var conn = server.Connections.Values.Single();

        conn.Send(new SceneMessage { sceneName = "" });
        Assert.True(s.RunUntil(() => s.World.Errors.Contains("ClientChangeScene empty scene name")));
        // An additive load raises the scene count to 2 but changes neither the active scene nor
        // the network scene name; the unload brings the count back to 1.
        conn.Send(new SceneMessage { sceneName = SessionWorld.Arena, sceneOperation = SceneOperation.LoadAdditive });
        Assert.True(s.RunUntil(() => SceneManager.SceneCount == 2));
        Assert.Equal(SessionWorld.Offline, s.ActiveScene);
        Assert.Equal("", s.Manager.networkSceneName);
        conn.Send(new SceneMessage { sceneName = SessionWorld.Arena, sceneOperation = SceneOperation.UnloadAdditive });
        Assert.True(s.RunUntil(() => SceneManager.SceneCount == 1));
        // With customHandling the client marks itself as loading, but the active scene is not
        // switched.
        conn.Send(new SceneMessage { sceneName = SessionWorld.Arena, customHandling = true });
        Assert.True(s.RunUntil(() => s.Manager.Client.IsLoadingScene));
        Assert.Equal(SessionWorld.Offline, s.ActiveScene);
    }

    [Fact]
    public void AnEmptyServerStopsItselfAfterTheTimeoutOnTheNetworkClockUnlessAClientComes()
    {
        using var s = new SessionWorld();
        // Network time moves only when the test adds to this variable. The stop is due at 1030, so
        // at 1029 the server must still run. The client then cancels it, and 1089 passes without
        // effect. Its leaving starts a new countdown due at 1119, and 1120 is past that.
        double now = 1000;
        NetworkClock.Use(() => now);
        s.ServerManager._inactiveServerTimeout = 30f;
        s.ServerManager.StartServer();
        Assert.Contains("Auto terminate in 30 seconds.", s.World.Logs.Select(l => l.Text));
        Assert.True(s.RunUntil(() => s.ActiveScene == SessionWorld.Arena));
        now += 29;
        s.RunFor(0.05);
        Assert.True(s.Manager.Server.IsActive);

        // A client within the time cancels the stop; its leaving schedules it again.
        var (peer, _) = ReadyingPeer(s);
        Assert.True(s.RunUntil(() => !s.ServerManager.IsAutoTerminating));
        Assert.Contains("Auto terminate stopped.", s.World.Logs.Select(l => l.Text));
        now += 60;
        s.RunFor(0.05);
        Assert.True(s.Manager.Server.IsActive);
        peer.Disconnect();
        // The new countdown must be running before the clock moves on; otherwise it would start
        // from the later time and the stop would not come.
        Assert.True(s.RunUntil(() => s.ServerManager.IsAutoTerminating));
        now += 31;
        Assert.True(s.RunUntil(() => !s.Manager.Server.IsActive));
        Assert.Equal(NetworkMode.Offline, s.Manager.mode);
    }

    [Fact]
    public void WithATimeoutOfZeroNoStopIsEverScheduled()
    {
        using var s = new SessionWorld();
        s.ServerManager.StartServer();
        // Both the scheduling line and the cancelling line begin with these words, so neither may
        // appear.
        Assert.DoesNotContain(s.World.Logs, l => l.Text.StartsWith("Auto terminate"));
        Assert.False(s.ServerManager.IsAutoTerminating);
    }

    [Fact]
    public void ASecondManagerDestroysItselfAndTheFirstKeepsTheSession()
    {
        using var s = new SessionWorld();
        // The second manager gets a transport of its own, so it is refused for being a duplicate
        // and not for lacking one.
        var second = s.World.Build(() =>
        {
            var go = new GameObject("Second Manager");
            go.AddComponent<LiteNetTransport>();
            return go.AddComponent<BaseNetworkManager>();
        });
        // The duplicate is looked at after a step, by which time its removal has taken effect.
        s.World.Step();
        Assert.Contains("Multiple NetworkManagers detected. Only one is allowed. Destroying duplicate.", s.World.Warnings);
        Assert.Same(s.Manager, BaseNetworkManager.singleton);
        Assert.True(second.IsDestroyed);
    }
}
