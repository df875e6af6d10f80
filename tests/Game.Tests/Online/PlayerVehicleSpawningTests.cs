/*
 * Follows a player's car from the request to the spawned object. A client sends a purchase id, a
 * car id and mods; the instancer on the server checks them, chooses a spawn pose and spawns a
 * player object whose NetworkVehicle carries what the server settled on, and that state reaches
 * the clients. The checks on ids and mods are called directly, while the other tests run server
 * and clients inside one ReplicationWorld. That world is created first in each such test, and the
 * catalogue's templates are registered before a catalogue car is spawned.
 */
using Game.Tests.Vehicles.Network;
using Platform.Networking;
using Platform.Physics;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Garage;
using Quillmar.Vehicles.Network;

namespace Game.Tests.Online;

public sealed class PlayerVehicleSpawningTests
{
    /// <summary>
    /// A constant so that it can stand in InlineData; lower case with hyphens is the one non-empty
    /// form that IsPurchaseId accepts.
    /// </summary>
    private const string Guid36 = "0b5e2a8c-6f1d-4c3e-9a7b-2d4f6e8a1c3b";

    private static InstanceLocation Spot(float x)
    {
        var go = new GameObject("Spot");
        go.Transform.Position = new Vector3(x, 0f, 0f);
        return go.AddComponent<InstanceLocation>();
    }

    /// <summary>
    /// Automatic creation is off, so a player appears only when a test asks for one. The pose at z
    /// = -50 lies on none of the spots, which makes the fallback recognisable. The server may stay
    /// null for tests that only call SpawnPose or Selected.
    /// </summary>
    private static PlayerVehicleInstancer Instancer(NetworkServer? server = null)
    {
        var go = new GameObject("Instancer");
        go.Transform.Position = new Vector3(0f, 0f, -50f);
        var i = go.AddComponent<PlayerVehicleInstancer>();
        i._autoCreatePlayer = false;
        i._server = server;
        i._vehicles = GarageCatalogue.Collection;
        i._template = OnlinePlayerTemplate.Create(GarageCatalogue.Collection);
        return i;
    }

    [Fact]
    public void ThePlayerTakesTheFirstFreeSpawnPointOrTheInstancersOwnPose()
    {
        using var w = new ReplicationWorld();
        var spots = new[] { Spot(0f), Spot(10f), Spot(20f) };
        var instancer = Instancer();
        // The box is 2 wide and centred on x = 0, so it covers x from -1 to 1: it blocks the first
        // spot and leaves the one at x = 10 free.
        var parked = new GameObject("Parked Car");
        parked.Transform.Position = new Vector3(0f, 1f, 0f);
        parked.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        w.World.Step();
        Assert.Equal(spots[1].Transform.Position, instancer.SpawnPose().Item1);

        // Disabled and enabled again: the first spot moves to the end of the order.
        spots[1].Enabled = false;
        spots[1].Enabled = true;
        Assert.Equal([spots[0], spots[2], spots[1]], InstanceLocation.Locations);

        // Together with the car at x = 0 these block all three spots, so the changed order no
        // longer matters and only the instancer's own pose is left.
        foreach (var x in new[] { 10f, 20f })
        {
            var more = new GameObject("Parked Car");
            more.Transform.Position = new Vector3(x, 1f, 0f);
            more.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        }
        w.World.Step();
        Assert.Equal(new Vector3(0f, 0f, -50f), instancer.SpawnPose().Item1);
    }

    /// <summary>
    /// Empty means a car without a purchase. The refused rows include the same digits in upper case
    /// and without hyphens, so being a readable GUID is not enough.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData(Guid36, true)]
    [InlineData("0B5E2A8C-6F1D-4C3E-9A7B-2D4F6E8A1C3B", false)]
    [InlineData("../../prefs", false)]
    [InlineData("0b5e2a8c6f1d4c3e9a7b2d4f6e8a1c3b", false)]
    public void OnlyEmptyOrLowerCaseGuidsPassAsPurchaseIds(string id, bool ok) => Assert.Equal(ok, PlayerVehicleRequest.IsPurchaseId(id));

