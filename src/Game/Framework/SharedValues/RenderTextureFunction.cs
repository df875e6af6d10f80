using Platform.Rendering;
using Platform.SharedValues;

/// <summary>A shared function that makes one render texture from another.</summary>
public abstract class RenderTextureFunction : Function<RenderTexture?, RenderTexture?>
{
}
