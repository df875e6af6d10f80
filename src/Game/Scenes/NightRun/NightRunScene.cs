using Platform.Navigation;
using Platform.Physics;
using Platform.Rendering;
using Platform.SharedValues;
using Platform.Traffic;
using Quillmar.Vehicles;

namespace Quillmar.Scenes;

/// <summary>
/// The Night Run: a 3.3 km loop at night, its traffic driven by the road-traffic package. Three horn presses right
/// behind an orange racer start a stamina duel; traffic the player races past or hits gives chase until the player
/// has been more than 150 m away for 4 s.
/// </summary>
public static class NightRunScene
{
    public const string Name = "Night Run";
    public const int BuildIndex = 67;

    /// <summary>How far ahead of the player the two racers start on its lane and the next, m.</summary>
    public static readonly float[] RacerStarts = [60f, 140f];

    /// <summary>Width of the navigation cells across the road, m: narrow enough that a car carves a hole only about its own lane wide.</summary>
    public const float CellWidth = 1.5f;

    public static readonly Color GroundColor = new(0.2f, 0.26f, 0.17f, 1f);

    public static SceneDefinition Definition { get; } = new(Name, BuildIndex, Build);

    public static void Build(Scene scene)
    {
        var sky = new GameObject("Moon").AddComponent<Light>();
        sky.Type = LightType.Directional;

        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(490f, 0f, 350f);
        ground.AddComponent<PlaneCollider>();
        ground.AddComponent<MeshFilter>().Mesh = Mesh.CreatePlane(1800f, 1800f, 16);
        ground.AddComponent<MeshRenderer>().SharedMaterial = Lit("Grass", GroundColor);

        var centre = NightRunRoad.CentreLine();
        Road(centre);
        StreetLamps(centre);

        // The player starts on the near lane, at the loop's first point.
        var samples = NightRunRoad.Sample(centre, 10f);
        var (p0, f0, r0) = samples[0];
        var start = p0 + r0 * NightRunRoad.LaneOffset(0) + new Vector3(0f, 0.6f, 0f);
        var player = PlayerDriving.Create(start, Quaternions.LookRotation(f0, Vector3.UnitY), TrafficTestScene.NightSky, 1200f);
        var playerObject = new GameObjectVariable(player.Car) { Name = "Player" };
        var playerBody = player.Car.GetComponent<Rigidbody>()!;

        var navigation = new GameObject("Navigation");
        var chaserMesh = navigation.AddComponent<NavMeshSurface>();
        chaserMesh._agentTypeID = NightRunCars.ChaserAgentType;
        chaserMesh._cellWidth = CellWidth;
        chaserMesh.AddRoad(NightRunRoad.Strip(centre));
        var duelMesh = new GameObject("Duel Navigation").AddComponent<NavMeshSurface>();
        duelMesh._agentTypeID = NightRunCars.RacerAgentType;
        duelMesh._agentRadius = 0.6f;
        duelMesh._cellWidth = CellWidth;
        duelMesh.AddRoad(NightRunRoad.Strip(centre));
        duelMesh.Enabled = false;
        duelMesh.GameObject.AddComponent<NavMeshStateController>()._navMeshSurface = duelMesh;

        var trafficObject = new GameObject("Road Traffic");
        var traffic = trafficObject.AddComponent<RoadTraffic>();
        traffic._graph = NightRunRoad.Waypoints(centre, LaneTrafficHeight);
        traffic._kinds = [new RoadTrafficCarKind(NightRunCars.Traffic(playerObject, NightRunCars.Agent()), 0, 70f)];
        traffic._maxCars = 22;
        traffic._randomSeed = 2911;
        traffic._avoid.Add(playerBody);
        player.Car.AddComponent<FlowTrafficSpectator>();
        player.Camera.GameObject.AddComponent<FlowTrafficSpectator>()._offset = Vector3.Zero;

        var hud = NightRunHud.Create();
        var duel = trafficObject.AddComponent<TrafficRaceManager>();
        duel._player = new(playerObject);
        duel._playerHorn = new(player.Telemetry.Honking);
        duel._enemyTagTemplate = NightRunCars.RivalTag();
        duel._onPlayerStamina.AddPersistentListener(hud.SetPlayerStamina, hud);
        duel._onEnemyStamina.AddPersistentListener(hud.SetEnemyStamina, hud);
        duel._onRaceStart.AddPersistentListener(hud.RaceStarted, hud);
        duel._onRaceEnd.AddPersistentListener(hud.RaceEnded, hud);
        // Speed and near misses earn skills as on the other roads; a won duel is worth the "Winner" skill.
        var skills = DrivingSkills.Attach(player.Car);
        var winner = trafficObject.AddComponent<Quillmar.SkillPoints.TrafficRaceSkill>();
        winner._onSkillRaised.AddPersistentListener(skills.Skills.Raise, skills.Skills);
        duel._onPlayerWin.AddPersistentListener(winner.WinnerSkill, winner);
        // Back to the garage: Backspace, or the pause menu on the pad (East is the horn).
        new GameObject("Back To Garage").AddComponent<BackToGarage>()._gamepadButton = null;
        duel._onPlayerWin.AddPersistentListener(hud.PlayerWon, hud);
        duel._onEnemyWin.AddPersistentListener(hud.EnemyWon, hud);

        // Every chaser the package puts on the road reports to the HUD.
        traffic.CarSpawned += car =>
        {
            if (car.GameObject.GetComponent<TrafficChaserController>() is not { } chaser) return;
            chaser._onChaseStart.AddListener(hud.ChaseStarted);
            chaser._onChaseEnd.AddListener(hud.ChaseEnded);
        };

        var racer = NightRunCars.Racer();
        for (int i = 0; i < RacerStarts.Length; i++)
        {
            var (p, f, r) = samples[(int)(RacerStarts[i] / 10f)];
            var at = p + r * NightRunRoad.LaneOffset(i % 2) + new Vector3(0f, LaneTrafficHeight, 0f);
            var car = Object.Instantiate(racer, at, Quaternions.LookRotation(f, Vector3.UnitY)).GetComponent<RoadTrafficCar>()!;
            car.Persist = true;
            traffic.RouteFrom(car, traffic.ClosestWaypoint(at + f * 10f));
        }

        var release = new GameObject("Chase Release").AddComponent<ChaserRelease>();
        release._player = player.Car.Transform;

        var lighting = new GameObject("Night").AddComponent<HighwayLighting>();
        lighting._sky = sky;
        lighting._camera = player.Camera;
        lighting._playerLights = player.Car.GetComponent<LightsController>();
        lighting._night = true;
        DebugOverlay.Create();
    }

