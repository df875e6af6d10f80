using Platform.Core;
using Platform.Physics;
using Platform.Splines;

namespace Quillmar.Vehicles;

/// <summary>
/// Turns the car toward the direction of the nearest road spline, with full force at 180° off. The spline's
/// tangent is carried into world space before it is compared with the car's forward axis.
/// </summary>
public sealed class ArcadeManagerV2 : Behaviour, IDebugDrawable
{
    internal SplineContainer? _container;
    internal float _maxForce = 10000f;
    internal float _updateThreashold = 1f;
    internal Bounds[] _bounds = [];
    internal Vector3 _point;
    internal Vector3? _tangent;
    internal Vector3 _prevPos;
    internal Rigidbody? _rb;

    private const float SearchHalfSize = 5f;

    /// <summary>The world tangent found by the last search, or null.</summary>
    public Vector3? Tangent => _tangent;

    public SplineContainer? Container { get => _container; set { _container = value; MeasureBounds(); } }

    protected internal override void OnEnable() => DebugDraw.Register(this);

    protected internal override void OnDisable() => DebugDraw.Unregister(this);

    protected internal override void Start() => MeasureBounds();

    private void MeasureBounds()
    {
        if (_container is null) { _bounds = []; return; }
        var splines = _container.Splines;
        _bounds = new Bounds[splines.Count];
        for (int i = 0; i < splines.Count; i++) _bounds[i] = splines[i].GetBounds();
    }

    protected internal override void FixedUpdate()
    {
        var body = _rb ??= GetComponent<Rigidbody>();
        if (body is null) return;
        var p = body.Position;
        if (Vector3.DistanceSquared(p, _prevPos) > _updateThreashold * _updateThreashold)
        {
            _prevPos = p;
            _tangent = GetTangent(p);
        }
        if (_tangent is not { } tangent) return;
        var t = Transform;
        float a = ArcadeMath.SignedAngle(tangent, t.Forward, Vector3.UnitY);
        body.AddRelativeTorque(t.InverseTransformDirection(Vector3.UnitY) * (a / -180f * _maxForce), ForceMode.Force);
    }

    /// <summary>The world direction of the nearest spline within 5 m (each axis) of a world point, or null.</summary>
    internal Vector3? GetTangent(Vector3 worldPosition)
    {
        if (_container is null) return null;
        var frame = _container.Transform;
        var q = frame.InverseTransformPoint(worldPosition);
        var query = new Bounds(q, new Vector3(SearchHalfSize * 2f));
        var splines = _container.Splines;
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        float bestT = 0f;
        Vector3 bestPoint = default;
        for (int i = 0; i < splines.Count && i < _bounds.Length; i++)
        {
            if (!_bounds[i].Intersects(query)) continue;
            float d = splines[i].GetNearestPoint(q, out var near, out float t, 4, 2);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
                bestT = t;
                bestPoint = near;
            }
        }
        if (best < 0) return null;
        _point = bestPoint;
        // The spline answers in its container's frame; the car's forward axis is in world space.
        return frame.TransformVector(splines[best].EvaluateTangent(bestT));
    }

    void IDebugDrawable.DrawDebug()
    {
        if (_tangent is not { } tangent || _container is null) return;
        var point = _container.Transform.TransformPoint(_point);
        DebugDraw.DrawWireSphere(point, 0.1f, new Color(1f, 0f, 0f, 1f));
        DebugDraw.DrawLine(point, point + tangent, new Color(0f, 1f, 0f, 1f));
    }
}
