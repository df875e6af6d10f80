using Platform.Cameras;
using Platform.Physics;
using Platform.Rendering;
using Platform.SharedValues;

namespace Quillmar.Vehicles;

/// <summary>
/// The car's driving cameras: chase, hood, bumper and orbit, cycled by the camera button, with a brain on the main camera.
/// The cameras are placed from the car's body box, so any car with a box collider gets sensible spots.
/// </summary>
public sealed class VehicleCameraRig
{
    /// <summary>Priority of the cameras the switcher is not showing; other virtual cameras of the scene sit at or below it to stay hidden.</summary>
    public const int IdlePriority = 0;

    private VehicleCameraRig(CameraBrain brain, CameraSwitcher switcher, VirtualCamera chase, VirtualCamera hood, VirtualCamera bumper, FreeLookCamera orbit)
    {
        Brain = brain;
        Switcher = switcher;
        Chase = chase;
        Hood = hood;
        Bumper = bumper;
        Orbit = orbit;
    }

    public CameraBrain Brain { get; }
    public CameraSwitcher Switcher { get; }
    public VirtualCamera Chase { get; }
    public VirtualCamera Hood { get; }
    public VirtualCamera Bumper { get; }
    public FreeLookCamera Orbit { get; }

    /// <summary>The cameras in the order the button cycles them.</summary>
    public IReadOnlyList<VirtualCameraBase?> Cameras => Switcher._cameras;

    /// <summary>
    /// Builds the rig for a car (its root carries the body and, ideally, a box collider). The main camera gets a brain;
    /// <paramref name="speed"/> is the car's published speed that widens the view (none: only acceleration does).
    /// </summary>
    public static VehicleCameraRig Build(GameObject car, Camera? mainCamera = null, Variable<float>? speed = null)
    {
        ArgumentNullException.ThrowIfNull(car);
        using var batch = WakeBatch.Begin();
        var (centre, size) = BodyBox(car);
        float top = centre.Y + size.Y * 0.5f;
        float front = centre.Z + size.Z * 0.5f;
        float length = size.Z;
        var target = car.Transform;

        var main = mainCamera ?? Camera.Main ?? NewMainCamera();
        var brain = main.GetComponent<CameraBrain>() ?? main.GameObject.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 0.6f);
        if (main.FarClipPlane < 500f) main.FarClipPlane = 500f;

        // The car's outline for centring: one side's corners, mirrored to the other.
        var bounds = car.GetComponent<RigTargetBounds>() ?? car.AddComponent<RigTargetBounds>();
        float half = size.X * 0.5f;
        bounds._points =
        [
            new(centre.X + half, centre.Y - size.Y * 0.5f, centre.Z + length * 0.5f),
            new(centre.X + half, top, centre.Z + length * 0.5f),
            new(centre.X + half, centre.Y - size.Y * 0.5f, centre.Z - length * 0.5f),
            new(centre.X + half, top, centre.Z - length * 0.5f),
        ];
        bounds._offset = new Vector3(centre.X * 2f, 0f, 0f);
        bounds._mirrorX = true;

        // Chase: behind and above, lagging a little on corners, holding still when the car stops.
        // Under the car so that its speed effect finds the car's body; the follow component places it in world space.
        var chaseObject = new GameObject("Chase Camera");
        chaseObject.Transform.SetParent(car.Transform, false);
        var transposer = chaseObject.AddComponent<CameraTransposer>();
        transposer.FollowOffset = new Vector3(0f, top + 1.4f, -(length * 0.5f + 4.5f));
        transposer.Damping = new Vector3(0.2f, 0.3f, 0.15f);
        transposer.AngularDamping = 0.35f;
        var composer = chaseObject.AddComponent<CameraComposer>();
        composer.TrackedObjectOffset = new Vector3(0f, top * 0.5f, 0f);
        var chase = chaseObject.AddComponent<VirtualCamera>();
        chase.Follow = target;
        chase.LookAt = target;
        chase.Lens = new LensSettings(60f, 0.3f, 1000f);
        chaseObject.AddComponent<RigCenterExtension>()._offset = new Vector2(0.5f, 0.6f);
        chaseObject.AddComponent<RigVelocityHeadingExtension>();
        DrivingEffects(chaseObject, speed);

