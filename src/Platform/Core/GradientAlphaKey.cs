namespace Platform.Core;

/// <summary>An alpha value at a time 0..1 of a Gradient.</summary>
[Serializable]
public struct GradientAlphaKey
{
    /// <summary>The key's alpha, 0..1.</summary>
    public float alpha;

    /// <summary>Where the key sits, 0..1.</summary>
    public float time;

    /// <summary>Creates an alpha key.</summary>
    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}
