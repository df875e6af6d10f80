/*
 * Lets a traffic car act as the player's rival and hands it back afterwards. TrafficRaceManager
 * calls RaceStarted, which swaps the car's behaviours and creates a path follower. From then on
 * FixedUpdate turns the path to the rival's checkpoint into _heading, which RacerBehaviour reads
 * to steer; when that behaviour stays stuck while backing up, it calls Respawn. The manager's end
 * event leads to EndRace, which restores the default behaviours and drops the follower. Awake must
 * find the RoadTrafficCar first, as the other steps do nothing without it.
 */
using Platform.Events;
using Platform.Navigation;
using Platform.Physics;
using Platform.Rendering;
using Platform.Traffic;
using Quillmar.Vehicles;

/// <summary>
/// The duel rival: a package car that, once challenged, leaves the package's driving for its racing behaviour,
/// follows a navigation path to its own stamina checkpoint and, when the duel ends, rejoins the traffic.
/// </summary>
[ExecutionOrder(RoadTraffic.ExecutionOrder - 10)]
public sealed partial class TrafficRacerController : Behaviour, IRaceListener, IDebugDrawable
{
    [NavMeshAgentType] internal int _agentTypeID;
    /// <summary>
    /// A threshold in seconds, not a running timer: RacerBehaviour counts in a field of the same
    /// name and starts backing up once its count passes this one. _reverseTimer works alike for the
    /// end of backing up.
    /// </summary>
    internal float _stuckTimer = 1f;
    internal float _reverseTimer = 1f;
    internal Performance _performance = new();
    internal Turning _turning = new();
    internal Rubberband _rubberband = new();
    internal GameEvent _onRaceStart = new();
    internal GameEvent _onRaceEnd = new();
    internal bool _racing;
    internal VehicleBounds? _bounds;
    internal RoadTrafficCar? _vehicleComponent;
    internal Rigidbody? _rigidbody;
    internal DefaultBehaviours? _defaultBehaviours;
    internal RacerBehavioursList? _racerBehaviours;
    /// <summary>
    /// World direction to drive in, written by FixedUpdate and kept until the next write;
    /// RacerBehaviour measures its steering angle against it.
    /// </summary>
    internal Vector3 _heading;
    internal PathFollower? _pathFollower;
    internal NavMeshObstacle? _navMeshObstacle;
    /// <summary>
    /// Made once and reused, so the delegate removed in EndRace is the one added in RaceStarted.
    /// </summary>
    private Action? _endRace;
    private Queue<int> _respawnQueue = new();

    public bool IsRacing => _racing;
    public Vector3 Heading => _heading;
    public PathFollower? Follower => _pathFollower;
    public RoadTrafficCar? VehicleComponent => _vehicleComponent;
    public GameEvent OnRaceStart => _onRaceStart;
    public GameEvent OnRaceEnd => _onRaceEnd;

    protected internal override void Awake()
    {
        _respawnQueue = new Queue<int>();
        _vehicleComponent = GameObject.GetComponent<RoadTrafficCar>();
        if (_vehicleComponent is null)
        {
            Log.Error($"{nameof(TrafficRacerController)} on '{GameObject.Name}' needs the road-traffic package's {nameof(RoadTrafficCar)} on the same object; it turns itself off.");
            Enabled = false;
            return;
        }
        _defaultBehaviours = new DefaultBehaviours();
        _racerBehaviours = new RacerBehavioursList(this);
        _bounds = GameObject.GetComponent<VehicleBounds>();
        _rigidbody = GameObject.GetComponent<Rigidbody>();
        // Passed on once here, while the speed figures in _performance are read afresh each time
        // the racing behaviour executes.
        _vehicleComponent.AccelerationTime = _performance.acceleration;
        DebugDraw.Register(this);
    }

    protected internal override void OnDestroy() => DebugDraw.Unregister(this);

    void IDebugDrawable.DrawDebug()
    {
        if (_vehicleComponent is null) return;
        var from = _vehicleComponent.FrontAxle + new Vector3(0f, 2f, 0f);
        GizmoUtils.DrawGizmoArrow(from, from + _heading * 3f, new Color(1f, 1f, 0f, 1f));
        if (_pathFollower is null) return;
        var magenta = new Color(1f, 0f, 1f, 1f);
        var path = _pathFollower.Path;
        for (int i = 0; i < path.CornerCount; i++)
        {
            // The first corner has no predecessor, so lines start at the second. The corner being
            // driven to shows as a box, the others as spheres.
            if (i > 0) DebugDraw.DrawLine(path[i - 1], path[i], magenta);
            if (i == _pathFollower.CurrentCorner) DebugDraw.DrawWireBox(path[i], Quaternion.Identity, new Vector3(0.5f), magenta);
            else DebugDraw.DrawWireSphere(path[i], 0.5f, magenta);
        }
    }

    /// <summary>
    /// Uses the body found in Awake. The manager ignores a null body, so a car without a Rigidbody
    /// cannot be challenged.
    /// </summary>
    protected internal override void OnEnable() => TrafficRaceManager.Singleton?.RegisterRacer(_rigidbody);

    protected internal override void OnDisable() => TrafficRaceManager.Singleton?.UnregisterRacer(_rigidbody);