        // Hood: riding on the car just ahead of the windscreen, a little below the roof, looking down the road.
        var hood = Mounted(car, "Hood Camera", new Vector3(centre.X, top - 0.1f, centre.Z + length * 0.2f), 65f);
        var noise = hood.GameObject.AddComponent<CameraPerlinNoise>();
        noise.PositionAmplitude = new Vector3(0.004f, 0.006f, 0f);
        noise.RotationAmplitude = new Vector3(0.15f, 0.1f, 0.1f);
        noise.Frequency = 2f;
        DrivingEffects(hood.GameObject, speed);

        // Bumper: low at the nose, the most speed on screen.
        var bumper = Mounted(car, "Bumper Camera", new Vector3(centre.X, centre.Y - size.Y * 0.15f, front + 0.05f), 70f);
        DrivingEffects(bumper.GameObject, speed);

        // Orbit: circles the car; the camera-pan stick turns it.
        var orbitObject = new GameObject("Orbit Camera");
        var orbit = orbitObject.AddComponent<FreeLookCamera>();
        orbit.Follow = target;
        orbit.LookAt = target;
        orbit.TopRig = new FreeLookOrbit(top + 4f, length * 0.9f);
        orbit.MiddleRig = new FreeLookOrbit(top + 1f, length * 1.3f);
        orbit.BottomRig = new FreeLookOrbit(0.4f, length * 1.1f);
        orbit.XAxis.Value = 150f;
        orbit.YAxis.Value = 0.55f;
        orbit.Damping = 0.1f;
        orbitObject.AddComponent<CameraComposer>().TrackedObjectOffset = new Vector3(0f, top * 0.5f, 0f);
        orbitObject.AddComponent<CameraInputProvider>().Action = new VehicleInputActions().VehicleControls.CameraPan;
        orbitObject.AddComponent<FreeLookAxisSync>();
        orbitObject.AddComponent<CameraAspectRatioAdjust>();

        var switcher = car.AddComponent<CameraSwitcher>();
        switcher._cameras = [chase, hood, bumper, orbit];
        switcher.SwitchCamera(switcher._defaultIndex);
        return new VehicleCameraRig(brain, switcher, chase, hood, bumper, orbit);
    }

    /// <summary>Adds a camera (a trackside one, say) at the end of the button's cycle, hidden until chosen.</summary>
    public void Add(VirtualCameraBase camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var list = Switcher._cameras;
        Array.Resize(ref list, list.Length + 1);
        list[^1] = camera;
        Switcher._cameras = list;
        camera.Priority = IdlePriority;
    }

    private static VirtualCamera Mounted(GameObject car, string name, Vector3 localPosition, float fieldOfView)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(car.Transform, false);
        go.Transform.LocalPosition = localPosition;
        var camera = go.AddComponent<VirtualCamera>();
        camera.Lens = new LensSettings(fieldOfView, 0.05f, 1000f);
        return camera;
    }

    private static void DrivingEffects(GameObject go, Variable<float>? speed)
    {
        var effect = go.AddComponent<CameraSpeedEffect>();
        effect._speed = speed is null ? new Reference<float>(0f) : new Reference<float>(speed);
        go.AddComponent<AdditionalNoiseExtension>();
        go.AddComponent<CameraAspectRatioAdjust>();
    }

    private static (Vector3 centre, Vector3 size) BodyBox(GameObject car)
    {
        var box = car.GetComponent<BoxCollider>();
        return box is null ? (new Vector3(0f, 0.7f, 0f), new Vector3(1.9f, 1.3f, 4.5f)) : (box.Center, box.Size);
    }

    private static Camera NewMainCamera()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        return go.AddComponent<Camera>();
    }
}
