/*
 * Runs the camera pipeline through real world steps and checks the pose and lens that reach the
 * main camera. Each test builds a RigScene with a cut blend, hangs components on a virtual camera,
 * steps the world and then reads rig.Camera or the component's own state. Nothing is computed
 * until the step, so targets and settings may be changed freely after the camera is made but
 * before the step. Aim is checked through WorldToViewportPoint, where (0.5, 0.5) is the middle of
 * the picture.
 */
using Platform.Cameras;
using Platform.Core;

namespace Platform.Tests.Cameras;

public sealed class CameraPipelineTests
{
    private const float Dt = 0.02f;
    /// <summary>
    /// A zero-length cut lets the exact assertions hold after a single step, with no blend mixing
    /// in another pose.
    /// </summary>
    private static readonly CameraBlendDefinition Cut = new(CameraBlendStyle.Cut, 0f);

    /// <summary>
    /// Leaves the target at the origin with no rotation. Callers move it through the returned
    /// transform before the first step, and the transposer offset and composer aim are worked out
    /// from there.
    /// </summary>
    private static (VirtualCamera vc, Transform target) Chase(RigScene rig, Vector3 offset)
    {
        var target = new GameObject("car").Transform;
        var go = new GameObject("chase");
        go.AddComponent<CameraTransposer>().FollowOffset = offset;
        go.AddComponent<CameraComposer>();
        var vc = go.AddComponent<VirtualCamera>();
        vc.Follow = target;
        vc.LookAt = target;
        return (vc, target);
    }

    /// <summary>
    /// The whole chain is checked by its results: a change at the body stage must move the aim that
    /// follows, and a change at the finalize stage must still reach the lens.
    /// </summary>
    [Fact]
    public void ExtensionsRunAfterEachStageInOrderAndTheirChangesReachTheMainCamera()
    {
        using var rig = new RigScene(Cut);
        var (vc, target) = Chase(rig, new Vector3(0f, 2f, -6f));
        target.Position = new Vector3(0f, 0f, 50f);
        var log = new List<(string, CameraStage, CameraState)>();
        var first = vc.GameObject.AddComponent<RecordingExtension>();
        first.Label = "first";
        first.Log = log;
        first.ChangeAt = CameraStage.Body;
        // Lift the camera 4 m after the body stage: the composer must aim from the lifted spot.
        first.Change = (ref CameraState s) => s.RawPosition += new Vector3(0f, 4f, 0f);
        var second = vc.GameObject.AddComponent<RecordingExtension>();
        second.Label = "second";
        second.Log = log;
        second.ChangeAt = CameraStage.Finalize;
        second.Change = (ref CameraState s) => s.Lens.FieldOfView += 15f;

        rig.World.Step(Dt);

        // Both extensions finish a stage before the next stage starts, and within a stage they run
        // in the order they were added.
        var expected = new[]
        {
            ("first", CameraStage.Body), ("second", CameraStage.Body), ("first", CameraStage.Aim), ("second", CameraStage.Aim),
            ("first", CameraStage.Noise), ("second", CameraStage.Noise), ("first", CameraStage.Finalize), ("second", CameraStage.Finalize),
        };
        Assert.Equal(expected, log.Select(e => (e.Item1, e.Item2)));
        // The second extension saw the first one's change at the body stage.
        Assert.Equal(6f, log[1].Item3.RawPosition.Y, 4);

        var camera = rig.Camera;
        // Y is the 2 m offset plus the 4 m lift, and Z is 50 - 6 = 44.
        Assert.Equal(new Vector3(0f, 6f, 44f), camera.Transform.Position);
        // A lens of 60 degrees plus the 15 added once at the finalize stage.
        Assert.Equal(75f, camera.FieldOfView, 4);
        // Aimed from the lifted spot: the car is still in the middle of the picture.
        var seen = camera.WorldToViewportPoint(target.Position);
        Assert.Equal(0.5f, seen.X, 3);
        Assert.Equal(0.5f, seen.Y, 3);
    }

    [Fact]
    public void ExtensionsGetTheFramesTimeStepAndADisabledOneIsSkipped()
    {
        using var rig = new RigScene(Cut);
        var vc = rig.Fixed("fixed", Vector3.Zero, 10);
        var steps = new List<float>();
        var ext = vc.GameObject.AddComponent<RecordingExtension>();
        ext.Seen = (_, _, dt) => steps.Add(dt);
        rig.World.Step(0.05f);
        // One call per stage gives four equal entries for one step, even though this camera has no
        // transposer or composer.
        Assert.Equal(new[] { 0.05f, 0.05f, 0.05f, 0.05f }, steps);

        ext.Enabled = false;
        rig.World.Step(0.05f);
        // The count is still four from the first step, so the disabled extension got no callback
        // at all.
        Assert.Equal(4, steps.Count);
    }

    /// <summary>
    /// The off-centre cases differ in X and Y, so swapped axes or a flipped direction would fail
    /// them: (0.3, 0.7) would come out with 0.7 for X or 0.3 for Y.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.3f, 0.7f)]
    [InlineData(0.8f, 0.2f)]
    public void TheComposerPutsTheTrackedPointAtItsScreenPosition(float x, float y)
    {
        using var rig = new RigScene(Cut);
        var (vc, target) = Chase(rig, new Vector3(1.5f, 3f, -8f));
        target.Rotation = Quaternions.Euler(0f, 30f, 0f);
        var composer = vc.GetComponent<CameraComposer>()!;
        composer.ScreenPosition = new Vector2(x, y);
        composer.TrackedObjectOffset = new Vector3(0f, 1f, 0f);

        rig.World.Step(Dt);

        // The tracked offset turns with the target. A pure 30 degree heading leaves an upward
        // offset as it is, so the point is 1 m above the target.
        var point = target.Position + Vector3.Transform(new Vector3(0f, 1f, 0f), target.Rotation);
        var seen = rig.Camera.WorldToViewportPoint(point);
        Assert.Equal(x, seen.X, 3);
        Assert.Equal(y, seen.Y, 3);
        // No roll: the camera's right axis stays level.
        Assert.Equal(0f, rig.Camera.Transform.Right.Y, 4);
    }

