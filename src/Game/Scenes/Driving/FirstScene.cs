/*
 * Builds the driving scene in code when its SceneDefinition is run. Build lays out light, ground,
 * road and obstacles first, then creates the player's car and camera rig, and after that attaches
 * what depends on them: roadside cameras, skills, replay tracking and debug tools. The screen-key
 * menu comes last, since it needs the finished music and replay canvases. Strip, Obstacle,
 * TrafficCar and Lit are the small builders it uses. The road's extent, z from -50 to 1950, is
 * repeated in several calls that have to agree.
 */
using Platform.Physics;
using Platform.Rendering;

namespace Quillmar.Scenes;

/// <summary>
/// The driving scene: a large flat ground with a long straight road and a few obstacles, the player's car
/// on the start line, a chase camera and the driving read-out.
/// </summary>
public static class FirstScene
{
    public const string Name = "Driving";
    public const int BuildIndex = GameScenes.DrivingIndex;

    /// <summary>Length of the straight, m; it runs along +Z from the start line.</summary>
    public const float StraightLength = 2000f;

    public static readonly Color SkyColor = new(0.53f, 0.72f, 0.90f, 1f);
    public static readonly Color GroundColor = new(0.36f, 0.52f, 0.30f, 1f);
    public static readonly Color RoadColor = new(0.22f, 0.22f, 0.24f, 1f);
    public static readonly Color LineColor = new(0.92f, 0.92f, 0.88f, 1f);
    public static readonly Color BoxColor = new(0.85f, 0.25f, 0.18f, 1f);

    public static SceneDefinition Definition { get; } = new(Name, BuildIndex, Build);

