/*
 * Tests the small components around the livery editor's camera, each in a scene built for that
 * test alone. Objects and private fields are wired inside TestWorld.Build, then frames are stepped
 * by hand and the outcome is read from the components. Several tests depend on that split, since
 * they compare the state straight after the build with the state after a frame or after a flag
 * change. The test world is shared by the helpers of one test and disposed after it.
 */
using Platform.Cameras;
using Platform.Input;
using Platform.Rendering;
using Platform.SharedValues;
using Platform.Testing;
using Platform.UI;
using Quillmar.Scenes;

namespace Game.Tests.Livery;

/// <summary>The editor's camera widgets: the projection wire frame, the grid sizing, the move relay, the preset poses and the camera's input switch.</summary>
public sealed class LiveryCameraWidgetTests : IDisposable
{
    private readonly TestWorld _world = new();

    public LiveryCameraWidgetTests() => Screen.SetSize(1280, 720);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Compares by distance with a tolerance of one thousandth, since positions that come out of
    /// rotations carry float error.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void TheWireFrameFollowsTheSelectedLayersBeamAndHidesWithoutOne()
    {
        var (group, controller, _) = _world.Build(() => LiveryTestScene.Editor());
        // The projector is made inactive before its components are added. LayerProjector sits on
        // an object of its own, so it can go on running and switch the projector on while that one
        // is inactive.
        var frame = _world.Build(() =>
        {
            controller.Target = LiveryTestScene.Car(Color.white);
            var projector = new GameObject("Projector");
            projector.SetActive(false);
            projector.AddComponent<Camera>().Enabled = false;
            var lines = projector.AddComponent<CameraProjectionLines>();
            lines.lineWidth = 0.05f;
            var follow = new GameObject("Follow").AddComponent<LayerProjector>();
            follow._controller = controller;
            follow._camera = projector.GetComponent<Camera>();
            return projector;
        });
        _world.Step();
        // The car is set as target but no layer exists yet, so the frame has to stay hidden.
        Assert.False(frame.ActiveSelf);

        var layer = LiveryTestScene.RedSquare(group);
        layer.FarPlane = 1.5f;
        _world.Step();

        Assert.True(frame.ActiveSelf);
        var lines = frame.GetComponent<CameraProjectionLines>()!.lineRenderers;
        Assert.Equal(Enumerable.Range(0, 12).Select(i => "ProjectionLine_" + i), lines.Select(l => l.GameObject.Name));
        Assert.All(lines, l => Assert.Equal(0.05f, l.StartWidth));
        // Aimed from +Z at the origin: the near rectangle at the projector (z = 10), the far one 1.5 m behind the target.
        var corners = new HashSet<(float, float, float)>();
        foreach (var line in lines)
            for (int end = 0; end < 2; end++)
            {
                var p = line.GetPosition(end);
                Assert.Equal(1f, MathF.Abs(p.X), 3);
                Assert.Equal(1f, MathF.Abs(p.Y), 3);
                Assert.True(MathF.Abs(p.Z - 10f) < 1e-3f || MathF.Abs(p.Z + 1.5f) < 1e-3f, $"a corner off both planes: {p}");
                // Z is doubled before rounding so that both planes land on whole numbers: 10
                // becomes 20 and -1.5 becomes -3. Rounding -1.5 itself would sit on a tie, where
                // float noise could split one corner into two.
                corners.Add((MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z * 2f)));
            }
        // Twelve lines have 24 ends, and three edges meet in each corner of a box, which leaves 8
        // distinct points.
        Assert.Equal(8, corners.Count);
        // The four edges between the planes run along the beam.
        for (int i = 8; i < 12; i++) Near(lines[i].GetPosition(0) - new Vector3(0f, 0f, 11.5f), lines[i].GetPosition(1));

