/*
 * Checks lanes the way traffic runs them: filling a lane with cars, culling it against spectator
 * boxes, spawning at its start and handing cars on to the next lane. Frame takes the lanes through
 * PreCull, Cull and Update, Link chains them, and Put places cars by hand where a test needs exact
 * positions. The lanes of a test share one fake factory and one seeded generator, so the order in
 * which they roll decides which cars appear.
 */
namespace Game.Tests.Modes.Traffic;

public sealed class LaneSegmentTests
{
    private static readonly Bounds[] NoBoxes = [];
    private readonly FakeLaneFactory _factory = new();
    /// <summary>
    /// xUnit builds a new instance of the class per test case, so a test starts at the first roll
    /// of seed 5 whatever ran before it.
    /// </summary>
    private readonly System.Random _random = new(5);

    private SimpleSegment Lane(float length, float chance, float x = 0f, float z = 0f)
        => new(new Vector3(x, 0f, z), new Vector3(x, 0f, z + length), chance, _factory, _random);

    /// <summary>
    /// The second vector is the full size, so a box reaches 50 m either way along X and Z: one
    /// centred on z = 300 covers 250 to 350.
    /// </summary>
    private static Bounds Box(Vector3 centre) => new(centre, new Vector3(100f, 20f, 100f));

    /// <summary>
    /// Runs the three phases as separate loops, because culling one lane also marks the lanes
    /// linked to it: a lane's state is settled only once the whole set has been culled, and Update
    /// acts on that state.
    /// </summary>
    private static void Frame(float dt, Bounds[] boxes, params ITrafficSegment[] lanes)
    {
        foreach (var l in lanes) l.PreCull();
        foreach (var l in lanes) l.Cull(boxes);
        foreach (var l in lanes) l.Update(dt, boxes);
    }

    private static float[] Positions(ITrafficSegment lane) => lane.Vehicles.Select(v => v.SegmentInfo.Position).ToArray();

    /// <summary>
    /// Slots lie at 10, 20, 30 m and so on while they are less than the length. A 10 m lane has
    /// none, since 10 is not below 10, while 10.5 m leaves room for the slot at 10.
    /// </summary>
    [Theory]
    [InlineData(10f, new float[0])]
    [InlineData(10.5f, new[] { 10f })]
    [InlineData(30f, new[] { 10f, 20f })]
    [InlineData(45f, new[] { 10f, 20f, 30f, 40f })]
    public void AVisibleLaneIsPopulatedEveryTenMetresStrictlyInside(float length, float[] expected)
    {
        var lane = Lane(length, 1f);
        // A zero time step populates the lane without moving the cars, so the slot positions can
        // be compared exactly.
        Frame(0f, [Box(Vector3.Zero)], lane);
        Assert.Equal(expected, Positions(lane));
        Assert.Equal(Enumerable.Range(0, expected.Length), lane.Vehicles.Select(v => v.SegmentInfo.Index));
    }

    [Fact]
    public void PopulationRollsTheLaneGeneratorOncePerSlot()
    {
        // The slots run from 10 to 990 m, which makes 99 rolls.
        var lane = Lane(1000f, 0.3f);
        Frame(0f, [Box(Vector3.Zero)], lane);
        // The same seed rolled 99 times gives the same cars.
        var rolls = new System.Random(5);
        // One roll is consumed per slot, failed ones included. An extra or a missing roll would
        // shift the later results and change the list.
        var expected = Enumerable.Range(1, 99).Where(_ => rolls.NextDouble() <= 0.3).Select(i => i * 10f).ToArray();
        Assert.Equal(expected, Positions(lane));
        // About 30 cars are expected (99 x 0.3). The range shows that the reference list itself is
        // neither nearly empty nor nearly full, which would make the comparison above say little.
        Assert.InRange(expected.Length, 18, 42);

        var empty = Lane(1000f, 0f);
        Frame(0f, [Box(Vector3.Zero)], empty);
        Assert.Empty(empty.Vehicles);
    }

    [Fact]
    public void CullingMarksVisibleLanesTheirFeederAndTheLaneTheyFeed()
    {
        // Four lanes in a chain along +Z, 200 m each; a box round z = 300 touches only the second.
        var a = Lane(200f, 0f, z: 0f);
        var b = Lane(200f, 0f, z: 200.5f);
        var c = Lane(200f, 0f, z: 401f);
        var d = Lane(200f, 0f, z: 601.5f);
        Link(a, b); Link(b, c); Link(c, d);
        var lanes = new ITrafficSegment[] { a, b, c, d };
        Frame(0.1f, [Box(new Vector3(0f, 0f, 300f))], lanes);
        Assert.Equal([CullState.PreviousNeighbour, CullState.Visible, CullState.NextNeighbour, CullState.Off], lanes.Select(l => l.Culled));

        // Boxes on the first and third: the second both feeds and is fed by visible lanes.
        Frame(0.1f, [Box(new Vector3(0f, 0f, 100f)), Box(new Vector3(0f, 0f, 500f))], lanes);
        // The second lane spans 200.5 to 400.5 m and meets neither box (50 to 150 and 450 to 550).
        // It reads Visible only because it is a neighbour on both sides.
        Assert.Equal([CullState.Visible, CullState.Visible, CullState.Visible, CullState.NextNeighbour], lanes.Select(l => l.Culled));

        // No spectators: everything is off.
        Frame(0.1f, NoBoxes, lanes);
        Assert.All(lanes, l => Assert.Equal(CullState.Off, l.Culled));
    }

