/*
 * Waits in FixedUpdate until the player meets the start rule or a collision comes first; either
 * way StartChase swaps the car's behaviour set, claims a spot and places the agent. From then on
 * FixedUpdate keeps the agent a limited way ahead of the front axle, while NavMeshBehaviour does
 * the steering from the agent, the buffered destination and the touching flag held here. Claimed
 * spots are shared by all chasers through a static list, so each claim has to be given back, which
 * OnDisable does along with restoring the default behaviours.
 */
using Platform.Events;
using Platform.Navigation;
using Platform.Physics;
using Platform.Rendering;
using Platform.SharedValues;
using Platform.Traffic;
using Quillmar.Vehicles;

/// <summary>
/// Turns a package car into a chaser once the player races past close in front of it or hits it: a navigation
/// agent runs ahead to a spot round the player and the car steers after it. Only disabling the component ends a chase.
/// </summary>
[ExecutionOrder(RoadTraffic.ExecutionOrder - 10)]
public sealed partial class TrafficChaserController : Behaviour, IDebugDrawable
{
    private static Transform? s_agentsRoot;
    internal static readonly List<Vector2> _usedSpots = new();

    /// <summary>
    /// Static state outlives the objects it refers to, so without this reset old claims would keep
    /// spots taken.
    /// </summary>
    static TrafficChaserController() => EngineLoop.AddResetHook(() =>
    {
        s_agentsRoot = null;
        _usedSpots.Clear();
    });

    /// <summary>The parent of every chaser's agent, made on first need.</summary>
    public static Transform AgentsRoot
    {
        get
        {
            // The root is checked for existence as well as null, because the static reference can
            // outlast a destroyed object.
            if (s_agentsRoot is null || !Object.Exists(s_agentsRoot.GameObject)) s_agentsRoot = new GameObject("TrafficChaserAgents").Transform;
            return s_agentsRoot;
        }
    }

    public static IReadOnlyList<Vector2> UsedSpots => _usedSpots;

    internal Reference<GameObject?> _player = new();
    internal GameObject? _agentTemplate;
    internal float _activationDistance = 20f;
    internal float _playerActivationSpeed = 120f;
    internal float _maxAgentGap = 10f;
    internal float _maxChaseSpeed = 200f;
    internal float _reverseSpeed = 100f;
    internal float _stuckTimer = 1f;
    internal float _reverseTimer = 1f;
    /// <summary>
    /// Offsets in the player's local space, X sideways and Y along its forward axis: (2, -5) is 2
    /// to the side and 5 behind.
    /// </summary>
    internal Vector2[] _spots = [];
    internal GameEvent _onChaseStart = new();
    internal GameEvent _onChaseEnd = new();
    internal RoadTrafficCar? _vehicleComponent;
    internal Rigidbody? _rigidbody;
    internal bool _chasing;
    internal NavMeshAgent? _agent;
    internal Vector2? _spot;
    internal Rigidbody? _playerRigidbody;
    internal DefaultBehaviours? _defaultBehaviours;
    internal NavMeshBehavioursList? _navMeshBehaviours;
    internal bool _touchingPlayer;
    /// <summary>
    /// The last destination chosen for the agent; the chase behaviour steers straight at it once
    /// the front axle is within the agent gap.
    /// </summary>
    internal Vector3 _bufferDestination;

    public bool IsChasing => _chasing;
    public NavMeshAgent? Agent => _agent;
    public Vector2? Spot => _spot;
    public GameEvent OnChaseStart => _onChaseStart;
    public GameEvent OnChaseEnd => _onChaseEnd;
    public RoadTrafficCar? VehicleComponent => _vehicleComponent;

    protected internal override void Awake()
    {
        _defaultBehaviours = new DefaultBehaviours();
        _navMeshBehaviours = new NavMeshBehavioursList(this);
        _vehicleComponent = GameObject.GetComponent<RoadTrafficCar>();
        _rigidbody = GameObject.GetComponent<Rigidbody>();
        _ = AgentsRoot;
        DebugDraw.Register(this);
    }

    // The agent lives under the shared root, not under the car: it goes when the car goes (a despawned chaser).
    protected internal override void OnDestroy()
    {
        DebugDraw.Unregister(this);
        if (_agent is not null && Object.Exists(_agent.GameObject)) Object.Destroy(_agent.GameObject);
        _agent = null;
    }

    protected internal override void FixedUpdate()
    {
        var player = _player.Value;
        if (player is null || !Object.Exists(player) || _vehicleComponent is null) return;
        // Looked up once and kept; the collision handlers ignore every contact until this has been
        // set.
        _playerRigidbody ??= player.GetComponent<Rigidbody>();
        if (_playerRigidbody is null) return;
        var front = _vehicleComponent.FrontAxle;
        if (!_chasing)
        {
            if (PassesInFront(Transform.Forward, front, _playerRigidbody.Position, _playerRigidbody.Velocity.Length() * 3.6f, _activationDistance, _playerActivationSpeed))
                StartChase();
            return;
        }
        if (_agent is null) return;
        // An agent off the mesh can't follow a path, so the warp is tried again each step until it
        // lands.
        if (!_agent.IsOnNavMesh)
        {
            ResetAgent();
            return;
        }
        var target = SpotAround(player.Transform);
        // Compared with the last destination sent, not the last step's spot, so slow drift adds up
        // and still triggers an update after 1 m, without a new request every step.
        if (Vector3.Distance(target, _bufferDestination) > 1f)
        {
            _bufferDestination = target;
            _agent.SetDestination(target);
        }
        // The extra 2 m/s lets the agent pull ahead of the car, and get moving even when the car
        // stands still.
        _agent.Speed = (_rigidbody?.Velocity.Length() ?? 0f) + 2f;
        var u = target - front;
        float len = u.Length();
        u = len > 1e-5f ? u / len : Vector3.Zero;
        // Only the lead towards the spot counts: with a gap of 10, an agent 12 m ahead in that
        // direction waits, while one 12 m straight to the side keeps going. The next check catches
        // it once it is over 20 m away in any direction.
        _agent.IsStopped = Vector3.Dot(u, _agent.Position - front) > _maxAgentGap;
        if (Vector3.Distance(_agent.Position, front) > 2f * _maxAgentGap) ResetAgent();
    }

