/*
 * Checks the duel rival at two levels. The static SpeedLimit, SteeringLimit and Decide are called
 * with plain numbers, while the other tests run a racer inside a FlowRig world. Duel does the
 * shared setup for those that need a running race: it places a racer, steps the world, starts the
 * race through the rig's manager and returns the racer, its body and the behaviour now in control.
 * Time moves on only through World.Step, so a state set by a test has to be stepped before its
 * effect is checked. xUnit builds a new instance for each case, so no race leaks from one case
 * into another.
 */
using Platform.Navigation;
using Platform.Physics;
using Platform.Traffic;
using Racer = TrafficRacerController;
using RacerBehaviour = TrafficRacerController.RacerBehaviour;

namespace Game.Tests.Modes.Traffic;

/// <summary>The duel rival: its rubber band, steering limit and recovery, over the road-traffic package.</summary>
public sealed class TrafficRacerControllerTests : IDisposable
{
    private readonly FlowRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A negative lead means the player is behind. The cases fit a straight line from 240 km/h at
    /// -20 m down to 140 at -100 m, which is 1.25 km/h per metre: at -60 m that gives 240 - 40 *
    /// 1.25 = 190. Outside that range the limit stays flat, as -150 and 30 show.
    /// </summary>
    [Theory]
    [InlineData(-60f, 190f)]
    [InlineData(-10f, 240f)]
    [InlineData(-20f, 240f)]
    [InlineData(-100f, 140f)]
    [InlineData(-150f, 140f)]
    [InlineData(30f, 240f)]
    public void TheRubberBandWaitsForALaggingPlayer(float lead, float limit)
        => Assert.Equal(limit, RacerBehaviour.SpeedLimit(lead, new Racer.Performance(), new Racer.Rubberband()), 3);

    /// <summary>
    /// The limit falls by 0.1 degree per km/h from the full 30 degrees, so 100 km/h gives 20. It
    /// stops falling at 200 km/h, which is why 320 still gives 10 rather than a negative angle.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(100f, 20f)]
    [InlineData(200f, 10f)]
    [InlineData(320f, 10f)]
    public void TheSteeringLimitNarrowsToTenDegreesAtTwoHundred(float speed, float limit)
        => Assert.Equal(limit, RacerBehaviour.SteeringLimit(speed, 30f, new Racer.Turning()), 3);

    [Fact]
    public void TooSharpATurnStopsItOverTheLimitItBrakesAndStraightAheadIsAHairRight()
    {
        var performance = new Racer.Performance();
        var turning = new Racer.Turning();
        // At 200 km/h the steering limit is 10 degrees, so a 30 degree turn is out of reach and
        // the rival has to slow down before it can steer into it.
        Assert.Equal(new BehaviourResult(1, 0.01f, 3f, 0f), RacerBehaviour.Decide(false, 200f, 30f, 240f, 30f, performance, turning));
        // The target is dead ahead but the speed is 10 km/h over the 240 limit. The result still
        // carries a steer of 0.01 instead of zero, and the limit comes back in m/s, hence the
        // division by 3.6.
        var over = RacerBehaviour.Decide(false, 250f, 0f, 240f, 30f, performance, turning);
        Assert.Equal((1, 0.01f, 240f / 3.6f), (over.TargetGear, over.SteerPercent, over.MaxAllowedSpeed));
        // Being 10 km/h over the limit asks for half the brake, so braking grows with the excess
        // instead of jumping to full.
        Assert.Equal(0.5f, over.BrakePercent, 4);
        // 5 degrees right at standstill: a sixth of the full lock. Backing up steers the other way at the reverse limit.
        Assert.Equal(1f / 6f, RacerBehaviour.Decide(false, 0f, 5f, 240f, 30f, performance, turning).SteerPercent, 4);
        // The same 5 degrees with reversing set: the gear becomes -1, the sign of the steering
        // flips and the 240 limit passed in gives way to 50 km/h.
        var back = RacerBehaviour.Decide(true, 0f, 5f, 240f, 30f, performance, turning);
        Assert.Equal((-1, 50f / 3.6f), (back.TargetGear, back.MaxAllowedSpeed));
        Assert.Equal(-1f / 6f, back.SteerPercent, 4);
    }

