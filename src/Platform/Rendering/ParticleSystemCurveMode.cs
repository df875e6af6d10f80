namespace Platform.Rendering;

/// <summary>How a particle value is chosen: a constant, random between two constants, a curve over the system's time, or random between two curves.</summary>
public enum ParticleSystemCurveMode
{
    Constant,
    TwoConstants,
    Curve,
    TwoCurves,
}
