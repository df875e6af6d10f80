using Platform.Splines;

namespace Quillmar.Splines;

/// <summary>Fills a container with a seeded random road-like chain of splines that share their end knots (a scene tool).</summary>
public sealed class SplineGenerator : Behaviour
{
    internal SplineContainer? _container;
    internal Vector2 _randomness = new(0.1f, 10f);
    internal int _segments = 10;
    internal float _segmentsLength = 10f;
    internal int _nodesPerSegment = 10;
    internal int _randomSeed;

    /// <summary>Replaces the container's splines by the chain; the same seed gives the same chain.</summary>
    public void Execute()
    {
        if (!Enabled || _container is null || _nodesPerSegment < 2 || _segments < 1) return;
        for (int n = _container.Splines.Count; n > 0; n--) _container.RemoveSplineAt(0);
        var points = Points(new System.Random(_randomSeed));
        int step = _nodesPerSegment - 1;
        for (int j = 0; j < _segments; j++)
        {
            var spline = new Spline();
            for (int k = j * step; k <= j * step + step; k++) spline.Add(SmoothKnot(points, k));
            _container.AddSpline(spline);
        }
    }

    /// <summary>The chain's points: from the origin along +z, each step turned by a random pitch and yaw.</summary>
    public List<Vector3> Points(System.Random random)
    {
        var points = new List<Vector3> { Vector3.Zero };
        float step = _segmentsLength / _nodesPerSegment;
        int more = _segments * (_nodesPerSegment - 1);
        for (int i = 0; i < more; i++)
        {
            if (points.Count == 1) { points.Add(new Vector3(0f, 0f, step)); continue; }
            var last = points[^1];
            var d = last - points[^2];
            d = d.Length() > 0.00001f ? Vector3.Normalize(d) : Vector3.Zero;
            float pitch = Range(random, _randomness.X);
            float yaw = Range(random, _randomness.Y);
            points.Add(last + step * Vector3.Transform(d, Quaternions.Euler(pitch, yaw, 0f)));
        }
        return points;
    }

    private static float Range(System.Random random, float limit) => (float)(random.NextDouble() * 2.0 - 1.0) * limit;

    // The spline package's auto-smooth rule on the point and its neighbours; the ends mirror their one neighbour.
    private static BezierKnot SmoothKnot(List<Vector3> points, int k)
    {
        var p = points[k];
        var prev = k > 0 ? points[k - 1] : 2f * p - points[k + 1];
        var next = k < points.Count - 1 ? points[k + 1] : 2f * p - points[k - 1];
        var span = next - prev;
        if (span.LengthSquared() < 1e-12f) return new BezierKnot(p);
        var dir = Vector3.Normalize(span);
        const float tension = 1f / 3f;
        return new BezierKnot(p, -dir * (Vector3.Distance(p, prev) * tension), dir * (Vector3.Distance(next, p) * tension), Quaternion.Identity);
    }
}
