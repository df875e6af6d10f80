using Platform.Networking;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;
using Quillmar.Network.Link;
using Quillmar.Vehicles.Garage;

namespace Quillmar.Scenes;

/// <summary>
/// The online scene: a ring road on open ground with cones, the session board every peer sees, and (on every peer
/// with a window) the player's own car. The dedicated server keeps the ground, props, board and chat history and
/// drops the car and everything only a player reads or types into.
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
        // The object stays on the server too: scene objects' network ids follow their places among the roots.
        var leaveKeys = new GameObject("Leave Keys");
        if (!Application.IsServer) leaveKeys.AddComponent<OnlineSceneMenu>();
        OnlineChat.Build();

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = SkyColor;
        camera.FarClipPlane = 1200f;
        cameraObject.Transform.Position = new Vector3(0f, 2.4f, -7f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.9f, 0f));

        // Offline the player's own car stands here; online every peer's car comes through the player vehicle instancer.
        var telemetry = new DrivingTelemetry();
        var car = PlayerCar.Create(telemetry).Instantiate(Vector3.Zero, Quaternions.Euler(0f, 90f, 0f));
        var keep = car.AddComponent<NetworkDisabled>();
        keep._isOffline = true;
        // A host's client connects once the scene is in, so the role is judged a frame after start.
        keep._initializeType = NetworkDisabled.InitializeTypes.DelayedStart;
        BuildPlayerSpawning(camera, telemetry);
        BuildTraffic();
        if (Application.IsServer) return;
        Quillmar.Vehicles.VehicleCameraRig.Build(car, camera, telemetry.Speed);
        DrivingHud.Create(telemetry);
    }

    /// <summary>Spawn points on the ring and the instancer that asks for this player's car; the owned car gets the controls and the camera.</summary>
    private static void BuildPlayerSpawning(Camera camera, DrivingTelemetry telemetry)
    {
        for (int i = 0; i < SpawnPoints; i++)
        {
            float a = -(i / 2) * 0.16f;
            float lane = i % 2 == 0 ? -2.5f : 2.5f;
            var spot = new GameObject("Spawn Point");
            spot.Transform.Position = new Vector3(MathF.Sin(a) * (RingRadius + lane), 0.1f, MathF.Cos(a) * (RingRadius + lane) - RingRadius);
            spot.Transform.Rotation = Quaternions.Euler(0f, a * 180f / MathF.PI + 90f, 0f);
            spot.AddComponent<Quillmar.Vehicles.Network.InstanceLocation>();
        }
        var garage = GarageData.Ensure();
        var instancer = new GameObject("Player Vehicle Instancer").AddComponent<Quillmar.Vehicles.Network.PlayerVehicleInstancer>();
        instancer.Transform.Position = new Vector3(0f, 0.1f, -12f);
        instancer.Transform.Rotation = Quaternions.Euler(0f, 90f, 0f);
        instancer._vehicles = GarageCatalogue.Collection;
        instancer._index = garage.Selected;
        instancer._purchased = garage.Owned;
        instancer._template = Quillmar.Vehicles.Network.OnlinePlayerTemplate.Create(GarageCatalogue.Collection, owned =>
        {
            PlayerCar.AddPlayerControls(owned, telemetry);
            Quillmar.Vehicles.VehicleCameraRig.Build(owned, camera, telemetry.Speed);
        });
    }

    public const int SpawnPoints = 6;

    /// <summary>Two AI cars on the far side of the ring: the server drives them, every client shows them alike.</summary>
    private static void BuildTraffic()
    {
        var paints = new[] { new Color(0.85f, 0.15f, 0.12f, 1f), new Color(0.95f, 0.95f, 0.92f, 1f) };
        for (int i = 0; i < paints.Length; i++)
        {
            float a = MathF.PI + i * 0.5f;
            var position = new Vector3(MathF.Sin(a) * RingRadius, 0.8f, MathF.Cos(a) * RingRadius - RingRadius);
            // Clockwise seen from above: heading along +angle.
            var rotation = Quaternions.Euler(0f, a * 180f / MathF.PI + 90f, 0f);
            var car = Quillmar.Vehicles.Traffic.SimpleTrafficCar.Build("Ring Traffic " + i, position, rotation, paints[i]);
            var go = car.GameObject;
            go.AddComponent<NetworkIdentity>();
            go.AddComponent<Quillmar.Vehicles.Network.NetworkSimpleVehicle>();
            var body = go.AddComponent<Quillmar.Vehicles.Network.NetworkRigidbody>();
            body.SyncDirection = SyncDirection.ServerToClient;
            body.Rigidbody = go.GetComponent<Rigidbody>();
            var driver = go.AddComponent<RingTrafficDriver>();
            driver._centre = new Vector3(0f, 0f, -RingRadius);
        }
    }

    private static Material Lit(string name, Color color) => new("Standard") { Name = name, Color = color };
}
