/*
 * Tests the globe camera in two ways: its static helpers are called with plain numbers, and the
 * live component is fed simulated mouse and keyboard input over frames of 1/60 s. The controller
 * hangs the camera under a pivot at the centre of the globe, so turning the pivot orbits the
 * camera and scaling the pivot zooms it. The test framework creates a new instance of the class
 * for each test, so the constructor gives every test its own world and camera.
 */
using Platform.Input;
using Platform.Rendering;
using Platform.Testing;

namespace Game.Tests.Lobby;

/// <summary>The globe camera: orbit by dragging, zoom limits, automatic rotation and the flight to a target and back.</summary>
public sealed class CameraControllerInSpaceTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly CameraControllerInSpace _controller;

    public CameraControllerInSpaceTests()
    {
        // Drags are measured against the screen width, so the 1000 here enters the expected angles
        // below.
        Screen.SetSize(1000, 500);
        _controller = _world.Build(() =>
        {
            new GameObject("Earth").AddComponent<UnitEarth>().speed = 0f;
            var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0f, 0f, -16f);
            cam.AddComponent<Camera>();
            return cam.AddComponent<CameraControllerInSpace>();
        });
        // Tests read Pivot and the lock point straight after construction, so the controller's
        // set-up has to be finished within this frame.
        _world.Step(1f / 60f);
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void SetUpPutsTheCameraOnAPivotAtTheCentreAndTheLockPointOnTheGlobe()
    {
        Assert.Equal("Pivot", _controller.Pivot!.GameObject.Name);
        Assert.Same(_controller.Pivot, _controller.Transform.Parent);
        Assert.Equal(Vector3.Zero, _controller.Pivot.Position);
        Assert.Equal("TargetLockedObjectForCamera", _controller.TargetObjectTransform!.GameObject.Name);
        Assert.Same(Object.FindFirstObjectByType<UnitEarth>()!.Transform, _controller.TargetObjectTransform.Parent);
    }

    [Fact]
    public void DraggingAWholeScreenWidthToTheRightTurnsTheYawByAHundredDegrees()
    {
        // The pointer moves 1000 pixels on a screen 1000 wide, which adds 100 to the yaw: 20
        // becomes 120. Its height does not change, so the pitch stays at 10.
        var target = CameraControllerInSpace.OrbitTarget(new Vector3(10f, 20f, 0f), new Vector3(100f, 200f, 0f), new Vector3(1100f, 200f, 0f), 1000f);
        Assert.Equal(new Vector3(10f, 120f, 0f), target);
        // A drag down (y grows from the top) tilts by the same 100° per screen width.
        Assert.Equal(60f, CameraControllerInSpace.OrbitTarget(Vector3.Zero, Vector3.Zero, new Vector3(0f, 600f, 0f), 1000f).X, 3);
        // Despite the name, the angle wraps round the circle instead of stopping at a limit: -10
        // becomes 350.
        Assert.Equal(350f, CameraControllerInSpace.ClampedAngle(-10f));

        // The button goes down in a frame of its own, so the drag starts at x = 100. Moving to 600
        // covers half the width, which is 50 degrees. The pivot follows its target over time,
        // hence the two seconds and the looser tolerance on its angle.
        _world.Mouse.SetPosition(new Vector2(100f, 250f));
        _world.Mouse.SetButton(MouseButton.Right, true);
        _world.Step(1f / 60f);
        _world.Mouse.SetPosition(new Vector2(600f, 250f));
        _world.Run(2f, 1f / 60f);
        Assert.Equal(50f, _controller.TargetObjectRotation.Y, 2);
        Assert.Equal(50f, _controller.Pivot!.EulerAngles.Y, 0);
    }

    [Fact]
    public void OneWheelNotchZoomsAboutOnePercentAndTheScaleStaysWithinItsLimits()
    {
        var pivot = _controller.Pivot!;
        float zoom = CameraControllerInSpace.ZoomStep(pivot, 1f, 1f / 60f);
        // 0.1 × 5 / 60 is about 0.0083, so the scale drops from 1 to about 0.9917.
        Assert.Equal(1f - 0.1f * 5f / 60f, pivot.LocalScale.X, 4);
        float previous = pivot.LocalScale.X;
        float factor = 0f;
        for (int i = 0; i < 5; i++)
        {
            // ZoomStep returns the zoom left for the next frame. Feeding it back makes the
            // movement die away, so the ratio of new scale to old climbs towards 1. The initial
            // factor of 0 lets the first round pass.
            zoom = CameraControllerInSpace.ZoomStep(pivot, zoom, 1f / 60f);
            float now = pivot.LocalScale.X;
            Assert.True(now / previous > factor, "each frame shrinks less than the last");
            factor = now / previous;
            previous = now;
        }
        // The return value is dropped here, so each call gets the full 50 and the scale is pushed
        // hard against its limit. Positive zoom shrinks the pivot to MinZoom; negative zoom grows
        // it to MaxZoom.
        for (int i = 0; i < 2000; i++) CameraControllerInSpace.ZoomStep(pivot, 50f, 0.05f);
        Assert.Equal(CameraControllerInSpace.MinZoom, pivot.LocalScale.X);
        for (int i = 0; i < 2000; i++) CameraControllerInSpace.ZoomStep(pivot, -50f, 0.05f);
        Assert.Equal(CameraControllerInSpace.MaxZoom, pivot.LocalScale.X);
        Assert.Equal(new Vector3(4f), pivot.LocalScale);
    }

    [Fact]
    public void F11TurnsTheCameraRoundTheGlobeUntilPressedAgain()
    {
        // Down for one frame and up in the next makes a single key press, and the rotation must
        // outlast the release.
        _world.Keyboard.SetKey(Key.F11, true);
        _world.Step(1f / 60f);
        _world.Keyboard.SetKey(Key.F11, false);
        _world.Step(1f / 60f);
        Assert.True(_controller.isrotate);
        float before = _controller.Pivot!.EulerAngles.Y;
        _world.Steps(30, 1f / 60f);
        Assert.NotEqual(before, _controller.Pivot.EulerAngles.Y);
    }

    [Fact]
    public void AFlightEndsMostOfTheWayToTheTargetFacingItAndFliesBack()
    {
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(10f, 0f, -16f);
        var start = _controller.Transform.Position;
        _controller.FlyToUnit = target;
        _world.Run(1f, 1f / 60f);
        // The flight is still under way after 1 second and over by 2.2, when the controller clears
        // FlyToUnit itself.
        Assert.Same(target, _controller.FlyToUnit);
        _world.Run(1.2f, 1f / 60f);
        Assert.Null(_controller.FlyToUnit);
        // The flight stops 80% of the way: from x = 0 towards x = 10 it ends near x = 8. The
        // target then lies along +X, which is the direction checked below.
        var end = start + (target.Position - start) * 0.8f;
        Assert.True(Vector3.Distance(end, _controller.Transform.Position) < 0.3f, $"{_controller.Transform.Position}");
        Assert.True(Vector3.Dot(_controller.Transform.Forward, Vector3.UnitX) > 0.95f);

        // The return needs both the flag and a timer set back to 0. The controller clears the flag
        // once the camera has arrived.
        _controller.flyBack = true;
        _controller.FlyToTimer = 0f;
        _world.Run(2.2f, 1f / 60f);
        Assert.False(_controller.flyBack);
        Assert.True(Vector3.Distance(start, _controller.Transform.Position) < 0.3f);
    }
}
