/*
 * Tests lane traffic from its formulas up to whole lanes. The static laws for following, limits,
 * pedals and steering are checked with plain numbers. Abstract cars are run by calling PreCull,
 * Cull and Update on a SimpleSegment by hand, in that order each frame. For physical cars, Road()
 * builds a ground, a TrafficManager and a spectator, and stepping the world moves a car between
 * its Dummy state on the lane and its Instance state, which can hold a scene object with a body.
 * Asset() supplies the vehicle data that the factories clone.
 */
using Platform.Physics;
using Platform.Testing;
using Quillmar.Vehicles.Traffic;

namespace Game.Tests.Modes.Traffic;

public sealed class LaneCarTests : IDisposable
{
    private readonly TestWorld _world = new();

    public LaneCarTests() => Platform.Core.Random.InitState(4);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// With top 50 and leader 30, a gap of 7.5 m is halfway and gives 40. A leader faster than the
    /// car's own top is still matched inside 5 m (40 and 60 give 60), but not at 25 m.
    /// </summary>
    [Theory]
    [InlineData(50f, 30f, 5f, 30f)]
    [InlineData(50f, 30f, 3f, 30f)]
    [InlineData(50f, 30f, 7.5f, 40f)]
    [InlineData(50f, 30f, 10f, 50f)]
    [InlineData(50f, 80f, 25f, 50f)]
    [InlineData(40f, 60f, 4f, 60f)]
    public void TheFollowingLawBlendsFromTheLeadersSpeedAtFiveMetresToTheTopSpeedAtTen(float top, float leader, float gap, float expected)
        => Assert.Equal(expected, FollowingLaw.Speed(top, leader, gap), 3);

    /// <summary>
    /// _vehicleLayer is a bit mask, hence the shift of the layer number. speeds is the range,
    /// lowest then highest, in km/h from which a car's top speed is drawn.
    /// </summary>
    private static TrafficVehicle Asset(Vector2? speeds = null) => new()
    {
        Name = "Test car",
        _template = LaneTrafficCar.Template,
        _vehicleLayer = 1 << SimpleTrafficCar.VehicleLayer,
        _maxSpeed = speeds ?? new Vector2(30f, 60f),
        _colors = [new Color(0.9f, 0.1f, 0.1f, 1f), new Color(0.1f, 0.1f, 0.9f, 1f)],
    };

    [Fact]
    public void ACloneDrawsItsTopSpeedAndPaintFromTheLaneGeneratorAndStartsAbstract()
    {
        var asset = Asset();
        var lane = new SimpleSegment(Vector3.Zero, new Vector3(0f, 0f, 100f), 0f, new SimpleTrafficFactory(asset), new System.Random(1));
        var car = (TrafficVehicle)new TrafficFactory { _templates = [asset] }.CreateVehicle(lane, 20f, 0, new System.Random(9));
        var draws = new System.Random(9);
        // Replays the factory's draws from an equal seed, in the same order: template, top speed,
        // paint. Next(1) can only give 0 but still uses up a draw, so without it the speed and
        // colour would not match.
        draws.Next(1);
        float top = 30f + 30f * (float)draws.NextDouble();
        var paint = asset._colors[draws.Next(2)];
        Assert.NotSame(asset, car);
        Assert.Equal(top, car.MaxSpeed, 4);
        Assert.Equal(top, car.Speed, 4);
        Assert.Equal(paint, car._color);
        Assert.IsType<TrafficVehicle.Dummy>(car.CurrentState);
        Assert.Equal(20f, car.SegmentInfo.Position);
        car.Destroy();
        Assert.True(car.IsDestroyed);
        Assert.False(asset.IsDestroyed);
    }