    /// <summary>The start rule: the player less than the distance in front of the front axle (and nearer than it in a straight line), faster than the speed (km/h).</summary>
    public static bool PassesInFront(Vector3 forward, Vector3 frontAxle, Vector3 player, float playerSpeedKmh, float activationDistance, float playerActivationSpeed)
    {
        // With a 20 m limit, a player 15 m ahead and 10 m aside is about 18 m away and passes; at
        // 15 m aside it is about 21 m away and fails, though still 15 m ahead.
        float b = Vector3.Dot(forward, player - frontAxle);
        return b > 0f && b < activationDistance && Vector3.Distance(frontAxle, player) < activationDistance && playerSpeedKmh > playerActivationSpeed;
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        if (_playerRigidbody is null || collision.Rigidbody != _playerRigidbody) return;
        // While this is set, a forward-driving chaser's stuck timer is held, so pushing against
        // the player doesn't make it back up.
        _touchingPlayer = true;
        if (!_chasing) StartChase();
    }

    protected internal override void OnCollisionExit(Collision collision)
    {
        if (_playerRigidbody is not null && collision.Rigidbody == _playerRigidbody) _touchingPlayer = false;
    }

    private void StartChase()
    {
        // Leaving before the chasing flag is set means a later step or collision can try again.
        if (_vehicleComponent is null || RoadTraffic.Instance is not { } traffic) return;
        // The chase set has to be installed before its behaviour is started by type on the next
        // line.
        traffic.SetBehaviours(_vehicleComponent, _navMeshBehaviours!);
        traffic.StartBehaviour<NavMeshBehaviour>(_vehicleComponent);
        _chasing = true;
        _spot = FreeSpot(_spots);
        // The fallback spot is listed too, possibly several times; each chaser later removes one
        // entry.
        _usedSpots.Add(_spot.Value);
        if (_agent is null)
        {
            if (_agentTemplate is not null) _agent = Object.Instantiate(_agentTemplate, AgentsRoot, false).GetComponent<NavMeshAgent>();
        }
        else _agent.GameObject.SetActive(true);
        // Placed before the start event is raised, so listeners find the spot claimed and the
        // agent already handled.
        ResetAgent();
        _onChaseStart.Invoke();
    }

    /// <summary>The first spot no chaser holds, or the player's own place when all are taken.</summary>
    public static Vector2 FreeSpot(Vector2[] spots)
    {
        foreach (var s in spots)
            if (!_usedSpots.Contains(s)) return s;
        return Vector2.Zero;
    }

    private Vector3 SpotAround(Transform player)
    {
        var s = _spot ?? Vector2.Zero;
        return player.TransformPoint(new Vector3(s.X, 0f, s.Y));
    }

    private void ResetAgent()
    {
        if (_agent is null || _vehicleComponent is null) return;
        // Warps first so the path is planned from the front axle; if the warp fails, the old
        // destination stays.
        if (!_agent.Warp(_vehicleComponent.FrontAxle)) return;
        if (_player.Value is { } player && Object.Exists(player))
        {
            _bufferDestination = SpotAround(player.Transform);
            _agent.SetDestination(_bufferDestination);
        }
    }

    protected internal override void OnDisable()
    {
        _chasing = false;
        if (_agent is not null && Object.Exists(_agent.GameObject)) _agent.GameObject.SetActive(false);
        // During teardown the traffic manager or the car may already be gone, hence the checks
        // before handing back the default set.
        if (RoadTraffic.IsInitialized && _vehicleComponent is not null && Object.Exists(_vehicleComponent)) RoadTraffic.Instance!.SetBehaviours(_vehicleComponent, _defaultBehaviours!);
        if (_spot is { } spot)
        {
            // Frees the spot for other chasers; clearing the field keeps a second disable from
            // removing another chaser's equal entry.
            _usedSpots.Remove(spot);
            _spot = null;
        }
        _onChaseEnd.Invoke();
    }

    void IDebugDrawable.DrawDebug()
    {
        if (_vehicleComponent is null || _agent is null || _player.Value is not { } player) return;
        DebugDraw.DrawLine(_vehicleComponent.FrontAxle, _agent.Position, new Color(1f, 0f, 0f, 1f));
        if (_spot is not null) DebugDraw.DrawWireSphere(SpotAround(player.Transform), 0.5f, new Color(0f, 1f, 1f, 1f));
    }
}
