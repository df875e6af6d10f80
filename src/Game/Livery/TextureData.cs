using Platform.Rendering;

/// <summary>One decal picture of a <see cref="TextureCollection"/>.</summary>
public sealed class TextureData
{
    public string key = "";
    public Texture2D? texture;
}
