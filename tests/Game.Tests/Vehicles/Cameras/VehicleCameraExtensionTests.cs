/*
 * Exercises the components that can be added to a virtual camera, such as speed widening, shake
 * and centring, along with the camera switcher and the removal tools. A test usually builds its
 * own CameraRigScene, attaches a component, sets its inputs, steps the world and reads the main
 * camera. Some calculations are also checked directly through static functions. Fields of view are
 * measured against a base of 60 degrees.
 */
using Platform.Cameras;
using Platform.Input;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Camera;

public sealed class VehicleCameraExtensionTests
{
    private const float Dt = CameraRigScene.Dt;

    [Fact]
    public void SpeedWidensTheViewAndTheWideningEasesIn()
    {
        using var rig = new CameraRigScene();
        var car = rig.Car(Vector3.Zero);
        var vc = rig.Chase(car.Transform, new Vector3(0f, 2f, -6f), parent: car.Transform);
        var effect = vc.GameObject.AddComponent<CameraSpeedEffect>();
        effect._speed = new Platform.SharedValues.Reference<float>(101f);

        rig.World.Step(Dt);
        // One frame of 0.02 s covers a tenth of the way to +10 degrees.
        Assert.Equal(61f, rig.MainCamera.FieldOfView, 3);
        rig.World.Run(2f, Dt);
        Assert.Equal(70f, rig.MainCamera.FieldOfView, 2);

        // Below the minimum speed there is no widening.
        effect._speed.Value = 0.5f;
        rig.World.Run(2f, Dt);
        Assert.Equal(60f, rig.MainCamera.FieldOfView, 2);
    }

    /// <summary>
    /// Each expected value fits (speed - 1) * 0.1 plus the acceleration, held between -20 and 40.
    /// 51 with 5 gives 5 + 5 = 10, 1001 gives 100 and is cut to 40, and 0 with -30 is cut to -20.
    /// </summary>
    [Theory]
    [InlineData(101f, 0f, 10f)]
    [InlineData(11f, 0f, 1f)]
    [InlineData(0f, -30f, -20f)]
    [InlineData(1001f, 0f, 40f)]
    [InlineData(51f, 5f, 10f)]
    public void TheSpeedEffectAimsForSpeedAndAccelerationWithinItsLimits(float speed, float gForce, float expected)
        => Assert.Equal(expected, CameraSpeedEffect.TargetFov(speed, gForce, 1f, 0.1f, 1f, -20f, 40f), 4);

    [Fact]
    public void BrakingHardNarrowsTheViewToItsLowerLimit()
    {
        using var rig = new CameraRigScene();
        var car = rig.Car(Vector3.Zero);
        car.Velocity = new Vector3(0f, 0f, 60f);
        var vc = rig.Chase(car.Transform, new Vector3(0f, 2f, -6f), parent: car.Transform);
        var effect = vc.GameObject.AddComponent<CameraSpeedEffect>();
        // Shed 0.6 m/s every 0.02 s step: -30 m/s².
        car.GameObject.AddComponent<Decelerator>().Rate = 30f;
        // The run must end while the car still brakes. At 30 m/s² the 60 m/s last 2 s; after 1.5 s
        // about 15 m/s are left, so the acceleration is still -30 when it is read.
        rig.World.Run(1.5f, Dt);
        Assert.True(car.Velocity.Z > 10f, "still braking");
        // The field holds m/s², not multiples of g. Its -30 is cut to the lower limit of -20,
        // which gives 60 - 20 = 40 degrees.
        Assert.Equal(-30f, effect._gForce, 1);
        Assert.Equal(40f, rig.MainCamera.FieldOfView, 1);
    }

