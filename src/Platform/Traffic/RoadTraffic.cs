using Platform.Core;
using Platform.Physics;

namespace Platform.Traffic;

/// <summary>
/// The road-traffic package: the waypoint graph, a population of cars kept round the spectators it is given, and the
/// driver that asks each car's active behaviour for its result on every physics step and works its pedals and wheel.
/// Cars' controllers that change behaviours run before it in the step.
/// </summary>
[ExecutionOrder(ExecutionOrder)]
public sealed class RoadTraffic : Behaviour
{
    /// <summary>Where the package drives in the physics step: after game controllers (which run earlier), before the cars' own wheels.</summary>
    public const int ExecutionOrder = -10;

    private static readonly List<RoadTrafficCar> s_cars = new();
    private readonly List<Transform> _cameras = new();
    private System.Random _random = new(1);
    private readonly DefaultBehaviours _defaults = new();

    internal WaypointGraph _graph = new();
    internal RoadTrafficCarKind[] _kinds = [];
    internal int _maxCars = 30;
    internal float _activeRadius = 250f;
    internal float _minSpawnDistance = 70f;
    internal float _spawnSpacing = 18f;
    internal float _spawnHeight;
    internal int _randomSeed = 1;
    internal List<Rigidbody> _avoid = new();

    static RoadTraffic() => EngineLoop.AddResetHook(() =>
    {
        s_cars.Clear();
        Instance = null;
    });

    public static RoadTraffic? Instance { get; private set; }

    /// <summary>True once the package has woken and its graph is ready.</summary>
    public static bool IsInitialized => Instance is { } i && i._ready;

    private bool _ready;

    public WaypointGraph Graph => _graph;

    /// <summary>Every car in the package (enabled), in list-index order.</summary>
    public static IReadOnlyList<RoadTrafficCar> Cars => s_cars;

    public IReadOnlyList<Transform> Cameras => _cameras;

    /// <summary>Raised with each car the package spawns, after it is placed and routed.</summary>
    public event Action<RoadTrafficCar>? CarSpawned;

    protected internal override void Awake()
    {
        Instance = this;
        _random = new System.Random(_randomSeed);
    }

    protected internal override void Start() => _ready = true;

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The spectators the population is kept around.</summary>
    public void SetCameras(IReadOnlyList<Transform> cameras)
    {
        _cameras.Clear();
        foreach (var c in cameras)
            if (c is not null) _cameras.Add(c);
    }

    public void SetCamera(Transform camera)
    {
        _cameras.Clear();
        if (camera is not null) _cameras.Add(camera);
    }

    /// <summary>A body the package's cars keep their distance from (the player's car).</summary>
    public void AddObstacleBody(Rigidbody body)
    {
        if (!_avoid.Contains(body)) _avoid.Add(body);
    }

    public int ClosestWaypoint(Vector3 position) => _graph.Closest(position);

    public TrafficWaypoint GetWaypoint(int index) => _graph[index];

    public bool GetPath(Vector3 from, Vector3 to, int carType, List<int> path) => _graph.GetPath(from, to, carType, path);

