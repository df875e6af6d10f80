/*
 * Builds the whole scene from code: Build names the lane layers, lays the road, spawns the
 * player's car and the traffic, then adds the warning sign, the camera and the HUD. Player and
 * traffic get the same LaneJump set-up from Lanes and wrap through LaneModeTrack at the same
 * TrackLength. The traffic cars are collected in one list that LaneObstacleWarning is given, and
 * its warning value drives both the sign's colour and the HUD text. Listeners are added once both
 * ends exist, so the order of the steps in Build matters.
 */
using Platform.Physics;
using Platform.Physics2D;
using Platform.Rendering;
using Platform.SharedValues;
using Platform.UI;
using Quillmar.Vehicles;

namespace Quillmar.Scenes;

/// <summary>
/// The side-on lane mode: the side-view car on a looping four-lane road with traffic in every lane. Each lane is its own
/// 2D layer; a move into an occupied lane is refused with a crash, and a sign at the right edge turns red as the car
/// ahead in the player's lane comes close (also across the loop).
/// </summary>
public static class LaneModeScene
{
    public const string Name = "LaneMode";
    public const int BuildIndex = 30;
    public const string LanePrefix = "Lane";
    /// <summary>
    /// The speeds array in Build is indexed by lane and has four entries, so a higher count needs
    /// more entries there.
    /// </summary>
    public const int LaneCount = 4;
    /// <summary>
    /// Lane i uses layer 20 + i, so four lanes take up layers 20 to 23.
    /// </summary>
    public const int FirstLaneLayer = 20;
    public const float LaneWidth = 3.5f;
    public const float TrackLength = 1000f;

    /// <summary>
    /// X is the border near the camera and Y the far one: -7 and 7 for four lanes of 3.5, the same
    /// edges LaneModeRoad draws.
    /// </summary>
    public static readonly Vector2 Borders = new(-LaneWidth * LaneCount / 2f, LaneWidth * LaneCount / 2f);
    public static readonly Color SkyColor = new(0.6f, 0.76f, 0.92f, 1f);

    public static SceneDefinition Definition { get; } = new(Name, BuildIndex, Build);

    /// <summary>Names the lane layers and keeps the lanes from meeting each other.</summary>
    public static void SetUpLayers()
    {
        for (int i = 0; i < LaneCount; i++) LayerMask.SetLayerName(FirstLaneLayer + i, LaneJump.LayerName(LanePrefix, i));
        // Only pairs of different lanes are ignored, so cars in one lane still meet. The road is
        // put on no lane layer, so one surface carries them all.
        for (int i = 0; i < LaneCount; i++)
            for (int j = 0; j < LaneCount; j++)
                if (i != j) Physics2D.IgnoreLayerCollision(FirstLaneLayer + i, FirstLaneLayer + j);
    }

