/*
 * Covers the traffic package from its parts to the whole: path finding on the waypoint graph, the
 * pedal law as a plain function, behaviours steering one car, and cars spawned and removed round a
 * spectator. The cars here have stub controls that record what they are told, so no car drives
 * itself and a test moves one by setting its transform. A step of the world runs the traffic,
 * after which the test reads the car's last result or the recorded pedals. The list of cars is
 * static on RoadTraffic and so is shared by whatever world is running.
 */
using Platform.Core;
using Platform.Physics;
using Platform.Testing;
using Platform.Traffic;

namespace Platform.Tests.RoadTraffics;

/// <summary>The road-traffic package: its graph, its pedals, its behaviours and its population round the spectators.</summary>
public sealed class RoadTrafficTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Keeps the values of the latest Drive call and moves nothing, so a test can read exactly what
    /// the car was told.
    /// </summary>
    private sealed class Controls : Behaviour, ITrafficCarControls
    {
        public float Steer, Throttle, Brake;
        public void Drive(float steer, float throttle, float brake) => (Steer, Throttle, Brake) = (steer, throttle, brake);
    }

    /// <summary>
    /// Gives the same answer whatever the road looks like, and counts activations so that a test
    /// can tell a behaviour that was started from one merely present in the set.
    /// </summary>
    private sealed class Fixed(BehaviourResult result) : DrivingBehaviour
    {
        public int Activations;
        public override BehaviourResult Execute() => result;
        protected internal override void OnBecameActive() => Activations++;
    }

    /// <summary>
    /// FollowRoute comes first and is the one active after the swap; Fixed has to be started by
    /// name. Its reverse gear and half steer show up in the controls as Throttle -1 and Steer 0.5,
    /// which tells it from FollowRoute.
    /// </summary>
    private sealed class TwoKinds : IBehaviourList
    {
        public DrivingBehaviour[] GetBehaviours() => [new FollowRoute(), new Fixed(new BehaviourResult(-1, 0.5f, 0f, 2f))];
    }

    /// <summary>
    /// Waypoint i lies at z = spacing × i, so index and position can be worked out from each other.
    /// The lane is open, which leaves the last waypoint without a link onwards.
    /// </summary>
    private static WaypointGraph Straight(int count = 50, float spacing = 10f)
    {
        var graph = new WaypointGraph();
        var lane = new List<Vector3>();
        for (int i = 0; i < count; i++) lane.Add(new Vector3(0f, 0f, spacing * i));
        graph.AddLane(lane, closed: false);
        return graph;
    }

    private RoadTraffic Traffic(WaypointGraph graph) => _world.Build(() =>
    {
        var traffic = new GameObject("Traffic").AddComponent<RoadTraffic>();
        traffic._graph = graph;
        return traffic;
    });

    private RoadTrafficCar Car(Vector3 at)
    {
        var car = _world.Build(() =>
        {
            var go = new GameObject("Car");
            go.Transform.Position = at;
            var rb = go.AddComponent<Rigidbody>();
            // There is no ground in these tests, so with gravity the car would fall away from the
            // place it was put.
            rb.UseGravity = false;
            go.AddComponent<Controls>();
            return go.AddComponent<RoadTrafficCar>();
        });
        return car;
    }

    [Fact]
    public void TheGraphFindsTheClosestWaypointAndCarTypePathsAlongItsLinks()
    {
        var graph = new WaypointGraph();
        int a = graph.Add(new Vector3(0f, 0f, 0f));
        int b = graph.Add(new Vector3(0f, 0f, 100f));
        // The car types are a bit mask: 1 << 1 admits type 1 and bars type 0.
        int c = graph.Add(new Vector3(100f, 0f, 100f), allowedCarTypes: 1 << 1);
        int d = graph.Add(new Vector3(100f, 0f, 0f));
        int far = graph.Add(new Vector3(900f, 0f, 900f));
        graph.Connect(a, b); graph.Connect(b, c); graph.Connect(c, d); graph.Connect(a, d);
        Assert.Equal(b, graph.Closest(new Vector3(10f, 0f, 80f)));
        // The query lies well outside the area the waypoints cover, and must still find the
        // nearest one.
        Assert.Equal(far, graph.Closest(new Vector3(2000f, 0f, 2000f)));
        var path = new List<int>();
        // Type 1 may take the short way through c; type 0 may not, and goes straight.
        Assert.True(graph.FindPath(b, d, 1, path));
        Assert.Equal([b, c, d], path);
        // The one link out of b leads to c, so a car barred from c has no route. The failed search
        // must also clear the path left by the search before it.
        Assert.False(graph.FindPath(b, d, 0, path));
        Assert.Empty(path);
        // Both ends are snapped to their closest waypoints, a and d, which are linked directly.
        Assert.True(graph.GetPath(new Vector3(1f, 0f, 1f), new Vector3(99f, 0f, 1f), 0, path));
        Assert.Equal([a, d], path);
        // Links are one way.
        Assert.False(graph.FindPath(d, a, 0, path));
        Assert.Equal(-1, new WaypointGraph().Closest(Vector3.Zero));
    }

    /// <summary>
    /// Going forwards, 1 m/s under the limit gives half throttle, and an acceleration time of 10
    /// instead of 5 halves it too. Over the limit the brake is the excess over 5: 2 m/s gives 0.4,
    /// 5 m/s gives 1. A behaviour brake of 3 is cut to 1, and rolling against the selected gear or
    /// a limit of 0 brakes fully. Reverse mirrors the throttle with a minus sign, and gear 0 passes
    /// the brake of 0.3 through.
    /// </summary>
    [Theory]
    // gear, speed along the nose, limit (m/s), behaviour brake, acceleration time -> throttle, brake
    [InlineData(1, 0f, 20f, 0f, 5f, 1f, 0f)]
    [InlineData(1, 19f, 20f, 0f, 5f, 0.5f, 0f)]
    [InlineData(1, 0f, 20f, 0f, 10f, 0.5f, 0f)]
    [InlineData(1, 25f, 20f, 0f, 5f, 0f, 1f)]
    [InlineData(1, 22f, 20f, 0f, 5f, 0f, 0.4f)]
    [InlineData(1, 10f, 20f, 3f, 5f, 0f, 1f)]
    [InlineData(1, -2f, 20f, 0f, 5f, 0f, 1f)]
    [InlineData(1, 0f, 0f, 0f, 5f, 0f, 1f)]
    [InlineData(-1, 5f, 10f, 0f, 5f, 0f, 1f)]
    [InlineData(-1, 0f, 10f, 0f, 5f, -1f, 0f)]
    [InlineData(-1, -9f, 10f, 0f, 5f, -0.5f, 0f)]
    [InlineData(0, 10f, 10f, 0.3f, 5f, 0f, 0.3f)]
    public void ThePedalsFollowTheGearTheLimitAndTheBrake(int gear, float speed, float limit, float brake, float acceleration, float throttle, float brakeOut)
    {
        var (t, b) = PedalLaw.Pedals(gear, speed, limit, brake, acceleration);
        Assert.Equal(throttle, t, 3);
        Assert.Equal(brakeOut, b, 3);
    }

    [Fact]
    public void BehaviourSetsAreSwappedAndTheActiveOneDrivesTheCar()
    {
        var traffic = Traffic(Straight());
        var car = Car(new Vector3(0f, 0f, 5f));
        _world.Step();
        Assert.IsType<FollowRoute>(car.ActiveBehaviour);
        traffic.SetBehaviours(car, new TwoKinds());
        // Swapping the set leaves a behaviour active without any call to StartBehaviour: the first
        // of the new set.
        Assert.IsType<FollowRoute>(car.ActiveBehaviour);
        Assert.True(traffic.StartBehaviour<Fixed>(car));
        var fixedOne = (Fixed)car.ActiveBehaviour!;
        Assert.Equal(1, fixedOne.Activations);
        Assert.False(car.Behaviours[0].IsActive);
        // Starting a behaviour changes which one is active; the controls are read after a step,
        // once it has been executed.
        _world.Step();
        var controls = car.GameObject.GetComponent<Controls>()!;
        Assert.Equal(0.5f, controls.Steer);
        Assert.Equal(-1f, controls.Throttle);
        // Stopped, it is held on its brakes whatever the behaviour asks; resumed, it drives again.
        RoadTraffic.StopDriving(car);
        _world.Step();
        Assert.Equal((0f, 0f, 1f), (controls.Steer, controls.Throttle, controls.Brake));
        RoadTraffic.ResumeDriving(car);
        _world.Step();
        Assert.Equal(-1f, controls.Throttle);
        // This car was never given the TwoKinds set, so there is no Fixed to start and the call
        // reports false.
        Assert.False(traffic.StartBehaviour<Fixed>(Car(new Vector3(0f, 0f, 50f))));
    }

    [Fact]
    public void TheDefaultDrivingFollowsTheRouteKeepsItsDistanceAndStopsAtTheEnd()
    {
        var traffic = Traffic(Straight(count: 10));
        var car = Car(Vector3.Zero);
        // The maximum is in km/h while results are in m/s: 72 / 3.6 = 20, the limit expected
        // below.
        car.MaxSpeed = 72f;
        // Turned 10 degrees to the right of the lane: the waypoint lies to the left.
        car.Transform.Rotation = Quaternions.Euler(0f, 10f, 0f);
        traffic.RouteFrom(car, 3);
        _world.Step();
        var result = car.LastResult;
        Assert.Equal(1, result.TargetGear);
        Assert.Equal(20f, result.MaxAllowedSpeed, 2);
        Assert.True(result.SteerPercent < 0f);
        car.Transform.Rotation = Quaternion.Identity;
        // Passing a waypoint moves the route on.
        car.Transform.Position = new Vector3(0f, 0f, 28f);
        _world.Step();
        Assert.Equal(4, car.CurrentWaypoint);
        // A car 17 m ahead in the lane: 10 m beyond the standing gap, 6 m/s.
        var ahead = Car(new Vector3(0f, 0f, 45f));
        // Stopped, so that the limit below is the one for closing up on a standing car.
        Platform.Traffic.RoadTraffic.StopDriving(ahead);
        _world.Step();
        Assert.Equal(6f, car.LastResult.MaxAllowedSpeed, 2);
        // At the last waypoint (no links on) it comes to rest.
        Object.Destroy(ahead.GameObject);
        // Waypoint 9, the last of ten, is at z = 90: the car is 2 m short of it, as it was of
        // waypoint 3 above, but has nowhere to go on to.
        car.Transform.Position = new Vector3(0f, 0f, 88f);
        traffic.RouteFrom(car, 9);
        _world.Step();
        _world.Step();
        Assert.Equal(0f, car.LastResult.MaxAllowedSpeed, 3);
    }

    [Fact]
    public void ThePopulationStaysRoundTheSpectatorsAndPersistentCarsStay()
    {
        var graph = Straight(count: 200);
        // The template is built inside a template scope that ends when the function returns. It
        // carries a RoadTrafficCar itself, so the exact counts of 8 below also show that it is not
        // counted as traffic.
        var template = new Func<GameObject>(() =>
        {
            using var scope = TemplateScope.Begin();
            var go = new GameObject("Traffic Car");
            var rb = go.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            go.AddComponent<Controls>();
            go.AddComponent<RoadTrafficCar>();
            return go;
        })();
        var spectator = _world.Build(() => new GameObject("Camera"));
        // The lane runs from z = 0 to 1990, so there is road for spawning on both sides of the
        // spectator.
        spectator.Transform.Position = new Vector3(0f, 0f, 1000f);
        var traffic = _world.Build(() =>
        {
            var t = new GameObject("Traffic").AddComponent<RoadTraffic>();
            t._graph = graph;
            t._kinds = [new RoadTrafficCarKind(template, 0, 50f)];
            t._maxCars = 8;
            return t;
        });
        int spawned = 0;
        var distances = new List<float>();
        // Subscribed before the camera is set, so that no spawn is missed. The distance is taken
        // at the moment of spawning, which is what the range of 70 to 250 m applies to.
        traffic.CarSpawned += c =>
        {
            spawned++;
            distances.Add(Vector3.Distance(c.Transform.Position, spectator.Transform.Position));
        };
        traffic.SetCamera(spectator.Transform);
        _world.Run(3f);
        Assert.Equal(8, RoadTraffic.Cars.Count);
        Assert.Equal(8, spawned);
        Assert.All(distances, d => Assert.InRange(d, 70f, 250f));
        // Each car knows its own place in the list, and the two must agree after the spawning.
        for (int i = 0; i < RoadTraffic.Cars.Count; i++) Assert.Equal(i, RoadTraffic.Cars[i].ListIndex);
        // The camera moves far away: the cars go, except one kept on purpose.
        var kept = RoadTraffic.Cars[0];
        kept.Persist = true;
        // The nearest end of the lane is now 3010 m off, far beyond the spawning range, so no new
        // cars can take the place of those removed.
        spectator.Transform.Position = new Vector3(0f, 0f, 5000f);
        _world.Step();
        _world.Step();
        Assert.Single(RoadTraffic.Cars);
        Assert.Same(kept, RoadTraffic.Cars[0]);
        Assert.True(RoadTraffic.IsInitialized);
    }
}
