/*
 * Checks the manager's list of spectators, its static Instance and a whole run with real vehicles.
 * Spectators and managers are built in a TestWorld and find each other in either order of
 * creation. In the run, moving the spectator and stepping the world is what changes the lanes'
 * cull state, and with it which cars exist and which of them are physical.
 */
using Platform.Testing;

namespace Game.Tests.Modes.Traffic;

public sealed class TrafficManagerTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static GameObject Spectator(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<TrafficSpectator>();
        return go;
    }

    [Fact]
    public void SpectatorsEnabledBeforeTheManagerAreCollectedOnceAndLeaveWhenDisabled()
    {
        var early = _world.Build(() => Spectator("Early", Vector3.Zero));
        var manager = _world.Build(() =>
        {
            var m = new GameObject("Traffic").AddComponent<TrafficManager>();
            m._segmentsFactory = m.GameObject.AddComponent<SimpleSegmentsFactory>();
            return m;
        });
        var late = _world.Build(() => Spectator("Late", new Vector3(4f, 0f, 500f)));
        // The manager picks up the spectator that was enabled before it existed, and later ones
        // are added behind it.
        Assert.Equal([early.Transform, late.Transform], manager.Spectators);
        manager.Enabled = false;
        manager.Enabled = true;
        // Enabling again collects the spectators anew, and the list must not hold them twice.
        Assert.Equal([early.Transform, late.Transform], manager.Spectators);
        early.GetComponent<TrafficSpectator>()!.Enabled = false;
        Assert.Equal([late.Transform], manager.Spectators);
        manager.AddSpectator(late.Transform);
        // AddSpectator does not look for duplicates, so the same transform is now listed twice;
        // the removal below takes out just one entry.
        Assert.Equal(2, manager.Spectators.Count);
        manager.RemoveSpectator(late.Transform);
        Assert.Equal([late.Transform], manager.Spectators);
    }

    [Fact]
    public void OnlyDisablingTheCurrentManagerClearsTheInstance()
    {
        var first = _world.Build(() => new GameObject("A").AddComponent<TrafficManager>());
        var second = _world.Build(() => new GameObject("B").AddComponent<TrafficManager>());
        Assert.Same(second, TrafficManager.Instance);
        first.Enabled = false;
        // The newer manager has taken over Instance, so the older one must leave it alone when it
        // is disabled.
        Assert.Same(second, TrafficManager.Instance);
        second.Enabled = false;
        Assert.Null(TrafficManager.Instance);
    }

    [Fact]
    public void TheStraightTestSetUpPopulatesAroundItsSpectatorAndDropsCarsOutOfRange()
    {
        var (manager, spectator) = _world.Build(() =>
        {
            var m = new GameObject("Traffic").AddComponent<TrafficManager>();
            var f = m.GameObject.AddComponent<SimpleSegmentsFactory>();
            f._spawnChance = 0.5f;
            m._segmentsFactory = f;
            return (m, Spectator("Camera", new Vector3(2f, 0f, 2000f)));
        });
        _world.Step();
        Assert.Equal(2, manager.Segments.Count);
        // At z = 2000 the spectator is far beyond the kilometre of lanes, so they stay off and
        // unpopulated.
        Assert.All(manager.Segments, s => Assert.Equal(CullState.Off, s.Culled));
        Assert.All(manager.Segments, s => Assert.Empty(s.Vehicles));
        spectator.Transform.Position = new Vector3(2f, 0f, 500f);
        _world.Step();
        Assert.All(manager.Segments, s => Assert.Equal(CullState.Visible, s.Culled));
        // Copied out so that the cars can still be examined after the lanes have dropped them.
        var cars = manager.Segments.SelectMany(s => s.Vehicles).Cast<TrafficVehicle>().ToList();
        // Two lanes with about 99 slots at a chance of 0.5 give some 99 cars.
        Assert.InRange(cars.Count, 60, 140);
        // Only the cars inside the box (450..550 m) turn physical; the rest of the kilometre stays abstract.
        Assert.All(cars, c => Assert.Equal(Math.Abs(c.SegmentInfo.Position - 500f) <= 50f, c.CurrentState is TrafficVehicle.Instance));
        _world.Step();
        var placed = cars.Where(c => c.SceneObject is not null).Select(c => c.SceneObject!).ToList();
        // Assert.All passes on an empty list, so without this the last check could succeed with
        // nothing placed.
        Assert.NotEmpty(placed);
        spectator.Transform.Position = new Vector3(2f, 0f, -500f);
        _world.Step();
        Assert.All(manager.Segments, s => Assert.Empty(s.Vehicles));
        Assert.All(cars, c => Assert.True(c.IsDestroyed));
        // Dropping a car must also remove its object from the scene, beyond marking the vehicle
        // destroyed.
        Assert.All(placed, p => Assert.False(Object.Exists(p)));
    }
}
