using Platform.Splines;

namespace Quillmar.Splines;

/// <summary>Rebuilds a container of lane splines beside every spline of a source container each time its scene starts.</summary>
public sealed class LanesExplode : Behaviour
{
    internal SplineContainer? _sourceContainer;
    internal SplineContainer? _targetContainer;
    internal float _width = 3.25f;
    internal float _resoutionPerMeter = 0.1f;
    internal int _count = 2;

    protected internal override void Start() => Rebuild();

    /// <summary>Replaces the target's splines by the lanes of every source spline, lane i of spline s in slot s × count + i.</summary>
    public void Rebuild()
    {
        if (_sourceContainer is null || _targetContainer is null) return;
        var lanes = new List<Spline>();
        foreach (var source in _sourceContainer.Splines)
            for (int i = 0; i < _count; i++)
                lanes.Add(OffsetSpline(source, LaneOffset(i, _count, _width)));
        for (int n = _targetContainer.Splines.Count; n > 0; n--) _targetContainer.RemoveSplineAt(0);
        foreach (var lane in lanes) _targetContainer.AddSpline(lane);
    }

    /// <summary>The sideways offset of lane i: the lanes centred on the source, width apart.</summary>
    public static float LaneOffset(int i, int count, float width) => width * i - width * 0.5f * (count - 1);

    /// <summary>
    /// A spline of position-only knots beside the source, offset to its right (negative: left), spread evenly by length.
    /// A source too short for a knot gives an empty spline; one knot stands at the source's start.
    /// </summary>
    public Spline OffsetSpline(Spline source, float offset)
    {
        var lane = new Spline();
        int n = SplineLanes.KnotCount(source.GetLength(), _resoutionPerMeter);
        if (n < 1) return lane;
        for (int k = 0; k < n; k++)
        {
            // One knot has no step between knots: it takes the start rather than 0 / 0.
            float t = n > 1 ? k / (float)(n - 1) : 0f;
            source.Evaluate(t, out var p, out var tangent, out var up);
            // Knots without tangents have none at the very ends: take the heading just inside.
            if (tangent.LengthSquared() < 1e-10f) source.Evaluate(Math.Clamp(t, 1e-5f, 1f - 1e-5f), out _, out tangent, out up);
            lane.Add(new BezierKnot(p + SplineLanes.Side(up, tangent) * offset));
        }
        lane.Closed = source.Closed;
        return lane;
    }
}
