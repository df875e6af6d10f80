using Platform.Physics;
using Platform.Rendering;
using Platform.Splines;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Traffic;

namespace Quillmar.Scenes;

/// <summary>
/// The open road: a winding dual carriageway of about 5 km with three lanes each way and an on-ramp, busy
/// with lane traffic round the player's car and the camera, by day or night (F6).
/// </summary>
public static class HighwayScene
{
    public const string Name = "Highway";
    public const int BuildIndex = 28;

    /// <summary>Chance that each 10 m of a lane starts with a car, and that a spawn attempt makes one: a busy road.</summary>
    public const float SpawnChance = 0.4f;

    public static readonly Color GroundColor = new(0.34f, 0.48f, 0.27f, 1f);
    public static readonly Color AsphaltColor = new(0.21f, 0.21f, 0.23f, 1f);
    public static readonly Color MedianColor = new(0.55f, 0.55f, 0.52f, 1f);
    public static readonly Color TrunkColor = new(0.35f, 0.24f, 0.15f, 1f);
    public static readonly Color LeafColor = new(0.16f, 0.36f, 0.16f, 1f);

    public static SceneDefinition Definition { get; } = new(Name, BuildIndex, Build);

    private static void Build(Scene scene) => Build(scene, night: false);

    /// <summary>Builds the highway; night starts it after dark; undressed it has plain trees and none of the roadside tools' work.</summary>
    public static void Build(Scene scene, bool night, bool dressed = true)
    {
        // Select switches day and night here, so the pad goes back through the pause menu.
        new GameObject("Back To Garage").AddComponent<BackToGarage>()._gamepadButton = null;
        var sky = new GameObject("Sun").AddComponent<Light>();
        sky.Type = LightType.Directional;

        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(-450f, 0f, 600f);
        ground.AddComponent<PlaneCollider>();
        ground.AddComponent<MeshFilter>().Mesh = Mesh.CreatePlane(3400f, 3400f, 24);
        ground.AddComponent<MeshRenderer>().SharedMaterial = Lit("Grass", GroundColor);

        var centre = HighwayRoad.CentreLine();
        var sources = HighwayRoad.Sources(centre);
        var sourceContainer = new GameObject("Carriageways").AddComponent<SplineContainer>();
        sourceContainer.RemoveSplineAt(0);
        foreach (var source in sources) sourceContainer.AddSpline(source);

        var lanesObject = new GameObject("Traffic Lanes");
        lanesObject.Transform.Position = new Vector3(0f, LaneTrafficCar.RideHeight, 0f);
        var lanes = lanesObject.AddComponent<SplineContainer>();
        var (rampFeeder, rampMerge) = HighwayRoad.BuildLanes(lanes, sources);

        Road(centre, sources, lanes.Splines[rampFeeder], lanes.Splines[rampMerge]);
        if (dressed)
        {
            HighwayDressing.Dress(centre, sources);
            HighwayVegetation.Create(centre);
            HighwayMinimap.Create(centre);
            HighwayGate.Create(sources[0]);
        }
        else Trees(centre);

        // The player starts on the hard shoulder of the northbound carriageway, traffic streaming past on the left.
        sources[0].Evaluate(0.01f, out var middle, out var heading, out var up);
        var start = middle + SplineLanes.Side(up, heading) * HighwayRoad.ShoulderSpot;
        var player = PlayerDriving.Create(start, Quaternions.LookRotation(heading, up), FirstScene.SkyColor, 1500f);
        player.Car.AddComponent<TrafficSpectator>();
        player.Camera.GameObject.AddComponent<TrafficSpectator>();
        // High speed and near misses against the traffic earn skills and cash here too.
        DrivingSkills.Attach(player.Car);
        if (dressed)
        {
            player.Car.AddComponent<Quillmar.Teleport.TeleportableRigidbody>();
            player.Car.AddComponent<Quillmar.Highway.Shutoko.MinimapItem>()._id = HighwayMinimap.PlayerIcon;
        }

        var template = LaneTrafficCar.Create("Highway Car");
        // Traffic also keeps its distance from the player's car, which rides on the default layer.
        template.GetComponent<TrafficAI>()!._vehiclesLayer |= 1 << 0;
        var lamps = template.AddComponent<TrafficLamps>();
        if (dressed) template.AddComponent<Quillmar.Highway.Shutoko.MinimapItem>()._id = HighwayMinimap.TrafficIcon;

        var traffic = new GameObject("Traffic");
        var cars = traffic.AddComponent<TrafficFactory>();
        cars._templates =
        [
            // Close speed ranges: a lane car slows to the one ahead only within its last 10 m, so a big
            // difference in one lane ends in the back of the slower car.
            Car("Commuter", template, new Vector2(55f, 70f)),
            Car("Hauler", template, new Vector2(50f, 62f)),
            Car("Hurried", template, new Vector2(62f, 78f)),
        ];
        var segments = traffic.AddComponent<SplineSegmentsFactory>();
        segments._splineContainer = lanes;
        segments._trafficFactory = cars;
        segments._spawnChance = SpawnChance;
        var manager = traffic.AddComponent<TrafficManager>();
        manager._segmentsFactory = segments;
        manager._randomSeed = 2806;

        var lighting = new GameObject("Day and Night").AddComponent<HighwayLighting>();
        lighting._sky = sky;
        lighting._camera = player.Camera;
        lighting._playerLights = player.Car.GetComponent<LightsController>();
        lighting._templateLamps = lamps;
        lighting._night = night;
        lamps._night = night;
        DebugOverlay.Create();
    }

