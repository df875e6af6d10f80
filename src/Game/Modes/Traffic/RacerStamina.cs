using Platform.Physics;
using Platform.Traffic;

/// <summary>
/// One side's stamina in a duel, from 1 down to 0: it drains while the car lags more than 20 m behind the other
/// along the waypoint graph and drops with every collision. Progress is counted in checkpoints that lead the car.
/// </summary>
public sealed class RacerStamina : Behaviour
{
    /// <summary>How far behind the other car counts as lagging, m.</summary>
    public const float LagDistance = 20f;

    /// <summary>Stamina lost per second of lagging.</summary>
    public const float LagDrain = 0.1f;

    /// <summary>Stamina lost per m/s of a collision's relative speed.</summary>
    public const float CrashDrain = 0.01f;

    private const int MaxWalkDepth = 256;

    internal float _stamina = 1f;
    internal float _runningLength;
    internal Vector3 _checkpoint;
    internal RacerStamina? _enemyStamina;
    internal TrafficWaypoint? _currentWaypoint;
    public float CheckpointSpacing = 10f;
    public float CheckpointDistance = 100f;

    public float Stamina
    {
        get => _stamina;
        set => _stamina = Math.Clamp(value, 0f, 1f);
    }

    public Vector3 Checkpoint => _checkpoint;

    /// <summary>Distance along the graph from the duel's start to the latest checkpoint, m.</summary>
    public float RunningLength => _runningLength;

    public TrafficWaypoint? CurrentWaypoint => _currentWaypoint;

    /// <summary>Starts counting from a waypoint against the other side's stamina.</summary>
    public void Initialize(TrafficWaypoint initialWaypoint, RacerStamina enemyStamina)
    {
        if (enemyStamina is null || enemyStamina == this)
            throw new ArgumentException("Enemy stamina cannot be null or the same as this instance.", nameof(enemyStamina));
        _enemyStamina = enemyStamina;
        Walk(initialWaypoint, 0f, 0);
        _runningLength = 0f;
    }

    protected internal override void FixedUpdate()
    {
        // A start waypoint with nothing a checkpoint's spacing ahead leaves no checkpoint: nothing to advance to.
        if (_currentWaypoint is { } current && Vector3.Distance(Transform.Position, current.Position) < CheckpointDistance)
            Walk(current, 0f, 0);
        if (_enemyStamina is not null && _runningLength < _enemyStamina._runningLength - LagDistance)
            Stamina = _stamina - LagDrain * Time.FixedDeltaTime;
    }

    protected internal override void OnCollisionEnter(Collision collision)
        => Stamina = _stamina - CrashDrain * collision.RelativeVelocity.Length();

    // Depth first along the listed neighbours until a waypoint lies the spacing ahead.
    private bool Walk(TrafficWaypoint from, float covered, int depth)
    {
        if (depth > MaxWalkDepth || RoadTraffic.Instance is not { } traffic) return false;
        var graph = traffic.Graph;
        foreach (int index in from.Neighbours)
        {
            var next = graph[index];
            float d = covered + Vector3.Distance(from.Position, next.Position);
            if (d >= CheckpointSpacing)
            {
                _currentWaypoint = next;
                _runningLength += d;
                _checkpoint = next.Position;
                return true;
            }
            if (Walk(next, d, depth + 1)) return true;
        }
        return false;
    }
}