    internal static void Build(Scene scene)
    {
        // Comes before any car is made, because LaneJump is set up with the prefix these layer
        // names are built from.
        SetUpLayers();
        RenderSettings.AmbientLight = new Color(0.42f, 0.44f, 0.5f, 1f);
        RenderSettings.Fog = false;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quaternions.Euler(45f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 1.1f;
        new GameObject("Back To Garage").AddComponent<BackToGarage>();

        LaneModeRoad.Build(TrackLength, LaneWidth, LaneCount);

        var obstacles = new ValueList<GameObject> { Name = "Lane Cars" };
        // Despite the variable's name this is the object that will hold the HUD component; the
        // crash count lives in LaneModeHud.
        var crashes = new GameObject("Lane HUD");
        var car = SideViewCar.Spawn(SideViewCar.Create(Quillmar.CarData.BugattiCarData.Load()), new Vector3(20f, 0.05f, LaneJump.LaneMiddle(1, Borders, LaneCount)));
        car.AddComponent<LaneModeDriver>();
        car.AddComponent<LaneModeTrack>()._length = TrackLength;
        // Bounds are added and measured before Lanes runs, because Lanes looks the component up on
        // the car.
        car.AddComponent<VehicleBounds>().UpdateBounds();
        if (car.GetComponentInChildren<Steering2D>() is { } steering) steering._speedRatio = 0.05f;
        var jump = Lanes(car);

        var speeds = new[] { 14f, 19f, 24f, 29f };
        var colours = new[] { new Color(0.8f, 0.15f, 0.1f, 1f), new Color(0.95f, 0.75f, 0.1f, 1f), new Color(0.2f, 0.6f, 0.3f, 1f), new Color(0.85f, 0.85f, 0.88f, 1f) };
        // Car 5, for example, gets lane 5 % 4 = 1, x = 60 + 5 * 83 = 475 and speed 19 + 2 = 21.
        // The last car stands at 973, still inside the 1000 track, so no car starts beyond the
        // loop.
        for (int i = 0; i < 12; i++)
        {
            int lane = i % LaneCount;
            float x = 60f + i * 83f;
            var other = TrafficCar($"Lane Car {i}", new Vector3(x, 0f, LaneJump.LaneMiddle(lane, Borders, LaneCount)), speeds[lane] + (i % 3), colours[i % colours.Length]);
            obstacles.Add(other);
        }

        var warning = car.AddComponent<LaneObstacleWarning>();
        warning._player = new Reference<GameObject?>(car);
        // Half a lane to either side, -1.75 to 1.75, unlike the Borders of the whole road that
        // LaneJump gets.
        warning._borders = new Vector2(-LaneWidth / 2f, LaneWidth / 2f);
        warning._maxDistance = 100f;
        // The same length the cars wrap at; a different value would misjudge gaps across the
        // loop's seam.
        warning._trackLength = new Reference<float>(TrackLength);
        warning._obstacles = obstacles;

        var sign = new GameObject("Warning Sign");
        // One unit outside the near border, at z = -8, so the sign stands between the camera and
        // the lanes.
        sign.Transform.Position = new Vector3(30f, 2.4f, Borders.X - 1f);
        // Squashes the sphere along z into a flat disc facing the camera.
        sign.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.1f);
        sign.AddComponent<MeshFilter>().Mesh = Mesh.CreateSphere(0.5f, 16);
        sign.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit") { Name = "Warning Light", Color = Color.white };
        var tint = sign.AddComponent<SpriteGradientSample>();
        // Green at 0, yellow at 0.5 and red at 1, so the warning value can be used directly as the
        // place on the gradient.
        tint._gradient.SetKeys(
            [new GradientColorKey(new Color(0.2f, 0.85f, 0.3f, 1f), 0f), new GradientColorKey(new Color(1f, 0.85f, 0.1f, 1f), 0.5f), new GradientColorKey(new Color(1f, 0.1f, 0.05f, 1f), 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)]);
        sign.AddComponent<WarningPosController>()._viewportPos = 0.93f;
        warning._onWarning.AddPersistentListener(tint.SetColor, tint);

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = SkyColor;
        camera.FieldOfView = 42f;
        camera.FarClipPlane = 500f;
        var follow = cameraObject.AddComponent<SideViewCamera>();
        follow._target = car.Transform;
        // High enough to see all four lanes, looking down across them.
        follow._offset = new Vector3(6f, 9f, Borders.X - 19f);
        follow._pitch = 16f;
        // Starts where the follow offset leads, the car's x of 20 plus 6, so the camera need not
        // travel there first.
        cameraObject.Transform.Position = new Vector3(26f, 9f, Borders.X - 19f);

        var hud = Hud(crashes, jump);
        jump._onCrash.AddPersistentListener(hud.OnCrash, hud);
        warning._onWarning.AddPersistentListener(hud.OnWarning, hud);
    }

    /// <summary>Puts a car on the lane layers: its lane follows its depth between the borders.</summary>
    public static LaneJump Lanes(GameObject car)
    {
        // VehicleBounds must already be on the car when this is called, since it is fetched once
        // here and not looked for again.
        var jump = car.AddComponent<LaneJump>();
        jump._borders = new Reference<Vector2>(Borders);
        jump._laneCount = LaneCount;
        jump._prefix = LanePrefix;
        jump._vehicleBounds = car.GetComponent<VehicleBounds>();
        return jump;
    }

