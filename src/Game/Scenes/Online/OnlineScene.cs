using Platform.Networking;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;
using Quillmar.Network.Link;

namespace Quillmar.Scenes;

/// <summary>
/// The online scene: a ring road on open ground with cones, the session board every peer sees, and (on every peer
/// with a window) the player's own car. The dedicated server keeps the ground, props and board and drops the car.
/// </summary>
public static class OnlineScene
{
    public const string Name = "Online";
    /// <summary>The scene's catalogue id on the selection screen.</summary>
    public const string CatalogueId = "online";
    public const float RingRadius = 60f;

    public static readonly Color SkyColor = new(0.45f, 0.62f, 0.86f, 1f);

    public static void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.34f, 0.36f, 0.42f, 1f);
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quaternions.Euler(45f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 1.1f;

        var ground = new GameObject("Ground");
        ground.AddComponent<PlaneCollider>();
        ground.AddComponent<MeshFilter>().Mesh = Mesh.CreatePlane(600f, 600f, 12);
        ground.AddComponent<MeshRenderer>().SharedMaterial = Lit("Grass", new Color(0.33f, 0.5f, 0.28f, 1f));

        // The ring as road slabs, with cones on its inner edge.
        var road = Lit("Road", new Color(0.22f, 0.22f, 0.24f, 1f));
        var cone = Lit("Cone", new Color(0.95f, 0.45f, 0.1f, 1f));
        var slab = Mesh.CreatePlane(12f, 2f * MathF.PI * RingRadius / 48f + 0.6f, 1);
        var coneMesh = Mesh.CreateCube(1f);
        for (int i = 0; i < 48; i++)
        {
            float a = i * MathF.Tau / 48f;
            var p = new Vector3(MathF.Sin(a) * RingRadius, 0.01f, MathF.Cos(a) * RingRadius - RingRadius);
            var s = new GameObject("Ring Road");
            s.Transform.Position = p;
            s.Transform.Rotation = Quaternions.Euler(0f, a * 180f / MathF.PI + 90f, 0f);
            s.AddComponent<MeshFilter>().Mesh = slab;
            s.AddComponent<MeshRenderer>().SharedMaterial = road;
            if (i % 4 != 0) continue;
            var c = new GameObject("Cone");
            c.Transform.Position = new Vector3(MathF.Sin(a) * (RingRadius - 8f), 0.4f, MathF.Cos(a) * (RingRadius - 8f) - RingRadius);
            c.Transform.LocalScale = new Vector3(0.5f, 0.8f, 0.5f);
            c.AddComponent<BoxCollider>();
            c.AddComponent<MeshFilter>().Mesh = coneMesh;
            c.AddComponent<MeshRenderer>().SharedMaterial = cone;
        }

        var board = DefaultControls.CreateCanvas("Session Board", sortingOrder: 20);
        var text = DefaultControls.CreateText(board.Transform, "", 18, new Vector2(640f, 30f), "Session Text");
        text.Color = Color.white;
        text.Alignment = TextAnchor.MiddleCenter;
        var tr = text.RectTransform;
        tr.AnchorMin = tr.AnchorMax = tr.Pivot = new Vector2(0.5f, 1f);
        tr.AnchoredPosition = new Vector2(0f, -12f);
        board.GameObject.AddComponent<NetworkIdentity>();
        board.GameObject.AddComponent<OnlineSessionInfo>()._text = text;
        new GameObject("Leave Keys").AddComponent<OnlineSceneMenu>();

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = SkyColor;
        camera.FarClipPlane = 1200f;
        cameraObject.Transform.Position = new Vector3(0f, 2.4f, -7f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.9f, 0f));

        // The player's own car; replicated cars come with the player vehicle spawner.
        var telemetry = new DrivingTelemetry();
        var car = PlayerCar.Create(telemetry).Instantiate(Vector3.Zero, Quaternions.Euler(0f, 90f, 0f));
        var keep = car.AddComponent<NetworkDisabled>();
        keep._isClient = keep._isHost = keep._isOffline = true;
        // A host's client connects once the scene is in, so the role is judged a frame after start.
        keep._initializeType = NetworkDisabled.InitializeTypes.DelayedStart;
        if (Application.IsServer) return;
        Quillmar.Vehicles.VehicleCameraRig.Build(car, camera, telemetry.Speed);
        DrivingHud.Create(telemetry);
    }

    private static Material Lit(string name, Color color) => new("Standard") { Name = name, Color = color };
}
