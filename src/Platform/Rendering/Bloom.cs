namespace Platform.Rendering;

/// <summary>Glow around bright parts of the picture.</summary>
public sealed class Bloom : VolumeComponent
{
    public Bloom() : base(nameof(Bloom)) { }

    /// <summary>Brightness above which pixels glow.</summary>
    public float Threshold { get; set; } = 0.9f;

    /// <summary>Strength of the glow.</summary>
    public float Intensity { get; set; } = 0.6f;
}
