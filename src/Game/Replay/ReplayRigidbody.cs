using Platform.Physics;

/// <summary>Records a physics body's pose and velocities; playback writes all four back, so a live body carries on from them.</summary>
public sealed class ReplayRigidbody : Behaviour, IReplayable
{
    internal int _id = ReplayObject.NewId();
    internal float _teleportThresholdSpeeds = 150f;
    internal Rigidbody? _rb;
    internal Vector3 _lastPosition;
    internal float _lastFrameTime;

    public int ID => _id;

    protected internal override void Awake() => _rb = GetComponent<Rigidbody>();

    public ReplayValue[] Record(out bool disconnected)
    {
        if (_rb is null)
        {
            disconnected = false;
            return [ReplayValue.Empty, ReplayValue.Empty, ReplayValue.Empty, ReplayValue.Empty];
        }
        var p = _rb.Position;
        float now = Time.CurrentTime;
        float distance = (p - _lastPosition).Length();
        float elapsed = now - _lastFrameTime;
        // No time between two samples: any move at all is a jump.
        disconnected = elapsed > 0f ? distance / elapsed > _teleportThresholdSpeeds : distance > 0f;
        _lastPosition = p;
        _lastFrameTime = now;
        return [p, _rb.Rotation, _rb.Velocity, _rb.AngularVelocity];
    }

    public void Replay(ReplayValue[] data)
    {
        if (_rb is null) return;
        if (ReplayValue.TryGetVector3(data, 0, out var position)) _rb.Position = position;
        if (ReplayValue.TryGetRotation(data, 1, out var rotation)) _rb.Rotation = rotation;
        if (ReplayValue.TryGetVector3(data, 2, out var velocity)) _rb.Velocity = velocity;
        if (ReplayValue.TryGetVector3(data, 3, out var angular)) _rb.AngularVelocity = angular;
    }
}
