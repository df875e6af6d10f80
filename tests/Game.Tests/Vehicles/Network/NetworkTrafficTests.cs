/*
 * Checks how traffic cars run by the server appear on clients. The first tests replicate a
 * physical car's controls, paint and body to a body-less copy made by ClientCopy. The pool tests
 * register a local car with NetworkFlowTraffic, whose static pool serves spawn messages and takes
 * the car back on unspawn. The rest check single rules, such as the steering a client car is
 * driven by and the jump test. Where a client takes part, it connects first, the server spawns,
 * and RunUntil steps the world until the effect has arrived.
 */
using Platform.Networking;
using Platform.Physics;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Network;
using Quillmar.Vehicles.Traffic;

namespace Game.Tests.Vehicles.Network;

public sealed class NetworkTrafficTests
{
    private const uint TrafficAsset = 0x71;

    /// <summary>The server's AI car: the physical traffic car with its controls and its body sent to clients.</summary>
    private static SimpleVehicle ServerCar()
    {
        var car = SimpleTrafficCar.Build("Traffic", new Vector3(0f, 0.8f, 0f), Quaternion.Identity, new Color(0.2f, 0.4f, 0.9f, 1f));
        Networked(car.GameObject);
        return car;
    }

    private static void Networked(GameObject go)
    {
        // The server car and the client copy both get their networked components here, so the set
        // and its order match on both sides. The asset id has to equal the one the client
        // registered its handler for.
        go.AddComponent<NetworkIdentity>().AssetId = TrafficAsset;
        go.AddComponent<NetworkSimpleVehicle>();
        go.AddComponent<NetworkRigidbody>().SyncDirection = SyncDirection.ServerToClient;
    }

    /// <summary>The client's copy: the same networked parts on a body-less car, so it cannot collide with the server's in this one process.</summary>
    private static GameObject ClientCopy(SpawnMessage m)
    {
        var go = new GameObject("Traffic Copy");
        go.Transform.SetPositionAndRotation(m.position, m.rotation);
        go.AddComponent<SimpleVehicle>();
        go.AddComponent<SimpleVehicleColor>();
        Networked(go);
        return go;
    }

    [Fact]
    public void AServerDrivenTrafficCarShowsOnAClientWhereTheServerHadIt()
    {
        using var w = new ReplicationWorld();
        new GameObject("Ground").AddComponent<PlaneCollider>();
        var client = w.Connect(TrafficAsset, ClientCopy);
        var car = ServerCar();
        car.GameObject.GetComponent<NetworkRigidbody>()!.Rigidbody = car.GetComponent<Rigidbody>();
        w.Server.Spawn(car.GameObject);
        Assert.True(w.RunUntil(() => client.Spawned.Count == 1));
        var copy = client.Spawned.Values.Single();
        var history = new List<(double time, Vector3 position)>();
        w.RunRealTime(5, t =>
        {
            car.Throttle = 0.5f;
            car.Steering = 0.3f * MathF.Sin((float)t);
            // Sampled before each step on the network clock, so the server's path can be looked up
            // by time afterwards.
            history.Add((NetworkClock.Now, car.Transform.Position));
        });
        var body = copy.GetComponent<NetworkRigidbody>()!;
        // The copy shows the car's past, so it is compared with where the server had the car at
        // PlaybackTime and not with where the car is now.
        double shown = body.PlaybackTime;
        int hi = history.FindIndex(h => h.time >= shown);
        // FindIndex gives −1 when playback is later than the last sample and 0 when it is not
        // after the first. Neither leaves a pair to blend between.
        Assert.True(hi > 0, "The copy shows no time inside the run.");
        var (t0, p0) = history[hi - 1];
        var (t1, p1) = history[hi];
        // With samples at 10.00 and 10.02 and playback at 10.015, the fraction is 0.75, three
        // quarters of the way from p0 to p1.
        var expected = Vector3.Lerp(p0, p1, (float)((shown - t0) / (t1 - t0)));
        // A car standing still would match at any playback time, so the error below only means
        // something if it drove.
        Assert.True(car.GetComponent<Rigidbody>()!.Velocity.Length() > 3f, "The AI car did not drive.");
        float error = Vector3.Distance(copy.Transform.Position, expected);
        Assert.True(error < 0.5f, $"{error:F3} m off");
        // The controls came across too.
        Assert.Equal(0.5f, copy.GetComponent<SimpleVehicle>()!.Throttle, 3);
    }