    /// <summary>
    /// An array and a string are valid JSON and still fail, because the outermost value has to be
    /// an object; empty text passes as no mods.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("{\"Paint/Color\":\"#ff0000\"}", true)]
    [InlineData("[1,2,3]", false)]
    [InlineData("\"text\"", false)]
    [InlineData("{not json", false)]
    public void ModsMustBeAJsonObject(string data, bool ok) => Assert.Equal(ok, PlayerVehicleRequest.IsModsObject(data, out _));

    /// <summary>
    /// The run of x alone fills the limit and the JSON around it adds 8 characters. The text is a
    /// well-formed object, so only its length can get it refused.
    /// </summary>
    [Fact]
    public void ModsLongerThanTheLimitAreRefused()
        => Assert.False(PlayerVehicleRequest.IsModsObject("{\"a\":\"" + new string('x', PlayerVehicleRequest.MaxModsBytes) + "\"}", out _));

    [Theory]
    // A bad purchase id: no player at all.
    [InlineData("NOT-A-GUID", GarageCatalogue.BugattiId, "", false, "", "")]
    // An unknown car: the first catalogue car, with no purchase id and no mods.
    [InlineData(Guid36, "NOPE", "{\"a\":1}", true, "6A1F03C2", "")]
    // Mods that are not an object: the car with its default mods.
    [InlineData(Guid36, GarageCatalogue.BugattiId, "[1]", true, GarageCatalogue.BugattiId, "")]
    [InlineData(Guid36, GarageCatalogue.BugattiId, "{\"a\":1}", true, GarageCatalogue.BugattiId, "{\"a\":1}")]
    public void TheServerChecksWhatAClientAsksFor(string instanceId, string id, string data, bool spawned, string expectedId, string expectedData)
    {
        using var w = new ReplicationWorld();
        GarageCatalogue.RegisterTemplates();
        Instancer(w.Server);
        // The client's template gets an empty collection: the test reads only the network object's
        // values, so the client needs no catalogue car.
        var client = w.Connect(OnlinePlayerTemplate.AssetId, m => OnlinePlayerTemplate.Create(new VehicleCollection()).Instantiate(m.position, m.rotation));
        w.World.Step();
        client.Send(new PlayerVehicleInstancer.AddPlayerVehicleMessage { instanceId = instanceId, id = id, data = data });
        // A refusal gives nothing to wait for, so that row just runs for a shorter limit. The
        // result is ignored because the connection's identity is checked next.
        w.RunUntil(() => client.LocalPlayer is not null, spawned ? 5 : 1);
        var conn = w.Server.Connections.Values.Single();
        Assert.Equal(spawned, conn.Identity is not null);
        // An error is due exactly when the server changed or refused something. With mods "[1]"
        // the expected data is "", which differs, so an error must be there; the row with {"a":1}
        // passes unchanged and must log none.
        Assert.True(w.World.Errors.Any() == (expectedData != data || expectedId != id || !spawned), string.Join("\n", w.World.Errors));
        if (!spawned) return;
        var vehicle = conn.Identity!.GetComponent<NetworkVehicle>()!;
        Assert.Equal(expectedId, vehicle.Id);
        Assert.Equal(expectedData, vehicle.Data);
        // The purchase id belongs to the requested car. It is dropped when another car takes its
        // place, but kept when only the mods were rejected.
        Assert.Equal(expectedId == id ? instanceId : "", vehicle.InstanceId);
        // What the server settled on is what the client sees.
        Assert.True(w.RunUntil(() => client.LocalPlayer?.GetComponent<NetworkVehicle>()?.Id == expectedId));
    }

