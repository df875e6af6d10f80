using Platform.Rendering;
using Quillmar.Vehicles;

namespace Quillmar.Scenes;

/// <summary>What a driving scene gives the player: the car, the main camera with the car's camera rig, and the HUD on the car's telemetry.</summary>
public sealed class PlayerDriving
{
    private PlayerDriving(GameObject car, Camera camera, VehicleCameraRig rig, DrivingTelemetry telemetry, DrivingHud hud)
    {
        Car = car;
        Camera = camera;
        Rig = rig;
        Telemetry = telemetry;
        Hud = hud;
    }

    public GameObject Car { get; }
    public Camera Camera { get; }
    public VehicleCameraRig Rig { get; }
    public DrivingTelemetry Telemetry { get; }
    public DrivingHud Hud { get; }

    /// <summary>The player's selected car at a pose, a main camera just behind it clearing to the sky colour, its camera rig and the HUD.</summary>
    public static PlayerDriving Create(Vector3 position, Quaternion rotation, Color sky, float farClipPlane)
    {
        var telemetry = new DrivingTelemetry();
        var car = PlayerCar.SpawnSelected(telemetry, position, rotation);

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = sky;
        camera.FarClipPlane = farClipPlane;
        cameraObject.Transform.Position = position + Vector3.Transform(new Vector3(0f, 2.4f, -7f), rotation);
        cameraObject.Transform.LookAt(position + Vector3.Transform(new Vector3(0f, 0.9f, 0f), rotation));
        // The car's own cameras (chase, hood, bumper, orbit), cycled with the camera button.
        var rig = VehicleCameraRig.Build(car, camera, telemetry.Speed);
        var hud = DrivingHud.Create(telemetry);
        return new PlayerDriving(car, camera, rig, telemetry, hud);
    }
}