    [Fact]
    public void BelowItsSpeedTheHoldFreezesTheCameraAndAboveItFollows()
    {
        using var rig = new CameraRigScene();
        // Start well away from the origin: the hold must begin at the car's own chase pose.
        var car = rig.Car(new Vector3(100f, 0f, 200f));
        var vc = rig.Chase(car.Transform, new Vector3(0f, 2f, -6f));
        vc.GameObject.AddComponent<RigVelocityHeadingExtension>();

        rig.World.Step(Dt);
        // The chase pose is the car's position plus the camera offset: (100, 0, 200) + (0, 2, -6).
        // The match after a single step shows that the hold does not ease in from elsewhere.
        var held = new Vector3(100f, 2f, 194f);
        Assert.Equal(held, rig.MainCamera.Transform.Position);

        // 0.9 m/s lies just under the speed at which the camera starts to follow. In 1 s the car
        // covers about 0.9 m, yet the camera must not move at all.
        car.Velocity = new Vector3(0f, 0f, 0.9f);
        rig.World.Run(1f, Dt);
        Assert.True(car.Position.Z > 200.8f, "the car crept forward");
        Assert.Equal(held, rig.MainCamera.Transform.Position);

        car.Velocity = new Vector3(0f, 0f, 1f);
        // At 1 m/s the hold is already released, and one step is enough to close the gap of almost
        // a metre, so there is no slow catching up.
        rig.World.Step(Dt);
        Assert.Equal(car.Position.Z - 6f, rig.MainCamera.Transform.Position.Z, 3);
        rig.World.Run(0.5f, Dt);
        Assert.Equal(car.Position.Z - 6f, rig.MainCamera.Transform.Position.Z, 3);
    }

