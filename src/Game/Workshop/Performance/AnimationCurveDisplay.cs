/*
 * Plots a shared curve as sampled points and redraws it whenever the curve reports a change.
 * OnEnable registers the callback and draws once; OnDisable unregisters it. Each refresh settles
 * the points behind first, then samples the new curve, then gives both lines one scale.
 */
using Game.UI;
using Platform.SharedValues;

/// <summary>Draws a shared curve over 0..1 and, behind it, the stock curve (or the previous state), both on one scale.</summary>
public sealed class AnimationCurveDisplay : Behaviour
{
    public const int Samples = 100;

    internal UILine? _currentLine;
    internal UILine? _previousLine;
    internal AnimationCurveVariable? _curve;
    internal AnimationCurveVariable? _ogCurve;

    /// <summary>
    /// Held in a field so that OnDisable unregisters the same delegate instance OnEnable
    /// registered.
    /// </summary>
    private readonly Action<AnimationCurve?> _refresh;

    public AnimationCurveDisplay() => _refresh = Refresh;

    protected internal override void OnEnable()
    {
        _curve?.Changed.Register(_refresh);
        // Emptied so that, without a stock curve, the first refresh doesn't take points from an
        // earlier activation as the previous state.
        if (_currentLine is not null) _currentLine.points = [];
        Refresh(_curve?.Value);
    }

    protected internal override void OnDisable() => _curve?.Changed.Unregister(_refresh);

    /// <summary>100 points (t, curve(t)) for t = 0, 0.01 .. 0.99.</summary>
    public static Vector2[] Sample(AnimationCurve? curve)
    {
        if (curve is null) return [];
        var points = new Vector2[Samples];
        for (int i = 0; i < Samples; i++)
        {
            float t = i / (float)Samples;
            points[i] = new Vector2(t, curve.Evaluate(t));
        }
        return points;
    }

    /// <summary>The largest y of both point sets, 0 at least.</summary>
    public static float Top(Vector2[] a, Vector2[] b)
    {
        float top = 0f;
        foreach (var p in a) top = MathF.Max(top, p.Y);
        foreach (var p in b) top = MathF.Max(top, p.Y);
        return top;
    }

    private void Refresh(AnimationCurve? curve)
    {
        if (_currentLine is null) return;
        var previous = Array.Empty<Vector2>();
        if (_previousLine is not null)
        {
            // Has to run before _currentLine gets its new points, which without a stock curve are
            // still those of the last refresh.
            previous = _ogCurve?.Value is { } og ? Sample(og) : _currentLine.points ?? [];
            _previousLine.points = previous;
        }
        var current = Sample(curve);
        _currentLine.points = current;
        // The floor keeps the vertical range above zero when neither set of points rises above it.
        var limits = new Vector2(1f, MathF.Max(Top(current, previous), 1e-3f));
        _currentLine.limits = limits;
        if (_previousLine is not null) _previousLine.limits = limits;
    }
}