        // Deleting the selected layer leaves no beam to show; the frame hides on the next step.
        controller.Delete();
        _world.Step();
        Assert.False(frame.ActiveSelf);
    }

    [Fact]
    public void TheGridFillsItsViewportWithSquareCellsAfterTheFirstFrame()
    {
        var sizer = _world.Build(() =>
        {
            var view = DefaultControls.CreateRect("View", null, new Vector2(430f, 300f));
            var content = DefaultControls.CreateRect("Content", view, new Vector2(430f, 300f));
            var grid = content.GameObject.AddComponent<GridLayoutGroup>();
            grid.ConstraintCount = 4;
            grid.Spacing = new Vector2(10f, 3f);
            grid.CellSize = new Vector2(50f, 50f);
            var s = content.GameObject.AddComponent<DynamicGridSize>();
            s._viewPort = view;
            return s;
        });
        // The grid reference is already there after the build, while the cell size is still the
        // old one until a frame has run.
        var grid = sizer._grid!;
        var before = grid.CellSize;
        _world.Step();
        Assert.Equal(GridLayoutGroup.Constraint.FixedColumnCount, grid.ConstraintMode);
        // Four columns have three gaps of 10, so the width is (430 - 3 * 10) / 4 = 100. The same
        // number serves as the height, so neither the vertical spacing of 3 nor the view's height
        // of 300 plays a part.
        Assert.Equal(new Vector2(100f, 100f), grid.CellSize);
        Assert.NotEqual(before, grid.CellSize);
        // One column has no gap, so the spacing drops out and the cell takes the full 430.
        Assert.Equal(430f, DynamicGridSize.CellSize(430f, 10f, 1));
    }

    [Fact]
    public void TheMoveRelaySendsEveryFrameZeroIncludedFromItsOwnCopy()
    {
        var (a, b) = _world.Build(() =>
        {
            var go = new GameObject("Relays");
            var first = go.AddComponent<MovelAction>();
            // Each call of the delegate makes a new LiveryInputActions, so the two relays can't
            // end up holding the same action object.
            first._moveActionReference = () => new LiveryInputActions().Editor.MoveLayer;
            var second = go.AddComponent<MovelAction>();
            second._moveActionReference = () => new LiveryInputActions().Editor.MoveLayer;
            return (first, second);
        });
        var sent = new List<Vector2>();
        a._onMove.AddListener(sent.Add);
        int fromSecond = 0;
        b._onMove.AddListener(_ => fromSecond++);
        // Disabled before the first step, so the second relay must neither send nor leave its own
        // action enabled, while the first one goes on working.
        b.Enabled = false;

        _world.Keyboard.SetKey(Key.W, true);
        _world.Steps(2);
        // The key is released before the stick moves, so the third value comes from the stick
        // alone.
        _world.Keyboard.SetKey(Key.W, false);
        _world.Gamepad.SetLeftStick(new Vector2(0.5f, 0f));
        _world.Step();
        _world.Gamepad.SetLeftStick(Vector2.Zero);
        _world.Step();

        // Looks at the last four frames: two with W held, one with the stick at 0.5 and one at
        // rest. The final zero matters, because a relay that skipped zeros would end on the
        // stick's value.
        Assert.Equal([new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 0f), Vector2.Zero], sent.Skip(sent.Count - 4));
        Assert.True(a._moveAction!.Enabled);
        Assert.False(b._moveAction!.Enabled);
        Assert.NotSame(a._moveAction, b._moveAction);
        Assert.Equal(0, fromSecond);
    }

    [Theory]
    [InlineData("Front", "front pose")]
    [InlineData("Back", "back pose")]
    [InlineData("front", null)]
    [InlineData("Nowhere", null)]
    public void APresetKeyMovesTheTargetToTheFirstPoseOfThatName(string key, string? expected)
    {
        // Two poses share the name Front, at (0, 1, 5) and (9, 9, 9); the earlier one in the array
        // has to win.
        var set = _world.Build(() =>
        {
            Transform Pose(string name, Vector3 at, float yaw)
            {
                var t = new GameObject(name).Transform;
                t.Position = at;
                t.Rotation = Quaternions.Euler(0f, yaw, 0f);
                return t;
            }
            var s = new GameObject("Presets").AddComponent<SetCameraTransform>();
            s._target = new GameObject("Camera").Transform;
            s._configs = [Pose("Front", new(0f, 1f, 5f), 180f), Pose("Back", new(0f, 1f, -5f), 0f), Pose("Front", new(9f, 9f, 9f), 90f)];
            return s;
        });
        var target = set._target!;
        set.SetTransform(key);
        var match = expected switch { "front pose" => set._configs[0], "back pose" => set._configs[1], _ => null };
        // Without a match the target must stay where it was created, at the origin with no
        // rotation. The row with "front" shows that the case of the key counts.
        Assert.Equal(match?.Position ?? Vector3.Zero, target.Position);
        Assert.Equal(match?.Rotation ?? Quaternion.Identity, target.Rotation);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    public void TheOrbitCameraTakesInputOnlyInCameraMode(bool decal, bool free, bool input)
    {
        var decalFlag = new BoolVariable(false);
        var freeFlag = new BoolVariable(false);
        var switcher = _world.Build(() =>
        {
            var go = new GameObject("Orbit");
            go.AddComponent<LiveryOrbitCamera>();
            go.AddComponent<CameraInputProvider>();
            var s = go.AddComponent<DecalCameraEnabled>();
            s._decalControl = decalFlag;
            s._freeCamera = freeFlag;
            return s;
        });
        var orbit = switcher.GetComponent<LiveryOrbitCamera>()!;
        orbit.InputEnabled = false;
        _world.Step();
        // Both flags are false here, which would allow input, yet the value set by hand survives
        // the step: the switch acts on a flag change, not on each frame.
        Assert.False(orbit.InputEnabled);

        // Each change re-reads both flags; the first change sets both the flag and a fresh state.
        decalFlag.Value = !decal;
        // Writing the opposite value first makes this second write a real change, even when the
        // wanted value is the false that the flag started with.
        decalFlag.Value = decal;
        freeFlag.Value = !free;
        freeFlag.Value = free;
        Assert.Equal(input, orbit.InputEnabled);
        Assert.Equal(input, switcher.GetComponent<CameraInputProvider>()!.Enabled);

        switcher.Enabled = false;
        // A disabled switch must no longer react. In the row with both flags false, this write
        // would turn input off if it were still heard; with decal alone true, it would turn input
        // on.
        decalFlag.Value = !decalFlag.Value;
        Assert.Equal(input, orbit.InputEnabled);
    }
}
