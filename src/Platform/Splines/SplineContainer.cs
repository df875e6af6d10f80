using Platform.Core;

namespace Platform.Splines;

/// <summary>
/// Splines placed in the world by this object's transform, with links between their knots. Evaluations
/// named without "Local" answer in world space; the splines themselves, their boxes and knots are in the
/// container's frame.
/// </summary>
public sealed class SplineContainer : Behaviour
{
    private readonly List<Spline> _splines = new();
    private readonly Action<Spline, int, int> _shifted;

    public SplineContainer()
    {
        _shifted = OnKnotsShifted;
        AddSpline();
    }

    public IReadOnlyList<Spline> Splines => _splines;

    /// <summary>The first spline.</summary>
    public Spline Spline => _splines.Count > 0 ? _splines[0] : AddSpline();

    public KnotLinkCollection KnotLinks { get; } = new();

    public Spline AddSpline() => AddSpline(new Spline());

    public Spline AddSpline(Spline spline)
    {
        ArgumentNullException.ThrowIfNull(spline);
        spline.KnotsShifted += _shifted;
        _splines.Add(spline);
        return spline;
    }

    public void RemoveSplineAt(int index)
    {
        _splines[index].KnotsShifted -= _shifted;
        _splines.RemoveAt(index);
        KnotLinks.RemoveSpline(index);
    }

    public int IndexOf(Spline spline) => _splines.IndexOf(spline);

    public Vector3 EvaluatePosition(int spline, float t) => Transform.TransformPoint(_splines[spline].EvaluatePosition(t));

    /// <summary>The spline's tangent at t carried into world space (turned and scaled by the transform).</summary>
    public Vector3 EvaluateTangent(int spline, float t) => Transform.TransformVector(_splines[spline].EvaluateTangent(t));

    public Vector3 EvaluateUpVector(int spline, float t) => Vector3.Normalize(Transform.TransformDirection(_splines[spline].EvaluateUpVector(t)));

    public Vector3 EvaluatePosition(float t) => EvaluatePosition(0, t);

    public Vector3 EvaluateTangent(float t) => EvaluateTangent(0, t);

    /// <summary>The point of a spline nearest to a world point, in world space, with its t; returns the world distance.</summary>
    public float GetNearestPoint(int spline, Vector3 worldPoint, out Vector3 nearest, out float t, int resolution = 4, int iterations = 2)
    {
        var local = Transform.InverseTransformPoint(worldPoint);
        _splines[spline].GetNearestPoint(local, out var nearLocal, out t, resolution, iterations);
        nearest = Transform.TransformPoint(nearLocal);
        return Vector3.Distance(nearest, worldPoint);
    }

    /// <summary>A copy of a spline with its knots carried into world space by this object's transform.</summary>
    public Spline GetWorldSpline(int index)
    {
        var source = _splines[index];
        var m = Transform.LocalToWorldMatrix;
        var turn = Transform.Rotation;
        // Tangents live in the knot's frame: a uniform scale stretches them, the turn goes into the rotation.
        float scale = Transform.LossyScale.X;
        var copy = new Spline();
        for (int i = 0; i < source.Count; i++)
        {
            var k = source[i];
            var world = new BezierKnot(Vector3.Transform(k.Position, m), k.TangentIn * scale, k.TangentOut * scale, Quaternion.Normalize(turn * k.Rotation));
            copy.Add(world, source.GetTangentMode(i));
        }
        copy.Closed = source.Closed;
        return copy;
    }

    /// <summary>A spline's box in the container's frame.</summary>
    public Bounds GetLocalBounds(int spline) => _splines[spline].GetBounds();

    /// <summary>Sets a knot; the knots linked to it move to the same position.</summary>
    public void SetKnot(SplineKnotIndex index, BezierKnot knot)
    {
        _splines[index.Spline][index.Knot] = knot;
        foreach (var other in KnotLinks.GetKnotLinks(index))
        {
            if (other == index) continue;
            var s = _splines[other.Spline];
            var k = s[other.Knot];
            k.Position = knot.Position;
            s[other.Knot] = k;
        }
    }

    public void LinkKnots(SplineKnotIndex a, SplineKnotIndex b) => KnotLinks.Link(a, b);

    public void UnlinkKnot(SplineKnotIndex knot) => KnotLinks.Unlink(knot);

    /// <summary>
    /// Splits a spline at one of its knots. An open spline keeps its knots up to the knot and a new spline
    /// (returned by index) starts with a copy of it and takes the rest; the two copies are linked. A closed
    /// spline is opened there instead: it then starts and ends at that knot (its index is returned). A knot
    /// at the end of an open spline splits nothing.
    /// </summary>
    public int SplitSplineOnKnot(SplineKnotIndex at)
    {
        var s = _splines[at.Spline];
        int k = at.Knot;
        if ((uint)k >= (uint)s.Count) throw new ArgumentOutOfRangeException(nameof(at));
        if (s.Closed)
        {
            var knots = new List<(BezierKnot, TangentMode)>();
            for (int i = 0; i <= s.Count; i++)
            {
                int j = (k + i) % s.Count;
                knots.Add((s[j], s.GetTangentMode(j)));
            }
            int count = s.Count;
            s.KnotsShifted -= _shifted;
            KnotLinks.MoveKnots(at.Spline, k, count - k, at.Spline, count + 1);   // out of the way first
            KnotLinks.MoveKnots(at.Spline, 0, k, at.Spline, count - k);
            KnotLinks.MoveKnots(at.Spline, count + 1, count - k, at.Spline, 0);
            s.Clear();
            s.Closed = false;
            foreach (var (knot, mode) in knots) s.Add(knot, mode == TangentMode.AutoSmooth ? TangentMode.Broken : mode);
            s.KnotsShifted += _shifted;
            KnotLinks.Link(new SplineKnotIndex(at.Spline, 0), new SplineKnotIndex(at.Spline, count));
            return at.Spline;
        }
        if (k == 0 || k == s.Count - 1) return at.Spline;
        var tail = new Spline();
        for (int i = k; i < s.Count; i++) tail.Add(s[i], s.GetTangentMode(i) == TangentMode.AutoSmooth ? TangentMode.Broken : s.GetTangentMode(i));
        int newIndex = _splines.Count;
        AddSpline(tail);
        KnotLinks.MoveKnots(at.Spline, k + 1, s.Count - k - 1, newIndex, 1);
        s.KnotsShifted -= _shifted;
        while (s.Count > k + 1) s.RemoveAt(s.Count - 1);
        s.KnotsShifted += _shifted;
        KnotLinks.Link(at, new SplineKnotIndex(newIndex, 0));
        return newIndex;
    }

    private void OnKnotsShifted(Spline spline, int index, int delta)
    {
        int i = _splines.IndexOf(spline);
        if (i >= 0) KnotLinks.ShiftKnots(i, index, delta);
    }
}
