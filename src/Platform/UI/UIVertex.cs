using Platform.Core;

namespace Platform.UI;

/// <summary>A vertex of a graphic's mesh in the element's local space (y up), with colour and texture coordinate (v up).</summary>
public struct UIVertex
{
    public Vector3 Position;
    public Color32 Color;
    public Vector2 Uv0;

    public UIVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        Position = position;
        Color = color;
        Uv0 = uv0;
    }

    /// <summary>The default vertex: at the origin, opaque white, texture coordinate zero.</summary>
    public static UIVertex Default => new(Vector3.Zero, new Color32(255, 255, 255, 255), Vector2.Zero);
}
