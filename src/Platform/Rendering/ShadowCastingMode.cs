namespace Platform.Rendering;

/// <summary>Whether a renderer casts shadows.</summary>
public enum ShadowCastingMode
{
    Off,
    On,
    /// <summary>Casts from both sides of its faces.</summary>
    TwoSided,
    /// <summary>Casts shadows but is not itself seen.</summary>
    ShadowsOnly,
}
