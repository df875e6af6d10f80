namespace Platform.Cameras;

/// <summary>A blend's shape and length in seconds.</summary>
public readonly record struct CameraBlendDefinition(CameraBlendStyle Style, float Time)
{
    /// <summary>The weight of the incoming camera after the given seconds of blending (1 once it is over).</summary>
    public float Weight(float elapsed)
    {
        if (Style == CameraBlendStyle.Cut || Time <= 0f) return 1f;
        float t = Math.Clamp(elapsed / Time, 0f, 1f);
        return Style == CameraBlendStyle.Linear ? t : t * t * (3f - 2f * t);
    }

    /// <summary>True when the blend takes no time.</summary>
    public bool IsCut => Style == CameraBlendStyle.Cut || Time <= 0f;
}