    [Fact]
    public void AbstractCarsOnAStraightLaneNeverRunIntoTheCarAheadOverAMinute()
    {
        // A diagonal lane: the box touches its box without holding a lane point, so every car stays abstract.
        var lane = new SimpleSegment(Vector3.Zero, new Vector3(1500f, 0f, 1500f), 1f, new SimpleTrafficFactory(Asset(new Vector2(20f, 90f))), new System.Random(3));
        // Covers x 1350 to 1450 and z 50 to 150, whereas the lane has z = x and so passes z 50 to
        // 150 at x 50 to 150.
        var boxes = new[] { new Bounds(new Vector3(1400f, 0f, 100f), new Vector3(100f, 20f, 100f)) };
        float closest = float.MaxValue;
        int slowedDown = 0;
        for (float t = 0f; t < 60f; t += 0.02f)
        {
            lane.PreCull();
            lane.Cull(boxes);
            lane.Update(0.02f, boxes);
            var cars = lane.Vehicles;
            // Neighbours are compared pairwise: the list runs from rear to front, and Index must
            // match the place in it.
            for (int i = 0; i + 1 < cars.Count; i++)
            {
                Assert.Equal(i, cars[i].SegmentInfo.Index);
                closest = MathF.Min(closest, cars[i + 1].SegmentInfo.Position - cars[i].SegmentInfo.Position);
                if (cars[i].Speed < cars[i].MaxSpeed - 1f) slowedDown++;
            }
        }
        Assert.All(lane.Vehicles, c => Assert.Null(((TrafficVehicle)c).SceneObject));
        Assert.True(closest > 4.5f, $"cars came within {closest} m");
        // Without this the distance check could pass on cars that never met.
        Assert.True(slowedDown > 0, "no car ever caught up with a slower one");
    }

    [Fact]
    public void TheLastCarOfALaneWhoseNextLaneIsOffHasNoCarAhead()
    {
        var factory = new SimpleTrafficFactory(Asset());
        var a = new SimpleSegment(Vector3.Zero, new Vector3(0f, 0f, 50f), 0f, factory, new System.Random(1));
        var b = new SimpleSegment(new Vector3(0f, 0f, 50f), new Vector3(0f, 0f, 100f), 0f, factory, new System.Random(1));
        a.NextSegment = new NextSegment(b, 0f);
        // This car is at 45 on a 50 m lane and the other at 3 on the next, so the gap is (50 − 45)
        // + 3 = 8 m.
        var last = (TrafficVehicle)factory.CreateVehicle(a, 45f, 0, new System.Random(2));
        a.Vehicles.Add(last);
        var next = (TrafficVehicle)factory.CreateVehicle(b, 3f, 0, new System.Random(3));
        b.Vehicles.Add(next);
        var form = (TrafficVehicle.Dummy)last.CurrentState!;
        Assert.False(form.NextVehicle(out _, out float none));
        Assert.Equal(float.MaxValue, none);
        a.PreCull(); b.PreCull();
        // The box spans z 15 to 25 and touches only a. b.Cull is not called; b gets its
        // NextNeighbour state through the link from a, and from then on its cars count as ahead.
        a.Cull([new Bounds(new Vector3(0f, 0f, 20f), new Vector3(10f, 10f, 10f))]);
        Assert.Equal(CullState.NextNeighbour, b.Culled);
        Assert.True(form.NextVehicle(out var ahead, out float gap));
        Assert.Same(next, ahead);
        Assert.Equal(8f, gap, 3);
    }

    /// <summary>
    /// At a gap of 0 or less the cap is 50 − 10 = 40, and a slow body gives 0 rather than 5 − 10 =
    /// −5. At 1.25 the result is halfway from 40 to 60, and at 2.5 the limit is back. A limit
    /// already below the cap stands.
    /// </summary>
    [Theory]
    [InlineData(60f, 50f, -1f, 40f)]
    [InlineData(60f, 50f, 0f, 40f)]
    [InlineData(60f, 5f, 0f, 0f)]
    [InlineData(60f, 50f, 1.25f, 50f)]
    [InlineData(60f, 50f, 2.5f, 60f)]
    [InlineData(30f, 50f, 0f, 30f)]
    public void ABodyAheadCapsTheLimitAtItsSpeedLessTenWhenClose(float limit, float aheadSpeed, float gap, float expected)
        => Assert.Equal(expected, TrafficAI.LimitBehind(limit, aheadSpeed, gap, 5f), 3);

    /// <summary>
    /// Throttle is half at 0.05 km/h short and full at 10 short; brake is half at 5 over and stays
    /// at 1 for 15 over.
    /// </summary>
    [Theory]
    [InlineData(50f, 40f, 1f, 0f)]
    [InlineData(50f, 49.95f, 0.5f, 0f)]
    [InlineData(50f, 55f, 0f, 0.5f)]
    [InlineData(50f, 65f, 0f, 1f)]
    public void ThrottleAndBrakeFollowTheGapToTheLimit(float target, float speed, float throttle, float brake)
    {
        Assert.Equal(throttle, TrafficAI.Throttle(target, speed), 3);
        Assert.Equal(brake, TrafficAI.Brake(target, speed), 3);
    }

