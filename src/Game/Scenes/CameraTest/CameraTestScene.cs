/*
 * Builds a drivable test track in code: light, ground, a marked road with trees, the main camera,
 * the car and its cameras. The car comes before the camera rig, because the rig is built around
 * it, and the trackside camera is added to the rig last. One speed variable links the two sides:
 * PaceDriver writes the car's speed into it each frame, and the rig is handed the same variable.
 * Build returns a CameraTestScene holding the car, the rig and the trackside camera, which the
 * scene definition discards.
 */
using Platform.Cameras;
using Platform.Physics;
using Platform.Rendering;
using Platform.SharedValues;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Bugatti;

namespace Quillmar.Scenes;

/// <summary>
/// A straight road with the Bugatti driven along it at a steady pace, the car's camera rig and trackside cameras:
/// the place to look at every camera of the rig.
/// </summary>
public sealed class CameraTestScene
{
    public const string Name = "CameraTest";
    public const int BuildIndex = 60;

    public static readonly Color SkyColor = new(0.53f, 0.72f, 0.90f, 1f);

    /// <summary>
    /// The lambda ignores the scene it is given, since Build places its objects in the active
    /// scene, and drops the result; code that needs the car or rig calls Build itself.
    /// </summary>
    public static SceneDefinition Definition { get; } = new(Name, BuildIndex, _ => Build());

    /// <summary>Metres per second the car is driven at.</summary>
    public const float Pace = 20f;

    /// <summary>Length of the straight in metres, from z = 0.</summary>
    public const float RoadLength = 1200f;

    private CameraTestScene(Rigidbody car, VehicleCameraRig rig, VirtualCamera trackside)
    {
        Car = car;
        Rig = rig;
        Trackside = trackside;
    }

    public Rigidbody Car { get; }
    public VehicleCameraRig Rig { get; }
    public VirtualCamera Trackside { get; }

    /// <summary>Builds the scene into the active scene.</summary>
    public static CameraTestScene Build()
    {
        RenderSettings.AmbientLight = new Color(0.34f, 0.36f, 0.42f, 1f);
        RenderSettings.Fog = false;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quaternions.Euler(45f, -40f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f, 1f);
        light.Intensity = 1.1f;

        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, 0f, RoadLength * 0.5f);
        ground.AddComponent<MeshFilter>().Mesh = Mesh.CreatePlane(600f, RoadLength + 400f, 16);
        ground.AddComponent<MeshRenderer>().SharedMaterial = Lit("Grass", new Color(0.36f, 0.52f, 0.30f, 1f));
        ground.AddComponent<PlaneCollider>();

        // The slab is 0.01 thick and centred at 0.005, so it rests on the ground and its top is at
        // 0.01. It runs from z = -100 to 1300, past both ends of the straight.
        Block("Road", new Vector3(0f, 0.005f, RoadLength * 0.5f), new Vector3(9f, 0.01f, RoadLength + 200f), new Color(0.22f, 0.22f, 0.24f, 1f));
        var white = Lit("Line", new Color(0.92f, 0.92f, 0.9f, 1f));
        // Dashes of 5 m every 12 m leave gaps of 7 m. Their tops at 0.017 stand above the road's
        // 0.01, which keeps the two surfaces from flickering through each other. They share one
        // material, unlike blocks made from a colour.
        for (float z = -80f; z < RoadLength + 80f; z += 12f)
            Block("Centre Line", new Vector3(0f, 0.012f, z), new Vector3(0.2f, 0.01f, 5f), white);
        for (float z = -80f; z < RoadLength + 80f; z += 30f)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                // The 7 m shift has opposite signs on the two sides, so the trees of a pair stand
                // 14 m apart along the road. The trunk reaches from 0 to 3 m and the crown starts
                // at 2.5 m, so they overlap without a gap.
                Block("Trunk", new Vector3(side * 14f, 1.5f, z + side * 7f), new Vector3(0.5f, 3f, 0.5f), new Color(0.40f, 0.28f, 0.18f, 1f));
                Block("Crown", new Vector3(side * 14f, 4f, z + side * 7f), new Vector3(3f, 3f, 3f), new Color(0.20f, 0.42f, 0.18f, 1f));
            }
        }

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = SkyColor;

        // The driver and the rig must receive this same instance; with two, the speed written by
        // the driver would not reach the cameras.
        var speed = new FloatVariable();
        var car = PacedCar(speed);
        var rig = VehicleCameraRig.Build(car.GameObject, camera, speed);

        // Spots every 50 m beside the road, 4 m up on a pole, alternating sides.
        var spots = new List<Vector3>();
        // For a 1200 m road this gives 24 spots, from z = 25 to z = 1175; the next, at 1225, fails
        // the test. Even spots stand at x = -9.5 and odd ones at 9.5.
        for (int i = 0; i * 50f + 25f < RoadLength; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            var spot = new Vector3(side * 9.5f, 4f, i * 50f + 25f);
            spots.Add(spot);
            // The pole is 3.8 m tall and centred at 1.9, so it ends 0.2 m below the camera spot.
            Block("Camera Pole", spot with { Y = 1.9f }, new Vector3(0.15f, 3.8f, 0.15f), new Color(0.6f, 0.6f, 0.62f, 1f));
        }
        var trackside = TracksideCameras.Build(car.Transform, spots, new Vector3(-9.5f, 4f, -20f));
        rig.Add(trackside);
        return new CameraTestScene(car, rig, trackside);
    }

    public static readonly Color CarColor = new(0.80f, 0.12f, 0.10f, 1f);

    // The Bugatti in red, driven at a steady pace.
    private static Rigidbody PacedCar(Variable<float> speed)
    {
        var data = new BugattiData();
        // The batch stays open until the method returns, by which time the driver has its target
        // and speed variable.
        using var batch = WakeBatch.Begin();
        var car = BugattiTemplate.Create(data).Instantiate(Vector3.Zero, Quaternion.Identity);
        // Red paint for this scene, so the camera shots can find the car against the blue sky.
        foreach (var renderer in car.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var slots = renderer.SharedMaterials;
            // Finds the body paint by reference in the first slot, so glass, wheels and other
            // materials keep their look.
            if (slots.Length == 0 || !ReferenceEquals(slots[0], BugattiVisuals.Paint)) continue;
            // Works on a copy of the array and a new material. Colouring BugattiVisuals.Paint
            // itself would turn everything that shares it red.
            var repainted = (Material[])slots.Clone();
            repainted[0] = new Material(BugattiVisuals.Paint) { Name = "Test paint", Color = CarColor };
            renderer.SharedMaterials = repainted;
        }
        var driver = car.AddComponent<PaceDriver>();
        // The cockpit's speed is in km/h: 20 m/s times 3.6 is 72.
        driver._targetKmh = Pace * 3.6f;
        driver._speed = speed;
        return car.GetComponent<Rigidbody>()!;
    }

    private static void Part(GameObject parent, string name, Vector3 position, Vector3 size, Color color)
    {
        var go = Block(name, position, size, color);
        go.Transform.SetParent(parent.Transform, false);
    }

    private static GameObject Block(string name, Vector3 position, Vector3 size, Color color) => Block(name, position, size, Lit(name, color));

    /// <summary>
    /// The cube has sides of 1, so the scale is the block's size in metres, and the position is its
    /// centre, not its foot.
    /// </summary>
    private static GameObject Block(string name, Vector3 position, Vector3 size, Material material)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().Mesh = Mesh.CreateCube(1f);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    private static Material Lit(string name, Color color) => new("Standard") { Name = name, Color = color };
}