    /// <summary>Gives the car a new behaviour set: the old behaviours are destroyed, those that start active start.</summary>
    public void SetBehaviours(RoadTrafficCar car, IBehaviourList list)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(list);
        if (car._active is { } old)
        {
            old.IsActive = false;
            old.OnBecameInactive();
        }
        foreach (var b in car._behaviours) b.OnDestroy();
        car._active = null;
        car._behaviours = list.GetBehaviours();
        foreach (var b in car._behaviours) b.Car = car;
        foreach (var b in car._behaviours)
            if (b.StartsActive)
            {
                Activate(car, b);
                break;
            }
    }

    /// <summary>Switches the car to its behaviour of the given kind (the current one stops); false when its set has none.</summary>
    public bool StartBehaviour<T>(RoadTrafficCar car) where T : DrivingBehaviour
    {
        foreach (var b in car._behaviours)
            if (b is T)
            {
                Activate(car, b);
                return true;
            }
        return false;
    }

    private static void Activate(RoadTrafficCar car, DrivingBehaviour b)
    {
        if (car._active == b) return;
        if (car._active is { } old)
        {
            old.IsActive = false;
            old.OnBecameInactive();
        }
        car._active = b;
        b.IsActive = true;
        b.OnBecameActive();
    }

    /// <summary>Holds the car on its brakes until ResumeDriving.</summary>
    public static void StopDriving(RoadTrafficCar car) => car.IsDrivingStopped = true;

    public static void ResumeDriving(RoadTrafficCar car) => car.IsDrivingStopped = false;

    /// <summary>Clears the car's route and sends it on from the waypoint.</summary>
    public void RouteFrom(RoadTrafficCar car, int waypoint)
    {
        car._route.Clear();
        if ((uint)waypoint < (uint)_graph.Count) car._route.Add(waypoint);
    }

    internal static void Join(RoadTrafficCar car)
    {
        if (car.ListIndex >= 0) return;
        car.ListIndex = s_cars.Count;
        s_cars.Add(car);
        if (car._behaviours.Length == 0 && Instance is { } traffic) traffic.SetBehaviours(car, traffic._defaults);
    }

    internal static void Leave(RoadTrafficCar car)
    {
        int i = car.ListIndex;
        if (i < 0 || i >= s_cars.Count || s_cars[i] != car) return;
        int last = s_cars.Count - 1;
        s_cars[i] = s_cars[last];
        s_cars[i].ListIndex = i;
        s_cars.RemoveAt(last);
        car.ListIndex = -1;
    }

    protected internal override void FixedUpdate()
    {
        if (_cameras.Count > 0)
        {
            Despawn();
            Spawn();
        }
        for (int i = 0; i < s_cars.Count; i++) Drive(s_cars[i]);
    }

    private void Drive(RoadTrafficCar car)
    {
        var controls = car.Controls;
        if (controls is null) return;
        if (car._behaviours.Length == 0) SetBehaviours(car, _defaults);
        if (car.IsDrivingStopped || car._active is null)
        {
            controls.Drive(0f, 0f, 1f);
            return;
        }
        var result = car._active.Execute();
        car.LastResult = result;
        var (throttle, brake) = PedalLaw.Pedals(result.TargetGear, car.ForwardSpeed, result.MaxAllowedSpeed, result.BrakePercent, car.AccelerationTime);
        float steer = float.IsFinite(result.SteerPercent) ? Math.Clamp(result.SteerPercent, -1f, 1f) : 0f;
        controls.Drive(steer, throttle, brake);
    }

    /// <summary>Moves the car's route on past the waypoints it has reached; picks the next waypoint at the end of the known route.</summary>
    public void AdvanceRoute(RoadTrafficCar car, Vector3 front, Vector3 forward)
    {
        for (int guard = 0; guard < 8 && car._route.Count > 0; guard++)
        {
            var w = _graph[car._route[0]];
            var to = w.Position - front;
            to.Y = 0f;
            float d = to.Length();
            bool reached = d < FollowRoute.ReachDistance || (Vector3.Dot(to, forward) < 0f && d < 3f * FollowRoute.ReachDistance);
            if (!reached || w.Neighbours.Length == 0) return;
            car._route.RemoveAt(0);
            if (car._route.Count == 0) car._route.Add(ChooseNext(car, w));
        }
    }

    private int ChooseNext(RoadTrafficCar car, TrafficWaypoint w)
    {
        var next = w.Neighbours;
        int allowed = 0;
        foreach (int n in next)
            if (_graph[n].Allows(car.CarType)) allowed++;
        if (allowed == 0) return next[0];
        int pick = allowed == 1 ? 0 : _random.Next(allowed);
        foreach (int n in next)
            if (_graph[n].Allows(car.CarType) && pick-- == 0) return n;
        return next[0];
    }

    /// <summary>Distance from the car to the nearest car or obstacle body ahead of it in its lane within the reach, or infinity.</summary>
    public float GapAhead(RoadTrafficCar car, float reach)
    {
        var t = car.Transform;
        var at = t.Position;
        var forward = t.Forward;
        var right = t.Right;
        float best = float.PositiveInfinity;
        for (int i = 0; i < s_cars.Count; i++)
        {
            var other = s_cars[i];
            if (other == car) continue;
            best = MathF.Min(best, Ahead(at, forward, right, other.Transform.Position, reach));
        }
        for (int i = 0; i < _avoid.Count; i++)
            if (_avoid[i] is { } body && Object.Exists(body)) best = MathF.Min(best, Ahead(at, forward, right, body.Position, reach));
        return best;
    }

    private static float Ahead(Vector3 at, Vector3 forward, Vector3 right, Vector3 other, float reach)
    {
        var d = other - at;
        float along = Vector3.Dot(d, forward);
        if (along <= 0f || along > reach) return float.PositiveInfinity;
        return MathF.Abs(Vector3.Dot(d, right)) < 2.2f ? along : float.PositiveInfinity;
    }

    private float NearestCamera(Vector3 p)
    {
        float best = float.PositiveInfinity;
        foreach (var c in _cameras)
            if (Object.Exists(c.GameObject)) best = MathF.Min(best, Vector3.Distance(c.Position, p));
        return best;
    }

    private void Despawn()
    {
        for (int i = s_cars.Count - 1; i >= 0; i--)
        {
            var car = s_cars[i];
            if (car.Persist || !car.SpawnedByPackage) continue;
            if (NearestCamera(car.Transform.Position) > _activeRadius + 40f)
            {
                Leave(car);
                Object.Destroy(car.GameObject);
            }
        }
    }

    private void Spawn()
    {
        if (_kinds.Length == 0 || _graph.Count == 0 || SpawnedCount() >= _maxCars) return;
        var kind = PickKind();
        int index = _random.Next(_graph.Count);
        var w = _graph[index];
        if (w.Neighbours.Length == 0 || !w.Allows(kind.CarType)) return;
        float near = NearestCamera(w.Position);
        if (near < _minSpawnDistance || near > _activeRadius) return;
        foreach (var other in s_cars)
            if (Vector3.DistanceSquared(other.Transform.Position, w.Position) < _spawnSpacing * _spawnSpacing) return;
        foreach (var body in _avoid)
            if (Object.Exists(body) && Vector3.DistanceSquared(body.Position, w.Position) < _spawnSpacing * _spawnSpacing) return;
        var next = _graph[w.Neighbours[0]].Position;
        var heading = next - w.Position;
        heading.Y = 0f;
        var rotation = heading.LengthSquared() > 1e-4f ? Quaternions.LookRotation(Vector3.Normalize(heading), Vector3.UnitY) : Quaternion.Identity;
        var go = Object.Instantiate(kind.Template, w.Position + new Vector3(0f, _spawnHeight, 0f), rotation);
        var car = go.GetComponent<RoadTrafficCar>() ?? go.AddComponent<RoadTrafficCar>();
        car.CarType = kind.CarType;
        car.MaxSpeed = kind.MaxSpeed;
        car.SpawnedByPackage = true;
        RouteFrom(car, w.Neighbours[0]);
        if (car.Body is { } rb) rb.Velocity = Vector3.Transform(Vector3.UnitZ, rotation) * (kind.MaxSpeed / 3.6f * 0.8f);
        CarSpawned?.Invoke(car);
    }

    private int SpawnedCount()
    {
        int n = 0;
        foreach (var c in s_cars)
            if (c.SpawnedByPackage) n++;
        return n;
    }

    private RoadTrafficCarKind PickKind()
    {
        float total = 0f;
        foreach (var k in _kinds) total += MathF.Max(0f, k.Weight);
        float pick = (float)_random.NextDouble() * total;
        foreach (var k in _kinds)
        {
            pick -= MathF.Max(0f, k.Weight);
            if (pick <= 0f) return k;
        }
        return _kinds[^1];
    }
}