    public void RaceStarted(GameObject self, GameObject other)
    {
        // All three are checked before anything changes, so a car that cannot race stays wholly
        // under the package's driving.
        if (_vehicleComponent is null || RoadTraffic.Instance is not { } traffic || TrafficRaceManager.Singleton is not { } manager) return;
        _endRace ??= EndRace;
        manager.OnRaceEnd.AddListener(_endRace);
        // The racing set goes in first, because RacerBehaviour comes from that set and is started
        // by type on the next line.
        traffic.SetBehaviours(_vehicleComponent, _racerBehaviours!);
        traffic.StartBehaviour<RacerBehaviour>(_vehicleComponent);
        _vehicleComponent.Persist = true;
        _racing = true;
        _navMeshObstacle = GameObject.GetComponentInChildren<NavMeshObstacle>();
        // Off while the car follows a path of its own; the reference is kept so that EndRace can
        // switch it on again.
        if (_navMeshObstacle is not null) _navMeshObstacle.Enabled = false;
        _pathFollower = new PathFollower(_agentTypeID, 2f);
        _onRaceStart.Invoke();
    }

    /// <summary>Back to the package's driving from the waypoint nearest the front axle.</summary>
    public void EndRace()
    {
        if (_vehicleComponent is null) return;
        // Without a traffic system only the rerouting is left out; the racing state below is still
        // cleared.
        if (RoadTraffic.Instance is { } traffic)
        {
            int wp = traffic.ClosestWaypoint(_vehicleComponent.FrontAxle);
            traffic.SetBehaviours(_vehicleComponent, _defaultBehaviours!);
            traffic.RouteFrom(_vehicleComponent, wp);
        }
        _vehicleComponent.Persist = false;
        _racing = false;
        if (_endRace is not null) TrafficRaceManager.Singleton?.OnRaceEnd.RemoveListener(_endRace);
        _pathFollower = null;
        if (_navMeshObstacle is not null) _navMeshObstacle.Enabled = true;
        _onRaceEnd.Invoke();
    }

    protected internal override void FixedUpdate()
    {
        if (!_racing || _pathFollower is null || _vehicleComponent is null) return;
        // The manager holds the rival's stamina as EnemyStamina, and clears it before raising the
        // end event; without it there is no checkpoint to head for.
        if (TrafficRaceManager.Singleton?.EnemyStamina is not { } own) return;
        var front = _vehicleComponent.FrontAxle;
        _pathFollower.Update(front, own.Checkpoint);
        _heading = _pathFollower.GetHeading(front, Transform.Forward);
    }

    /// <summary>Jumps the car to the first waypoint near it (breadth first, ten at most) where a box of its size fits.</summary>
    public bool Respawn()
    {
        if (RoadTraffic.Instance is not { } traffic || _vehicleComponent is null) return false;
        var graph = traffic.Graph;
        int start = traffic.ClosestWaypoint(Transform.Position);
        if (start < 0) return false;
        _respawnQueue.Clear();
        _respawnQueue.Enqueue(start);
        // The search may run out of waypoints before ten: the car then stays where it is.
        for (int taken = 0; taken < 10 && _respawnQueue.TryDequeue(out int index); taken++)
        {
            var w = graph[index];
            // A waypoint without neighbours is passed over, since a neighbour gives the direction
            // the car will face.
            foreach (int n in w.Neighbours)
            {
                _respawnQueue.Enqueue(n);
                if (!FreeSpot(w)) continue;
                var look = graph[n].Position - w.Position;
                // The threshold is a squared length: 1e-8 means 0.1 mm. Closer than that there is
                // no usable direction, and the car keeps its rotation.
                var rotation = look.LengthSquared() > 1e-8f ? Quaternions.LookRotation(Vector3.Normalize(look), Vector3.UnitY) : Transform.Rotation;
                Place(w.Position, rotation);
                _respawnQueue.Clear();
                return true;
            }
        }
        _respawnQueue.Clear();
        return false;
    }

    private bool FreeSpot(TrafficWaypoint w)
    {
        var graph = RoadTraffic.Instance!.Graph;
        // Without VehicleBounds, a box of size one centred on the waypoint stands for the car.
        var bounds = _bounds?.Bounds ?? new Bounds(Vector3.Zero, Vector3.One);
        foreach (int n in w.Neighbours)
        {
            var look = graph[n].Position - w.Position;
            if (look.LengthSquared() < 1e-8f) continue;
            var r = Quaternions.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
            // The bounds' centre is in the car's own frame, so it is turned with the road. For a
            // centre of (0, 0.8, 0.2) and a road along +X, the box sits at the waypoint plus (0.2,
            // 0.8, 0).
            var centre = w.Position + Vector3.Transform(bounds.center, r);
            // Only the car's own layer is tested: layer 8 gives the mask 256. Triggers do not
            // block, and one free direction is enough.
            if (!Physics.CheckBox(centre, bounds.extents, r, 1 << GameObject.Layer, QueryTriggerInteraction.Ignore)) return true;
        }
        return false;
    }

    private void Place(Vector3 position, Quaternion rotation)
    {
        if (_rigidbody is { } rb)
        {
            rb.Position = position;
            rb.Rotation = rotation;
            // Both velocities are cleared, or the car would carry its old motion into the new
            // spot.
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        Transform.SetPositionAndRotation(position, rotation);
    }
}
