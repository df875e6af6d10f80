using Platform.Testing;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Visual;

public sealed class SkidMarksTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A wheel whose slip, contact and motion the test sets.</summary>
    private sealed class FakeWheel : Behaviour, IWheel
    {
        public float Mass { get; set; }
        public float Radius { get; set; } = 0.33f;
        public float Torque { get; set; }
        public float BrakeTorque { get; set; }
        public float Friction { get; set; }
        public float Slip;
        public bool Grounded = true;
        public float FowardSlip => Slip;
        public float SidewaysSlip => 0f;
        public float Rpm => 0f;
        public Vector3 Velocity { get; set; } = new(0f, 0f, 10f);
        public float AngularVelocity { get; set; }
        public float Inertia { get; set; } = 1f;
        public float SteerAngle { get; set; }
        public Vector3 GroundPoint => Transform.Position;
        public bool IsGrounded() => Grounded;
    }

    private (FakeWheel, SkidMarks) Wheel() => _world.Build(() =>
    {
        var go = new GameObject("wheel");
        var wheel = go.AddComponent<FakeWheel>();
        return (wheel, go.AddComponent<SkidMarks>());
    });

    private static SkidManager Manager() => new GameObject("SkidManager").AddComponent<SkidManager>();

    [Fact]
    public void MarksAppearOnlyAboveTheSlipThresholdWithAlphaFromTheExcess()
    {
        var (wheel, marks) = Wheel();
        wheel.Slip = 0.05f;
        _world.Steps(3, Dt);
        Assert.Null(marks.Manager);
        wheel.Slip = 0.051f;
        _world.Step(Dt);
        var manager = marks.Manager!;
        Assert.Equal(4, manager._vertices.Count);
        Assert.Equal(0, manager._colors[0].a);
        wheel.Slip = 1.5f;
        _world.Step(Dt);
        Assert.Equal(255, manager._colors[^1].a);
        wheel.Grounded = false;
        _world.Step(Dt);
        Assert.Null(manager._lastPoint);
    }

    [Fact]
    public void AStripGrowsAPairEveryHalfMetreAndTheNewestPairFollowsTheWheel()
    {
        var (wheel, marks) = Wheel();
        wheel.Slip = 1f;
        for (int i = 0; i <= 20; i++)
        {
            wheel.Transform.Position = new Vector3(0f, 0f, i * 0.1f);
            _world.Step(Dt);
        }
        var m = marks.Manager!;
        // Starting pair and joined pair at 0, then one pair per 0.5 m travelled: at 0.5, 1.0, 1.5 and 2.0.
        Assert.Equal(6 * 2, m._vertices.Count);
        Assert.Equal(new Vector3(-0.1f, 0.01f, 2f), m._vertices[^2]);
        Assert.Equal(new Vector3(0.1f, 0.01f, 2f), m._vertices[^1]);
        Assert.Equal(5 * 6, m._triangles.Count);
        Assert.Equal(12, m.Mesh!.VertexCount);
    }

    [Fact]
    public void AFullRibbonDropsItsOldestPairForEachNewOneAndFadesTheNewTail()
    {
        var m = Manager();
        m._maxSegments = 8;
        for (int i = 0; i < 30; i++) m.UpdateSkid(new Vector3(0f, 0f, i), Vector3.UnitZ, 1f, 0.2f);
        Assert.Equal(16, m._vertices.Count);
        Assert.Equal(0, m._colors[0].a);
        Assert.Equal(0, m._colors[1].a);
        Assert.Equal(255, m._colors[2].a);
        foreach (int t in m._triangles) Assert.InRange(t, 0, 15);
    }

    [Fact]
    public void OldPairsExpireOnePerFrameAndAReleasedManagerRemovesItself()
    {
        var m = _world.Build(Manager);
        m._timeout = 1f;
        for (int i = 0; i < 5; i++) m.UpdateSkid(new Vector3(0f, 0f, i), Vector3.UnitZ, 1f, 0.2f);
        m.EndSkid();
        m.Release();
        _world.Run(0.9f, Dt);
        Assert.Equal(12, m._vertices.Count);
        _world.Run(0.2f, Dt);
        Assert.True(m._vertices.Count < 12);
        _world.Run(0.2f, Dt);
        Assert.Empty(m._vertices);
        _world.Step(Dt);
        Assert.False(Object.Exists(m.GameObject));
    }

    [Fact]
    public void AnOpenStripWhosePairsAllExpiredStartsAfreshOnTheNextPoint()
    {
        var m = _world.Build(Manager);
        m._timeout = 0.1f;
        m.UpdateSkid(Vector3.Zero, Vector3.UnitZ, 1f, 0.2f);
        m.UpdateSkid(new Vector3(0f, 0f, 1f), Vector3.UnitZ, 1f, 0.2f);
        _world.Run(0.5f, Dt);
        Assert.Empty(m._vertices);
        Assert.NotNull(m._lastPoint);
        m.UpdateSkid(new Vector3(0f, 0f, 5f), Vector3.UnitZ, 1f, 0.2f);
        m.UpdateSkid(new Vector3(0f, 0f, 5.2f), Vector3.UnitZ, 1f, 0.2f);
        m.UpdateSkid(new Vector3(0f, 0f, 6f), Vector3.UnitZ, 1f, 0.2f);
        _world.Step(Dt);
        Assert.Equal(6, m._vertices.Count);
        Assert.Equal(12, m._triangles.Count);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void AStripClosedAndReopenedKeepsBothWithoutATriangleBetweenThem()
    {
        var m = Manager();
        m.UpdateSkid(Vector3.Zero, Vector3.UnitZ, 1f, 0.2f);
        m.UpdateSkid(new Vector3(0f, 0f, 1f), Vector3.UnitZ, 1f, 0.2f);
        m.EndSkid();
        m.UpdateSkid(new Vector3(0f, 0f, 3f), Vector3.UnitZ, 1f, 0.2f);
        Assert.Equal(10, m._vertices.Count);
        for (int t = 0; t < m._triangles.Count; t += 3)
        {
            int lo = Math.Min(m._triangles[t], Math.Min(m._triangles[t + 1], m._triangles[t + 2]));
            int hi = Math.Max(m._triangles[t], Math.Max(m._triangles[t + 1], m._triangles[t + 2]));
            Assert.True(hi - lo <= 3, "a triangle spans the gap between strips");
        }
    }

    [Fact]
    public void DestroyingTheWheelLeavesItsMarksToExpire()
    {
        var (wheel, marks) = Wheel();
        wheel.Slip = 1f;
        _world.Step(Dt);
        var m = marks.Manager!;
        m._timeout = 0.2f;
        Object.Destroy(wheel.GameObject);
        _world.Step(Dt);
        Assert.True(Object.Exists(m.GameObject));
        Assert.True(m._released);
        _world.Run(1f, Dt);
        Assert.False(Object.Exists(m.GameObject));
    }
}
