using Platform.Rendering;
using Platform.SharedValues;

/// <summary>A shared event carrying a render texture.</summary>
public sealed class RenderTextureEvent : EventAsset<RenderTexture?>
{
}