    [Fact]
    public void APaintChangeOnTheServerRepaintsTheClientsCar()
    {
        using var w = new ReplicationWorld();
        var client = w.Connect(TrafficAsset, ClientCopy);
        var car = ServerCar();
        // There is no ground in this test, so the body is kinematic to keep it from falling.
        car.GetComponent<Rigidbody>()!.IsKinematic = true;
        w.Server.Spawn(car.GameObject);
        Assert.True(w.RunUntil(() => client.Spawned.Count == 1));
        var paint = client.Spawned.Values.Single().GetComponent<SimpleVehicleColor>()!;
        // Waits for the initial blue of 0.9 first, so the red seen afterwards must come from the
        // later change.
        Assert.True(w.RunUntil(() => paint.Color.b > 0.89f));
        car.GetComponent<SimpleVehicleColor>()!.Color = new Color(1f, 0f, 0f, 1f);
        Assert.True(w.RunUntil(() => paint.Color.r > 0.99f && paint.Color.b < 0.01f));
    }

    [Fact]
    public void PooledTrafficCarsServeSpawnsAndGoBackWhenUnspawned()
    {
        using var w = new ReplicationWorld();
        // Connect registers a template handler for the id it is given. Another id is used here so
        // that TrafficAsset is served by the pool alone.
        var client = w.Connect(0x999, ClientCopy);
        var local = new GameObject("Local Traffic");
        local.AddComponent<NetworkIdentity>().AssetId = TrafficAsset;
        local.AddComponent<NetworkFlowTraffic>();
        NetworkFlowTraffic.Register(client, TrafficAsset, local);
        Assert.Equal(1, NetworkFlowTraffic.Available(TrafficAsset));

        var onServer = new GameObject("Server Traffic");
        onServer.AddComponent<NetworkIdentity>().AssetId = TrafficAsset;
        onServer.AddComponent<NetworkFlowTraffic>();
        onServer.Transform.Position = new Vector3(5f, 0f, 7f);
        w.Server.Spawn(onServer);
        Assert.True(w.RunUntil(() => client.Spawned.Count == 1));
        Assert.Same(local.GetComponent<NetworkIdentity>(), client.Spawned.Values.Single());
        Assert.Equal(new Vector3(5f, 0f, 7f), local.Transform.Position);
        Assert.Equal(0, NetworkFlowTraffic.Available(TrafficAsset));

        w.Server.UnSpawn(onServer.GetComponent<NetworkIdentity>()!);
        Assert.True(w.RunUntil(() => client.Spawned.Count == 0));
        // The car is switched off but not destroyed, since the pool has to hand out the same
        // object again.
        Assert.False(local.ActiveSelf);
        Assert.True(Object.Exists(local));
        Assert.Equal(1, NetworkFlowTraffic.Available(TrafficAsset));

        // The handler is back: the next spawn takes the same car again.
        w.Server.Spawn(onServer);
        Assert.True(w.RunUntil(() => client.Spawned.Count == 1));
        Assert.Same(local.GetComponent<NetworkIdentity>(), client.Spawned.Values.Single());
        Assert.True(local.ActiveSelf);

        // A disconnect empties the pool.
        client.Disconnect();
        // The pool is static and outlives this world, so a car left in it would still be counted
        // afterwards.
        Assert.Equal(0, NetworkFlowTraffic.Available(TrafficAsset));
    }

    [Fact]
    public void ASpawnWithAnEmptyPoolWarnsAndMakesNothing()
    {
        using var w = new ReplicationWorld();
        var client = w.Connect(0x999, ClientCopy);
        var local = new GameObject("Local Traffic");
        local.AddComponent<NetworkIdentity>().AssetId = TrafficAsset;
        local.AddComponent<NetworkFlowTraffic>();
        NetworkFlowTraffic.Register(client, TrafficAsset, local);
        // This takes the car out of the pool but leaves the client's handler in place, so the
        // spawn below finds an empty pool.
        NetworkFlowTraffic.Unregister(local);
        Assert.Equal(0, NetworkFlowTraffic.Available(TrafficAsset));
        var onServer = new GameObject("Server Traffic");
        onServer.AddComponent<NetworkIdentity>().AssetId = TrafficAsset;
        onServer.AddComponent<NetworkFlowTraffic>();
        w.Server.Spawn(onServer);
        Assert.True(w.RunUntil(() => w.World.Warnings.Any(t => t == $"No available vehicle for assetId {TrafficAsset}")));
        // The warning proves that the spawn message was handled, so Spawned is not empty merely
        // because the message is late.
        Assert.Empty(client.Spawned);
    }

