/*
 * Follows a spawn request through VehicleInstancer: the delay, the choice of factory, the building
 * of the car from the content system, and the listeners that place it and load its mods. The
 * constructor sets up a local content catalogue with three car templates and a preference store. A
 * test then calls Own to record purchases, Scene to build the showroom, and Instantiate followed
 * by Run to let the request play out. Results are read from _spawned and _progress, which Scene
 * subscribes to the instancer's events, so they stay empty unless Scene has run.
 */
using Platform.Content;
using Platform.SharedValues;
using Platform.Testing;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Garage;
using Quillmar.Vehicles.Instancer;

namespace Game.Tests.Vehicles.Instancer;

public sealed class VehicleInstancerTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly ValueList<string> _owned = new() { Name = "Owned" };
    private readonly IntVariable _selected = new(0) { Name = "Selected" };
    private readonly VehicleCollection _catalogue = new()
    {
        _vehicles =
        [
            new VehicleSettings { _id = "AAAA0001", _name = "Hatch", _price = 9000, _asset = new ContentReference("car-a") },
            new VehicleSettings { _id = "BBBB0002", _name = "Coupe", _price = 20000, _asset = new ContentReference("car-b") },
        ],
    };
    private readonly List<GameObject> _spawned = new();
    private readonly List<float> _progress = new();
    private IPreferenceManager _store = null!;

    public VehicleInstancerTests()
    {
        var remote = Path.Combine(_world.DataDirectory, "content");
        Directory.CreateDirectory(remote);
        // The keys must agree in three places: this catalogue, the templates registered below and
        // the content references held by the vehicles and the default factory.
        File.WriteAllText(Path.Combine(remote, "catalog.json"),
            "{\"id\":\"t\",\"entries\":[{\"key\":\"car-a\",\"kind\":\"template\"},{\"key\":\"car-b\",\"kind\":\"template\"},{\"key\":\"car-default\",\"kind\":\"template\"}]}");
        ContentSystem.Settings = new ContentSettings { RemoteLocation = remote, CacheFolder = Path.Combine(_world.DataDirectory, "cache") };
        foreach (var key in new[] { "car-a", "car-b", "car-default" })
            ContentSystem.RegisterTemplate(key, new Prefab(key, root =>
            {
                // The tag records which template a car came from. The stage starts at 1, a value
                // no test saves, so a loaded mod can be told from the default.
                root.Tag = key;
                root.AddComponent<ModGroup>();
                var stage = root.AddComponent<GenericMod<int>>();
                stage._key = "stage";
                stage._value = 1;
            }));
        _store = _world.Build(() => new GameObject("Preferences").AddComponent<DefaultPreferenceManager>());
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Records a purchase the way the instancer expects it: the purchase id goes into the owned
    /// list, and the store holds the catalogue id under id + "_id" and the mods under id + "_mods".
    /// Without mods the second key is left unset. The order of calls sets the index that _selected
    /// refers to.
    /// </summary>
    private string Own(string catalogueId, string? mods = null)
    {
        var id = OwnedCars.NewPurchaseId();
        _owned.Add(id);
        _store.Set(id + "_id", catalogueId);
        if (mods is not null) _store.Set(id + "_mods", mods);
        return id;
    }

    private (VehicleInstancer instancer, InstanceSpotLocator spots) Scene(float delay, int spotCount = 2, bool withDefault = false) => _world.Build(() =>
    {
        var go = new GameObject("Showroom");
        // Away from the spots, which lie at x = 10, 20 and so on with z = 0, so a car that was
        // never placed cannot pass for a placed one.
        go.Transform.Position = new Vector3(0f, 0f, 50f);
        var owned = go.AddComponent<PurchasedVehicleInstancer>();
        owned._collection = _catalogue;
        owned._purchased = _owned;
        owned._index = new Reference<int>(_selected);
        var fallback = go.AddComponent<DefaultVehicleInstancer>();
        fallback._asset = new ContentReference("car-default");
        var instancer = go.AddComponent<VehicleInstancer>();
        instancer._delay = delay;
        // Factories are asked in order until one yields a car; the leading null checks that an
        // empty slot is passed over.
        instancer._factories = withDefault ? [null, owned, fallback] : [owned];
        var locator = go.AddComponent<InstanceSpotLocator>();
        locator._spots = Enumerable.Range(0, spotCount).Select(i =>
        {
            var spot = new GameObject("Spot " + i);
            spot.Transform.Position = new Vector3(10f * (i + 1), 0f, 0f);
            // After the usable spots comes one without a location, which the locator has to leave
            // out, so spotCount is the true capacity.
            return new InstanceSpotLocator.Spot { location = spot.Transform };
        }).Append(new InstanceSpotLocator.Spot()).ToArray();
        var mods = go.AddComponent<LoadMods>();
        instancer._onInstantiate.AddPersistentListener(locator.Locate, locator);
        instancer._onInstantiate.AddPersistentListener(mods.Load, mods);
        instancer._onInstantiate.AddListener(_spawned.Add);
        instancer._progressReport.AddListener(_progress.Add);
        return (instancer, locator);
    });

    private static int Stage(GameObject car) => car.GetComponent<GenericMod<int>>()!.Value;

    [Fact]
    public void TheSelectedOwnedCarSpawnsTaggedOnAFreeSpotWithItsSavedMods()
    {
        Own("AAAA0001");
        var coupe = Own("BBBB0002", "{\"stage\":3}");
        _selected.Value = 1;
        var (instancer, _) = Scene(0.2f);
        instancer.Instantiate();
        _world.Run(1f);

        var car = Assert.Single(_spawned);
        Assert.Equal("car-b", car.Tag);
        Assert.Equal(coupe, car.GetComponent<InstanceId>()!.id);
        // Either spot is acceptable, since the choice among free spots is not fixed.
        Assert.Contains(car.Transform.Position.X, new[] { 10f, 20f });
        Assert.Equal(3, Stage(car));
        Assert.Equal(0f, _progress[^1]);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void ASelectionChangedMidSpawnTagsTheCarThatWasAskedFor()
    {
        var hatch = Own("AAAA0001", "{\"stage\":2}");
        Own("BBBB0002", "{\"stage\":4}");
        // Changes the selection from inside a progress report, after the request has picked its
        // car. Tag, purchase id and mods must all still belong to the hatch: a stage of 4 would
        // mean that the index had been read again.
        var (instancer, _) = Scene(0f);
        // The player picks the next car while the first is still being built.
        instancer._progressReport.AddListener(_ => _selected.Value = 1);
        instancer.Instantiate();
        _world.Run(0.5f);

        var car = Assert.Single(_spawned);
        Assert.Equal("car-a", car.Tag);
        Assert.Equal(hatch, car.GetComponent<InstanceId>()!.id);
        Assert.Equal(2, Stage(car));
    }

    /// <summary>
    /// Each request restarts the 0.5 second delay. With requests at 0, 0.1 and 0.2 the car is due
    /// at about 0.7, so nothing exists at 0.65 and exactly one car does at 1.15.
    /// </summary>
    [Fact]
    public void RequestsWithinTheDelayCollapseIntoOneCarThatReplacesTheLast()
    {
        Own("AAAA0001");
        var (instancer, _) = Scene(0.5f);
        instancer.Instantiate();
        _world.Run(0.1f);
        instancer.Instantiate();
        _world.Run(0.1f);
        instancer.Instantiate();
        _world.Run(0.45f);
        Assert.Empty(_spawned);
        _world.Run(0.5f);
        var first = Assert.Single(_spawned);

        // A second request replaces the car once it is built; switching back and forth never runs out of spots.
        for (int i = 0; i < 4; i++)
        {
            instancer.Instantiate();
            _world.Run(1f);
        }
        // One car from the first part and four from the loop. With just two spots, the absence of
        // warnings also shows that each replaced car gives its spot back.
        Assert.Equal(5, _spawned.Count);
        Assert.False(Object.Exists(first));
        Assert.Single(Object.FindObjectsByType<InstanceId>());
        Assert.Empty(_world.Warnings);
    }

    [Fact]
    public void WithNothingOwnedTheOldCarGoesAndTheDefaultFactoryIsAskedNext()
    {
        var (instancer, _) = Scene(0f);
        instancer.Instantiate();
        _world.Run(0.5f);
        Assert.Empty(_spawned);
        // With no car to build, progress is still reported once as 0, so a listener is not left
        // showing a stale value.
        Assert.Equal([0f], _progress);

        // This id is not in the catalogue, so the owned factory has a purchase but cannot build
        // it, and the request falls through to the default car, which carries no purchase id.
        Own("FFFF9999");
        var (withDefault, _) = Scene(0f, withDefault: true);
        withDefault.Instantiate();
        _world.Run(0.5f);
        var car = Assert.Single(_spawned);
        Assert.Equal("car-default", car.Tag);
        Assert.Equal("", car.GetComponent<InstanceId>()?.id ?? "");
    }

    [Fact]
    public void CorruptSavedModsSpawnTheCarOnDefaultModsWithOneError()
    {
        // JSON cut off in the middle. The car must still spawn and be placed, with its stage at
        // the default 1.
        var id = Own("AAAA0001", "{\"stage\":");
        bool located = false;
        var (instancer, spots) = Scene(0f);
        // Both usable spots are watched because either may be chosen.
        spots._spots[0]!.onLocated.AddListener(_ => located = true);
        spots._spots[1]!.onLocated.AddListener(_ => located = true);
        instancer.Instantiate();
        _world.Run(0.5f);

        var car = Assert.Single(_spawned);
        Assert.True(located);
        Assert.Equal(1, Stage(car));
        Assert.Contains("Saved mods '" + id + "_mods' could not be read", Assert.Single(_world.Errors));
        // The unreadable text stays in the store as it was; a failed load must not overwrite the
        // player's saved data.
        Assert.Equal("{\"stage\":", _store.Get<string?>(id + "_mods", null));
    }

    [Fact]
    public void SpotsRunOutOnlyWhileTheirCarsStillStand()
    {
        var (_, spots) = Scene(0f, spotCount: 5);
        _world.Step();
        var cars = Enumerable.Range(0, 6).Select(i => new GameObject("Car " + i)).ToArray();
        foreach (var c in cars) spots.Locate(c);
        // Five cars take five different spots; the sixth finds none and causes the single warning.
        Assert.Equal(5, cars.Take(5).Select(c => c.Transform.Position.X).Distinct().Count());
        Assert.Equal("No available spots to locate the instance.", Assert.Single(_world.Warnings));

        Object.Destroy(cars[1]);
        // Destruction takes effect as the world steps, so the spot counts as free only after this;
        // the sixth car then lands exactly where the destroyed one stood.
        _world.Step();
        spots.Locate(cars[5]);
        Assert.Equal(cars[1].Transform.Position, cars[5].Transform.Position);
    }
}
