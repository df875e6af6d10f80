/*
 * Starts the dedicated server as a separate process and joins it with up to three headless clients
 * that live in this test process. The single test runs one long story in order: join, get a car,
 * chat, let the bubble run out, break the rules, then let a third player join late. Player wraps
 * one NetworkClient, and its constructor must register the handlers before Join connects. The
 * clients share one TestWorld, which pumps their frames, and one ManualClock, which ages their
 * bubbles. The server process cannot see that clock, so its flood window runs in real time.
 */
using Platform.Networking;
using Platform.SharedValues;
using Platform.Testing;
using Quillmar.Network.Link.UI;
using Quillmar.Scenes;
using Quillmar.Vehicles.Garage;
using Quillmar.Vehicles.Network;

namespace Game.Tests.Online.Chat;

/// <summary>Headless players chatting through the real dedicated server on loopback, each with the online scene's own chat history.</summary>
public sealed class ChatEndToEndTests
{
    [Fact]
    public void ALineReachesEveryHistoryOnceItsBubbleLeavesAfterTenSecondsAndTheServerRefusesWhatBreaksTheRules()
    {
        using var server = new DedicatedServerProcess("-open");
        Assert.True(server.WaitForLine("Dedicated server running", TimeSpan.FromSeconds(60)), server.Output);

        using var world = new TestWorld();
        // Registered before a Join, because Join loads the scene by this name.
        BuildSettings.Add(OnlineScene.Name, GameScenes.OnlineIndex, OnlineScene.Build);
        var clock = new ManualClock();
        var ana = new Player("Ana", clock);
        var bo = new Player("Bo", clock);
        Player? late = null;
        try
        {
            ana.Join(server.Port, world, first: true);
            bo.Join(server.Port, world, first: false);
            // One after the other, so that the second finds the first spawn point taken.
            ana.AskForCar();
            Assert.True(world.RunUntilRealTime(() => ana.Own is not null, 20), server.Output);
            bo.AskForCar();
            Assert.True(world.RunUntilRealTime(() => bo.Own is not null && ana.CarOf(bo) is not null && bo.CarOf(ana) is not null, 20), server.Output);
            // Chat rows start with the sender's name, so both names must have crossed the network
            // before a line is sent.
            Assert.True(world.RunUntilRealTime(() => bo.CarOf(ana)!.GetComponent<NetworkNickname>()!.Text == "Ana"
                && ana.CarOf(bo)!.GetComponent<NetworkNickname>()!.Text == "Bo", 20), server.Output);

            ana.Own!.GetComponent<NetworkChat>()!.SendChatMessage("hello <b>ring</b>");
            Assert.True(world.RunUntilRealTime(() => ana.Rows.Length == 1 && bo.Rows.Length == 1, 20), server.Output);
            // The rows are already there; the extra frames give a wrongly repeated line time to
            // show up before Assert.Single looks.
            world.Steps(10);
            foreach (var p in new[] { ana, bo })
            {
                Assert.EndsWith(" Ana: hello <b>ring</b>", Assert.Single(p.Rows));
                Assert.Equal("hello <b>ring</b>\n\n", p.CarOf(ana)!.GetComponent<NetworkChat>()!.BubbleText);
            }
            // 9.9 s and then 0.2 s more put the clock at 10.1 s, either side of the ten-second
            // lifetime, without real waiting. The steps are needed because moving the clock alone
            // does not redraw a bubble.
            clock.Advance(9.9);
            world.Steps(3);
            Assert.Equal("hello <b>ring</b>\n\n", bo.CarOf(ana)!.GetComponent<NetworkChat>()!.BubbleText);
            clock.Advance(0.2);
            world.Steps(3);
            Assert.Equal("", bo.CarOf(ana)!.GetComponent<NetworkChat>()!.BubbleText);
            Assert.Equal("", ana.CarOf(ana)!.GetComponent<NetworkChat>()!.BubbleText);

            // Too long, then a flood: the server takes no more than five lines of one player within 5 s.
            var chat = ana.Own!.GetComponent<NetworkChat>()!;
            // One character over the limit, 201, which is the count the server's log line is
            // searched for below.
            chat.SendChatMessage(new string('x', ChatText.MaxMessageLength + 1));
            for (int i = 0; i < 7; i++) chat.SendChatMessage("flood " + i);
            Assert.True(world.RunUntilRealTime(() => server.Output.Contains("201 characters, more than 200"), 20), server.Output);
            // The rows must add up: the greeting plus seven flood lines minus those refused. If
            // the greeting is still inside the server's five seconds, four flood lines pass and
            // three are refused, leaving 5 rows; if it has aged out, five pass and two are
            // refused, leaving 6.
            Assert.True(world.RunUntilRealTime(() => Refused(server) >= 2 && bo.Rows.Length == 1 + 7 - Refused(server) && ana.Rows.Length == bo.Rows.Length, 20), server.Output);
            // The condition can't come true, so this simply runs for half a second, letting late
            // refusals arrive before the count is fixed.
            world.RunUntilRealTime(() => false, 0.5);
            int refused = Refused(server);
            Assert.InRange(refused, 2, 3);
            Assert.Equal(8 - refused, bo.Rows.Length);
            Assert.DoesNotContain(bo.Rows, r => r.Contains("xxxx"));
            // Cutting at the first space drops the leading time, so the name and text are compared
            // between peers.
            Assert.Equal(bo.Rows.Select(r => r[r.IndexOf(' ')..]), ana.Rows.Select(r => r[r.IndexOf(' ')..]));

            // A player who joins now is handed the same lines.
            late = new Player("Late", clock);
            late.Join(server.Port, world, first: false);
            // The row count alone could match while more rows are queued, so Pending must be zero
            // too. This player asks for no car, as the history is handed over without one.
            Assert.True(world.RunUntilRealTime(() => late.Rows.Length == bo.Rows.Length && late.History!.Pending == 0, 20), server.Output);
            Assert.Equal(bo.Rows.Select(r => r[r.IndexOf(' ')..]), late.Rows.Select(r => r[r.IndexOf(' ')..]));
            Assert.False(server.HasExited);
        }
        finally
        {
            // Runs on failure as well, and before the using declarations dispose the world and
            // then the server.
            ana.Client.Shutdown();
            bo.Client.Shutdown();
            late?.Client.Shutdown();
        }
    }

