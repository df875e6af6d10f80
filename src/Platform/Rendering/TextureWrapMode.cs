namespace Platform.Rendering;

/// <summary>What a texture shows outside uv 0..1.</summary>
public enum TextureWrapMode
{
    Repeat,
    Clamp,
    Mirror,
}