    [Fact]
    public void AKickRaisesTheShakeOnlyUpwardAndItDiesAway()
    {
        using var rig = new CameraRigScene();
        var vc = new GameObject("Hood").AddComponent<VirtualCamera>();
        var shake = vc.GameObject.AddComponent<AdditionalNoiseExtension>();
        shake.Increase(0.3f);
        shake.Increase(0.2f);
        // Increase keeps the larger of the old and new values instead of adding them, so 0.3 then
        // 0.2 stays 0.3 and not 0.5. The result is capped at 1, as the kick of 5 shows.
        Assert.Equal(0.3f, shake.Amplitude);
        shake.Increase(5f);
        Assert.Equal(1f, shake.Amplitude);

        shake.Amplitude = 0.3f;
        // 0.3 must be gone within 0.5 s. The second run shows that the decay stops at zero and
        // does not carry on into negative values.
        rig.World.Run(0.5f, Dt);
        Assert.Equal(0f, shake.Amplitude);
        rig.World.Run(0.5f, Dt);
        Assert.Equal(0f, shake.Amplitude);
        // A still shake leaves the camera where its object is.
        Assert.Equal(Vector3.Zero, rig.MainCamera.Transform.Position);

        shake.Increase(1f);
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 20; i++)
        {
            rig.World.Step(Dt);
            seen.Add(rig.MainCamera.Transform.Position);
        }
        Assert.True(seen.Count > 10, "a kick shakes the camera");
    }

    /// <summary>
    /// The extra is the reference aspect divided by the actual one, minus 1: 1.7778 / 1.3333 - 1 =
    /// 0.3333 at 1440x1080, and 1.7778 / 2.3704 - 1 = -0.25 at 2560x1080. A screen of zero size
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(1440, 1080, 0.3333f)]
    [InlineData(1920, 1080, 0f)]
    [InlineData(2560, 1080, -0.25f)]
    [InlineData(0, 0, 0f)]
    public void TheAspectCorrectionWidensNarrowScreens(int width, int height, float extra)
        => Assert.Equal(extra, CameraAspectRatioAdjust.ExtraFov((1920, 1080), width, height, 1f), 3);

    [Fact]
    public void OnAFourByThreeScreenTheMainCameraGetsAThirdOfADegreeMore()
    {
        using var rig = new CameraRigScene();
        Screen.SetSize(1440, 1080);
        var vc = new GameObject("Hood").AddComponent<VirtualCamera>();
        var adjust = vc.GameObject.AddComponent<CameraAspectRatioAdjust>();
        rig.World.Step(Dt);
        Assert.Equal(60.3333f, rig.MainCamera.FieldOfView, 3);
        Assert.Equal(60.3333f, adjust._finalFov, 3);
    }

    [Fact]
    public void AConstantSizeTargetSetsTheFieldOfViewByDistance()
    {
        // The result fits 2 * atan(1 / (2 * distance * fraction)), that is, a target one unit
        // high: at 10 with 0.2 it is 2 * atan(0.25) = 28.07 degrees. At 0.05 the formula gives
        // about 178 degrees, so the upper limit of 140 applies.
        Assert.Equal(28.07f, ConstantTargetSizeExtension.FovFor(10f, 0.2f, (1, 140)), 2);
        Assert.Equal(140f, ConstantTargetSizeExtension.FovFor(0.05f, 0.2f, (1, 140)), 3);

        using var rig = new CameraRigScene();
        var target = new GameObject("car").Transform;
        target.Position = new Vector3(0f, 0f, 10f);
        var vc = new GameObject("Tele").AddComponent<LookAtCamera>();
        vc.LookAt = target;
        var size = vc.GameObject.AddComponent<ConstantTargetSizeExtension>();
        size.ScreenHeightFraction = 3f;
        Assert.Equal(1f, size.ScreenHeightFraction);
        size.ScreenHeightFraction = 0.2f;
        rig.World.Step(Dt);
        Assert.Equal(28.07f, rig.MainCamera.FieldOfView, 2);

        // Behind the camera: the view is left alone.
        target.Position = new Vector3(0f, 0f, -10f);
        // With the rotation back at identity and no aim target, the camera faces +z while the car
        // is at z -10. The view then falls back to the base of 60 instead of keeping the last
        // 28.07.
        vc.Transform.Rotation = Quaternion.Identity;
        vc.LookAt = null;
        rig.World.Step(Dt);
        Assert.Equal(60f, rig.MainCamera.FieldOfView, 3);
    }

    [Fact]
    public void TargetBoundsGiveTheirPointsMirroredOrTheObjectsPosition()
    {
        using var rig = new CameraRigScene();
        var car = new GameObject("car");
        car.Transform.Position = new Vector3(1f, 0f, 0f);
        var bounds = car.AddComponent<RigTargetBounds>();
        Assert.Equal(new[] { new Vector3(1f, 0f, 0f) }, bounds.Points);

        bounds._points = [new(1f, 0f, 2f), new(1f, 1f, 2f), new(1f, 0f, -2f), new(1f, 1f, -2f)];
        bounds._offset = new Vector3(0f, 0.5f, 0f);
        Assert.Equal(4, bounds.Points.Count);
        bounds._mirrorX = true;
        var points = bounds.Points;
        Assert.Equal(8, points.Count);
        // A point is mirrored in the car's local space and then moved: x 1 becomes 1 and -1, the
        // car's position adds 1, and the offset lifts y by 0.5. The mirrored copies follow the
        // originals, so index 4 is the twin of index 0.
        Assert.Equal(new Vector3(2f, 0.5f, 2f), points[0]);
        Assert.Equal(new Vector3(0f, 0.5f, 2f), points[4]);
    }

    [Fact]
    public void CentringPutsTheMiddleOfTheCarsBoundsInTheMiddleOfTheScreen()
    {
        using var rig = new CameraRigScene();
        var car = rig.Car(Vector3.Zero);
        // A car whose body reaches far ahead of its origin: aiming at the origin would frame it off centre.
        var bounds = car.GameObject.AddComponent<RigTargetBounds>();
        bounds._points = [new(0.9f, 0f, 6f), new(0.9f, 1.4f, 6f), new(0.9f, 0f, 0f), new(0.9f, 1.4f, 0f)];
        bounds._mirrorX = true;
        var vc = rig.Chase(car.Transform, new Vector3(4f, 3f, -8f));
        vc.GameObject.AddComponent<RigCenterExtension>();
        rig.World.Run(2f, Dt);

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in bounds.Points)
        {
            var v = rig.MainCamera.WorldToViewportPoint(p);
            min = Vector2.Min(min, new Vector2(v.X, v.Y));
            max = Vector2.Max(max, new Vector2(v.X, v.Y));
        }
        var centre = (min + max) * 0.5f;
        Assert.Equal(0.5f, centre.X, 2);
        Assert.Equal(0.5f, centre.Y, 2);
        // The centring works by moving the composer's screen position, so that value must have
        // left (0.5, 0.5).
        Assert.NotEqual(new Vector2(0.5f, 0.5f), vc.GetComponent<CameraComposer>()!.ScreenPosition);
    }

    [Fact]
    public void TheCameraButtonCyclesTheCarsCamerasByPriority()
    {
        using var rig = new CameraRigScene();
        var cameras = new VirtualCameraBase[3];
        for (int i = 0; i < 3; i++)
        {
            cameras[i] = new GameObject("cam" + i).AddComponent<VirtualCamera>();
            cameras[i].Priority = 0;
        }
        var switcher = rig.World.Build(() =>
        {
            var s = new GameObject("Switcher").AddComponent<CameraSwitcher>();
            s._cameras = cameras;
            return s;
        });

        int[] Priorities() => cameras.Select(c => c.Priority).ToArray();
        // Index 0 is the start, so the first press selects 1, and the press after 2 wraps round to
        // 0.
        foreach (var expected in new[] { 1, 2, 0, 1 })
        {
            rig.World.Keyboard.SetKey(Key.C, true);
            rig.World.Step(Dt);
            rig.World.Keyboard.SetKey(Key.C, false);
            rig.World.Step(Dt);
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i == expected ? 10 : 0), Priorities());
            Assert.Same(cameras[expected], rig.Brain.ActiveVirtualCamera);
        }

        // An index outside the array selects no camera: the priorities all drop to 0 and nothing
        // throws.
        switcher.SwitchCamera(7);
        Assert.Equal(new[] { 0, 0, 0 }, Priorities());

        // Disabled, the button does nothing.
        switcher.Enabled = false;
        rig.World.Keyboard.SetKey(Key.C, true);
        rig.World.Step(Dt);
        Assert.Equal(new[] { 0, 0, 0 }, Priorities());
    }

    [Fact]
    public void WithNoCamerasTheButtonDoesNothing()
    {
        using var rig = new CameraRigScene();
        var switcher = new GameObject("Switcher").AddComponent<CameraSwitcher>();
        rig.World.Keyboard.SetKey(Key.C, true);
        rig.World.Step(Dt);
        switcher.Next();
        Assert.Equal(0, switcher._index);
        Assert.Empty(rig.World.Errors);
    }

    [Fact]
    public void RemovingCamerasAndLightsTakesTheirObjects()
    {
        using var rig = new CameraRigScene();
        var car = new GameObject("car");
        var hood = new GameObject("hood");
        hood.Transform.SetParent(car.Transform);
        hood.AddComponent<VirtualCamera>();
        var mirror = new GameObject("mirror");
        mirror.Transform.SetParent(car.Transform);
        mirror.AddComponent<Platform.Rendering.Camera>();
        var lamp = new GameObject("lamp");
        lamp.Transform.SetParent(car.Transform);
        lamp.AddComponent<Platform.Rendering.Light>();
        var tool = new GameObject("tool");
        tool.AddComponent<RemoveCameras>().Remove(car);
        tool.AddComponent<RemoveLights>().Remove(car);
        // One step runs before the checks, which leaves room for destruction that is put off to
        // the end of the frame. The car carries no camera or light itself, so it stays.
        rig.World.Step(Dt);
        Assert.False(Object.Exists(hood));
        Assert.False(Object.Exists(mirror));
        Assert.False(Object.Exists(lamp));
        Assert.True(Object.Exists(car));
    }

    [Fact]
    public void ARigLookCarriesOnlyAFollowTarget()
    {
        using var rig = new CameraRigScene();
        var look = new GameObject("look").AddComponent<RigLook>();
        var target = new GameObject("t").Transform;
        look.Follow = target;
        look.LookAt = target;
        Assert.Same(target, look.Follow);
        // Assigning LookAt is ignored without an error, so it still reads null, and the state
        // keeps the default position although Follow is set.
        Assert.Null(look.LookAt);
        Assert.Equal(CameraState.Default.FinalPosition, look.State.FinalPosition);
    }
}
