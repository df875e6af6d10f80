using Platform.Core;

namespace Platform.Splines;

/// <summary>
/// A chain of cubic Bezier curves through knots, open or closed. Positions along it are given as t, the
/// fraction of its length (0 at the first knot, 1 at the end, or back at the first knot when closed).
/// Everything is in the spline's own space; a <see cref="SplineContainer"/> places it in the world.
/// </summary>
public sealed class Spline
{
    /// <summary>Samples per curve of the length table that maps t to a curve and its parameter.</summary>
    internal const int SamplesPerCurve = 32;

    private readonly List<BezierKnot> _knots = new();
    private readonly List<TangentMode> _modes = new();
    private bool _closed;
    private float _tension = 1f / 3f;
    private float[] _lengths = Array.Empty<float>();
    private bool _dirty = true;

    /// <summary>Raised when knots are inserted (delta 1) or removed (delta −1) at an index, so links can follow.</summary>
    internal event Action<Spline, int, int>? KnotsShifted;

    public Spline() { }

    public Spline(IEnumerable<BezierKnot> knots, bool closed = false)
    {
        foreach (var k in knots) Add(k);
        _closed = closed;
    }

    public int Count => _knots.Count;

    /// <summary>A closed spline has a last curve from its last knot back to the first.</summary>
    public bool Closed
    {
        get => _closed;
        set { if (_closed == value) return; _closed = value; RefreshAutoSmooth(0); RefreshAutoSmooth(Count - 1); _dirty = true; }
    }

    /// <summary>How far auto-smoothed tangents reach toward the neighbours (1/3 gives a Catmull-Rom-like curve).</summary>
    public float AutoSmoothTension
    {
        get => _tension;
        set { _tension = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f / 3f; for (int i = 0; i < Count; i++) RefreshAutoSmooth(i); _dirty = true; }
    }

    /// <summary>The knot at an index; setting it keeps its tangent mode (auto-smoothed tangents are worked out again).</summary>
    public BezierKnot this[int index]
    {
        get => _knots[index];
        set
        {
            _knots[index] = value;
            ApplyMode(index);
            RefreshNeighbours(index);
            _dirty = true;
        }
    }

    public IReadOnlyList<BezierKnot> Knots => _knots;

    /// <summary>Adds a knot with the tangents it carries.</summary>
    public void Add(BezierKnot knot, TangentMode mode = TangentMode.Broken) => Insert(Count, knot, mode);

    /// <summary>Adds a knot at a position whose tangents follow its neighbours.</summary>
    public void Add(Vector3 position, TangentMode mode = TangentMode.AutoSmooth) => Insert(Count, new BezierKnot(position), mode);

