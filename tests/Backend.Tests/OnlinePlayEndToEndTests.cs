/*
 * Takes a guest from login to play on a dedicated server running as its own process. The login and
 * matchmaking components obtain an address and a player-session id from the service, and two
 * Player clients then present that same id one after the other. The first must be admitted, load
 * the online scene and appear in the server's driver count; the second must be refused. Progress
 * on the client side depends on world.RunUntilRealTime, which keeps the world running until a
 * condition holds or the given seconds pass.
 */
using Authentication;
using Platform.Core;
using Platform.Networking;
using Platform.Testing;
using Quillmar.Backend.AWS.GameLift;
using Quillmar.Backend.AWS.GameLift.Link;
using Quillmar.Network.Link;
using Quillmar.Pellux.Backend;
using Quillmar.Scenes;

namespace Quillmar.BackendService.Tests;

/// <summary>A player's whole way online: guest login, matchmaking, and a real dedicated server that admits its player session once.</summary>
public sealed class OnlinePlayEndToEndTests
{
    [Fact]
    public async Task A_guest_matchmakes_onto_the_real_server_is_admitted_with_its_player_session_and_a_replay_is_refused()
    {
        await using var run = new ServiceAndServerProcess();
        await run.StartAsync("Highway");
        // The server must be listed before matchmaking can find it; a missing entry fails here
        // with the server's output.
        Assert.True((await run.WaitForListingAsync()).GetArrayLength() == 1, "the server was not listed\n" + run.Output);

        using var world = new TestWorld();
        // Registers the scene under its name, which the LoadScene call further down relies on.
        BuildSettings.Add(OnlineScene.Name, GameScenes.OnlineIndex, OnlineScene.Build);
        var login = Add<LoginManager>(l => l._loginUrl = run.Address);
        Assert.True(world.RunUntilRealTime(() => login.LoggedIn, 20), string.Join("\n", world.Errors));

        string? session = null, error = null;
        Uri? address = null;
        var matchmaking = Add<Matchmaking>(m =>
        {
            m._endpointUrl = new(run.Address);
            // Must equal the name the server was started with, as matchmaking looks for a server
            // by it.
            m._sceneName = "Highway";
            m._ping = _ => Task.FromResult(4);
        });
        matchmaking._playerSession.AddListener(id => session = id);
        matchmaking._onSuccess.AddListener(uri => address = uri);
        matchmaking._onError.AddListener(e => error = e);
        matchmaking.RequestMatchmaking();
        Assert.True(world.RunUntilRealTime(() => address is not null || error is not null, 20), string.Join("\n", world.Errors));
        Assert.Null(error);
        Assert.Equal("kcp", address!.Scheme);
        Assert.Equal(run.Port, address.Port);
        Assert.StartsWith("psess-", session);

        // Both clients are created before the try block, so the finally block can shut them down
        // whatever fails in between.
        var player = new Player(session!);
        var replay = new Player(session!);
        try
        {
            var scenes = new List<string>();
            // Registered before connecting so that the server's first scene message is not missed,
            // and without requiring authentication so that it is accepted even if it arrives
            // before the client counts as authenticated.
            player.Client.RegisterHandler<SceneMessage>(m => scenes.Add(m.sceneName!), requireAuthentication: false);
            Assert.True(player.Client.Connect(address));
            Assert.True(world.RunUntilRealTime(() => player.Accepted && scenes.Count == 1, 20), run.Output);
            Assert.Equal(OnlineScene.Name, scenes[0]);
            Assert.True(player.Client.Connection!.IsAuthenticated);

            // The order matters: the scene's objects must exist before they are prepared for
            // spawning, and both must be done before Ready tells the server to start spawning for
            // this client.
            SceneManager.LoadScene(OnlineScene.Name);
            player.Client.PrepareToSpawnSceneObjects();
            player.Client.Ready();
            // Until the session info object has spawned, Board returns null and the pattern is
            // false, so the wait covers both the spawn and the count reaching 1.
            Assert.True(world.RunUntilRealTime(() => Board(player.Client) is { Drivers.Value: 1 }, 20), run.Output);

            // The same id a second time: the backend confirmed it once, so the server refuses and drops this one.
            Assert.True(replay.Client.Connect(address));
            Assert.True(world.RunUntilRealTime(() => replay.Rejected && !replay.Client.IsActive, 20), run.Output);
            Assert.False(replay.Accepted);
            // Refusing the replay must neither disconnect the admitted player nor bring down the
            // server process.
            Assert.True(player.Client.IsConnected);
            Assert.False(run.Server.HasExited);
            Assert.DoesNotContain(session!, run.Output);
        }
        finally
        {
            player.Client.Shutdown();
            replay.Client.Shutdown();
        }
    }

    /// <summary>
    /// The object stays inactive while setup runs, so the component has its addresses and delegates
    /// before it becomes active.
    /// </summary>
    private static T Add<T>(Action<T> setup) where T : Behaviour
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        var component = go.AddComponent<T>();
        setup(component);
        go.SetActive(true);
        return component;
    }

    /// <summary>
    /// Searches the objects spawned on this client and gives null when none carries the session
    /// info.
    /// </summary>
    private static OnlineSessionInfo? Board(NetworkClient client)
        => client.Spawned.Values.Select(id => id.GetComponent<OnlineSessionInfo>()).FirstOrDefault(b => b is not null);

    /// <summary>A headless client with the game's session authenticator, presenting one player-session id.</summary>
    private sealed class Player
    {
        public readonly NetworkClient Client = new();
        /// <summary>
        /// Both stay false until the server answers, so a test can tell a pending request from a
        /// refusal.
        /// </summary>
        public bool Accepted, Rejected;

        public Player(string playerSessionId)
        {
            var go = new GameObject("Player");
            // A session's authenticator lives on the manager's object, which outlives the scene change.
            Platform.Core.Object.DontDestroyOnLoad(go);
            var session = go.AddComponent<GameLiftAuthenticator>();
            session.PlayerSessionId = playerSessionId;
            session._onClientAuthenticated.AddListener(() => Accepted = true);
            session._onClientRejected.AddListener(() => Rejected = true);
            var link = go.AddComponent<SessionAuthenticator>();
            link.StartClient(Client);
            // The id is presented as soon as the connection is up. It therefore has to be set, and
            // the link started, before Connect is called.
            Client.Connected += link.OnClientAuthenticate;
        }
    }
}