    [Fact]
    public void TheOwnerSeesNoGhostAndEveryOtherPeerSeesTheGhostFirst()
    {
        using var w = new ReplicationWorld();
        GarageCatalogue.RegisterTemplates();
        new GameObject("Ground").AddComponent<PlaneCollider>();
        var counts = new Dictionary<string, List<string>>();
        // The listeners are attached before the player is handed back to the client, so events
        // raised later in the spawn are logged.
        GameObject Make(string peer, SpawnMessage m)
        {
            var player = OnlinePlayerTemplate.Create(GarageCatalogue.Collection).Instantiate(m.position, m.rotation);
            Watch(peer, player.GetComponent<NetworkVehicle>()!);
            return player;
        }
        void Watch(string peer, NetworkVehicle v)
        {
            var list = counts[peer] = new List<string>();
            // A ghost is told from the real car by its missing Cockpit.
            v._onInstantiated.AddListener(go => list.Add("any:" + (go.GetComponent<Cockpit>() is null ? "ghost" : "car")));
            v._onInstantiatedOwned.AddListener(_ => list.Add("owned"));
            v._onInstantiatedNotOwned.AddListener(_ => list.Add("not owned"));
        }
        var owner = w.Connect(OnlinePlayerTemplate.AssetId, m => Make("owner", m));
        var other = w.Connect(OnlinePlayerTemplate.AssetId, m => Make("other", m));
        var onServer = OnlinePlayerTemplate.Create(GarageCatalogue.Collection).Instantiate(new Vector3(0f, 0.2f, 0f), Quaternion.Identity);
        var vehicle = onServer.GetComponent<NetworkVehicle>()!;
        // Id and purchase id are set before AddPlayerForConnection, so the object already has them
        // when it is spawned for the peers.
        vehicle.Id = GarageCatalogue.BugattiId;
        vehicle.InstanceId = Guid36;
        Watch("server", vehicle);
        w.Server.AddPlayerForConnection(w.Server.Connections.Values.First(), onServer);
        // The count of three logs is tested first, since reading counts["other"] before that peer
        // has its player would throw. The owner is due two events, the other two peers three.
        Assert.True(w.RunUntil(() => counts.Count == 3 && counts.Values.All(l => l.Count >= 2) && counts["other"].Count == 3 && counts["server"].Count == 3));
        Assert.Equal(["any:car", "owned"], counts["owner"]);
        Assert.Equal(["any:ghost", "any:car", "not owned"], counts["other"]);
        Assert.Equal(["any:ghost", "any:car", "not owned"], counts["server"]);
        // The owner's car carries its purchase id; the network object rides under the car.
        var ownCar = owner.LocalPlayer!.Transform.Parent!.GameObject;
        Assert.Equal(Guid36, ownCar.GetComponent<InstanceId>()!.id);
        Assert.Same(ownCar.GetComponent<Cockpit>(), owner.LocalPlayer.GetComponent<NetworkCockpit>()!.Cockpit);
    }

    [Fact]
    public void ModsTooLongToSendAreReportedAndTheCarJoinsWithoutThem()
    {
        using var w = new ReplicationWorld();
        GarageCatalogue.RegisterTemplates();
        var instancer = Instancer(w.Server);
        var client = w.Connect(OnlinePlayerTemplate.AssetId, m => OnlinePlayerTemplate.Create(new VehicleCollection()).Instantiate(m.position, m.rotation));
        // One instancer plays both sides here: it sends through _client and answers through
        // _server.
        instancer._client = client;
        var store = Quillmar.Vehicles.Garage.GarageData.Ensure();
        IPreferenceManager.Instance!.Set(Guid36 + OwnedCars.IdSuffix, GarageCatalogue.BugattiId);
        IPreferenceManager.Instance.Set(Guid36 + OwnedCars.ModsSuffix, "{\"a\":\"" + new string('x', 70_000) + "\"}");
        store.Owned.Add(Guid36);
        instancer._purchased = store.Owned;
        instancer._index = store.Selected;
        w.World.Step();
        // Goes through the instancer's own AddPlayer instead of a hand-made message, because the
        // length is handled before sending.
        instancer.AddPlayer();
        Assert.True(w.RunUntil(() => client.LocalPlayer is not null));
        Assert.Contains(w.World.Errors, e => e.Contains("too long to send", StringComparison.Ordinal));
        var vehicle = w.Server.Connections.Values.Single().Identity!.GetComponent<NetworkVehicle>()!;
        // Only the mods are lost; the purchase id and the car id still arrive.
        Assert.Equal((Guid36, GarageCatalogue.BugattiId, ""), (vehicle.InstanceId, vehicle.Id, vehicle.Data));
    }

    [Fact]
    public void AClientsSelectionFallsBackToTheFirstCatalogueCar()
    {
        using var w = new ReplicationWorld();
        var instancer = Instancer();
        // With nothing purchased there is no entry to select, so the request names a catalogue car
        // and leaves the purchase id empty, which the server's check accepts.
        instancer._purchased = new Platform.SharedValues.ValueList<string>();
        var m = instancer.Selected();
        Assert.Equal("", m.instanceId);
        Assert.Equal(GarageCatalogue.Collection.Vehicles[0].Id, m.id);
        Assert.Equal("", m.data);
    }
}
