using Platform.Core;

namespace Platform.Rendering;

/// <summary>Scales each particle's start size by a curve over its normalised age.</summary>
[Serializable]
public sealed class ParticleSizeOverLifetimeModule
{
    public bool Enabled { get; set; }
    public AnimationCurve Size { get; set; } = AnimationCurve.Linear(0f, 1f, 1f, 1f);

    internal void CopyFrom(ParticleSizeOverLifetimeModule o)
    {
        Enabled = o.Enabled;
        Size = o.Size;
    }
}
