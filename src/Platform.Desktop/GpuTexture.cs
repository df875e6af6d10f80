namespace Platform.Desktop;

/// <summary>A texture's uploaded copy and the version it shows.</summary>
internal sealed class GpuTexture
{
    public Raylib_cs.Texture2D Texture;
    public int Version;
    public int LastUsedFrame;
}
