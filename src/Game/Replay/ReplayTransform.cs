/// <summary>Records an object's world position and rotation, and its local scale when asked.</summary>
public sealed class ReplayTransform : Behaviour, IReplayable
{
    internal bool _scale;
    internal int _id = ReplayObject.NewId();
    internal float _teleportThreshold = 10f;
    internal Vector3 _lastPosition;

    public int ID => _id;

    /// <summary>
    /// Sets disconnected when the object moved farther than the threshold since the previous call:
    /// with 10, a step of 12 does, one of exactly 10 does not. The first call measures from the
    /// field's starting zero position.
    /// </summary>
    public ReplayValue[] Record(out bool disconnected)
    {
        var t = Transform;
        var p = t.Position;
        disconnected = (p - _lastPosition).Length() > _teleportThreshold;
        _lastPosition = p;
        return _scale ? [p, t.Rotation, t.LocalScale] : [p, t.Rotation];
    }

    /// <summary>
    /// Reads elements in Record's order; a missing or wrong-kind element leaves that part
    /// unchanged.
    /// </summary>
    public void Replay(ReplayValue[] data)
    {
        var t = Transform;
        if (ReplayValue.TryGetVector3(data, 0, out var position)) t.Position = position;
        if (ReplayValue.TryGetRotation(data, 1, out var rotation)) t.Rotation = rotation;
        if (_scale && ReplayValue.TryGetVector3(data, 2, out var scale)) t.LocalScale = scale;
    }
}
