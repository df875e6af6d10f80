/*
 * Checks the debug aids: the graph, line drawing, the overlay, the cube floor, the rpm log and the
 * box probes. A TestWorld supplies stepping, keyboard and captured logs, and is disposed after the
 * test. Drawing helpers record into the static DebugDraw, so tests that count lines switch it on
 * and call BeginFrame before drawing. The graph and the projection are also called directly, which
 * lets their geometry be checked without a rendered frame.
 */
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.Testing;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Debugging;

public sealed class DebugToolsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no world is shared between
    /// tests.
    /// </summary>
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void GraphKeepsTheNewestSamplesAndTheFirstLabel()
    {
        var graph = new GameObject("Graph").AddComponent<DebugGraph>();
        var red = new Color(1f, 0f, 0f, 1f);
        // One sample more than the graph keeps: value 0 drops out and 1 to 100 remain. The last
        // call also brings a different label, which must not replace the first.
        for (int i = 0; i < 101; i++) graph.AddValue(red, i, i == 100 ? "late" : "speed");
        var series = graph.values[red];
        Assert.Equal(100, series.Count);
        Assert.Equal(1f, series[0].value);
        Assert.Equal(100f, series[^1].value);
        Assert.Equal("speed", graph.colorLabels[red]);
    }

    [Fact]
    public void GraphDrawsGridFrameSeriesAndLegend()
    {
        var graph = new GameObject("Graph").AddComponent<DebugGraph>();
        var quads = new List<DebugQuad>();
        var labels = new List<DebugLabel>();
        var blue = new Color(0f, 0f, 1f, 1f);
        graph.AddValue(blue, 5f, "rpm");
        graph.Build(quads, labels);
        // 9 + 4 grid lines, 4 frame edges and the legend square; one sample draws no segment.
        Assert.Equal(18, quads.Count);
        var legend = Assert.Single(labels);
        // Screen y grows downward and the frame spans 50 to 250, so the legend sits 10 px below
        // the frame at (87, 260).
        Assert.Equal(new Vector2(50f + 37f, 50f + 200f + 10f), legend.Position);
        Assert.Equal(32, legend.FontSize);

        graph.AddValue(blue, 10f, "rpm");
        quads.Clear();
        labels.Clear();
        graph.Build(quads, labels);
        Assert.Equal(19, quads.Count);
        // The legend square is blue too. Its corners A and C lie 32 px apart in height, which is
        // how it is told from the segment. Averaging the two corners at an end of the segment
        // cancels its thickness.
        var segment = quads.Single(q => q.Color == blue && q.A.Y != q.C.Y - 32f);
        // From (50, 150) at value 5 to (50 + 400/99, 50) at the top value 10, 2 px thick.
        Assert.Equal(150f, (segment.A.Y + segment.D.Y) / 2f, 3);
        Assert.Equal(50f, (segment.B.Y + segment.C.Y) / 2f, 3);
        // A full graph of 100 samples has 99 gaps across 400 px, so the second sample lies 400 /
        // 99, about 4.04 px, to the right.
        Assert.Equal(50f + 400f / 99f, (segment.B.X + segment.C.X) / 2f, 3);
    }

    [Fact]
    public void DebugDrawingIsOffByDefaultAndTheOverlaySwitchesItWithF3()
    {
        var overlay = DebugOverlay.Create();
        var graph = new GameObject("Graph").AddComponent<DebugGraph>();
        graph.LineMaterial = new Material("Unlit");
        graph.AddValue(Color.white, 1f, "x");
        _world.Step();
        Assert.False(overlay.Visible);
        Assert.Empty(DebugDraw.Quads);
        // A line drawn while drawing is off is dropped at once, not kept for later.
        DebugDraw.DrawLine(Vector3.Zero, Vector3.One);
        Assert.Empty(DebugDraw.Lines);

        _world.Keyboard.SetKey(Key.F3, true);
        _world.Step();
        // The toggle belongs to the key press. Releasing the key and stepping again must leave the
        // overlay visible.
        _world.Keyboard.SetKey(Key.F3, false);
        _world.Step();
        Assert.True(overlay.Visible);
        // 18 is one frame's worth for a graph with a single sample; quads left over from an
        // earlier frame would raise the count.
        Assert.Equal(18, DebugDraw.Quads.Count);
        Assert.Single(DebugDraw.Labels);
        Assert.Equal("x", overlay._labels!.GetComponentInChildren<Platform.UI.Text>()!.Value);
    }

    [Theory]
    [InlineData(2.5f, 5)]
    [InlineData(1.25f, 2)]   // round(2.5) is 2, half to even
    public void ArrowsAlongASegment(float length, int arrows)
    {
        // DebugDraw is static, so the switch is set here, and BeginFrame discards recorded lines
        // so that the count starts at zero.
        DebugDraw.Enabled = true;
        DebugDraw.BeginFrame();
        GizmosUtility.DrawArrows(Vector3.Zero, new Vector3(0f, 0f, length), Vector3.UnitY, 0.2f, 2f, false);
        // The arrow count is the length times the density of 2 per metre: 2.5 m gives 5 arrows, or
        // 15 lines. With the last argument true an arrow takes six lines instead of three.
        Assert.Equal(arrows * 3, DebugDraw.Lines.Count);
        DebugDraw.BeginFrame();
        GizmosUtility.DrawArrows(Vector3.Zero, new Vector3(0f, 0f, length), Vector3.UnitY, 0.2f, 2f, true);
        Assert.Equal(arrows * 6, DebugDraw.Lines.Count);
        // The first arrow's tip lies 0.2 m along the segment.
        Assert.Equal(new Vector3(0f, 0f, 0.2f), DebugDraw.Lines[1].To);
    }

    [Fact]
    public void CircleLiesInTheRotationsXYPlaneAndRetracesItsFirstLine()
    {
        DebugDraw.Enabled = true;
        DebugDraw.BeginFrame();
        var rotation = Quaternions.Euler(0f, 90f, 0f);
        GizmosUtility.DrawCircle(new Vector3(1f, 2f, 3f), rotation, 0.5f, 20);
        var lines = DebugDraw.Lines;
        // Twenty segments give 21 lines, because the first one is drawn again at the end.
        Assert.Equal(21, lines.Count);
        Assert.Equal(lines[0].From, lines[^1].From, new Vec3Comparer());
        Assert.Equal(lines[0].To, lines[^1].To, new Vec3Comparer());
        foreach (var l in lines)
        {
            Assert.Equal(0.5f, Vector3.Distance(l.From, new Vector3(1f, 2f, 3f)), 4);
            Assert.Equal(1f, l.From.X, 4);   // the plane of local x and y turned by 90° about y is x = 1
        }
    }

    [Fact]
    public void ACircleAboutAnAxisStartsForwardClosesOnItselfAndTakesItsColour()
    {
        DebugDraw.Enabled = true;
        DebugDraw.BeginFrame();
        // About up, four chords: a square through the points 2 m forward, right, back and left of (1, 0, 0).
        GizmosUtility.DrawCircle(new Vector3(1f, 0f, 0f), Vector3.UnitY, 2f, Color.red, 4);
        var lines = DebugDraw.Lines;
        Assert.Equal(4, lines.Count);
        // The colour passed in stays set on DebugDraw after the call, so later lines without a
        // colour of their own may inherit it.
        Assert.Equal(Color.red, DebugDraw.Color);
        Assert.All(lines, l => Assert.Equal(Color.red, l.Color));
        var corners = lines.Select(l => l.From).ToArray();
        Assert.Equal(new Vector3(1f, 0f, 2f), corners[0], new Vec3Comparer());
        Assert.All(corners, c => Assert.Equal(0f, c.Y, 4));
        Assert.All(corners, c => Assert.Equal(2f, Vector3.Distance(c, new Vector3(1f, 0f, 0f)), 4));
        // This overload closes with its last chord and retraces nothing, so the line count equals
        // the segment count.
        Assert.Equal(lines[0].From, lines[^1].To, new Vec3Comparer());
        Assert.Contains(corners, c => Vector3.Distance(c, new Vector3(1f, 0f, -2f)) < 1e-4f);

        DebugDraw.BeginFrame();
        // A negative segment count draws nothing, yet the colour is still changed.
        GizmosUtility.DrawCircle(Vector3.Zero, Vector3.UnitY, 1f, Color.green, -1);
        Assert.Empty(DebugDraw.Lines);
        Assert.Equal(Color.green, DebugDraw.Color);
    }

    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that count as equal may differ in their bits, so they must share one hash code;
        /// a constant ensures that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void OverlayProjectsLinesAndCutsThemAtTheCamera()
    {
        var cam = new GameObject("Camera").AddComponent<Platform.Rendering.Camera>();
        Assert.True(DebugOverlayGraphic.Project(cam, new Vector3(-1f, 0f, 10f), new Vector3(1f, 0f, 10f), out var a, out var b));
        Assert.True(a.X < b.X);
        Assert.Equal(a.Y, b.Y, 3);
        // Both ends lie behind the camera, which looks along +z from the origin, so nothing
        // remains to draw.
        Assert.False(DebugOverlayGraphic.Project(cam, new Vector3(0f, 0f, -5f), new Vector3(1f, 0f, -1f), out _, out _));
        // This line passes the camera's plane halfway, at height 0.5. A point behind the camera
        // has no usable projection, so the first end is moved in front before projecting and both
        // results stay finite.
        Assert.True(DebugOverlayGraphic.Project(cam, new Vector3(0f, 0f, -5f), new Vector3(0f, 1f, 5f), out var c, out var d));
        Assert.True(float.IsFinite(c.Y) && c.Y < d.Y, "the part behind the camera is cut off, the rest drawn upward on screen");
    }

    [Fact]
    public void CubesFloorPlacesCountChildrenAndDestroysTheRest()
    {
        var floor = new GameObject("Floor").AddComponent<CreateCubesFloor>();
        for (int i = 0; i < 6; i++) new GameObject("Old" + i).Transform.SetParent(floor.Transform, false);
        floor.Count = 3;
        floor.Create();
        // Read without a step in between, so the surplus children must have left the parent by the
        // time Create returns.
        Assert.Equal(3, floor.Transform.ChildCount);
        // Index 2 lies at z = 20: cubes are 10 long and placed 10 apart, so they touch.
        Assert.Equal(new Vector3(0f, 0f, 20f), floor.Transform.GetChild(2).LocalPosition);
        Assert.Equal(new Vector3(10f, 1f, 10f), floor.Transform.GetChild(2).LocalScale);
        // Growing from 3 to 5 makes new cubes, and the child at index 4 is one of them.
        floor.Count = 5;
        floor.Create();
        Assert.Equal(5, floor.Transform.ChildCount);
        Assert.NotNull(floor.Transform.GetChild(4).GameObject.GetComponent<MeshRenderer>());
        Assert.Equal(new[] { "Ok", "Ok 2", "Ok", "Ok 2" }, _world.Logs.Where(l => l.Type == LogType.Log).Select(l => l.Text));
    }

    [Fact]
    public void RpmLogKeepsTheLargestRiseAndLogsFallingRpm()
    {
        var go = new GameObject("Axle");
        var left = new GameObject("L").AddComponent<WheelCollider>();
        var right = new GameObject("R").AddComponent<WheelCollider>();
        var log = go.AddComponent<DebugRpm>();
        log.leftWheel = left;
        log.rightWheel = right;
        _world.Step();
        // Clears what the step above left behind, so the first rise is measured from exactly zero.
        log._prevRpm = 0f;
        log._maxDelta = 0f;
        // 600 degrees per second is 600 / 360 x 60 = 100 rpm.
        log.leftWheel!.RotationSpeed = 600f;    // 100 rpm
        log.rightWheel!.RotationSpeed = 600f;
        // Called directly instead of stepping the world, so physics cannot alter the wheel speeds
        // just set.
        log.FixedUpdate();
        Assert.Equal(100f, log.MaxDelta, 2);
        left.RotationSpeed = 60f;
        right.RotationSpeed = 60f;
        log.FixedUpdate();
        // Falling from 100 to 10 rpm is a change of -90, which does not replace the largest rise.
        Assert.Equal(100f, log.MaxDelta, 2);
        // The pattern accepts 99.9 and its like because the maximum is a float and may fall just
        // short of 100.
        Assert.Matches(@"^Rpm: 10, Max delta: (100|99\.9+)$", _world.Logs[^1].Text);
    }

    [Fact]
    public void BoxProbesSeeAVehicleInsideAndAWallAhead()
    {
        LayerMask.SetLayerName(12, "Vehicles");
        var car = new GameObject("Car") { Layer = 12 };
        car.Transform.Position = new Vector3(0f, 0f, 0f);
        car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        var probe = new GameObject("Probe");
        probe.Transform.Position = new Vector3(0f, 0f, 0.5f);
        probe.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        var check = probe.AddComponent<BoxCheck>();
        // Lets the physics world take in the new colliders before the probe queries it.
        _world.Step();
        check.Check();
        Assert.Equal("Hit!", Assert.Single(_world.Errors));

        var caster = new GameObject("Caster");
        // The car's rear face is at z = -2, 6 m ahead of the caster's centre and in line with it.
        caster.Transform.Position = new Vector3(0f, 0f, -8f);
        caster.AddComponent<BoxCollider>();
        var cast = caster.AddComponent<BoxCastTest>();
        _world.Step();
        Assert.True(cast.Hit);
        // Moved 20 m aside from a car 2 m wide, so the earlier hit has to be cleared, not kept.
        caster.Transform.Position = new Vector3(20f, 0f, -8f);
        _world.Step();
        Assert.False(cast.Hit);
    }
}