    /// <summary>
    /// Starts a race for a racer at the given point, using the waypoint closest to it as the third
    /// argument of StartRace. The cast throws unless StartRace has made the racer's behaviour the
    /// active one, so a failed start shows up here and not in a later assertion.
    /// </summary>
    private (Racer racer, Rigidbody body, RacerBehaviour behaviour) Duel(Vector3 at)
    {
        var racer = _rig.Racer(at);
        _rig.World.Step();
        var traffic = _rig.Traffic;
        _rig.Manager.StartRace(_rig.Player.GameObject, racer.GameObject, traffic.GetWaypoint(traffic.ClosestWaypoint(at)));
        var behaviour = (RacerBehaviour)racer.VehicleComponent!.ActiveBehaviour!;
        return (racer, racer.GetComponent<Rigidbody>()!, behaviour);
    }

    /// <summary>
    /// Each phase holds one speed for a number of seconds. The 0.9 and 1.1 second phases lie on
    /// either side of a threshold, so a row flips its outcome if a timer drifts by more than a
    /// tenth of a second. The two flags are the state expected after the last phase: still
    /// reversing, and moved onto the lane.
    /// </summary>
    public static TheoryData<string, (float kmh, float seconds)[], bool, bool> Timers => new()
    {
        { "crawling just under the stuck time", [(3f, 0.9f)], false, false },
        { "crawling just over the stuck time backs up", [(3f, 1.1f)], true, false },
        { "backing up at speed just over the reverse time drives on", [(3f, 1.1f), (10f, 1.1f)], false, false },
        { "backing up slowly keeps backing up", [(3f, 1.1f), (10f, 0.9f)], true, false },
        { "stuck backing up for five seconds respawns", [(3f, 1.1f), (0f, 5.1f)], false, true },
    };

    [Theory]
    [MemberData(nameof(Timers))]
    public void TheRecoveryTimersRunOverThePackage(string what, (float kmh, float seconds)[] phases, bool reversing, bool respawned)
    {
        // Off the lane by 3 m: a respawn shows as a jump onto the lane's waypoint.
        var (_, body, behaviour) = Duel(new Vector3(3f, 0f, 300f));
        // Each step counts as 0.02 s, so 0.9 s is 45 steps. The small margin in the loop condition
        // keeps rounding in the float sum from adding one more step.
        foreach (var (kmh, seconds) in phases)
            for (float t = 0f; t < seconds - 1e-4f; t += 0.02f)
            {
                // The speed is written again before each step so that the simulation can't change
                // it between steps. Once X is 0 the car has respawned and is left alone, otherwise
                // it would be driven off the waypoint that the assertions look for.
                if (body.Transform.Position.X != 0f) body.Velocity = new Vector3(0f, 0f, kmh / 3.6f);
                _rig.World.Step();
            }
        Assert.True(reversing == behaviour.Reversing, what);
        Assert.True(respawned == (body.Transform.Position.X == 0f), $"{what}: at {body.Transform.Position}");
        // Waypoints lie 10 m apart along the lane, so a respawned car must stand at a multiple of
        // 10.
        if (respawned) Assert.Equal(0f, body.Transform.Position.Z % 10f, 3);
    }

    [Fact]
    public void OnTheRoadMeshTheRivalSteersItsPathAndHoldsTheRubberBandLimit()
    {
        _rig.Road();
        var (racer, body, _) = Duel(new Vector3(0f, 0f, 160f));
        // The player 60 m behind along the route; the rival at 100 km/h straight up the road.
        body.Velocity = new Vector3(0f, 0f, 100f / 3.6f);
        _rig.World.Step();
        var result = racer.VehicleComponent!.LastResult;
        Assert.Equal(1, result.TargetGear);
        // A lead of -60 m gives the 190 km/h of the rubber band cases above. The car does 100,
        // well below it, so no braking is expected either.
        Assert.Equal(190f / 3.6f, result.MaxAllowedSpeed, 2);
        Assert.Equal(0f, result.BrakePercent);
        Assert.True(Vector3.Dot(racer.Heading, Vector3.UnitZ) > 0.99f, $"heading {racer.Heading}");
        // A path between two separate points has at least two corners, so this shows that the
        // follower really has a route to steer by.
        Assert.True(racer.Follower!.Path.CornerCount >= 2);
    }

