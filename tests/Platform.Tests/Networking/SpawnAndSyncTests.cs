/*
 * Checks that objects spawned on the server appear on clients with the right state, ownership and
 * visibility, and that synced values and remote calls flow only in their permitted directions.
 * Most tests start from TwoReadyClients, then change something on one side and step the loop until
 * the other side shows it. Server and clients share one process, so the server's car and its
 * copies on a and b are separate objects that must not be confused.
 */
using Platform.Networking;

namespace Platform.Tests.Networking;

public sealed class SpawnAndSyncTests
{
    /// <summary>
    /// Serves both sides: the server instantiates it to spawn a car, and clients register it to
    /// build their copies.
    /// </summary>
    private static readonly Prefab s_car = new("Test Car", go =>
    {
        go.AddComponent<NetworkIdentity>();
        go.AddComponent<TestCar>();
        go.AddComponent<TestSteer>();
    });

    /// <summary>
    /// Connects a before b, and the tests rely on that order: a is connection 1 and b is connection
    /// 2. The caller must dispose the returned world.
    /// </summary>
    private static (LoopbackWorld net, NetworkClient a, NetworkClient b) TwoReadyClients()
    {
        var net = new LoopbackWorld();
        net.Listen();
        net.Server.Connected += c => c.IsAuthenticated = true;
        var a = net.Connect();
        var b = net.Connect();
        Assert.True(net.RunUntil(() => a.IsConnected && b.IsConnected && net.Server.Connections.Count == 2));
        foreach (var c in new[] { a, b })
        {
            // With no authenticator running, both ends are marked by hand. The prefab is
            // registered before Ready, so a client can build whatever is spawned for it once it is
            // ready.
            c.Connection!.IsAuthenticated = true;
            c.RegisterPrefab(s_car);
            c.Ready();
        }
        Assert.True(net.RunUntil(() => net.Server.Connections.Values.All(c => c.IsReady)));
        return (net, a, b);
    }

    [Fact]
    public void APlayerSpawnsOnEveryReadyClientWithItsStateAndOwnerOnlyOnItsOwn()
    {
        var (net, a, b) = TwoReadyClients();
        using var _ = net;
        var owner = net.Server.Connections.Values.First(c => c.ConnectionId == 1);
        var car = s_car.Instantiate(new Vector3(5f, 0f, 2f), Quaternion.Identity);
        // Set before the car is spawned, so the value has to reach the clients with the spawn
        // itself.
        car.GetComponent<TestCar>()!.Score.Value = 7;
        Assert.True(net.Server.AddPlayerForConnection(owner, car));

        Assert.True(net.RunUntil(() => a.Spawned.Count == 1 && b.Spawned.Count == 1));
        var onA = a.Spawned.Values.Single();
        var onB = b.Spawned.Values.Single();
        Assert.Equal(7, onA.GetComponent<TestCar>()!.Score.Value);
        Assert.Equal(new Vector3(5f, 0f, 2f), onB.Transform.Position);
        // Only the copy on a, whose connection was given the player, is owned; b sees the same car
        // without owning it.
        Assert.True(onA.IsOwned && onA.IsLocalPlayer);
        Assert.False(onB.IsOwned);
        Assert.Same(onA, a.LocalPlayer);

        // A second add-player for the same connection is refused and the first stays.
        Assert.False(net.Server.AddPlayerForConnection(owner, s_car.Instantiate()));
        Assert.Contains("There is already a player for this connection.", net.World.Errors);
    }

    [Fact]
    public void SyncedValuesTravelByDirectionAndCommandsAndCallsReachTheirSide()
    {
        var (net, a, b) = TwoReadyClients();
        using var _ = net;
        var owner = net.Server.Connections[1];
        var car = s_car.Instantiate();
        net.Server.AddPlayerForConnection(owner, car);
        Assert.True(net.RunUntil(() => a.Spawned.Count == 1 && b.Spawned.Count == 1));
        var server = car.GetComponent<TestCar>()!;
        var onA = a.Spawned.Values.Single();
        var onB = b.Spawned.Values.Single();

        // Server to clients.
        server.Score.Value = 42;
        server.Driver.Value = "Ana";
        Assert.True(net.RunUntil(() => onB.GetComponent<TestCar>()!.Score.Value == 42 && onA.GetComponent<TestCar>()!.Driver.Value == "Ana"));

        // Owner to server, relayed to the other client.
        onA.GetComponent<TestSteer>()!.Steer.Value = 0.5f;
        Assert.True(net.RunUntil(() => onB.GetComponent<TestSteer>()!.Steer.Value == 0.5f));
        Assert.Equal(0.5f, car.GetComponent<TestSteer>()!.Steer.Value);

        // A client writing what it does not own changes nothing on the server.
        onB.GetComponent<TestCar>()!.Score.Value = -1;
        // Nothing is expected to happen, so there is no condition to wait for; a fixed time gives
        // a wrong write the chance to arrive.
        net.RunFor(0.2);
        Assert.Equal(42, server.Score.Value);

        // Commands run on the server only for the owner.
        onA.GetComponent<TestCar>()!.Honk("beep");
        onB.GetComponent<TestCar>()!.Honk("not mine");
        // Waits for the accepted call and for the warning about the refused one, so both have been
        // processed before the list is compared.
        Assert.True(net.RunUntil(() => server.Honks.Count == 1 && net.World.Warnings.Any(w => w.Contains("does not own"))));
        Assert.Equal(["beep"], server.Honks);

        // Remote calls to every observer and to one target.
        server.Flash(3);
        // Connection 2 is b, so only its copy may count a welcome. Flash goes to both.
        server.Welcome(net.Server.Connections[2]);
        Assert.True(net.RunUntil(() => onA.GetComponent<TestCar>()!.Flashes.Count == 1 && onB.GetComponent<TestCar>()!.Flashes.Count == 1 && onB.GetComponent<TestCar>()!.Welcomed == 1));
        Assert.Equal(0, onA.GetComponent<TestCar>()!.Welcomed);
    }

