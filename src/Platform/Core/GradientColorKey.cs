namespace Platform.Core;

/// <summary>A colour (alpha ignored) at a time 0..1 of a Gradient.</summary>
[Serializable]
public struct GradientColorKey
{
    /// <summary>The key's colour; its alpha is not used.</summary>
    public Color color;

    /// <summary>Where the key sits, 0..1.</summary>
    public float time;

    /// <summary>Creates a colour key.</summary>
    public GradientColorKey(Color col, float time)
    {
        color = col;
        this.time = time;
    }
}
