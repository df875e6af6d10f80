using Platform.Core;

namespace Platform.Rendering;

/// <summary>A particle value: a constant, random between two constants, a curve over normalised time, or random between two curves.</summary>
public struct MinMaxCurve
{
    /// <summary>A constant value.</summary>
    public MinMaxCurve(float constant)
    {
        Mode = ParticleSystemCurveMode.Constant;
        ConstantMin = constant;
        ConstantMax = constant;
        CurveMultiplier = 1f;
    }

    /// <summary>A value drawn between two constants.</summary>
    public MinMaxCurve(float min, float max)
    {
        Mode = ParticleSystemCurveMode.TwoConstants;
        ConstantMin = min;
        ConstantMax = max;
        CurveMultiplier = 1f;
    }

    /// <summary>A curve over normalised time, times a multiplier.</summary>
    public MinMaxCurve(float multiplier, AnimationCurve curve)
    {
        Mode = ParticleSystemCurveMode.Curve;
        CurveMultiplier = multiplier;
        CurveMax = curve;
    }

    public ParticleSystemCurveMode Mode { get; set; }

    /// <summary>The constant (the upper one in TwoConstants mode).</summary>
    public float Constant
    {
        readonly get => ConstantMax;
        set => ConstantMax = value;
    }

    public float ConstantMin { get; set; }
    public float ConstantMax { get; set; }

    /// <summary>The curve (the upper one in TwoCurves mode).</summary>
    public AnimationCurve? Curve
    {
        readonly get => CurveMax;
        set => CurveMax = value;
    }

    public AnimationCurve? CurveMin { get; set; }
    public AnimationCurve? CurveMax { get; set; }
    public float CurveMultiplier { get; set; }

    /// <summary>The value at normalised time t with the random blend r (0..1) between the lower and upper choice.</summary>
    public readonly float Evaluate(float t, float r) => Mode switch
    {
        ParticleSystemCurveMode.Constant => ConstantMax,
        ParticleSystemCurveMode.TwoConstants => ConstantMin + (ConstantMax - ConstantMin) * r,
        ParticleSystemCurveMode.Curve => (CurveMax?.Evaluate(t) ?? 0f) * CurveMultiplier,
        _ => Mathf.Lerp(CurveMin?.Evaluate(t) ?? 0f, CurveMax?.Evaluate(t) ?? 0f, r) * CurveMultiplier,
    };

    /// <summary>The largest value it can take (curves sampled), for bounds.</summary>
    public readonly float MaxValue => Mode switch
    {
        ParticleSystemCurveMode.Constant => ConstantMax,
        ParticleSystemCurveMode.TwoConstants => MathF.Max(ConstantMin, ConstantMax),
        _ => MathF.Max(Peak(CurveMin), Peak(CurveMax)) * CurveMultiplier,
    };

    private static float Peak(AnimationCurve? curve)
    {
        if (curve is null) return 0f;
        float m = 0f;
        for (int i = 0; i <= 8; i++) m = MathF.Max(m, curve.Evaluate(i / 8f));
        return m;
    }

    public static implicit operator MinMaxCurve(float constant) => new(constant);
}
