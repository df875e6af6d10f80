namespace Platform.Rendering;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
    /// <summary>Bilinear with mip maps.</summary>
    Trilinear,
}
