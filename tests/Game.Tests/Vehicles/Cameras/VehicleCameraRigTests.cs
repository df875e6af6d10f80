/*
 * Drives a car through a built test scene and checks the cameras that it can be watched through.
 * One long test lets the car reach its pace, then presses the camera button repeatedly and checks
 * which virtual camera is active and where the main camera stands. Each block depends on the press
 * before it, so the blocks must keep the order of the cameras.
 */
using Platform.Cameras;
using Platform.Input;
using Platform.Testing;
using Quillmar.Scenes;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Camera;

public sealed class VehicleCameraRigTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly TestWorld _world = new();

    public VehicleCameraRigTests() => Screen.SetSize(1280, 720);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Holds the key for one frame so that it counts as one press, then runs for a second so that
    /// the new camera has time to settle before it is checked.
    /// </summary>
    private void Press()
    {
        _world.Keyboard.SetKey(Key.C, true);
        _world.Step(Dt);
        _world.Keyboard.SetKey(Key.C, false);
        _world.Run(1f, Dt);
    }

    [Fact]
    public void TheButtonCyclesChaseHoodBumperOrbitAndTracksideAndEachFramesTheBugatti()
    {
        var scene = CameraTestScene.Build();
        var rig = scene.Rig;
        var car = scene.Car;
        Assert.True(_world.RunUntil(() => car.Velocity.Z > CameraTestScene.Pace - 1f, 20f, Dt), "the car gets up to pace");
        var main = rig.Brain.OutputCamera!;
        // The speed the cameras read follows the car.
        _world.Run(1f, Dt);
        // The factor 3.6 turns the pace from m/s into km/h, the unit of the speed that the camera
        // effect reads.
        Assert.InRange(rig.Chase.GetComponent<CameraSpeedEffect>()!._speed.Value, CameraTestScene.Pace * 3.6f - 8f, CameraTestScene.Pace * 3.6f + 8f);
        Assert.InRange(main.FieldOfView, 64f, 70f);

        // Chase: behind and above the car, the car on screen.
        Assert.Same(rig.Chase, rig.Brain.ActiveVirtualCamera);
        var p = main.Transform.Position;
        Assert.InRange(car.Position.Z - p.Z, 5f, 10f);
        Assert.InRange(p.Y, 2f, 4f);
        AssertOnScreen(main, car.Position);

        Press();
        Assert.Same(rig.Hood, rig.Brain.ActiveVirtualCamera);
        Assert.InRange(main.Transform.Position.Z - car.Position.Z, 0f, 1.5f);
        Assert.True(main.Transform.Forward.Z > 0.99f, "the hood camera looks down the road");

        Press();
        Assert.Same(rig.Bumper, rig.Brain.ActiveVirtualCamera);
        Assert.InRange(main.Transform.Position.Z - car.Position.Z, 2f, 2.5f);
        Assert.InRange(main.Transform.Position.Y, 0.3f, 0.8f);

        Press();
        Assert.Same(rig.Orbit, rig.Brain.ActiveVirtualCamera);
        AssertOnScreen(main, car.Position);

        Press();
        Assert.Same(scene.Trackside, rig.Brain.ActiveVirtualCamera);
        var spot = scene.Trackside.GetComponent<CircuitCamera>()!.CurrentLocation;
        Assert.NotNull(spot);
        Assert.Equal(spot!.Transform.Position, main.Transform.Position);
        Assert.InRange(Vector3.Distance(spot.Transform.Position, car.Position), 10f, 60f);
        AssertOnScreen(main, car.Position);

        Press();
        Assert.Same(rig.Chase, rig.Brain.ActiveVirtualCamera);
        Assert.Empty(_world.Errors);
    }

    /// <summary>
    /// The point must lie in the middle 60 percent of the view both ways. The depth is checked too,
    /// since a point behind the camera can also project into that range.
    /// </summary>
    private static void AssertOnScreen(Platform.Rendering.Camera camera, Vector3 point)
    {
        var v = camera.WorldToViewportPoint(point);
        Assert.InRange(v.X, 0.2f, 0.8f);
        Assert.InRange(v.Y, 0.2f, 0.8f);
        Assert.True(v.Z > 0f);
    }
}
