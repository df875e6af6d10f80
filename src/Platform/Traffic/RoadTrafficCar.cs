using Platform.Core;
using Platform.Physics;

namespace Platform.Traffic;

/// <summary>
/// The road-traffic package's part of a car: its type, speed and steering figures, its route through the waypoint
/// graph and the driving behaviours the package asks each physics step. Cars join the package while enabled.
/// </summary>
public sealed class RoadTrafficCar : Behaviour
{
    internal int _carType;
    internal float _maxSpeed = 60f;
    internal float _maxSteerAngle = 30f;
    internal float _accelerationTime = 5f;
    internal Vector3 _frontAxle = new(0f, 0f, 1.35f);

    internal readonly List<int> _route = new(8);
    internal DrivingBehaviour[] _behaviours = [];
    internal DrivingBehaviour? _active;
    internal ITrafficCarControls? _controls;
    private Rigidbody? _body;

    /// <summary>The car type, which decides the waypoints it may drive on.</summary>
    public int CarType { get => _carType; set => _carType = value; }

    /// <summary>The car type's cruising speed, km/h.</summary>
    public float MaxSpeed { get => _maxSpeed; set => _maxSpeed = MathF.Max(0f, value); }

    /// <summary>Full steering lock, degrees.</summary>
    public float MaxSteerAngle { get => _maxSteerAngle; set => _maxSteerAngle = MathF.Max(0.01f, value); }

    /// <summary>Seconds the car takes to reach its speed; longer times ask for less throttle.</summary>
    public float AccelerationTime { get => _accelerationTime; set => _accelerationTime = MathF.Max(0.1f, value); }

    /// <summary>The middle of the front axle in world space.</summary>
    public Vector3 FrontAxle => Transform.TransformPoint(_frontAxle);

    public Rigidbody? Body => _body ??= GameObject.GetComponent<Rigidbody>();

    /// <summary>The body's speed, m/s (unsigned).</summary>
    public float CurrentSpeed => Body is { } b ? b.Velocity.Length() : 0f;

    /// <summary>The body's speed along the car's nose, m/s (negative backing up).</summary>
    public float ForwardSpeed => Body is { } b ? Vector3.Dot(b.Velocity, Transform.Forward) : 0f;

    /// <summary>The car's place in the package's list, or -1 outside it.</summary>
    public int ListIndex { get; internal set; } = -1;

    /// <summary>A point the default driving steers for instead of the route, when set.</summary>
    public Vector3? MovementTarget { get; set; }

    public void ClearMovementTarget() => MovementTarget = null;

    /// <summary>Kept by the package however far it is from every spectator.</summary>
    public bool Persist { get; set; }

    /// <summary>Set while the package holds the car on its brakes instead of driving it.</summary>
    public bool IsDrivingStopped { get; internal set; }

    /// <summary>The waypoint the car drives towards, or -1.</summary>
    public int CurrentWaypoint => _route.Count > 0 ? _route[0] : -1;

    public IReadOnlyList<int> Route => _route;

    public DrivingBehaviour? ActiveBehaviour => _active;

    public IReadOnlyList<DrivingBehaviour> Behaviours => _behaviours;

    /// <summary>What the active behaviour asked last.</summary>
    public BehaviourResult LastResult { get; internal set; }

    /// <summary>Made by the package's population, which removes it again far from every spectator.</summary>
    public bool SpawnedByPackage { get; internal set; }

    protected internal override void OnEnable() => RoadTraffic.Join(this);

    protected internal override void OnDisable() => RoadTraffic.Leave(this);

    protected internal override void OnDestroy()
    {
        foreach (var b in _behaviours) b.OnDestroy();
        _behaviours = [];
        _active = null;
    }

    internal ITrafficCarControls? Controls => _controls ??= GameObject.GetComponent<ITrafficCarControls>();
}
