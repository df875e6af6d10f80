namespace Platform.Animation;

/// <summary>One clip an animator plays: by its own clock (looping if the clip loops), or at a time read from a float parameter; optionally only while a bool parameter is true.</summary>
public sealed class AnimatorLayer
{
    public AnimatorLayer(AnimationClip clip) => Clip = clip ?? throw new ArgumentNullException(nameof(clip));

    public AnimationClip Clip { get; }

    /// <summary>Float parameter giving the clip time; null plays by the clock.</summary>
    public string? TimeParameter { get; set; }

    /// <summary>The time parameter runs 0..1 over the clip rather than in seconds.</summary>
    public bool NormalizedTime { get; set; }

    /// <summary>Clock speed when playing by time.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Bool parameter that must be true for the layer to play (from the clip's start each time it turns true); null plays always.</summary>
    public string? ActiveParameter { get; set; }
}
