using Platform.Navigation;
using Platform.Rendering;
using Platform.SharedValues;
using Platform.Traffic;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Traffic;

namespace Quillmar.Scenes;

/// <summary>The Night Run's car templates: traffic that gives chase, the racers that take a challenge, the chasers' navigation agent and the rival's tag.</summary>
public static class NightRunCars
{
    /// <summary>The navigation agent type of the chasers' agents (their mesh is always there).</summary>
    public const int ChaserAgentType = 0;

    /// <summary>The navigation agent type of the duel rival (its mesh is there only during a duel).</summary>
    public const int RacerAgentType = 1;

    public static readonly Color RacerPaint = new(1f, 0.42f, 0.05f, 1f);

    /// <summary>Places round the player that chasers aim for: behind either side, then alongside.</summary>
    public static readonly Vector2[] ChaseSpots = [new(-3f, -6f), new(3f, -6f), new(-3.5f, 1f), new(3.5f, 1f)];

    /// <summary>A traffic car of the package that chases the player when passed fast or hit.</summary>
    public static GameObject Traffic(GameObjectVariable player, GameObject agentTemplate)
    {
        using var scope = TemplateScope.Begin();
        var root = Base("Night Traffic Car", Color.white, 70f);
        root.AddComponent<VehicleNavMeshObstacle>();
        var chaser = root.AddComponent<TrafficChaserController>();
        chaser._player = new(player);
        chaser._agentTemplate = agentTemplate;
        chaser._spots = ChaseSpots;
        return root;
    }

    /// <summary>A racer among the traffic: orange, a little quicker, ready to be challenged.</summary>
    public static GameObject Racer()
    {
        using var scope = TemplateScope.Begin();
        var root = Base("Night Racer", RacerPaint, 95f);
        root.AddComponent<VehicleNavMeshObstacle>();
        root.AddComponent<RacerController>();
        var racer = root.AddComponent<TrafficRacerController>();
        racer._agentTypeID = RacerAgentType;
        root.AddComponent<VehicleDrivingState>();
        return root;
    }

    private static GameObject Base(string name, Color paint, float cruise)
    {
        var vehicle = SimpleTrafficCar.Build(name, Vector3.Zero, Quaternion.Identity, paint);
        var root = vehicle.GameObject;
        root.AddComponent<VehicleBounds>().UpdateBounds();
        var car = root.AddComponent<RoadTrafficCar>();
        car._maxSteerAngle = vehicle._maxSteerAngle;
        car._maxSpeed = cruise;
        car._frontAxle = new Vector3(0f, -0.35f, 1.35f);
        root.AddComponent<TrafficCarControls>();
        root.AddComponent<TrafficLamps>();
        return root;
    }

    /// <summary>The chasers' agent: an invisible walker of the chaser mesh.</summary>
    public static GameObject Agent()
    {
        using var scope = TemplateScope.Begin();
        var go = new GameObject("Chaser Agent");
        var agent = go.AddComponent<NavMeshAgent>();
        agent._agentTypeID = ChaserAgentType;
        agent._speed = 10f;
        return go;
    }

    /// <summary>The marker over the rival: a glowing orange diamond.</summary>
    public static GameObject RivalTag()
    {
        using var scope = TemplateScope.Begin();
        var go = new GameObject("Rival Tag");
        var diamond = new GameObject("Diamond");
        diamond.Transform.SetParent(go.Transform, false);
        diamond.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        diamond.Transform.LocalRotation = Quaternions.Euler(0f, 0f, 45f);
        diamond.Transform.LocalScale = new Vector3(0.55f, 0.55f, 0.08f);
        diamond.AddComponent<MeshFilter>().Mesh = Mesh.CreateCube();
        diamond.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit") { Name = "Rival Tag", Color = new Color(1f, 0.5f, 0.1f, 1f) };
        return go;
    }
}