    /// <summary>
    /// Sets both directions, since culling looks from a visible lane to its feeder as well as to
    /// the lane it feeds. The entry is the position on the receiving lane where cars arrive.
    /// </summary>
    private static void Link(ITrafficSegment from, ITrafficSegment to, float entry = 0f)
    {
        from.NextSegment = new NextSegment(to, entry);
        to.PreviousSegment = new NextSegment(from, entry);
    }

    [Fact]
    public void ALaneThatFallsOutOfRangeDropsItsCarsAndComesBackWithAFreshPopulation()
    {
        var lane = Lane(100f, 1f);
        Frame(0.1f, [Box(Vector3.Zero)], lane);
        // Copied to a list of its own, because the lane empties its Vehicles when it goes out of
        // range.
        var first = lane.Vehicles.Cast<FakeLaneCar>().ToList();
        Assert.Equal(9, first.Count);
        Frame(0.1f, [Box(new Vector3(0f, 0f, 900f))], lane);
        Assert.Empty(lane.Vehicles);
        Assert.All(first, c => Assert.True(c.Destroyed));
        Frame(0.1f, [Box(Vector3.Zero)], lane);
        Assert.Equal(9, lane.Vehicles.Count);
        // The lane populates again on its return with newly made cars; none of the destroyed ones
        // is reused.
        Assert.DoesNotContain(lane.Vehicles, v => first.Contains(v));
    }

    [Fact]
    public void AFeedingLaneSpawnsAtItsStartWhenTheHeadIsClear()
    {
        // Seeds the platform's global generator, which is separate from the _random handed to the
        // lanes.
        Platform.Core.Random.InitState(3);
        _factory.Speed = 36f; // 10 m/s
        var feeder = Lane(40f, 1f, z: -40f);
        var fed = Lane(1000f, 0f, z: 0f);
        Link(feeder, fed);
        // The box covers z = 150 to 250, so it touches the fed lane only and the feeder is active
        // merely as its neighbour.
        var boxes = new[] { Box(new Vector3(0f, 0f, 200f)) };
        Frame(0.1f, boxes, feeder, fed);
        Assert.Equal(CullState.PreviousNeighbour, feeder.Culled);
        // The initial cars at 10, 20 and 30 m have run a metre; the head (11 m) is not yet 12 m clear.
        Assert.Equal([11f, 21f, 31f], Positions(feeder), new ToleranceComparer(1e-3f));
        // The head car is checked before the cars move: it is still at 11 m, so nothing spawns
        // although it ends this frame at 13 m.
        Frame(0.2f, boxes, feeder, fed);
        Assert.Equal(3, feeder.Vehicles.Count);
        // Past 12 m: a new car starts at 0 m and every index moves up.
        Frame(0.1f, boxes, feeder, fed);
        // The new car moves in the frame that makes it, so it already stands at 1 m (10 m/s for
        // 0.1 s).
        Assert.Equal([1f, 14f, 24f, 34f], Positions(feeder), new ToleranceComparer(1e-3f));
        Assert.Equal(Enumerable.Range(0, feeder.Vehicles.Count), feeder.Vehicles.Select(v => v.SegmentInfo.Index));
    }

    /// <summary>
    /// A 10 m feeder has no population slot, so a car on it can only come from a spawn attempt at
    /// its start.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 1)]
    public void AnEmptyFeedingLaneAttemptsEveryFrameAndSpawnsAtItsChance(float chance, int expected)
    {
        Platform.Core.Random.InitState(8);
        var feeder = Lane(10f, chance, z: -10f);
        var fed = Lane(1000f, 0f);
        Link(feeder, fed);
        Frame(0.01f, [Box(new Vector3(0f, 0f, 100f))], feeder, fed);
        Assert.Equal(expected, feeder.Vehicles.Count);
        Frame(0.01f, [Box(new Vector3(0f, 0f, 100f))], feeder, fed);
        Assert.Equal(expected == 0 ? 0 : 1, feeder.Vehicles.Count);
        // Two failed rolls count as two misses. At chance 1 the first frame spawns, and in the
        // second the car still near the start blocks the attempt, which is not counted as a miss.
        Assert.Equal(chance == 0f ? 2 : 0, ((BaseSegment)feeder)._missedSpawns);
    }

