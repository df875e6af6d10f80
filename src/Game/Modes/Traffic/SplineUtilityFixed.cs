using Platform.Splines;

/// <summary>Spline evaluation kept off the very ends, where the tangent of an open spline can vanish.</summary>
public static class SplineUtilityFixed
{
    public const float MaxT = 0.9999f;
    public const float MinT = 0.00001f;

    /// <summary>Clamps t into [0.00001, 0.9999] (NaN counts as 0.9999) and evaluates there.</summary>
    public static bool FixedEvaluate(Spline spline, float t, out Vector3 position, out Vector3 tangent, out Vector3 up)
        => spline.Evaluate(Clamp(t), out position, out tangent, out up);

    internal static float Clamp(float t)
    {
        if (float.IsNaN(t) || t > MaxT) t = MaxT;
        return t < MinT ? MinT : t;
    }
}