    [Theory]
    [InlineData(0f, 0.001f)]
    [InlineData(-0.0005f, -0.001f)]
    [InlineData(0.4f, 0.4f)]
    public void AClientsTrafficCarNeverSteersByExactlyZero(float server, float expected)
    {
        using var w = new ReplicationWorld();
        var go = new GameObject("Traffic");
        go.AddComponent<NetworkIdentity>();
        var traffic = go.AddComponent<NetworkFlowTraffic>();
        SetSteer(traffic, server);
        // Item1 is the steering. A magnitude below 0.001 is raised to 0.001 with its sign kept,
        // and 0 counts as positive.
        Assert.Equal(expected, traffic.NetworkResult().Item1, 6);
    }

    [Fact]
    public void AClientsPackageCarKeepsItsPlaceAndDrivesByTheServersResult()
    {
        using var w = new ReplicationWorld();
        var graph = new Platform.Traffic.WaypointGraph();
        graph.AddLane([Vector3.Zero, new Vector3(0f, 0f, 50f), new Vector3(0f, 0f, 100f)], closed: false);
        var package = w.World.Build(() =>
        {
            var t = new GameObject("Traffic").AddComponent<Platform.Traffic.RoadTraffic>();
            t._graph = graph;
            return t;
        });
        var go = w.World.Build(() =>
        {
            var car = new GameObject("Traffic Car");
            car.AddComponent<Rigidbody>().UseGravity = false;
            car.AddComponent<Platform.Traffic.RoadTrafficCar>();
            car.AddComponent<RoadTrafficCarLink>();
            car.AddComponent<NetworkIdentity>();
            car.AddComponent<NetworkFlowTraffic>();
            return car;
        });
        var roadCar = go.GetComponent<Platform.Traffic.RoadTrafficCar>()!;
        var traffic = go.GetComponent<NetworkFlowTraffic>()!;
        SetSteer(traffic, 0.25f);

        // The method itself is passed and not its result, so the behaviour asks for the steering
        // again at each Execute. That is why the change to 0 below shows without another DriveBy.
        go.GetComponent<RoadTrafficCarLink>()!.DriveBy(traffic.NetworkResult);

        Assert.True(roadCar.Persist);
        var behaviour = Assert.IsType<NetworkFlowTraffic.NetworkClientVehicleBehaviour>(roadCar.ActiveBehaviour);
        Assert.Equal(0.25f, behaviour.Execute().SteerPercent, 6);
        SetSteer(traffic, 0f);
        Assert.Equal(0.001f, behaviour.Execute().SteerPercent, 6);
        Assert.NotNull(package);
    }

    private static void SetSteer(NetworkFlowTraffic traffic, float value)
    {
        // The field is private and found by name, so renaming it breaks these tests at run time
        // and not at compile time.
        var field = typeof(NetworkFlowTraffic).GetField("_steerPercent", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        ((SyncVar<float>)field.GetValue(traffic)!).Value = value;
    }

    [Fact]
    public void TheJumpTestComparesASpeedAndStartsFromWhereTheCarStands()
    {
        // 2 m in 0.02 s is 100 m/s, or 360 km/h.
        Assert.Equal(360f, NetworkFlowTraffic.JumpSpeed(Vector3.Zero, new Vector3(2f, 0f, 0f), 0.02f), 3);
        using var w = new ReplicationWorld();
        var go = new GameObject("Far Traffic");
        // A jump test that started from the origin would count these 5000 m as a jump.
        go.Transform.Position = new Vector3(5000f, 0f, 0f);
        go.AddComponent<NetworkIdentity>();
        var traffic = go.AddComponent<NetworkFlowTraffic>();
        int jumps = 0;
        traffic._onTeleported.AddListener(() => jumps++);
        w.Server.Spawn(go);
        w.World.Steps(5);
        Assert.Equal(0, jumps);
        go.Transform.Position = new Vector3(5000f, 0f, 50f);
        w.World.Steps(2);
        // 50 m within one 0.02 s step is 9000 km/h. The car does not move in the second step, so
        // the count stays at 1.
        Assert.Equal(1, jumps);
    }
}
