namespace Platform.Rendering;

/// <summary>Maps an HDR picture's bright values into the screen's range (with HDR on; without it values are clipped).</summary>
public sealed class Tonemapping : VolumeComponent
{
    public enum Curve
    {
        /// <summary>Leaves the ordinary range alone and rolls off only the highlights.</summary>
        Neutral = 1,
        /// <summary>The filmic curve: more contrast, highlights desaturate.</summary>
        Aces = 2,
    }

    public Tonemapping() : base(nameof(Tonemapping)) { }

    public Curve Mode { get; set; } = Curve.Neutral;
}
