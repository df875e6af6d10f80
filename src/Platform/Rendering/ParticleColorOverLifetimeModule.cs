using Platform.Core;

namespace Platform.Rendering;

/// <summary>Tints each particle by a gradient over its normalised age (start colour times gradient).</summary>
[Serializable]
public sealed class ParticleColorOverLifetimeModule
{
    public bool Enabled { get; set; }
    public Gradient Color { get; set; } = new();

    internal void CopyFrom(ParticleColorOverLifetimeModule o)
    {
        Enabled = o.Enabled;
        Color = o.Color;
    }
}