    /// <summary>
    /// Recounted from the output captured so far, so two calls in one condition may differ while
    /// the server is still logging.
    /// </summary>
    private static int Refused(DedicatedServerProcess server) => server.Output.Split('\n').Count(l => l.Contains("more than 5 lines within 5 s"));

    private sealed class Player
    {
        public readonly NetworkClient Client = new();
        private readonly StringVariable _name;
        /// <summary>
        /// Set when the server's SceneMessage arrives; Join waits for it before loading the scene.
        /// </summary>
        private bool _inScene;

        public Player(string name, ManualClock clock)
        {
            _name = new StringVariable(name) { Name = "Nickname of " + name };
            // Cars stand as their bare network objects: real ones would collide on this one test process's physics.
            var bare = new VehicleCollection();
            // Builds this client's copy of any player object the server spawns, its own or
            // another's. Each copy gets this player's name variable, yet a copy of someone else's
            // car must still show the synced name, which the test checks.
            Client.RegisterSpawnHandler(OnlinePlayerTemplate.AssetId, m =>
            {
                var player = OnlinePlayerTemplate.Create(bare).Instantiate(m.position, m.rotation);
                player.GetComponent<NetworkVehicle>()!._ghostVehicle = null;
                player.GetComponent<NetworkNickname>()!._nickname = _name;
                // Puts bubble ageing under the test's control instead of the system clock.
                player.GetComponent<NetworkChat>()!._clock = clock;
                return player;
            });
            // Must be accepted before authentication, because receiving it is what marks the
            // client's side of the connection as authenticated.
            Client.RegisterHandler<SceneMessage>(_ => { Client.Connection!.IsAuthenticated = true; _inScene = true; }, requireAuthentication: false);
        }

        /// <summary>Connects, builds its own copy of the online scene and asks for its objects; its history is matched by scene id.</summary>
        public void Join(int port, TestWorld world, bool first)
        {
            Assert.True(Client.Connect(NetworkAddress.Make("127.0.0.1", port)));
            Assert.True(world.RunUntilRealTime(() => _inScene, 20));
            // Single replaces what is loaded, so just the first player uses it; Additive keeps the
            // earlier players' copies of the scene alive.
            SceneManager.LoadScene(OnlineScene.Name, first ? LoadSceneMode.Single : LoadSceneMode.Additive);
            // Comes after the load and before Ready, so the scene's objects are known by id when
            // the server starts spawning them.
            Client.PrepareToSpawnSceneObjects();
            Client.Ready();
            Assert.True(world.RunUntilRealTime(() => History is not null, 20));
        }

        /// <summary>
        /// Sends the request and returns at once; the car exists when Own stops being null.
        /// </summary>
        public void AskForCar() => Client.Send(new PlayerVehicleInstancer.AddPlayerVehicleMessage { instanceId = "", id = GarageCatalogue.BugattiId, data = "" });

        public GameObject? Own => Client.LocalPlayer?.GameObject;

        /// <summary>
        /// The net id is the same on every peer, so the other player's own id finds this client's
        /// copy. Null while the other has no car or the copy has not arrived, which is why callers
        /// poll it.
        /// </summary>
        public GameObject? CarOf(Player other)
            => other.Client.LocalPlayer is { } theirs && Client.Spawned.TryGetValue(theirs.NetId, out var copy) ? copy.GameObject : null;

        /// <summary>
        /// Searched afresh at each call, so it is null until the history object has spawned.
        /// </summary>
        public NetworkChatHistory? History
            => Client.Spawned.Values.Select(id => id.GetComponent<NetworkChatHistory>()).FirstOrDefault(h => h is not null);

        public string[] Rows => History is { } h ? ChatWorld.Rows(h) : [];
    }
}
