using Platform.Core;

namespace Platform.Navigation;

/// <summary>
/// Something that walks a navigation mesh on each physics step: along the smoothed path to its destination at its
/// speed, planning again when carving changes the mesh. It leaves the mesh when the ground under it closes or goes.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private const float WarpReach = 4f;
    private const float StayReach = 1f;

    private NavMeshPath _path = new();
    private NavMeshData? _mesh;
    private int _corner;
    private int _plannedVersion = -1;
    private bool _hasDestination;

    internal int _agentTypeID = NavMeshBuildSettings.DefaultAgentType;
    internal float _speed = 3.5f;
    internal float _stoppingDistance;
    internal bool _isStopped;

    public int AgentTypeID { get => _agentTypeID; set => _agentTypeID = value; }

    /// <summary>Walking speed, m/s (never negative).</summary>
    public float Speed { get => _speed; set => _speed = MathF.Max(0f, value); }

    /// <summary>While set the agent holds its path but does not walk it.</summary>
    public bool IsStopped { get => _isStopped; set => _isStopped = value; }

    public float StoppingDistance { get => _stoppingDistance; set => _stoppingDistance = MathF.Max(0f, value); }

    public bool IsOnNavMesh { get; private set; }

    public Vector3 Position => Transform.Position;

    public Vector3 Destination { get; private set; }

    public bool HasPath => _hasDestination && _path.CornerCount > 1;

    /// <summary>The path being walked (its first corner is where it was planned from).</summary>
    public NavMeshPath Path => _path;

    /// <summary>Distance left along the path, or infinity without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return float.PositiveInfinity;
            float sum = _corner < _path.CornerCount ? Vector3.Distance(Position, _path[_corner]) : 0f;
            for (int i = _corner + 1; i < _path.CornerCount; i++) sum += Vector3.Distance(_path[i - 1], _path[i]);
            return sum;
        }
    }

    // A copy made from a live agent must not walk the original's path.
    protected internal override void Awake() => _path = new NavMeshPath();

    protected internal override void OnEnable() => Settle(Position);

    protected internal override void OnDisable()
    {
        IsOnNavMesh = false;
        ResetPath();
    }

    /// <summary>Places the agent on the mesh nearest the position (within a few metres); false, and off the mesh, when there is none.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        if (!Settle(position)) return false;
        return true;
    }

    /// <summary>Plans a path to the target; false when the agent is off the mesh or no way leads there.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsOnNavMesh || _mesh is null) return false;
        Destination = target;
        _hasDestination = true;
        return Plan();
    }

    public void ResetPath()
    {
        _hasDestination = false;
        _path.ClearCorners();
        _corner = 0;
    }

    protected internal override void FixedUpdate()
    {
        if (!IsOnNavMesh || _mesh is null) return;
        if (!NavMesh.Meshes.Contains(_mesh) || !_mesh.SamplePosition(Position, StayReach, out _))
        {
            IsOnNavMesh = false;
            return;
        }
        if (_hasDestination && _plannedVersion != _mesh.CarveVersion) Plan();
        if (_isStopped || !HasPath) return;
        Walk(_speed * Time.FixedDeltaTime);
    }

    private bool Settle(Vector3 position)
    {
        _mesh = NavMesh.ForAgentType(_agentTypeID);
        if (_mesh is null || !_mesh.SamplePosition(position, WarpReach, out var hit))
        {
            IsOnNavMesh = false;
            return false;
        }
        Transform.Position = hit.Position;
        IsOnNavMesh = true;
        return true;
    }

    private bool Plan()
    {
        _plannedVersion = _mesh!.CarveVersion;
        _corner = 1;
        return _mesh.CalculatePath(Position, Destination, _path);
    }

    private void Walk(float step)
    {
        var at = Position;
        while (step > 0f && _corner < _path.CornerCount)
        {
            var target = _path[_corner];
            bool last = _corner == _path.CornerCount - 1;
            float d = Vector3.Distance(at, target);
            float usable = last ? d - _stoppingDistance : d;
            if (usable <= 0f) break;
            if (step < usable)
            {
                at += (target - at) * (step / d);
                break;
            }
            at = last ? at + (target - at) * (usable / d) : target;
            step -= usable;
            if (!last) _corner++;
            else break;
        }
        Transform.Position = at;
    }
}