    [Fact]
    public void AnObserverFilterHidesAnObjectFromOneClientAndDestroyTakesItFromAll()
    {
        var (net, a, b) = TwoReadyClients();
        using var _ = net;
        var car = s_car.Instantiate();
        // Turns away connection 2, which is b. It is set before Spawn so that it already applies
        // when the car is first shown.
        car.GetComponent<NetworkIdentity>()!.ObserverFilter = c => c.ConnectionId != 2;
        net.Server.Spawn(car);
        Assert.True(net.RunUntil(() => a.Spawned.Count == 1));
        // The spawn has reached a by now; the extra frames make sure that b is not merely late.
        net.RunFor(0.1);
        Assert.Empty(b.Spawned);

        net.Server.Destroy(car);
        Assert.True(net.RunUntil(() => a.Spawned.Count == 0));
    }

    [Fact]
    public void ACommandForADespawnedObjectIsDroppedQuietlyWithoutADisconnect()
    {
        var (net, a, _) = TwoReadyClients();
        using var __ = net;
        var car = s_car.Instantiate();
        net.Server.AddPlayerForConnection(net.Server.Connections[1], car);
        Assert.True(net.RunUntil(() => a.Spawned.Count == 1));
        // Read before the destroy, while the identity still belongs to a spawned object.
        uint gone = car.GetComponent<NetworkIdentity>()!.NetId;
        net.Server.Destroy(car);
        // Taken after the destroy and before the send, so any warning caused by the late command
        // would raise the count.
        int warnings = net.World.Warnings.Count();

        // Built by hand to stand for a command still on its way when its object disappears.
        a.Send(new CommandMessage { call = new RemoteCallMessage { netId = gone, functionHash = TestCar.CmdHonk, payload = new byte[] { 1, 0 } } });
        net.RunFor(0.3);
        Assert.True(a.IsConnected);
        Assert.Equal(warnings, net.World.Warnings.Count());
    }

    [Fact]
    public void ASpawnHandlerMakesAndTakesAwayItsObjectsInsteadOfTheTemplate()
    {
        var (net, a, _) = TwoReadyClients();
        using var __ = net;
        var pool = new List<GameObject>();
        int made = 0;
        // Setting the lowest bit keeps the id from being zero, whatever the hash: one ending in
        // binary 10 becomes 11, and an odd one stays as it is.
        uint asset = StableHash.Fnv32(s_car.Name) | 1;
        // The first delegate makes the object and the second takes it away, here by deactivating
        // it and putting it into the pool. The made and pool counts show that both were called.
        a.RegisterSpawnHandler(asset, m => { made++; var go = s_car.Instantiate(m.position, m.rotation); return go; }, go => { go.SetActive(false); pool.Add(go); });
        var car = s_car.Instantiate();
        // Must equal the id the client registered, as that is what leads the spawn to the handler.
        car.GetComponent<NetworkIdentity>()!.AssetId = asset;
        net.Server.Spawn(car);
        Assert.True(net.RunUntil(() => a.Spawned.Count == 1));
        Assert.Equal(1, made);
        net.Server.Destroy(car);
        Assert.True(net.RunUntil(() => pool.Count == 1));
        Assert.Empty(a.Spawned);
    }

    [Fact]
    public void SceneObjectIdsAreTheSameWheneverTheSceneIsBuilt()
    {
        using var world = new Platform.Testing.TestWorld();
        // Reads the lamp's id while it still hangs under Track, then destroys the whole tree at
        // once so that the second build does not meet leftovers of the first.
        ulong Build()
        {
            var root = new GameObject("Track");
            new GameObject("Gate").Transform.SetParent(root.Transform);
            var lamp = new GameObject("Lamp");
            lamp.Transform.SetParent(root.Transform);
            ulong id = NetworkIdentity.SceneIdOf(lamp);
            Object.DestroyImmediate(root);
            return id;
        }
        ulong first = Build();
        Assert.Equal(first, Build());
        Assert.NotEqual(0UL, first);
    }
}
