using Platform.Rendering;
using Platform.SharedValues;

/// <summary>A shared texture without change events.</summary>
public sealed class TextureVariable : PlainVariable<Texture?>
{
}
