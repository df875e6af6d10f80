using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Platform.Navigation;
using Platform.Physics;
using Platform.Testing;
using Platform.Traffic;
using Quillmar.Scenes;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Traffic;

namespace Bench;

/// <summary>
/// The road-traffic package on a straight 3 km road with two lanes each way and a navigation mesh: one physics step
/// of 50 package cars, each a carving obstacle that moves with it, driven by the package; against the baseline, the
/// same 50 cars and mesh held at a steady throttle by a plain component (their physics alone); and the package's own
/// work of one such step without the physics (driving the 50 cars, and all 50 obstacles carving again). And a duel rival's
/// own work for one step (its path to the checkpoint 100 m ahead planned again, and its racing behaviour), among
/// the 50 carving cars.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 30, invocationCount: Steps)]
public class RoadTrafficBenchmarks
{
    private const int Steps = 50;
    private const int Cars = 50;
    private TestWorld _world = null!;
    private TrafficRacerController _racer = null!;
    private DrivingBehaviour _racing = null!;
    private NavMeshObstacle[] _obstacles = [];
    private RoadTraffic _traffic = null!;

    /// <summary>Keeps a car rolling without the package: the baseline's driver.</summary>
    private sealed class SteadyThrottle : Behaviour
    {
        protected internal override void FixedUpdate()
        {
            var v = GameObject.GetComponent<SimpleVehicle>()!;
            v.Throttle = 0.3f;
        }
    }

    private static GameObject Template(bool package)
    {
        using var scope = TemplateScope.Begin();
        var vehicle = SimpleTrafficCar.Build("Bench Car", Vector3.Zero, Quaternion.Identity, Color.white);
        var root = vehicle.GameObject;
        root.AddComponent<VehicleBounds>().UpdateBounds();
        if (package)
        {
            var car = root.AddComponent<RoadTrafficCar>();
            car._maxSpeed = 60f;
            car._frontAxle = new Vector3(0f, -0.35f, 1.35f);
            root.AddComponent<TrafficCarControls>();
            root.AddComponent<VehicleNavMeshObstacle>();
        }
        else root.AddComponent<SteadyThrottle>();
        return root;
    }

    private void Build(bool package)
    {
        _world = new TestWorld();
        _world.Build(() =>
        {
            new GameObject("Ground").AddComponent<PlaneCollider>();
            var surface = new GameObject("Road").AddComponent<NavMeshSurface>();
            surface._cellWidth = NightRunScene.CellWidth;
            surface.AddRoad(new RoadStrip([Vector3.Zero, new Vector3(0f, 0f, 3000f)], 7.5f));
            var graph = new WaypointGraph();
            for (int lane = 0; lane < 4; lane++)
            {
                var points = new List<Vector3>();
                float x = NightRunRoad.LaneOffset(lane);
                for (int i = 0; i <= 300; i++) points.Add(new Vector3(x, NightRunScene.LaneTrafficHeight, 10f * i));
                if (lane >= 2) points.Reverse();
                graph.AddLane(points, closed: false);
            }
            var traffic = new GameObject("Traffic").AddComponent<RoadTraffic>();
            traffic._graph = graph;
            new GameObject("Duel").AddComponent<TrafficRaceManager>();
            var template = Template(package);
            for (int c = 0; c < Cars; c++)
            {
                int lane = c % 4;
                float z = 100f + 40f * (c / 4) + (lane % 2) * 20f;
                var rotation = lane >= 2 ? Quaternions.Euler(0f, 180f, 0f) : Quaternion.Identity;
                var go = Object.Instantiate(template, new Vector3(NightRunRoad.LaneOffset(lane), NightRunScene.LaneTrafficHeight, z), rotation);
                go.GetComponent<Rigidbody>()!.Velocity = Vector3.Transform(Vector3.UnitZ, rotation) * 14f;
                if (go.GetComponent<RoadTrafficCar>() is { } car) traffic.RouteFrom(car, traffic.ClosestWaypoint(car.FrontAxle + Vector3.Transform(Vector3.UnitZ, rotation) * 10f));
            }
            return traffic;
        });
        _world.Run(2f);
    }

    [GlobalSetup(Target = nameof(FiftyCarsPhysicsAlone))]
    public void SetupPhysicsAlone() => Build(package: false);

    [GlobalSetup(Targets = [nameof(FiftyPackageCarsCarving), nameof(PackageWorkOfAStep)])]
    public void SetupPackage()
    {
        Build(package: true);
        _obstacles = Object.FindObjectsByType<NavMeshObstacle>();
        _traffic = RoadTraffic.Instance!;
        int carving = _obstacles.Count(o => o.CoveredPolygons > 0);
        Console.WriteLine($"// {RoadTraffic.Cars.Count} package cars, {carving} carving");
    }

    [GlobalSetup(Target = nameof(RivalReplanning))]
    public void SetupRival()
    {
        Build(package: true);
        // The duel mesh and a rival in the middle of the traffic, its checkpoint 100 m up the road.
        var duelMesh = _world.Build(() =>
        {
            var s = new GameObject("Duel Road").AddComponent<NavMeshSurface>();
            s._agentTypeID = NightRunCars.RacerAgentType;
            s._agentRadius = 0.6f;
            s._cellWidth = NightRunScene.CellWidth;
            s.AddRoad(new RoadStrip([Vector3.Zero, new Vector3(0f, 0f, 3000f)], 7.5f));
            return s;
        });
        var racerTemplate = NightRunCars.Racer();
        var rival = _world.Build(() => Object.Instantiate(racerTemplate, new Vector3(1.75f, NightRunScene.LaneTrafficHeight, 330f), Quaternion.Identity));
        var player = _world.Build(() => Object.Instantiate(racerTemplate, new Vector3(1.75f, NightRunScene.LaneTrafficHeight, 322f), Quaternion.Identity));
        player.GetComponent<TrafficRacerController>()!.Enabled = false;
        var traffic = RoadTraffic.Instance!;
        TrafficRaceManager.Singleton!.StartRace(player, rival, traffic.GetWaypoint(traffic.ClosestWaypoint(rival.Transform.Position)));
        _world.Run(0.5f);
        _racer = rival.GetComponent<TrafficRacerController>()!;
        // Rolling at 72 km/h, so the calls below never count as stuck (and never respawn it).
        rival.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 20f);
        _racing = _racer.VehicleComponent!.ActiveBehaviour!;
        Console.WriteLine($"// rival path {_racer.Follower!.Path.Length():0} m, {_racer.Follower.Path.CornerCount} corners, duel mesh {duelMesh.Data!.PolygonCount} polygons");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Baseline = true)]
    public void FiftyCarsPhysicsAlone() => _world.Step();

    /// <summary>What the package adds to a step, without the physics: it drives all 50 cars, and each car's obstacle carves again where it is (as a moving one does every step).</summary>
    [Benchmark]
    public void PackageWorkOfAStep()
    {
        _traffic.FixedUpdate();
        foreach (var o in _obstacles) o.Center = o.Center;
    }

    [Benchmark]
    public void FiftyPackageCarsCarving() => _world.Step();

    [Benchmark]
    public BehaviourResult RivalReplanning()
    {
        _racer.FixedUpdate();
        return _racing.Execute();
    }
}
