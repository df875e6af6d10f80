/*
 * Checks how linked spline knots become lanes that feed one another, and how such lanes turn
 * distances into world positions. RoadWithRamp builds a container with a 1000 m road and a ramp
 * ending on it, and GetSegments returns the lanes in spline order, so index 0 is the road and 1
 * the ramp. The spawn chance is 0, which leaves the lanes empty except for cars a test adds
 * itself.
 */
using Platform.Splines;
using Platform.Testing;

namespace Game.Tests.Modes.Traffic;

public sealed class SplineLanesFactoryTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A road along +Z (knots every 100 m) and an on-ramp from the left whose end is the road's knot at 300 m.</summary>
    private (SplineContainer container, SplineSegmentsFactory factory, FakeLaneFactory cars) RoadWithRamp(Vector3 at)
        => _world.Build(() =>
        {
            var go = new GameObject("Lanes");
            go.Transform.Position = at;
            var container = go.AddComponent<SplineContainer>();
            var road = container.Spline;
            for (int i = 0; i <= 10; i++) road.Add(new Vector3(0f, 0f, i * 100f));
            var ramp = container.AddSpline();
            ramp.Add(new Vector3(-40f, 0f, 100f));
            ramp.Add(new Vector3(-15f, 0f, 220f));
            ramp.Add(new Vector3(0f, 0f, 300f));
            // An index pair names the spline first and then the knot: the ramp's last knot (1, 2)
            // is tied to the road's fourth (0, 3), at z = 300.
            container.LinkKnots(new SplineKnotIndex(1, 2), new SplineKnotIndex(0, 3));
            var cars = new FakeLaneFactory { Speed = 36f };
            var factory = go.AddComponent<SplineSegmentsFactory>();
            factory._splineContainer = container;
            factory._trafficFactory = cars;
            factory._spawnChance = 0f;
            return (container, factory, cars);
        });

    [Fact]
    public void TheRampsEndFeedsTheRoadAtTheLinkedKnotAndCarsMergeThere()
    {
        var (_, factory, _) = RoadWithRamp(new Vector3(50f, 0f, 0f));
        var lanes = factory.GetSegments(new System.Random(1));
        var road = (SplineSegment)lanes[0];
        var ramp = (SplineSegment)lanes[1];
        // The lanes are in world space: the container stands 50 m to the right.
        road.SamplePosition(500f, out var point, out _);
        Assert.Equal(50f, point.X, 2);
        Assert.Equal(1000f, road.Length, 0);
        Assert.Same(road, ramp.NextSegment.Segment);
        Assert.Same(ramp, road.PreviousSegment.Segment);
        Assert.Equal(300f, ramp.NextSegment.Position, 0);
        // The road's last knot has no link, so its next lane is null.
        Assert.Null(road.NextSegment.Segment);

        var onRoad = new FakeLaneCar { SegmentInfo = new VehicleSegmentInfo(road, 280f, 0), Speed = 0f };
        var farther = new FakeLaneCar { SegmentInfo = new VehicleSegmentInfo(road, 320f, 1), Speed = 0f };
        road.Vehicles.AddRange([onRoad, farther]);
        // At 36 km/h the car moves 1 m in the 0.1 s update, enough to cross the 0.1 m left on the
        // ramp. The two road cars stand still at 280 and 320 m, either side of the merge.
        var merging = new FakeLaneCar { SegmentInfo = new VehicleSegmentInfo(ramp, ramp.Length - 0.1f, 0), Speed = 36f };
        ramp.Vehicles.Add(merging);
        var boxes = new[] { new Bounds(new Vector3(40f, 0f, 280f), new Vector3(100f, 20f, 100f)) };
        road.PreCull(); ramp.PreCull();
        road.Cull(boxes); ramp.Cull(boxes);
        // Initialised before the cars went on, so the population does not clear them.
        road._initialized = ramp._initialized = true;
        // The road goes first, so the car the ramp hands over afterwards is not moved a second
        // time in this frame and stays at 300 m.
        road.Update(0.1f, boxes);
        ramp.Update(0.1f, boxes);
        Assert.Empty(ramp.Vehicles);
        Assert.Equal([onRoad, merging, farther], road.Vehicles);
        Assert.Equal(300f, merging.SegmentInfo.Position, 0);
        Assert.Equal([0, 1, 2], road.Vehicles.Select(v => v.SegmentInfo.Index));
    }

    [Fact]
    public void LaneEndsLinkedOnlyToEachOtherFeedTheFirstLaneAtItsFirstKnot()
    {
        var (container, factory, _) = RoadWithRamp(Vector3.Zero);
        var third = container.AddSpline();
        third.Add(new Vector3(30f, 0f, 800f));
        third.Add(new Vector3(5f, 0f, 1000f));
        // Ties the third lane's last knot to the road's last knot, so neither link leads into the
        // middle of a lane.
        container.LinkKnots(new SplineKnotIndex(2, 1), new SplineKnotIndex(0, 10));
        var lanes = factory.GetSegments(new System.Random(1));
        Assert.Same(lanes[0], lanes[2].NextSegment.Segment);
        // The road feeds itself: its cars run off the end and start again at its first knot.
        Assert.Same(lanes[0], lanes[0].NextSegment.Segment);
        Assert.Equal(0f, lanes[2].NextSegment.Position, 1);
    }

    [Fact]
    public void SplineLanesSampleThroughTheClampedEvaluation()
    {
        var (_, factory, _) = RoadWithRamp(Vector3.Zero);
        var road = (SplineSegment)factory.GetSegments(new System.Random(1))[0];
        road.SamplePosition(-50f, out var start, out var heading);
        // A position before the start is held at the fraction 0.00001 of the length, 0.01 m on
        // this road, and not at exactly 0.
        Assert.Equal(0.00001f * 1000f, start.Z, 2);
        Assert.Equal(1f, Quaternions.Forward(heading).Z, 3);
        road.SamplePosition(float.NaN, out var end, out _);
        // NaN ends up at the upper limit: 999.9 m of 1000 is the fraction 0.9999.
        Assert.Equal(999.9f, end.Z, 1);
        Assert.Equal(456f, road.UnsamplePosition(new Vector3(7f, 2f, 456f)), 0);
    }
}
