namespace Platform.Rendering;

/// <summary>The colour format of a render texture.</summary>
public enum RenderTextureFormat
{
    /// <summary>8 bits per channel.</summary>
    ARGB32 = 0,
    /// <summary>16-bit floats per channel, for HDR pictures.</summary>
    ARGBHalf = 2,
    /// <summary>32-bit floats per channel.</summary>
    ARGBFloat = 11,
}
