/*
 * Converts between metres along a straight line and world poses by linear interpolation one way
 * and a dot product the other.
 */
using Quillmar.Vehicles;

/// <summary>A straight lane from one point to another.</summary>
public sealed class SimpleSegment : BaseSegment
{
    internal Vector3 _origin;
    internal Vector3 _end;
    internal float _length;

    public SimpleSegment(Vector3 origin, Vector3 end, float spawnChance, ITrafficFactory trafficFactory, System.Random random)
        : base(spawnChance, trafficFactory, random)
    {
        _origin = origin;
        _end = end;
        _length = Vector3.Distance(origin, end);
        // Sorted per axis, since a lane may run towards smaller coordinates and its origin is then
        // not the minimum corner.
        _bounds.SetMinMax(Vector3.Min(origin, end), Vector3.Max(origin, end));
    }

    public override float Length => _length;

    public override void SamplePosition(float distance, out Vector3 point, out Quaternion rotation)
    {
        // On a 1000 m lane, 250 m gives 0.25; distances past either end stay at that end, and a
        // zero-length lane avoids the division.
        float t = _length > 0f ? Math.Clamp(distance / _length, 0f, 1f) : 0f;
        point = _origin + (_end - _origin) * t;
        rotation = Quaternions.LookRotation(_end - _origin, Vector3.UnitY);
    }

    /// <summary>The point projected onto the lane, clamped to its ends.</summary>
    public override float UnsamplePosition(Vector3 point)
    {
        // Guards the division below, which would otherwise yield NaN.
        if (_length <= 0f) return 0f;
        var along = (_end - _origin) / _length;
        return Math.Clamp(Vector3.Dot(point - _origin, along), 0f, _length);
    }

    public override void DrawGizmos()
    {
        base.DrawGizmos();
        DebugDraw.DrawLine(_origin, _end, new Color(0f, 1f, 0f, 1f));
    }
}