    /// <summary>Height of a package car's origin above the road when it rests on its wheels, m.</summary>
    public const float LaneTrafficHeight = Quillmar.Vehicles.Traffic.LaneTrafficCar.RideHeight;

    private static void Road(Platform.Splines.Spline centre)
    {
        var asphalt = Lit("Asphalt", HighwayScene.AsphaltColor);
        var paint = Lit("Road Paint", FirstScene.LineColor);
        Strip("Road", RoadMeshes.Strip("Road", centre, 0f, NightRunRoad.HalfWidth, 0.01f), asphalt);
        Strip("Centre Line", RoadMeshes.Strip("Centre Line", centre, 0f, 0.12f, 0.016f), Lit("Centre Line", new Color(0.95f, 0.75f, 0.1f, 1f)));
        foreach (float side in new[] { -1f, 1f })
        {
            Strip("Edge Line", RoadMeshes.Strip("Edge Line", centre, side * (NightRunRoad.LaneWidth * 2f), 0.1f, 0.016f), paint);
            Strip("Lane Dashes", RoadMeshes.Dashes("Lane Dashes", centre, side * NightRunRoad.LaneWidth, 0.15f, 0.016f), paint);
        }
    }

    // Lamps every 60 m on the outside of the loop's left side: the road's night light.
    private static void StreetLamps(Platform.Splines.Spline centre)
    {
        var pole = Mesh.CreateCylinder(0.12f, 7f, 8);
        var head = Mesh.CreateCube();
        var metal = Lit("Lamp Post", new Color(0.35f, 0.36f, 0.38f, 1f));
        var glow = new Material("Unlit") { Name = "Lamp Glow", Color = new Color(1f, 0.85f, 0.55f, 1f) };
        foreach (var (p, _, right) in NightRunRoad.Sample(centre, 70f))
        {
            var lamp = new GameObject("Street Lamp");
            lamp.Transform.Position = p - right * (NightRunRoad.HalfWidth + 1.2f);
            var post = Strip("Post", pole, metal);
            post.Transform.SetParent(lamp.Transform, false);
            post.Transform.LocalPosition = new Vector3(0f, 3.5f, 0f);
            var bulb = Strip("Bulb", head, glow);
            bulb.Transform.SetParent(lamp.Transform, false);
            bulb.Transform.Position = p - right * (NightRunRoad.HalfWidth - 0.3f) + new Vector3(0f, 7f, 0f);
            bulb.Transform.LocalScale = new Vector3(0.6f, 0.2f, 0.6f);
            var light = new GameObject("Lamp Light").AddComponent<Light>();
            light.Transform.SetParent(lamp.Transform, false);
            light.Transform.Position = bulb.Transform.Position - new Vector3(0f, 0.3f, 0f);
            light.Type = LightType.Point;
            light.Color = new Color(1f, 0.82f, 0.55f, 1f);
            light.Range = 22f;
            light.Intensity = 1.2f;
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