    private static GameObject TrafficCar(string name, Vector3 position, float speed, Color colour)
    {
        var root = new GameObject(name);
        root.Transform.Position = position;
        var body = root.AddComponent<Rigidbody2D>();
        // Kinematic, so neither gravity nor a hit changes its motion; LaneModeTraffic sets the
        // velocity in each physics step.
        body.BodyType = RigidbodyType2D.Kinematic;
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(4.2f, 1.2f);
        // A box 1.2 high centred at 0.8 covers y 0.2 to 1.4, which keeps it clear of the road
        // surface.
        box.Offset = new Vector2(0f, 0.8f);
        var bounds = root.AddComponent<VehicleBounds>();
        // Set by hand to the collider's size plus a width of 1.8, where the player's car has its
        // bounds measured.
        bounds._bounds = new Bounds(new Vector3(0f, 0.8f, 0f), new Vector3(4.2f, 1.2f, 1.8f));
        root.AddComponent<LaneModeTraffic>()._speed = speed;
        root.AddComponent<LaneModeTrack>()._length = TrackLength;
        Lanes(root);
        var paint = new Material("Standard") { Name = name + " Paint", Color = colour };
        var dark = new Material("Standard") { Name = "Tyre", Color = new Color(0.08f, 0.08f, 0.08f, 1f) };
        var glass = new Material("Standard") { Name = "Glass", Color = new Color(0.15f, 0.18f, 0.22f, 1f) };
        Part(root, "Body", new Vector3(0f, 0.75f, 0f), new Vector3(4.2f, 0.8f, 1.8f), Mesh.CreateCube(1f), paint);
        Part(root, "Cabin", new Vector3(-0.3f, 1.4f, 0f), new Vector3(2.2f, 0.6f, 1.6f), Mesh.CreateCube(1f), glass);
        var wheel = Mesh.CreateCylinder(0.34f, 0.25f, 16);
        // Four wheels share one mesh. The centre height equals the 0.34 passed to the cylinder,
        // and the quarter turn about x lays its axis across the car.
        foreach (float wx in new[] { -1.35f, 1.35f })
            foreach (float wz in new[] { -0.85f, 0.85f })
                Part(root, "Wheel", new Vector3(wx, 0.34f, wz), Vector3.One, wheel, dark).Transform.LocalRotation = Quaternions.Euler(90f, 0f, 0f);
        return root;
    }

    private static GameObject Part(GameObject root, string name, Vector3 at, Vector3 scale, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        // Parented without keeping the world pose, so the position and scale below count from the
        // car's root.
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    private static LaneModeHud Hud(GameObject holder, LaneJump player)
    {
        var canvas = DefaultControls.CreateCanvas("Lane HUD Canvas", sortingOrder: 10);
        holder.Transform.SetParent(canvas.Transform, false);
        var panel = DefaultControls.CreateImage(canvas.Transform, new Vector2(560f, 70f), new Color(0f, 0f, 0f, 0.55f), "Lane Panel");
        var pr = panel.RectTransform;
        // Anchors and pivot share the top left corner, so the offset of (16, -16) is a margin
        // inwards from it.
        pr.AnchorMin = pr.AnchorMax = pr.Pivot = new Vector2(0f, 1f);
        pr.AnchoredPosition = new Vector2(16f, -16f);
        var text = DefaultControls.CreateText(panel.Transform, "", 22, new Vector2(540f, 30f), "Lane Status");
        text.Color = Color.white;
        text.RectTransform.AnchoredPosition = new Vector2(0f, 12f);
        var help = DefaultControls.CreateText(panel.Transform, "D drive  A brake  W/S change lane  Backspace garage", 15, new Vector2(540f, 22f), "Lane Help");
        help.Color = new Color(0.85f, 0.85f, 0.85f, 1f);
        help.RectTransform.AnchoredPosition = new Vector2(0f, -18f);
        var hud = holder.AddComponent<LaneModeHud>();
        // Update in LaneModeHud writes nothing until both the player and the text are set.
        hud._player = player;
        hud._text = text;
        return hud;
    }
}