    /// <summary>
    /// The offset follows the target's heading only. The 10 degrees of pitch are there to show that
    /// they leave the camera's height alone.
    /// </summary>
    [Fact]
    public void TheTransposerKeepsItsOffsetInTheTargetsHeading()
    {
        using var rig = new RigScene(Cut);
        var (vc, target) = Chase(rig, new Vector3(0f, 2f, -6f));
        target.Position = new Vector3(5f, 0f, 5f);
        target.Rotation = Quaternions.Euler(10f, 90f, 0f);
        rig.World.Step(Dt);
        // Heading 90 degrees: behind the car is -X; its pitch does not tip the camera.
        var p = rig.Camera.Transform.Position;
        // Turned by 90 degrees, the offset (0, 2, -6) becomes (-6, 2, 0), and added to (5, 0, 5)
        // it gives (-1, 2, 5).
        Assert.Equal(-1f, p.X, 3);
        Assert.Equal(2f, p.Y, 3);
        Assert.Equal(5f, p.Z, 3);
        // The virtual camera's object moves with the computed pose.
        Assert.Equal(p, vc.Transform.Position);
    }

    [Fact]
    public void NoiseShakesAroundThePoseWithoutDrifting()
    {
        using var rig = new RigScene(Cut);
        var vc = rig.Fixed("hood", new Vector3(0f, 1f, 0f), 10);
        var noise = vc.GameObject.AddComponent<CameraPerlinNoise>();
        noise.PositionAmplitude = new Vector3(0.2f, 0.2f, 0f);
        noise.Frequency = 3f;
        var seen = new List<Vector3>();
        for (int i = 0; i < 200; i++)
        {
            rig.World.Step(Dt);
            seen.Add(rig.Camera.Transform.Position);
        }
        // With 0.2 on two axes the furthest corner is about 0.283 away, just inside 0.3. Shake
        // that added up over the 200 frames would leave this range.
        Assert.All(seen, p => Assert.InRange(Vector3.Distance(p, new Vector3(0f, 1f, 0f)), 0f, 0.3f));
        // The range check alone would also pass for a camera that never moves, so more than half
        // of the X values must differ.
        Assert.True(seen.Select(p => p.X).Distinct().Count() > 100, "the camera does not shake");
        // The object itself stays put: a pose taken from it is not written back with the shake on it.
        Assert.Equal(new Vector3(0f, 1f, 0f), vc.Transform.Position);
    }

    [Fact]
    public void ALookAtCameraStaysPutAndCentresItsTarget()
    {
        using var rig = new RigScene(Cut);
        var target = new GameObject("car").Transform;
        target.Position = new Vector3(10f, 0f, 30f);
        var go = new GameObject("trackside");
        go.Transform.Position = new Vector3(-5f, 4f, 0f);
        var vc = go.AddComponent<LookAtCamera>();
        vc.LookAt = target;
        // The with expression replaces two lens values and keeps the rest of the current lens.
        vc.Lens = vc.Lens with { FieldOfView = 35f, FarClipPlane = 400f };
        rig.World.Step(Dt);
        Assert.Equal(new Vector3(-5f, 4f, 0f), rig.Camera.Transform.Position);
        var seen = rig.Camera.WorldToViewportPoint(target.Position);
        Assert.Equal(0.5f, seen.X, 3);
        Assert.Equal(0.5f, seen.Y, 3);
        Assert.Equal(35f, rig.Camera.FieldOfView, 4);
        Assert.Equal(400f, rig.Camera.FarClipPlane, 4);
    }

    [Fact]
    public void AFreeLookCameraOrbitsItsTargetOnItsRings()
    {
        using var rig = new RigScene(Cut);
        var target = new GameObject("car").Transform;
        target.Position = new Vector3(0f, 0f, 10f);
        var vc = new GameObject("orbit").AddComponent<FreeLookCamera>();
        vc.Follow = target;
        vc.LookAt = target;
        vc.MiddleRig = new FreeLookOrbit(2f, 6f);

        rig.World.Step(Dt);
        // With its axes untouched the camera sits on the middle ring, 2 up and 6 behind the
        // target: Z is 10 - 6 = 4.
        Assert.Equal(new Vector3(0f, 2f, 4f), rig.Camera.Transform.Position);

        // A quarter turn round, to the car's left, then the top ring.
        vc.XAxis.Value = -90f;
        vc.YAxis.Value = 1f;
        rig.World.Step(Dt);
        var p = rig.Camera.Transform.Position;
        // At heading -90 the whole radius lies along +X, so Z equals the target's own 10.
        Assert.Equal(vc.TopRig.Radius, p.X, 3);
        Assert.Equal(vc.TopRig.Height, p.Y, 3);
        Assert.Equal(10f, p.Z, 3);
        var seen = rig.Camera.WorldToViewportPoint(target.Position);
        Assert.Equal(0.5f, seen.X, 3);
        Assert.Equal(0.5f, seen.Y, 3);

        // Input turns the heading at its top speed and wraps it.
        vc.XAxis.Value = 170f;
        vc.XAxis.InputValue = 1f;
        rig.World.Step(0.1f);
        // The heading gains 30 degrees in 0.1 s, a top speed of 300 per second: 170 + 30 = 200,
        // which wraps to -160.
        Assert.Equal(-160f, vc.XAxis.Value, 3);
    }
}