    private static void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.32f, 0.35f, 0.42f, 1f);
        RenderSettings.Fog = false;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quaternions.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f, 1f);
        light.Intensity = 1.1f;

        var ground = new GameObject("Ground");
        ground.AddComponent<PlaneCollider>();
        // Takes the road's half width plus the verge (7 m + VergeWidth) and the road's two ends,
        // so a change to the road's width or position must be made here, in the strip below and in
        // RoadsideProps.Build.
        ground.AddComponent<MeshFilter>().Mesh = Quillmar.World.RoadsideProps.GroundAround(2.5f * StraightLength, 7f + Quillmar.World.RoadsideProps.VergeWidth, -50f, StraightLength - 50f);
        ground.AddComponent<MeshRenderer>().SharedMaterial = Lit("Ground", GroundColor);

        // Centred at z = 950, so the 2000 m reach from -50 to 1950 and leave 50 m of road behind
        // the car's spawn point. The small heights stack the layers, road at 0.01 and lines at
        // 0.015, because surfaces at the same height would flicker.
        var road = Strip("Straight", new Vector3(0f, 0.01f, StraightLength / 2f - 50f), Mesh.CreatePlane(14f, StraightLength, 1), Lit("Road", RoadColor));
        var lines = Lit("Road Line", LineColor);
        var dash = Mesh.CreatePlane(0.25f, 5f, 1);
        // Dashes 5 m long, centred every 12 m, leave gaps of 7 m. The centres run from -40 to
        // 1940, which makes 166 dashes on one shared mesh and material. SetParent with true keeps
        // their world positions, which matters because the road's own origin is at z = 950.
        for (float z = -40f; z < StraightLength - 50f; z += 12f)
            Strip("Centre Line", new Vector3(0f, 0.015f, z), dash, lines).Transform.SetParent(road.Transform, true);
        Strip("Start Line", new Vector3(0f, 0.015f, 6f), Mesh.CreatePlane(14f, 0.6f, 1), lines).Transform.SetParent(road.Transform, true);

        // Obstacles to drive round, off the straight so a run down the road stays clear.
        var boxes = Lit("Obstacle", BoxColor);
        var cube = Mesh.CreateCube(1f);
        Obstacle("Crate", new Vector3(-18f, 0f, 20f), new Vector3(2f, 2f, 2f), 30f, cube, boxes);
        Obstacle("Crate", new Vector3(22f, 0f, 45f), new Vector3(3f, 1.5f, 3f), 10f, cube, boxes);
        Obstacle("Wall", new Vector3(-30f, 0f, 90f), new Vector3(12f, 1.2f, 1f), 70f, cube, boxes);
        Obstacle("Crate", new Vector3(35f, 0f, -25f), new Vector3(2.5f, 2.5f, 2.5f), 45f, cube, boxes);
        // Lies across the road's line but about 10 m behind its near end at z = -50, so the run
        // ahead stays open.
        Obstacle("Barrier", new Vector3(0f, 0f, -60f), new Vector3(16f, 1f, 1f), 0f, cube, boxes);
        Obstacle("Ramp Block", new Vector3(-40f, 0f, 160f), new Vector3(6f, 0.8f, 6f), 20f, cube, boxes);
        // Verges, edge lines, posts, trees and houses along the straight, clear of the obstacles.
        Quillmar.World.RoadsideProps.Build(14f, -50f, StraightLength - 50f);

        var player = PlayerDriving.Create(Vector3.Zero, Quaternion.Identity, SkyColor, 1500f);
        var car = player.Car;
        var rig = player.Rig;
        // Roadside cameras join the car's own in the camera button's cycle.
        var spots = new List<Vector3>();
        // Gives seven spots, from z = 150 to 1650, on alternating sides: 150 % 500 is 150, so x =
        // 11, while 400 % 500 is 400, so x = -11. Both are outside the road's 7 m half width.
        for (float z = 150f; z < StraightLength - 100f; z += 250f) spots.Add(new Vector3(z % 500f < 250f ? 11f : -11f, 3f, z));
        rig.Add(Quillmar.Vehicles.TracksideCameras.Build(car.Transform, spots, new Vector3(11f, 3f, 0f)));

        // A few simple cars going up and down the straight.
        DrivingReplay.TrackTrafficCar(TrafficCar("Traffic 1", new Vector3(3.5f, 0.75f, 60f), true, new Color(0.8f, 0.8f, 0.82f, 1f), 3.5f, 14f), 0);
        // The final index sets the replay id (100 + 1 = 101 here), so each car needs its own, and
        // changing one breaks the match with saved replays. The lane's x is passed twice, as the
        // start position and as the driver's lane, and the two should agree. Speeds are in m/s: 12
        // is about 43 km/h.
        DrivingReplay.TrackTrafficCar(TrafficCar("Traffic 2", new Vector3(3.5f, 0.75f, 140f), true, new Color(0.9f, 0.7f, 0.1f, 1f), 3.5f, 12f), 1);
        DrivingReplay.TrackTrafficCar(TrafficCar("Traffic 3", new Vector3(-3.5f, 0.75f, 400f), false, new Color(0.1f, 0.4f, 0.2f, 1f), -3.5f, 15f), 2);

        DrivingSkills.Attach(car);
        DrivingReplay.TrackPlayerCar(car, player.Telemetry);
        var replay = ReplaySetup.Build(car.Transform);
        var music = Quillmar.MusicPlayer.MusicScreen.Build();
        Quillmar.Vehicles.DebugOverlay.Create();
        Quillmar.Vehicles.VehicleDebugTools.Attach(car, player.Telemetry.Rpm, player.Telemetry.Speed);

        var menu = new GameObject("Screen Keys").AddComponent<DrivingSceneMenu>();
        // Back to the garage: Backspace or the gamepad's Select (East is the horn here).
        menu.GameObject.AddComponent<BackToGarage>()._gamepadButton = Platform.Input.GamepadButton.Select;
        menu._music = music.Canvas;
        // The search includes inactive parents, and the result may be null, hence the ?. where the
        // panel is hidden below.
        menu._replay = replay.GetComponentInParent<Platform.UI.Canvas>(includeInactive: true);
        menu._openGallery = Gallery.GalleryScreen.Build;
        // The look the options screen adjusts; its effects start switched off.
        var volume = new GameObject("Post Processing").AddComponent<PostProcessVolume>();
        volume.Profile.Add<Vignette>().Active = false;
        volume.Profile.Add<Bloom>().Active = false;
        volume.Profile.Add<ColorAdjustments>().Active = false;
        // The lambda keeps hold of this volume, so the screen, built only when first asked for,
        // works on the same effects that were added above.
        menu._openOptions = () => Quillmar.UI.Options.GraphicsOptionsScreen.Build(volume);
        // Panels start hidden; the menu keys bring them up.
        music.Canvas.GameObject.SetActive(false);
        // The menu keys flip each canvas's active state, so starting inactive makes the first
        // press show the panel.
        menu._replay?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Adds the StraightLaneDriver that DrivingReplay.TrackTrafficCar looks up, so a car has to
    /// come from here before it is tracked.
    /// </summary>
    private static GameObject TrafficCar(string name, Vector3 position, bool northbound, Color paint, float laneX, float speed)
    {
        var rotation = northbound ? Quaternion.Identity : Quaternions.Euler(0f, 180f, 0f);
        var vehicle = Quillmar.Vehicles.Traffic.SimpleTrafficCar.Build(name, position, rotation, paint);
        var driver = vehicle.GameObject.AddComponent<StraightLaneDriver>();
        driver._laneX = laneX;
        driver._targetSpeed = speed;
        // Starts the car at its target speed, signed to match its heading, instead of letting it
        // pull away from rest. The ! relies on SimpleTrafficCar.Build providing a Rigidbody;
        // without one this line throws.
        vehicle.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, northbound ? speed : -speed);
        return vehicle.GameObject;
    }

    private static GameObject Strip(string name, Vector3 centre, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.Transform.Position = centre;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    private static void Obstacle(string name, Vector3 groundPoint, Vector3 size, float yaw, Mesh cube, Material material)
    {
        var go = new GameObject(name);
        // Callers give the point on the ground, and half the height lifts the box to stand on it:
        // a 2 m crate has its centre at y = 1. The mesh is a shared unit cube, so the scale below
        // is the size in metres.
        go.Transform.Position = groundPoint + new Vector3(0f, size.Y / 2f, 0f);
        go.Transform.Rotation = Quaternions.Euler(0f, yaw, 0f);
        go.Transform.LocalScale = size;
        go.AddComponent<BoxCollider>();
        go.AddComponent<MeshFilter>().Mesh = cube;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    private static Material Lit(string name, Color color) => new("Standard") { Name = name, Color = color };
}
