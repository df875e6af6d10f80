namespace Platform.Physics;

/// <summary>
/// A tyre's grip against its slip: from 0 up to the extremum, then down (or up) to the asymptote,
/// then flat. The value times <see cref="Stiffness"/> times the wheel load is the tyre force.
/// </summary>
public struct WheelFrictionCurve
{
    /// <summary>Slip where grip peaks.</summary>
    public float ExtremumSlip;

    /// <summary>Grip coefficient at the peak.</summary>
    public float ExtremumValue;

    /// <summary>Slip from which grip stays at the asymptote value.</summary>
    public float AsymptoteSlip;

    /// <summary>Grip coefficient once the tyre slides.</summary>
    public float AsymptoteValue;

    /// <summary>Multiplier of the whole curve (surface grip).</summary>
    public float Stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    /// <summary>The default curve along the tyre's rolling direction.</summary>
    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);

    /// <summary>The default curve across the tyre.</summary>
    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>Grip coefficient (stiffness included) at a slip; the sign of the slip is ignored.</summary>
    public readonly float Evaluate(float slip)
    {
        float x = MathF.Abs(slip);
        float xe = MathF.Max(ExtremumSlip, 1e-6f);
        float value;
        if (x < xe)
        {
            // Cubic Hermite from (0, 0) with slope 2·ye/xe to the peak with slope 0: ye·t·(2 − t).
            float t = x / xe;
            value = ExtremumValue * t * (2f - t);
        }
        else if (x < AsymptoteSlip)
        {
            float u = (x - xe) / (AsymptoteSlip - xe);
            value = ExtremumValue + (AsymptoteValue - ExtremumValue) * u * u * (3f - 2f * u);
        }
        else
        {
            value = AsymptoteSlip > xe ? AsymptoteValue : ExtremumValue;
        }
        return MathF.Max(0f, value * Stiffness);
    }

    /// <summary>The largest grip coefficient anywhere on the curve (stiffness included).</summary>
    public readonly float Peak => MathF.Max(0f, MathF.Max(ExtremumValue, AsymptoteSlip > ExtremumSlip ? AsymptoteValue : ExtremumValue) * Stiffness);

    /// <summary>The slip on the rising part of the curve that gives a grip coefficient (clamped to the peak).</summary>
    public readonly float SlipAt(float coefficient)
    {
        float ye = ExtremumValue * Stiffness;
        if (!(ye > 0f)) return 0f;
        float r = Math.Clamp(coefficient / ye, 0f, 1f);
        // Inverse of ye·t·(2 − t).
        return MathF.Max(ExtremumSlip, 0f) * (1f - MathF.Sqrt(1f - r));
    }
}