    [Fact]
    public void SpawnAttemptsSucceedAtTheSpawnChance()
    {
        Platform.Core.Random.InitState(21);
        // Cars leave the 10 m feeder at once, so its head is always clear: one attempt per frame.
        _factory.Speed = 3600f;
        // At 3600 km/h a car covers 20 m in a 0.02 s frame, twice the length of this lane.
        var feeder = Lane(10f, 0.25f, z: -10f);
        var fed = Lane(1000f, 0f);
        Link(feeder, fed);
        var boxes = new[] { Box(new Vector3(0f, 0f, 100f)) };
        for (int i = 0; i < 2000; i++) Frame(0.02f, boxes, feeder, fed);
        // 2000 attempts at 0.25 give 500 on average with a spread of about 19, so the range allows
        // roughly three spreads either way.
        Assert.InRange(_factory.Made.Count, 440, 560);
    }

    [Fact]
    public void OneCarAFrameLeavesForTheNextLaneAtItsEntryAndAheadOfTheCarsBehindIt()
    {
        var from = Lane(50f, 0f, z: -50f);
        var to = Lane(500f, 0f);
        Link(from, to, entry: 20f);
        var boxes = new[] { Box(new Vector3(0f, 0f, 0f)) };
        // Lets both lanes do their first population, empty at chance 0, before cars are put on by
        // hand; a later population would clear them.
        Frame(0f, boxes, from, to);
        var behind = Put(to, 5f);
        var ahead = Put(to, 40f);
        // Lists run from the rearmost car to the foremost, so the car at 50.5 m must go on before
        // the one at 51 m.
        var second = Put(from, 50.5f);
        var first = Put(from, 51f);
        Frame(0f, boxes, from, to);
        Assert.Equal([second], from.Vehicles);
        Assert.Equal([behind, first, ahead], to.Vehicles);
        // The car lands exactly on the entry; the metre it had overshot its lane by is not carried
        // over.
        Assert.Equal(20f, first.SegmentInfo.Position);
        Assert.Same(to, first.SegmentInfo.Segment);
        Assert.Equal([0, 1, 2], to.Vehicles.Select(v => v.SegmentInfo.Index));
        Frame(0f, boxes, from, to);
        Assert.Empty(from.Vehicles);
        // Both arrivals stand at 20 m, and the later one is placed behind the earlier.
        Assert.Equal([behind, second, first, ahead], to.Vehicles);
        Assert.Equal([0, 1, 2, 3], to.Vehicles.Select(v => v.SegmentInfo.Index));
        Assert.False(first.Destroyed || second.Destroyed);
    }

    [Fact]
    public void ACarReachingTheEndOfALaneWhoseNextLaneIsOffOrMissingIsDestroyed()
    {
        // a feeds b feeds c; only a is seen, so b is a neighbour and c is off.
        var a = Lane(50f, 0f, z: 0f);
        var b = Lane(50f, 0f, z: 100f);
        var c = Lane(50f, 0f, z: 200f);
        Link(a, b); Link(b, c);
        var boxes = new[] { new Bounds(new Vector3(0f, 0f, 25f), new Vector3(10f, 10f, 10f)) };
        Frame(0f, boxes, a, b, c);
        Assert.Equal([CullState.Visible, CullState.NextNeighbour, CullState.Off], new[] { a.Culled, b.Culled, c.Culled });
        // A position equal to the lane's length already counts as having reached the end.
        var atEnd = Put(b, 50f);
        var lastOfA = Put(a, 49f);
        Frame(0f, boxes, a, b, c);
        Assert.True(atEnd.Destroyed);
        Assert.Empty(b.Vehicles);
        Assert.Empty(c.Vehicles);
        Assert.False(lastOfA.Destroyed);

        var lone = Lane(50f, 0f, x: -1000f);
        var car = Put(lone, 60f);
        Frame(0f, [Box(new Vector3(-1000f, 0f, 0f))], lone);
        Assert.True(car.Destroyed);
        Assert.Empty(lone.Vehicles);
    }

    /// <summary>
    /// Appends without sorting and takes the current count as the index, so cars must be put on a
    /// lane in ascending position.
    /// </summary>
    private FakeLaneCar Put(ITrafficSegment lane, float position)
    {
        var car = new FakeLaneCar { SegmentInfo = new VehicleSegmentInfo(lane, position, lane.Vehicles.Count) };
        lane.Vehicles.Add(car);
        return car;
    }

    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(250f, 250f)]
    [InlineData(1200f, 1000f)]
    public void TheStraightLaneProjectsAPointOntoItselfClampedToItsEnds(float z, float expected)
    {
        var lane = new SimpleSegment(new Vector3(4f, 0f, 0f), new Vector3(4f, 0f, 1000f), 0f, _factory, _random);
        // The point lies 3 m beside and 1 m above the lane; only its share along the lane counts,
        // held between 0 and 1000.
        Assert.Equal(expected, lane.UnsamplePosition(new Vector3(7f, 1f, z)), 3);
        lane.SamplePosition(expected, out var point, out var rotation);
        Assert.Equal(new Vector3(4f, 0f, expected), point);
        Assert.Equal(1f, Vector3.Dot(Quaternions.Forward(rotation), Vector3.UnitZ), 4);
    }

    /// <summary>
    /// Positions add up over several float steps, so the spawn test compares them within a
    /// millimetre instead of exactly.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values that compare equal must share a hash, and closeness within a tolerance cannot be
        /// split into buckets, so a constant is the one consistent choice.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