    /// <summary>
    /// Right is positive. The zero vector has no direction and must give 0, not NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0f)]
    [InlineData(10f, 0f, 10f, 45f)]
    [InlineData(-10f, 0f, 10f, -45f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void TheAISteersByTheSignedAngleToItsAim(float x, float y, float z, float expected)
        => Assert.Equal(expected, TrafficAI.SteerAngle(new Vector3(x, y, z)), 3);

    private sealed class OneLane : SegmentsFactory
    {
        internal Func<System.Random, ITrafficSegment[]> _make = _ => [];
        public override ITrafficSegment[] GetSegments(System.Random random) => _make(random);
    }

    private (TrafficManager manager, GameObject spectator) Road(Func<System.Random, ITrafficSegment[]> lanes, Vector3 spectatorAt)
        => _world.Build(() =>
        {
            new GameObject("Ground").AddComponent<PlaneCollider>();
            var go = new GameObject("Traffic");
            var factory = go.AddComponent<OneLane>();
            factory._make = lanes;
            var manager = go.AddComponent<TrafficManager>();
            manager._segmentsFactory = factory;
            var spectator = new GameObject("Spectator");
            spectator.Transform.Position = spectatorAt;
            spectator.AddComponent<TrafficSpectator>();
            return (manager, spectator);
        });

    private static SimpleSegment StraightLane(ITrafficFactory factory, System.Random random)
        => new(new Vector3(0f, LaneTrafficCar.RideHeight, 0f), new Vector3(0f, LaneTrafficCar.RideHeight, 2000f), 0f, factory, random);

    [Fact]
    public void ACarBecomesPhysicalNearAMovingSpectatorAndAbstractAgainOnceItIsLeftBehind()
    {
        TrafficVehicle car = null!;
        SimpleSegment lane = null!;
        var (manager, spectator) = Road(random =>
        {
            lane = StraightLane(new SimpleTrafficFactory(Asset(new Vector2(40f, 40f))), random);
            return [lane];
        }, new Vector3(0f, 1f, 150f));
        _world.Step();
        // lane is assigned only when the manager calls the delegate, so the car has to be made
        // after that. It starts about 150 m ahead of the spectator.
        car = (TrafficVehicle)new SimpleTrafficFactory(Asset(new Vector2(40f, 40f))).CreateVehicle(lane, 300f, 0, new System.Random(1));
        lane.Vehicles.Add(car);

        // The spectator drives at 25 m/s, the car at 40 km/h (11.1 m/s).
        GameObject? placed = null;
        float placedAt = 0f;
        // The gap closes at 25 − 11.1 = 13.9 m/s, so going from 150 m to 50 m takes about 7 s,
        // well inside the 30 s limit.
        for (float t = 0f; t < 30f && placed is null; t += 0.02f)
        {
            spectator.Transform.Position += new Vector3(0f, 0f, 25f * 0.02f);
            _world.Step();
            placed = car.SceneObject;
            placedAt = spectator.Transform.Position.Z;
        }
        Assert.NotNull(placed);
        float carZ = placed!.Transform.Position.Z;
        Assert.InRange(carZ - placedAt, 45f, 52f);

        // Physical, it drives its lane near its limit; its lane distance follows the body.
        spectator.Transform.Position = new Vector3(0f, 1f, carZ);
        // Three seconds at the car's own speed keep the spectator beside it, so it stays physical
        // while it settles.
        for (int i = 0; i < 150; i++)
        {
            spectator.Transform.Position += new Vector3(0f, 0f, 11.1f * 0.02f);
            _world.Step();
        }
        var body = placed.GetComponent<Rigidbody>()!;
        Assert.Same(placed, car.SceneObject);
        Assert.InRange(body.Velocity.Z * 3.6f, 30f, 46f);
        Assert.InRange(placed.Transform.Position.X, -0.6f, 0.6f);
        // Projected again after each metre of travel.
        Assert.InRange(placed.Transform.Position.Z - car.SegmentInfo.Position, 0f, 1.05f);

        // Left 9 m outside the box it stays; 11 m outside it goes back to the lane alone.
        float z = car.SegmentInfo.Position;
        // 50 m is the reach of the spectator's box and 9 m the distance beyond it. The extra 1 m
        // makes up for z, which can lag about a metre behind the body.
        spectator.Transform.Position = new Vector3(0f, 1f, z + 50f + 9f + 1f);
        _world.Step();
        Assert.NotNull(car.SceneObject);
        spectator.Transform.Position = new Vector3(0f, 1f, z + 50f + 11f + 2f);
        _world.Step();
        _world.Step();
        Assert.IsNotType<TrafficVehicle.Instance>(car.CurrentState);
        Assert.False(Object.Exists(placed));
        float abstractAt = car.SegmentInfo.Position;
        _world.Run(1f);
        Assert.InRange(car.SegmentInfo.Position - abstractAt, 10.5f, 11.7f);
        Assert.Same(manager, TrafficManager.Instance);
    }

    [Fact]
    public void ACarWhoseSpotIsTakenRunsOnAbstractlyAndIsPlacedAtTheFirstFreeFrame()
    {
        TrafficVehicle car = null!;
        Road(random =>
        {
            var lane = StraightLane(new SimpleTrafficFactory(Asset(new Vector2(36f, 36f))), random);
            car = (TrafficVehicle)new SimpleTrafficFactory(Asset(new Vector2(36f, 36f))).CreateVehicle(lane, 100f, 0, random);
            lane.Vehicles.Add(car);
            return [lane];
        }, new Vector3(0f, 1f, 120f));
        _world.Build(() =>
        {
            // Put on the vehicle layer, the one in the asset's mask, so that it takes up the spot.
            // It fills z 102 to 118.
            var blocker = new GameObject("Broken-down truck") { Layer = SimpleTrafficCar.VehicleLayer };
            blocker.Transform.Position = new Vector3(0f, 1.5f, 110f);
            blocker.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 16f);
            return blocker;
        });
        _world.Step();
        _world.Step();
        // The state is already Instance although the spot is taken; SceneObject stays null until
        // the car can be placed.
        Assert.IsType<TrafficVehicle.Instance>(car.CurrentState);
        // 10 m/s: the blocked spot runs from the car's lane point 100.5 m to 120.5 m.
        for (int i = 0; i < 150; i++)
        {
            _world.Step();
            // Stops checking 1.5 m before the spot clears, which leaves room for the exact frame.
            // 150 steps at 10 m/s carry the car to about 130 m, past the truck.
            if (car.SegmentInfo.Position < 119f) Assert.Null(car.SceneObject);
        }
        Assert.NotNull(car.SceneObject);
        Assert.InRange(car.SceneObject!.Transform.Position.Z, 120f, 132f);
    }

    [Fact]
    public void PhysicalCarsFollowingOnAStraightLaneNeverRunIntoTheCarAheadOverAMinute()
    {
        SimpleSegment lane = null!;
        var (_, spectator) = Road(random =>
        {
            lane = new SimpleSegment(new Vector3(0f, LaneTrafficCar.RideHeight, 0f), new Vector3(0f, LaneTrafficCar.RideHeight, 3000f), 0.5f,
                new SimpleTrafficFactory(Asset(new Vector2(30f, 60f))), random);
            return [lane];
        }, new Vector3(0f, 1f, 60f));
        float closest = float.MaxValue;
        int physical = 0;
        for (float t = 0f; t < 60f; t += 0.02f)
        {
            // The spectator rides along with the traffic, so the cars round it stay physical.
            spectator.Transform.Position += new Vector3(0f, 0f, 11f * 0.02f);
            _world.Step();
            GameObject? behind = null;
            foreach (var v in lane.Vehicles)
            {
                var body = ((TrafficVehicle)v).SceneObject;
                // An abstract car breaks the pair, so distances are taken only between physical
                // cars that follow each other directly.
                if (body is null) { behind = null; continue; }
                physical = Math.Max(physical, lane.Vehicles.Count(c => ((TrafficVehicle)c).SceneObject is not null));
                if (behind is not null) closest = MathF.Min(closest, body.Transform.Position.Z - behind.Transform.Position.Z);
                behind = body;
            }
        }
        // Makes sure that enough cars were physical at one time for the distance check to mean
        // anything.
        Assert.True(physical >= 5, $"at most {physical} physical cars");
        // Origins more than a car's length (4.2 m) apart: no car ran into the one ahead.
        Assert.True(closest > 4.4f, $"cars came within {closest} m");
    }
}