    [Fact]
    public void EndingTheDuelGivesTheCarBackToTheTrafficFromTheNearestWaypoint()
    {
        // The start is close to the tipping point: 203 + 1.35 puts the front axle at 204.35 m,
        // just short of the 205 m midway to the next waypoint.
        var (racer, _, _) = Duel(new Vector3(0.5f, 0f, 203f));
        _rig.World.Build(() => racer.GameObject.AddComponent<VehicleNavMeshObstacle>());
        var obstacle = racer.GetComponentInChildren<NavMeshObstacle>()!;
        Assert.True(racer.VehicleComponent!.Persist);
        _rig.Manager.EndRace();
        var car = racer.VehicleComponent!;
        Assert.IsType<FollowRoute>(car.ActiveBehaviour);
        // The racer's behaviour must be removed and not merely made inactive, so the traffic's own
        // one is the single behaviour left.
        Assert.Single(car.Behaviours);
        // The front axle is 1.35 m ahead of the car, so the nearest waypoint is the one at 200 m.
        Assert.Equal(20, car.CurrentWaypoint);
        Assert.False(car.Persist);
        Assert.False(racer.IsRacing);
        Assert.Null(racer.Follower);
        Assert.True(obstacle.Enabled);
        // A second duel takes the racer again.
        _rig.Manager.StartRace(_rig.Player.GameObject, racer.GameObject, _rig.Traffic.GetWaypoint(20));
        Assert.True(racer.IsRacing);
        Assert.False(obstacle.Enabled);
    }

    [Fact]
    public void ARespawnSearchThatRunsOutOfWaypointsLeavesTheCarWhereItIs()
    {
        // Three waypoints, a wall on each: the search empties its queue before taking ten.
        using var rig = new FlowRig(graph =>
        {
            int a = graph.Add(new Vector3(0f, 0f, 0f));
            int b = graph.Add(new Vector3(0f, 0f, 10f));
            int c = graph.Add(new Vector3(0f, 0f, 20f));
            graph.Connect(a, b);
            graph.Connect(b, c);
        });
        var racer = rig.Racer(new Vector3(4f, 0f, 2f));
        rig.World.Build(() =>
        {
            // Each wall is 3 m wide and 4 m long with its centre 1 m past the waypoint, so it
            // covers the waypoint itself. The racer at X = 4 stands clear of all three.
            foreach (float z in new[] { 0f, 10f, 20f })
            {
                var wall = new GameObject("Block");
                wall.Transform.Position = new Vector3(0f, 0f, z + 1f);
                wall.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 4f);
            }
            return racer;
        });
        rig.World.Step();
        // Running out of waypoints is an expected outcome: Respawn returns false, the position
        // stays exactly as it was and nothing is logged as an error.
        Assert.False(racer.Respawn());
        Assert.Equal(new Vector3(4f, 0f, 2f), racer.Transform.Position);
        Assert.Empty(rig.World.Errors);
    }

    [Fact]
    public void WithoutThePackagesCarComponentTheControllerSaysSoAndTurnsOff()
    {
        // Building the object is enough to trigger the check; no step is needed before the
        // controller is disabled and the error is logged.
        var racer = _rig.World.Build(() => FlowRig.Body("Bare", Vector3.Zero).GameObject.AddComponent<Racer>());
        Assert.False(racer.Enabled);
        Assert.Contains(_rig.World.Errors, e => e.Contains(nameof(RoadTrafficCar)));
    }
}
