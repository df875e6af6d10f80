/*
 * Lays out the side-view test when the scene definition runs Build: light, road, car, camera and
 * overlay, in that order. Driving happens in the x-y plane on a single 2D box, while verges,
 * markings and posts are plain meshes set at different z for looks. Box stretches one shared unit
 * cube to each size, and Paint makes the few materials the boxes share. The car must exist before
 * the driver, the telemetry outputs and the camera target can be attached to it.
 */
using Platform.Physics2D;
using Platform.Rendering;
using Quillmar.Vehicles;

namespace Quillmar.Scenes;

/// <summary>
/// A side-view driving test on 2D physics: the side-view Bugatti on a three-lane road seen from the side,
/// posts along the verge to show the speed, and the debug overlay (F3).
/// </summary>
public static class SideViewScene
{
    public const string Name = "SideView";
    public const int BuildIndex = 40;
    public const float LaneWidth = 3.5f;

    public static readonly Color SkyColor = new(0.62f, 0.78f, 0.93f, 1f);
    public static readonly Color RoadColor = new(0.22f, 0.22f, 0.24f, 1f);
    public static readonly Color VergeColor = new(0.33f, 0.55f, 0.28f, 1f);
    public static readonly Color MarkingColor = new(0.92f, 0.92f, 0.88f, 1f);
    public static readonly Color PostColor = new(0.9f, 0.55f, 0.15f, 1f);

    public static SceneDefinition Definition { get; } = new(Name, BuildIndex, Build);

    internal static void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.4f, 0.42f, 0.48f, 1f);
        RenderSettings.Fog = false;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quaternions.Euler(40f, 20f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 1.1f;
        light.Color = new Color(1f, 0.97f, 0.9f, 1f);

        var cube = Mesh.CreateCube(1f);
        var roadLook = Paint("Road", RoadColor);
        var vergeLook = Paint("Verge", VergeColor);
        var markingLook = Paint("Marking", MarkingColor);
        var postLook = Paint("Post", PostColor);

        // One 2D road for all lanes: depth is only where the car is drawn.
        var road = new GameObject("Road");
        // The collider is 1 high and centred at -0.5, so its top lies at y = 0; 3000 long around x
        // = 1400, it runs from -100 to 2900. The visible surface below has the same centre, length
        // and top, and must move with it.
        road.Transform.Position = new Vector3(1400f, -0.5f, 0f);
        var surface = road.AddComponent<BoxCollider2D>();
        surface.Size = new Vector2(3000f, 1f);
        surface.SharedMaterial = new PhysicsMaterial2D(1f, 0f) { Name = "Asphalt" };
        Box("Road Surface", new Vector3(1400f, -0.05f, 0f), new Vector3(3000f, 0.1f, LaneWidth * 3f), roadLook, cube);
        // Each verge starts at the road's edge, 1.5 lanes or 5.25 from the middle: the near one
        // spans z -11.25 to -5.25, the far one 5.25 to 45.25. Their tops lie 0.05 below the road.
        Box("Near Verge", new Vector3(1400f, -0.1f, -LaneWidth * 1.5f - 3f), new Vector3(3000f, 0.1f, 6f), vergeLook, cube);
        Box("Far Verge", new Vector3(1400f, -0.1f, LaneWidth * 1.5f + 20f), new Vector3(3000f, 0.1f, 40f), vergeLook, cube);
        // The step of 2 gives only -1 and 1, so the dashes lie at z = -1.75 and 1.75, the two
        // borders between three lanes. With 300 dashes every 10, the last is centred at x = 2890,
        // near the road's end.
        for (int lane = -1; lane <= 1; lane += 2)
            for (int i = 0; i < 300; i++)
                Box("Marking", new Vector3(-100f + i * 10f, 0.01f, lane * LaneWidth * 0.5f), new Vector3(4f, 0.02f, 0.15f), markingLook, cube);
        for (int i = 0; i < 120; i++)
            Box("Post", new Vector3(-100f + i * 25f, 0.6f, LaneWidth * 1.5f + 1.5f), new Vector3(0.2f, 1.2f, 0.2f), postLook, cube);

        var car = SideViewCar.Spawn(SideViewCar.Create(Quillmar.CarData.BugattiCarData.Load()), new Vector3(0f, 0.05f, 0f));
        car.AddComponent<SideViewDriver>();
        // The older points chain lives here alone: high speed fills it, its HUD counts the points into the cash.
        var telemetry = new DrivingTelemetry();
        telemetry.Publish(car.AddComponent<PlayerOutputs>());
        Quillmar.Game.UI.OlderChainHud.Create(telemetry.Speed);

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = SkyColor;
        camera.FieldOfView = 40f;
        camera.FarClipPlane = 400f;
        cameraObject.AddComponent<SideViewCamera>()._target = car.Transform;
        // Matches what SideViewCamera computes from its default offset and pitch for a car at x =
        // 0, so the view is already right before its first LateUpdate.
        cameraObject.Transform.Position = new Vector3(2f, 1.6f, -11f);
        cameraObject.Transform.Rotation = Quaternions.Euler(4f, 0f, 0f);

        DebugOverlay.Create();
    }

    internal static Material Paint(string name, Color color) => new("Standard") { Name = name, Color = color };

    internal static void Box(string name, Vector3 position, Vector3 size, Material material, Mesh mesh)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
