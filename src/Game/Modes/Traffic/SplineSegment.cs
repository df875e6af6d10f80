/*
 * Maps metres along the lane to a fraction of the spline's length for sampling, and the nearest
 * point's fraction back to metres.
 */
using Platform.Splines;

/// <summary>A lane along one spline in world space.</summary>
public sealed class SplineSegment : BaseSegment
{
    internal Spline _spline;
    internal float _length;

    public SplineSegment(Spline spline, float spawnChance, ITrafficFactory trafficFactory, System.Random random)
        : base(spawnChance, trafficFactory, random)
    {
        _spline = spline ?? throw new ArgumentNullException(nameof(spline));
        _length = spline.GetLength();
        _bounds = spline.GetBounds();
    }

    public override float Length => _length;

    public Spline Spline => _spline;

    public override void SamplePosition(float distance, out Vector3 point, out Quaternion rotation)
    {
        // Left unclamped here because FixedEvaluate limits it: on a 100 m lane, distance 100 gives
        // 1 and is evaluated at 0.9999, just short of the end.
        float t = _length > 0f ? distance / _length : 0f;
        SplineUtilityFixed.FixedEvaluate(_spline, t, out point, out var tangent, out var up);
        rotation = Quaternions.LookRotation(tangent, up);
    }

    public override float UnsamplePosition(Vector3 point)
    {
        _spline.GetNearestPoint(point, out _, out float t, 4, 2);
        return t * _length;
    }
}
