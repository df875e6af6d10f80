using Platform.Navigation;
using Platform.Physics;
using Platform.SharedValues;
using Platform.Testing;
using Platform.Traffic;

namespace Game.Tests.Modes.Traffic;

/// <summary>
/// A small world for the duel and the chaser: a straight road of waypoints along +z (lane at x = 0, every 10 m from
/// z = 0 to 1000), the road-traffic package, the duel manager, and floating bodies (no gravity, no drag) whose
/// velocity the test sets. Package cars get controls that only record what the package asks.
/// </summary>
internal sealed class FlowRig : IDisposable
{
    public readonly TestWorld World = new();
    public readonly GameObjectVariable PlayerValue = new();
    public readonly BoolVariable Horn = new();
    public RoadTraffic Traffic = null!;
    public TrafficRaceManager Manager = null!;
    public Rigidbody Player = null!;

    public sealed class RecordedControls : Behaviour, ITrafficCarControls
    {
        public float Steer, Throttle, Brake;

        public void Drive(float steer, float throttle, float brake)
        {
            Steer = steer;
            Throttle = throttle;
            Brake = brake;
        }
    }

    public FlowRig(Action<WaypointGraph>? road = null)
    {
        World.Build(() =>
        {
            var graph = new WaypointGraph();
            if (road is not null) road(graph);
            else
            {
                var lane = new List<Vector3>();
                for (int i = 0; i <= 100; i++) lane.Add(new Vector3(0f, 0f, 10f * i));
                graph.AddLane(lane, closed: false);
            }
            var go = new GameObject("Traffic");
            Traffic = go.AddComponent<RoadTraffic>();
            Traffic._graph = graph;
            Manager = go.AddComponent<TrafficRaceManager>();
            Manager._player = new(PlayerValue);
            Manager._playerHorn = new(Horn);
            Player = Body("Player", new Vector3(0f, 0f, 100f));
            PlayerValue.Value = Player.GameObject;
            return Traffic;
        });
    }

    public static Rigidbody Body(string name, Vector3 at, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.Transform.SetPositionAndRotation(at, rotation ?? Quaternion.Identity);
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Drag = 0f;
        rb.AngularDrag = 0f;
        return rb;
    }

    /// <summary>A package car with recorded controls; extra components come from the caller.</summary>
    public RoadTrafficCar Car(string name, Vector3 at, Action<GameObject>? extra = null, Quaternion? rotation = null) => World.Build(() =>
    {
        var rb = Body(name, at, rotation);
        var car = rb.GameObject.AddComponent<RoadTrafficCar>();
        rb.GameObject.AddComponent<RecordedControls>();
        extra?.Invoke(rb.GameObject);
        return car;
    });

    public TrafficRacerController Racer(Vector3 at) => Car("Racer", at, go => go.AddComponent<TrafficRacerController>()).GameObject.GetComponent<TrafficRacerController>()!;

    /// <summary>Presses and releases the horn, each for the given time in steps of 0.02 s.</summary>
    public void Press(float held = 0.1f, float released = 0.1f)
    {
        Horn.Value = true;
        World.Run(held);
        Horn.Value = false;
        World.Run(released);
    }

    /// <summary>A navigation surface of the agent type over the straight road, 12 m wide.</summary>
    public NavMeshSurface Road(int agentType = 0) => World.Build(() =>
    {
        var surface = new GameObject("Road Mesh").AddComponent<NavMeshSurface>();
        surface._agentTypeID = agentType;
        surface.AddRoad(new RoadStrip([new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, 1020f)], 6f));
        return surface;
    });

    public void Dispose() => World.Dispose();
}
