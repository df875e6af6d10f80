using Platform.Core;

namespace Platform.UI;

/// <summary>A vertex ready to draw: window pixels (origin top-left, y down), texture coordinate (v up) and colour.</summary>
public struct DrawVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color32 Color;

    public DrawVertex(Vector2 position, Vector2 uv, Color32 color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}
