using Platform.Core;

namespace Platform.Rendering;

/// <summary>A particle system's main settings: duration and looping, start values, simulation space, gravity and the cap on live particles.</summary>
[Serializable]
public sealed class ParticleMainModule
{
    private int _maxParticles = 1000;

    /// <summary>Seconds of one cycle; curves over time run across it.</summary>
    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public MinMaxCurve StartLifetime { get; set; } = 5f;
    public MinMaxCurve StartSpeed { get; set; } = 5f;
    public MinMaxCurve StartSize { get; set; } = 1f;

    /// <summary>Start colour; with StartColorMax different, each particle draws a colour between the two.</summary>
    public Color StartColor { get; set; } = Color.white;
    public Color? StartColorMax { get; set; }

    public ParticleSystemSimulationSpace SimulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;

    /// <summary>Multiplies world gravity (0, -9.81, 0) on live particles.</summary>
    public float GravityModifier { get; set; }

    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(0, value);
    }

    internal void CopyFrom(ParticleMainModule o)
    {
        Duration = o.Duration; Loop = o.Loop; PlayOnAwake = o.PlayOnAwake;
        StartLifetime = o.StartLifetime; StartSpeed = o.StartSpeed; StartSize = o.StartSize;
        StartColor = o.StartColor; StartColorMax = o.StartColorMax;
        SimulationSpace = o.SimulationSpace; GravityModifier = o.GravityModifier; MaxParticles = o.MaxParticles;
    }
}
