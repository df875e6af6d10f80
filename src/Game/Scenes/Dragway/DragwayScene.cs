using Platform.Physics;
using Platform.Rendering;
using Quillmar.Pellux.Dragway;

namespace Quillmar.Scenes;

/// <summary>
/// The dragway: two lanes running toward world -X from the start line, the starting tree between them, the player's
/// car in the left lane and a computer driver in the right, raced over 804 m with a long run-off to roll out in.
/// </summary>
public static class DragwayScene
{
    public const string Name = "Dragway";
    public const int BuildIndex = 26;

    /// <summary>Strip from the start line: the 804 m box (805 to 815 m) and a run-off to brake in lightly.</summary>
    public const float StripLength = 2400f;
    /// <summary>Where the cars warm up, behind the start line, m.</summary>
    public const float WarmupDistance = 12f;

    public static readonly Color SkyColor = new(0.55f, 0.74f, 0.92f, 1f);
    public static readonly Color ComputerPaint = new(0.75f, 0.08f, 0.06f, 1f);

    /// <summary>Down the strip: a lane's (and a car's) forward axis points to world -X.</summary>
    public static Quaternion DownTheStrip => Quaternions.Euler(0f, -90f, 0f);

    public static SceneDefinition Definition { get; } = new(Name, BuildIndex, scene => Build(playerDrives: true));

    /// <summary>The objects of a built dragway that tests and the screens look at.</summary>
    public sealed record Layout(
        DragRaceSettings Settings, DragRaceManager Manager, DragRaceLine LeftLane, DragRaceLine RightLane,
        GameObject LeftCar, GameObject RightCar, DragwayHud Hud, DrivingTelemetry Telemetry);

    /// <summary>Builds the scene; without the player both lanes get a computer driver.</summary>
    internal static Layout Build(bool playerDrives)
    {
        RenderSettings.AmbientLight = new Color(0.34f, 0.36f, 0.42f, 1f);
        RenderSettings.Fog = false;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quaternions.Euler(45f, 60f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f, 1f);
        light.Intensity = 1.1f;

        var settings = new GameObject("Dragway Settings").AddComponent<DragRaceSettings>();
        settings._raceLength = DragRaceLine.RaceLength._804m;

        var leftLane = Lane("Left Lane", -DragStrip.LaneOffset);
        var rightLane = Lane("Right Lane", DragStrip.LaneOffset);
        var manager = new GameObject("Drag Race Manager").AddComponent<DragRaceManager>();
        manager._lines = [leftLane, rightLane];
        StageTree.Build(new Vector3(-8f, 0f, 0f), leftLane, rightLane);
        DragStrip.Build(StripLength, new Vector3(DragStrip.Paddock - 20f, 0.2f, 0f));

        var telemetry = new DrivingTelemetry();
        var leftSpot = new Vector3(WarmupDistance, 0f, -DragStrip.LaneOffset);
        var leftCar = playerDrives
            ? DragCar.SpawnPlayer(telemetry, leftSpot, DownTheStrip)
            : DragCar.Computer(new Color(0.08f, 0.16f, 0.45f, 1f)).Instantiate(leftSpot, DownTheStrip);
        var rightCar = DragCar.Computer(ComputerPaint).Instantiate(new Vector3(WarmupDistance, 0f, DragStrip.LaneOffset), DownTheStrip);
        var setup = new GameObject("Vehicle Setup").AddComponent<VehicleSetup>();
        // Back to the garage: Backspace or the pad's Select (East is the horn, South races again).
        new GameObject("Back To Garage").AddComponent<BackToGarage>()._gamepadButton = Platform.Input.GamepadButton.Select;
        setup.Setup(leftCar);
        setup.Setup(rightCar);

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = SkyColor;
        camera.FarClipPlane = 1500f;
        cameraObject.Transform.Position = new Vector3(WarmupDistance + 8f, 2.6f, -DragStrip.LaneOffset);
        cameraObject.Transform.LookAt(new Vector3(0f, 1f, 0f));
        Quillmar.Vehicles.VehicleCameraRig.Build(leftCar, camera, telemetry.Speed);

        if (playerDrives) DrivingHud.Create(telemetry);
        var hud = DragwayHud.Create(leftLane, leftCar.GetComponent<DragVehicleOutputs>(), rightLane, rightCar.GetComponent<DragVehicleOutputs>(),
            leftCar.GetComponent<DragPlayerInput>(), manager);
        Quillmar.Vehicles.DebugOverlay.Create();
        return new Layout(settings, manager, leftLane, rightLane, leftCar, rightCar, hud, telemetry);
    }

    private static DragRaceLine Lane(string name, float z)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0f, 0f, z);
        go.Transform.Rotation = DownTheStrip;
        return go.AddComponent<DragRaceLine>();
    }
}
