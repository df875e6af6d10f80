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
        Assert.Equal(4, manager.VertexCount);
        Assert.Equal(0, manager.ColorAt(0).a);
        wheel.Slip = 1.5f;
        _world.Step(Dt);
        Assert.Equal(255, manager.ColorAt(manager.VertexCount - 1).a);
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
        Assert.Equal(6 * 2, m.VertexCount);
        Assert.Equal(new Vector3(-0.1f, 0.01f, 2f), m.VertexAt(10));
        Assert.Equal(new Vector3(0.1f, 0.01f, 2f), m.VertexAt(11));
        Assert.Equal(5 * 6, m.TriangleIndexCount);
        // The mesh draws the pairs in use: its bounds run from the first pair to the wheel.
        Assert.Equal(0f, m.Mesh!.Bounds.min.Z, 4);
        Assert.Equal(2f, m.Mesh.Bounds.max.Z, 4);
    }

    [Fact]
    public void AFullRibbonDropsItsOldestPairForEachNewOneAndFadesTheNewTail()
    {
        var m = Manager();
        m._maxSegments = 8;
        for (int i = 0; i < 30; i++) m.UpdateSkid(new Vector3(0f, 0f, i), Vector3.UnitZ, 1f, 0.2f);
        Assert.Equal(16, m.VertexCount);
        // The oldest pairs went first: the strip now starts 8 m behind the newest point.
        Assert.Equal(22.01f - 0.01f, m.VertexAt(0).Z, 4);
        Assert.Equal(0, m.ColorAt(0).a);
        Assert.Equal(0, m.ColorAt(1).a);
        Assert.Equal(255, m.ColorAt(2).a);
        Assert.False(m.IsJoined(0));
        Assert.Equal(7 * 6, m.TriangleIndexCount);
        foreach (int t in m.Mesh!.GetIndices(0)) Assert.InRange(t, 0, m.Mesh.VertexCount - 1);
    }

    [Fact]
    public void OldPairsExpireOnePerFrameAndAReleasedManagerRemovesItself()
    {
        var m = _world.Build(Manager);
        m.Timeout = 1f;
        for (int i = 0; i < 5; i++) m.UpdateSkid(new Vector3(0f, 0f, i), Vector3.UnitZ, 1f, 0.2f);
        m.EndSkid();
        m.Release();
        _world.Run(0.9f, Dt);
        Assert.Equal(12, m.VertexCount);
        // One pair a frame, from the first frame past the timeout.
        _world.Run(0.2f, Dt);
        Assert.InRange(m.VertexCount, 2, 10);
        _world.Run(0.2f, Dt);
        Assert.Equal(0, m.VertexCount);
        _world.Step(Dt);
        Assert.False(Object.Exists(m.GameObject));
    }

    [Fact]
    public void EachPairExpiresItsOwnTimeoutAfterItWasLaid()
    {
        var m = _world.Build(Manager);
        m.Timeout = 2f;
        // A point a second, a metre apart: the strip opens with two pairs on the first.
        for (int i = 0; i < 3; i++)
        {
            m.UpdateSkid(new Vector3(0f, 0f, i), Vector3.UnitZ, 1f, 0.2f);
            _world.Run(i < 2 ? 1f : 0.5f, Dt);
        }
        // The first point's pairs have gone; the others are not two seconds old yet.
        Assert.Equal(2, m.PairCount);
        Assert.Equal(m.TimeAt(0) + 1f, m.TimeAt(1), 3);
        _world.Run(1f, Dt);
        Assert.Equal(1, m.PairCount);
    }

    [Fact]
    public void AnOpenStripWhosePairsAllExpiredStartsAfreshOnTheNextPoint()
    {
        var m = _world.Build(Manager);
        m.Timeout = 0.1f;
        m.UpdateSkid(Vector3.Zero, Vector3.UnitZ, 1f, 0.2f);
        m.UpdateSkid(new Vector3(0f, 0f, 1f), Vector3.UnitZ, 1f, 0.2f);
        _world.Run(0.5f, Dt);
        Assert.Equal(0, m.VertexCount);
        Assert.NotNull(m._lastPoint);
        m.UpdateSkid(new Vector3(0f, 0f, 5f), Vector3.UnitZ, 1f, 0.2f);
        m.UpdateSkid(new Vector3(0f, 0f, 5.2f), Vector3.UnitZ, 1f, 0.2f);
        m.UpdateSkid(new Vector3(0f, 0f, 6f), Vector3.UnitZ, 1f, 0.2f);
        _world.Step(Dt);
        Assert.Equal(6, m.VertexCount);
        Assert.Equal(12, m.TriangleIndexCount);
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
        Assert.Equal(10, m.VertexCount);
        // Pairs: start and joined at 0, joined at 1; then start and joined at 3. Nothing joins 1 to 3.
        Assert.Equal([false, true, true, false, true], Enumerable.Range(0, 5).Select(m.IsJoined));
        Assert.Equal(3 * 6, m.TriangleIndexCount);
    }

    [Fact]
    public void AStripOpenedOnAFullRibbonLeaves129PairsUntilTheNextMove()
    {
        var m = Manager();
        for (int i = 0; i < 140; i++) m.UpdateSkid(new Vector3(0f, 0f, i), Vector3.UnitZ, 1f, 0.2f);
        Assert.Equal(128, m.PairCount);
        m.EndSkid();
        m.UpdateSkid(new Vector3(5f, 0f, 0f), Vector3.UnitZ, 1f, 0.2f);
        Assert.Equal(129, m.PairCount);
        m.UpdateSkid(new Vector3(5f, 0f, 0.2f), Vector3.UnitZ, 1f, 0.2f);
        Assert.Equal(128, m.PairCount);
        // The move went to the newest pair, the right edge of the new strip.
        Assert.Equal(5.1f, m.VertexAt(m.VertexCount - 1).X, 4);
        Assert.Equal(0.2f, m.VertexAt(m.VertexCount - 1).Z, 4);
    }

    [Fact]
    public void TheMeshDrawsEveryPairAsTheFrontOfAQuadWhoseBackIsThePairBefore()
    {
        var m = _world.Build(Manager);
        m._maxSegments = 6;
        m.Timeout = 30f;
        // A new strip opens with two pairs on one spot, so a pair is looked for among every quad with its front.
        bool Drawn(int k, int q)
        {
            var mesh = m.Mesh!;
            if (mesh.Vertices[q + 2] != m.VertexAt(2 * k) || mesh.Vertices[q + 3] != m.VertexAt(2 * k + 1)) return false;
            if ((Color32)mesh.Colors[q + 2] != m.ColorAt(2 * k) || mesh.Uv[q + 3] != m.UvAt(2 * k + 1)) return false;
            // The timeout each vertex carries is the one of when its quad was last written: the newest pair's is now.
            float timeout = k == m.PairCount - 1 ? m.Timeout : mesh.Uv2[q + 3].Y;
            if (mesh.Uv2[q + 3] != new Vector2(m.TimeAt(k), timeout)) return false;
            if (!m.IsJoined(k)) return mesh.Vertices[q] == m.VertexAt(2 * k) && mesh.Vertices[q + 1] == m.VertexAt(2 * k + 1);
            return mesh.Vertices[q] == m.VertexAt(2 * k - 2) && mesh.Vertices[q + 1] == m.VertexAt(2 * k - 1)
                && (Color32)mesh.Colors[q] == m.ColorAt(2 * k - 2) && mesh.Uv[q] == m.UvAt(2 * k - 2)
                && mesh.Uv2[q + 1] == new Vector2(m.TimeAt(k - 1), timeout);
        }
        void Check()
        {
            for (int k = 0; k < m.PairCount; k++)
            {
                bool drawn = false;
                for (int q = 0; q < m.Mesh!.Vertices.Length && !drawn; q += 4) drawn = Drawn(k, q);
                Assert.True(drawn, $"pair {k} of {m.PairCount} is not drawn as it is");
            }
        }
        // Points a little apart move the newest pair, further apart they add one; the cap drops the oldest.
        for (int i = 0; i < 40; i++)
        {
            if (i == 17) m.EndSkid();
            if (i == 25) m.Timeout = 20f;
            m.UpdateSkid(new Vector3(0.1f * i, 0f, i % 3 == 0 ? 0.7f * i : 0.7f * i - 0.5f), Vector3.UnitZ, 0.3f + 0.02f * i, 0.2f);
            _world.Step(Dt);
            Check();
        }
    }

    [Fact]
    public void ALongSkidRefillsTheSameMeshArraysWithoutAllocating()
    {
        var (wheel, marks) = Wheel();
        wheel.Slip = 1f;
        for (int i = 0; i < 400; i++)
        {
            wheel.Transform.Position = new Vector3(0f, 0f, i * 0.2f);
            _world.Step(Dt);
        }
        var mesh = marks.Manager!.Mesh!;
        var vertices = mesh.Vertices;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 400; i < 800; i++)
        {
            wheel.Transform.Position = new Vector3(0f, 0f, i * 0.2f);
            _world.Step(Dt);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(vertices, mesh.Vertices);
        Assert.Equal(128, marks.Manager.PairCount);
        Assert.True(allocated < 4096, $"{allocated} bytes allocated over 400 frames");
    }

    [Fact]
    public void MarksLaidBeforeTheManagerWakesReachItsMesh()
    {
        SkidManager m;
        using (WakeBatch.Begin())
        {
            m = Manager();
            for (int i = 0; i <= 4; i++) m.UpdateSkid(new Vector3(1f, 0f, i), Vector3.UnitZ, 0.9f, 0.2f);
            m.EndSkid();
        }
        _world.Step(Dt);
        var mesh = m.Mesh!;
        Assert.Equal(6, m.PairCount);
        Assert.Equal(2f, mesh.Bounds.center.Z, 3);
        Assert.Contains(new Vector3(1.1f, 0.01f, 4f), mesh.Vertices);
    }

    [Fact]
    public void DestroyingTheWheelLeavesItsMarksToExpire()
    {
        var (wheel, marks) = Wheel();
        wheel.Slip = 1f;
        _world.Step(Dt);
        var m = marks.Manager!;
        m.Timeout = 0.2f;
        Object.Destroy(wheel.GameObject);
        _world.Step(Dt);
        Assert.True(Object.Exists(m.GameObject));
        Assert.True(m._released);
        _world.Run(1f, Dt);
        Assert.False(Object.Exists(m.GameObject));
    }

    // A ribbon whose wheel lays points every frame is ticked by the wheel; once the wheel grips, is switched off
    // or goes, the ribbon ticks itself again and still loses one pair a frame.
    [Theory]
    [InlineData("grips")]
    [InlineData("switched off")]
    [InlineData("destroyed")]
    public void ARibbonLeftByItsWheelExpiresOnePairAFrame(string how)
    {
        var (wheel, marks) = Wheel();
        wheel.Slip = 1f;
        _world.Step(Dt);
        var m = marks.Manager!;
        m.Timeout = 0.3f;
        var counts = new List<int>();
        for (int i = 1; i <= 40; i++)
        {
            wheel.Transform.Position = new Vector3(0f, 0f, i * 0.6f);
            _world.Step(Dt);
            counts.Add(m.PairCount);
        }
        Assert.True(m.Resting, "the ribbon rests while its wheel ticks it");
        // Pairs older than the timeout went one a frame while the strip grew by one a frame.
        Assert.Equal(counts[^2], counts[^1]);
        switch (how)
        {
            case "grips": wheel.Slip = 0f; break;
            case "switched off": marks.Enabled = false; break;
            default: Object.Destroy(wheel.GameObject); break;
        }
        int before = m.PairCount;
        for (int frame = 1; before > 0; frame++)
        {
            _world.Step(Dt);
            if (!Object.Exists(m.GameObject)) break;
            Assert.InRange(before - m.PairCount, 0, 1);
            before = m.PairCount;
            Assert.True(frame < 100, "the ribbon stopped expiring");
        }
        _world.Step(Dt);
        Assert.Equal(how == "destroyed", !Object.Exists(m.GameObject));
        if (how != "destroyed") Assert.Equal(0, m.PairCount);
    }
}
