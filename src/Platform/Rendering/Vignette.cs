namespace Platform.Rendering;

/// <summary>Darkens the picture towards its edges.</summary>
public sealed class Vignette : VolumeComponent
{
    public Vignette() : base(nameof(Vignette)) { }

    /// <summary>How dark the corners get (0..1).</summary>
    public float Intensity { get; set; } = 0.3f;

    /// <summary>How gradually the darkening sets in (0..1).</summary>
    public float Smoothness { get; set; } = 0.4f;
}
