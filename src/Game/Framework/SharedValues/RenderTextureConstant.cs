using Platform.Rendering;
using Platform.SharedValues;

/// <summary>A shared render texture without change events.</summary>
public sealed class RenderTextureConstant : PlainVariable<RenderTexture?>
{
}
