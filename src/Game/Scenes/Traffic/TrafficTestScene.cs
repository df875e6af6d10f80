/*
 * Builds the night traffic scene: dim light and fog, a ground plane that carries the collider, a
 * painted road, five simple cars, the player's car, two skid tracks and a fixed camera. The road
 * runs along z, with cars at x = 2 heading +z and cars at x = -2 heading -z. Each traffic car goes
 * through Car, which adds a StraightLaneDriver for lane and speed and a TrafficLamps for its
 * lights; after that the cars run by themselves.
 */
using Platform.Physics;
using Platform.Rendering;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Bugatti;
using Quillmar.Vehicles.Traffic;

namespace Quillmar.Scenes;

/// <summary>A night straight with simple traffic both ways, one car stopped on its brakes, the player's car on the verge, an old skid mark, and a camera low behind them.</summary>
public static class TrafficTestScene
{
    public const string Name = "TrafficTest";
    public const int BuildIndex = 50;

    public static readonly Color NightSky = new(0.02f, 0.025f, 0.05f, 1f);

    public static SceneDefinition Definition { get; } = new(Name, BuildIndex, Build);

    private static void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.05f, 0.06f, 0.09f, 1f);
        RenderSettings.Fog = true;
        // The fog has the same colour as the camera's background, so distant road and cars fade
        // into the sky instead of standing out against it.
        RenderSettings.FogColor = NightSky;
        RenderSettings.FogDensity = 0.008f;

        var moon = new GameObject("Moon");
        moon.Transform.Rotation = Quaternions.Euler(35f, 140f, 0f);
        var moonLight = moon.AddComponent<Light>();
        moonLight.Type = LightType.Directional;
        moonLight.Color = new Color(0.55f, 0.62f, 0.85f, 1f);
        moonLight.Intensity = 0.12f;

        var ground = new GameObject("Ground");
        ground.AddComponent<PlaneCollider>();
        ground.AddComponent<MeshFilter>().Mesh = Mesh.CreatePlane(600f, 600f, 24);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard") { Name = "Verge", Color = new Color(0.16f, 0.2f, 0.13f, 1f) };

        var road = new GameObject("Road");
        // The road is only a mesh, raised 0.005 so that it does not flicker against the ground
        // plane; the cars' wheels meet the ground's collider at y = 0.
        road.Transform.Position = new Vector3(0f, 0.005f, 100f);
        road.AddComponent<MeshFilter>().Mesh = Mesh.CreatePlane(9f, 600f, 60);
        road.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard") { Name = "Asphalt", Color = new Color(0.2f, 0.2f, 0.21f, 1f) };

        var dash = Mesh.CreateCube(1f);
        var paintLine = new Material("Standard") { Name = "Road paint", Color = new Color(0.85f, 0.85f, 0.8f, 1f) };
        // Dashes 3 long every 6 leave gaps as long as the dashes; their centres run from z = -20
        // to 334, inside the road's -200 to 400.
        for (int i = 0; i < 60; i++)
        {
            var line = new GameObject("Lane dash");
            line.Transform.Position = new Vector3(0f, 0.01f, -20f + i * 6f);
            line.Transform.LocalScale = new Vector3(0.15f, 0.01f, 3f);
            line.AddComponent<MeshFilter>().Mesh = dash;
            line.AddComponent<MeshRenderer>().SharedMaterial = paintLine;
        }

        var forward = Quaternion.Identity;
        var back = Quaternions.Euler(0f, 180f, 0f);
        // A target speed of 0 makes StraightLaneDriver hold the brake at 1 while the car is slower
        // than 1 m/s, and TrafficLamps in turn lights its brake lamps.
        Car("Stopped car", new Vector3(2f, 0.75f, 14f), forward, new Color(0.7f, 0.08f, 0.06f, 1f), 2f, 0f);
        Car("Traffic 1", new Vector3(2f, 0.75f, 34f), forward, new Color(0.1f, 0.25f, 0.6f, 1f), 2f, 11f);
        Car("Traffic 2", new Vector3(2f, 0.75f, 58f), forward, new Color(0.8f, 0.8f, 0.82f, 1f), 2f, 12f);
        Car("Oncoming 1", new Vector3(-2f, 0.75f, 75f), back, new Color(0.9f, 0.7f, 0.1f, 1f), -2f, 13f);
        Car("Oncoming 2", new Vector3(-2f, 0.75f, 120f), back, new Color(0.2f, 0.5f, 0.25f, 1f), -2f, 13f);

        // The player's car waits on the verge facing the traffic, dipped beams on.
        var player = BugattiTemplate.Create().Instantiate(new Vector3(5.2f, 0f, 9f), Quaternions.Euler(0f, 200f, 0f));
        player.Name = BugattiTemplate.Name;

        // Marks left by an earlier hard stop in the right lane.
        var marks = new GameObject("SkidManager").AddComponent<SkidManager>();
        // Each track has a manager of its own, which receives the successive points of a single
        // trail until EndSkid.
        var other = new GameObject("SkidManager").AddComponent<SkidManager>();
        for (int i = 0; i <= 16; i++)
        {
            // The 17 points run from z = 2 to 11.6, ending short of the stopped car at 14. The
            // sine sways both tracks together by up to 0.15, so they stay 1.6 apart around the
            // lane's centre at x = 2.
            float z = 2f + i * 0.6f, wobble = 0.15f * MathF.Sin(i * 0.4f);
            marks.UpdateSkid(new Vector3(1.2f + wobble, 0f, z), Vector3.UnitZ, 0.9f, 0.24f);
            other.UpdateSkid(new Vector3(2.8f + wobble, 0f, z), Vector3.UnitZ, 0.9f, 0.24f);
        }
        marks.EndSkid();
        other.EndSkid();

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(1.6f, 1.7f, -3f);
        cameraObject.Transform.LookAt(new Vector3(1.2f, 0.5f, 22f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = NightSky;
        camera.FarClipPlane = 400f;
        camera.FieldOfView = 55f;
    }

    private static void Car(string name, Vector3 position, Quaternion rotation, Color paint, float laneX, float speed)
    {
        var vehicle = SimpleTrafficCar.Build(name, position, rotation, paint);
        var driver = vehicle.GameObject.AddComponent<StraightLaneDriver>();
        // Lane and speed can be set after AddComponent because the driver's Awake looks up only
        // the vehicle and body; these two are first read in FixedUpdate.
        driver._laneX = laneX;
        driver._targetSpeed = speed;
        vehicle.GameObject.AddComponent<TrafficLamps>();
        var body = vehicle.GetComponent<Rigidbody>()!;
        // Starts the car at its target speed so that it need not accelerate from rest. The test is
        // for exactly Identity, and any other rotation gets a velocity toward -z, so pass only the
        // two headings used above.
        body.Velocity = rotation == Quaternion.Identity ? new Vector3(0f, 0f, speed) : new Vector3(0f, 0f, -speed);
    }
}