    public void Insert(int index, BezierKnot knot, TangentMode mode = TangentMode.Broken)
    {
        if ((uint)index > (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
        _knots.Insert(index, knot);
        _modes.Insert(index, mode);
        ApplyMode(index);
        RefreshNeighbours(index);
        _dirty = true;
        KnotsShifted?.Invoke(this, index, 1);
    }

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
        _knots.RemoveAt(index);
        _modes.RemoveAt(index);
        RefreshNeighbours(index);
        RefreshNeighbours(index - 1);
        _dirty = true;
        KnotsShifted?.Invoke(this, index, -1);
    }

    public void Clear()
    {
        while (Count > 0) RemoveAt(Count - 1);
    }

    public TangentMode GetTangentMode(int index) => _modes[index];

    public void SetTangentMode(int index, TangentMode mode)
    {
        _modes[index] = mode;
        ApplyMode(index);
        _dirty = true;
    }

    /// <summary>Number of curves: one between each pair of knots, and one more when closed.</summary>
    public int CurveCount => Count < 2 ? 0 : _closed ? Count : Count - 1;

    /// <summary>The curve from knot i to the next.</summary>
    public BezierCurve GetCurve(int index)
    {
        if ((uint)index >= (uint)CurveCount) throw new ArgumentOutOfRangeException(nameof(index));
        var a = _knots[index];
        var b = _knots[(index + 1) % Count];
        return new BezierCurve(a.Position, a.OutPoint, b.InPoint, b.Position);
    }

    /// <summary>Length in the spline's units.</summary>
    public float GetLength()
    {
        EnsureLengths();
        return _lengths.Length > 0 ? _lengths[^1] : 0f;
    }

    public float GetCurveLength(int index)
    {
        EnsureLengths();
        if ((uint)index >= (uint)CurveCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _lengths[(index + 1) * SamplesPerCurve] - _lengths[index * SamplesPerCurve];
    }

    public Vector3 EvaluatePosition(float t)
    {
        if (Count == 0) return Vector3.Zero;
        if (CurveCount == 0) return _knots[0].Position;
        ToCurve(t, out int c, out float s);
        return GetCurve(c).Position(s);
    }

    /// <summary>The direction of travel at t: the derivative of its curve (its length grows with the curve's size).</summary>
    public Vector3 EvaluateTangent(float t)
    {
        if (CurveCount == 0) return Vector3.Zero;
        ToCurve(t, out int c, out float s);
        return GetCurve(c).Tangent(s);
    }

    /// <summary>The up direction at t: the knots' up axes blended along the curve, square to the tangent.</summary>
    public Vector3 EvaluateUpVector(float t)
    {
        if (Count == 0) return Vector3.UnitY;
        if (CurveCount == 0) return Vector3.Transform(Vector3.UnitY, _knots[0].Rotation);
        ToCurve(t, out int c, out float s);
        return UpAt(c, s);
    }

    /// <summary>Position, tangent and up at t in one pass.</summary>
    public bool Evaluate(float t, out Vector3 position, out Vector3 tangent, out Vector3 up)
    {
        if (CurveCount == 0)
        {
            position = Count > 0 ? _knots[0].Position : Vector3.Zero;
            tangent = Vector3.Zero;
            up = Vector3.UnitY;
            return false;
        }
        ToCurve(t, out int c, out float s);
        var curve = GetCurve(c);
        position = curve.Position(s);
        tangent = curve.Tangent(s);
        up = UpAt(c, s);
        return true;
    }

    /// <summary>The box around the whole spline in its own space.</summary>
    public Bounds GetBounds()
    {
        var b = new Bounds();
        if (Count == 0) return b;
        var min = _knots[0].Position;
        var max = min;
        for (int i = 0; i < CurveCount; i++) GetCurve(i).Extend(ref min, ref max);
        b.SetMinMax(min, max);
        return b;
    }

    /// <summary>
    /// The point of the spline nearest to a point of its space, and its t. Each curve is sampled in
    /// <paramref name="resolution"/> segments, the best one is narrowed <paramref name="iterations"/> times
    /// and then searched to the end. Returns the distance (infinity for a spline without curves).
    /// </summary>
    public float GetNearestPoint(Vector3 point, out Vector3 nearest, out float t, int resolution = 4, int iterations = 2)
    {
        resolution = Math.Max(resolution, 2);
        iterations = Math.Max(iterations, 0);
        nearest = Count > 0 ? _knots[0].Position : Vector3.Zero;
        t = 0f;
        if (CurveCount == 0) return Count > 0 ? Vector3.Distance(point, nearest) : float.PositiveInfinity;
        float best = float.PositiveInfinity;
        int bestCurve = 0;
        float bestS = 0f;
        // A curve lies inside the box of its control points: search the curve whose box is nearest first,
        // then only those whose box could still hold a nearer point (long lanes have hundreds of curves).
        int first = 0;
        float firstBound = float.PositiveInfinity;
        for (int c = 0; c < CurveCount; c++)
        {
            float bound = HullDistanceSquared(GetCurve(c), point);
            if (bound < firstBound) { firstBound = bound; first = c; }
        }
        for (int i = 0; i < CurveCount; i++)
        {
            int c = i == 0 ? first : i <= first ? i - 1 : i;
            var curve = GetCurve(c);
            if (i > 0 && HullDistanceSquared(curve, point) >= best) continue;
            float s = NearestOnCurve(curve, point, resolution, iterations, out float d2);
            if (d2 < best) { best = d2; bestCurve = c; bestS = s; }
        }
        nearest = GetCurve(bestCurve).Position(bestS);
        t = ToSplineT(bestCurve, bestS);
        return MathF.Sqrt(best);
    }

    private static float HullDistanceSquared(in BezierCurve curve, Vector3 point)
    {
        var min = Vector3.Min(Vector3.Min(curve.P0, curve.P1), Vector3.Min(curve.P2, curve.P3));
        var max = Vector3.Max(Vector3.Max(curve.P0, curve.P1), Vector3.Max(curve.P2, curve.P3));
        var outside = Vector3.Max(Vector3.Zero, Vector3.Max(min - point, point - max));
        return outside.LengthSquared();
    }

    private static float NearestOnCurve(in BezierCurve curve, Vector3 point, int resolution, int iterations, out float bestD2)
    {
        float lo = 0f, hi = 1f;
        float bestS = 0f;
        bestD2 = float.PositiveInfinity;
        for (int pass = 0; pass <= iterations; pass++)
        {
            float step = (hi - lo) / resolution;
            for (int k = 0; k <= resolution; k++)
            {
                float s = lo + step * k;
                float d2 = Vector3.DistanceSquared(curve.Position(s), point);
                if (d2 < bestD2) { bestD2 = d2; bestS = s; }
            }
            lo = MathF.Max(0f, bestS - step);
            hi = MathF.Min(1f, bestS + step);
        }
        // Finish inside the last bracket.
        for (int i = 0; i < 24; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            if (Vector3.DistanceSquared(curve.Position(m1), point) < Vector3.DistanceSquared(curve.Position(m2), point)) hi = m2;
            else lo = m1;
        }
        float mid = (lo + hi) * 0.5f;
        float dm = Vector3.DistanceSquared(curve.Position(mid), point);
        if (dm < bestD2) { bestD2 = dm; bestS = mid; }
        return bestS;
    }

    /// <summary>The t of a curve's parameter.</summary>
    public float ToSplineT(int curve, float curveT)
    {
        EnsureLengths();
        float total = _lengths.Length > 0 ? _lengths[^1] : 0f;
        if (total <= 0f) return CurveCount > 0 ? (curve + curveT) / CurveCount : 0f;
        float f = Math.Clamp(curveT, 0f, 1f) * SamplesPerCurve;
        int k = Math.Min((int)f, SamplesPerCurve - 1);
        int i = curve * SamplesPerCurve + k;
        float d = _lengths[i] + (_lengths[i + 1] - _lengths[i]) * (f - k);
        return d / total;
    }

    /// <summary>The curve and its parameter at t (wrapped when closed, clamped when open).</summary>
    public void ToCurve(float t, out int curve, out float curveT)
    {
        EnsureLengths();
        int n = CurveCount;
        if (n == 0) { curve = 0; curveT = 0f; return; }
        if (!float.IsFinite(t)) t = 0f;
        if (_closed) { t -= MathF.Floor(t); }
        else t = Math.Clamp(t, 0f, 1f);
        float total = _lengths[^1];
        if (total <= 0f) { float x = t * n; curve = Math.Min((int)x, n - 1); curveT = x - curve; return; }
        float d = t * total;
        int lo = 0, hi = _lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= d) lo = mid; else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float frac = span > 0f ? (d - _lengths[lo]) / span : 0f;
        curve = Math.Min(lo / SamplesPerCurve, n - 1);
        curveT = Math.Clamp((lo - curve * SamplesPerCurve + frac) / SamplesPerCurve, 0f, 1f);
    }

    private Vector3 UpAt(int curve, float s)
    {
        var a = _knots[curve].Rotation;
        var b = _knots[(curve + 1) % Count].Rotation;
        var up = Vector3.Transform(Vector3.UnitY, Quaternion.Slerp(a, b, s));
        var tangent = GetCurve(curve).Tangent(s);
        float len = tangent.Length();
        if (len > 1e-6f)
        {
            var n = tangent / len;
            var square = up - Vector3.Dot(up, n) * n;
            if (square.LengthSquared() > 1e-10f) return Vector3.Normalize(square);
        }
        return up;
    }

    private void EnsureLengths()
    {
        if (!_dirty) return;
        int n = CurveCount;
        int size = n == 0 ? 0 : n * SamplesPerCurve + 1;
        if (_lengths.Length != size) _lengths = new float[size];
        float total = 0f;
        for (int c = 0; c < n; c++)
        {
            var curve = GetCurve(c);
            var prev = curve.Position(0f);
            _lengths[c * SamplesPerCurve] = total;
            for (int k = 1; k <= SamplesPerCurve; k++)
            {
                var p = curve.Position(k / (float)SamplesPerCurve);
                total += Vector3.Distance(prev, p);
                prev = p;
                _lengths[c * SamplesPerCurve + k] = total;
            }
        }
        _dirty = false;
    }

    private void RefreshNeighbours(int index)
    {
        RefreshAutoSmooth(index);
        RefreshAutoSmooth(index - 1);
        RefreshAutoSmooth(index + 1);
        if (_closed && Count > 0)
        {
            RefreshAutoSmooth(0);
            RefreshAutoSmooth(Count - 1);
        }
    }

    private void RefreshAutoSmooth(int index)
    {
        if ((uint)index >= (uint)Count || _modes[index] != TangentMode.AutoSmooth) return;
        ApplyMode(index);
    }

    private void ApplyMode(int index)
    {
        var k = _knots[index];
        switch (_modes[index])
        {
            case TangentMode.Linear:
                k.TangentIn = k.TangentOut = Vector3.Zero;
                break;
            case TangentMode.Mirrored:
                k.TangentIn = -k.TangentOut;
                break;
            case TangentMode.AutoSmooth:
                AutoSmooth(index, ref k);
                break;
        }
        _knots[index] = k;
        _dirty = true;
    }

    private void AutoSmooth(int index, ref BezierKnot k)
    {
        bool hasPrev = index > 0 || (_closed && Count > 2);
        bool hasNext = index < Count - 1 || (_closed && Count > 2);
        var prev = hasPrev ? _knots[(index - 1 + Count) % Count].Position : k.Position;
        var next = hasNext ? _knots[(index + 1) % Count].Position : k.Position;
        var span = next - prev;
        if (span.LengthSquared() < 1e-12f) { k.TangentIn = k.TangentOut = Vector3.Zero; return; }
        var dir = Vector3.Normalize(span);
        var inverse = Quaternion.Inverse(k.Rotation);
        k.TangentOut = Vector3.Transform(dir * (Vector3.Distance(next, k.Position) * _tension), inverse);
        k.TangentIn = Vector3.Transform(-dir * (Vector3.Distance(k.Position, prev) * _tension), inverse);
    }
}