    private static TrafficVehicle Car(string name, GameObject template, Vector2 speeds) => new()
    {
        Name = name,
        _template = template,
        _vehicleLayer = (1 << SimpleTrafficCar.VehicleLayer) | (1 << 0),
        _maxSpeed = speeds,
        _colors =
        [
            new Color(0.8f, 0.8f, 0.82f, 1f), new Color(0.1f, 0.25f, 0.6f, 1f), new Color(0.7f, 0.08f, 0.06f, 1f),
            new Color(0.9f, 0.7f, 0.1f, 1f), new Color(0.1f, 0.4f, 0.2f, 1f), new Color(0.12f, 0.12f, 0.13f, 1f),
            new Color(0.95f, 0.95f, 0.95f, 1f),
        ],
    };

    private static void Road(Spline centre, Spline[] sources, Spline rampFeeder, Spline rampMerge)
    {
        var asphalt = Lit("Asphalt", AsphaltColor);
        var paint = Lit("Road Paint", FirstScene.LineColor);
        Strip("Median", RoadMeshes.Strip("Median", centre, 0f, HighwayRoad.MedianHalfWidth, 0.012f), Lit("Median", MedianColor));
        Strip("Median Kerb", RoadMeshes.Strip("Median Kerb", centre, 0f, 0.3f, 0.4f), Lit("Barrier", MedianColor));
        foreach (var source in sources)
        {
            float half = HighwayRoad.CarriagewayHalfWidth;
            Strip("Carriageway", RoadMeshes.Strip("Carriageway", source, 0f, half, 0.01f), asphalt);
            float edge = HighwayRoad.LaneWidth * HighwayRoad.LanesPerDirection / 2f;
            Strip("Edge Line", RoadMeshes.Strip("Edge Line", source, -edge, 0.1f, 0.016f), paint);
            Strip("Edge Line", RoadMeshes.Strip("Edge Line", source, edge, 0.1f, 0.016f), paint);
            for (int lane = 1; lane < HighwayRoad.LanesPerDirection; lane++)
            {
                float between = HighwayRoad.LaneOffset(lane) - HighwayRoad.LaneWidth / 2f;
                Strip("Lane Dashes", RoadMeshes.Dashes("Lane Dashes", source, between, 0.15f, 0.016f), paint);
            }
        }
        // The lane container stands at ride height; its splines' own frame is on the ground.
        foreach (var ramp in new[] { rampFeeder, rampMerge })
            Strip("On-ramp", RoadMeshes.Strip("On-ramp", ramp, 0f, 2.6f, 0.008f), asphalt);
    }

    private static void Trees(Spline centre)
    {
        var trunk = Mesh.CreateCylinder(0.25f, 3f, 8);
        var crown = Mesh.CreateSphere(2.2f, 10);
        var bark = Lit("Bark", TrunkColor);
        var leaves = Lit("Leaves", LeafColor);
        float length = centre.GetLength();
        float reach = HighwayRoad.CarriagewayOffset + HighwayRoad.CarriagewayHalfWidth + 9f;
        int i = 0;
        for (float d = 0f; d < length; d += 45f, i++)
        {
            centre.Evaluate(d / length, out var p, out var tangent, out var up);
            var side = SplineLanes.Side(up, tangent);
            // Alternate sides, with a little scatter so the rows do not look planted.
            float wobble = 4f * MathF.Sin(i * 1.7f);
            foreach (float sign in new[] { -1f, 1f })
            {
                var at = p + side * sign * (reach + wobble + (i % 3) * 3f);
                var tree = new GameObject("Tree");
                tree.Transform.Position = at;
                var t = Strip("Trunk", trunk, bark);
                t.Transform.SetParent(tree.Transform, false);
                t.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
                var c = Strip("Crown", crown, leaves);
                c.Transform.SetParent(tree.Transform, false);
                c.Transform.LocalPosition = new Vector3(0f, 4.2f, 0f);
            }
        }
    }

    private static GameObject Strip(string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    private static Material Lit(string name, Color color) => new("Standard") { Name = name, Color = color };
}
