namespace Platform.Rendering;

/// <summary>Continuous emission: on or off, and particles per second over the system's time.</summary>
[Serializable]
public sealed class ParticleEmissionModule
{
    public bool Enabled { get; set; } = true;
    public MinMaxCurve RateOverTime { get; set; } = 10f;

    internal void CopyFrom(ParticleEmissionModule o)
    {
        Enabled = o.Enabled;
        RateOverTime = o.RateOverTime;
    }
}
