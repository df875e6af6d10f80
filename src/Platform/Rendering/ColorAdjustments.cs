namespace Platform.Rendering;

/// <summary>Exposure, contrast and saturation of the final picture.</summary>
public sealed class ColorAdjustments : VolumeComponent
{
    public ColorAdjustments() : base(nameof(ColorAdjustments)) { }

    /// <summary>Exposure change in stops.</summary>
    public float PostExposure { get; set; }

    /// <summary>Contrast change, -100..100.</summary>
    public float Contrast { get; set; }

    /// <summary>Saturation change, -100..100.</summary>
    public float Saturation { get; set; }
}
