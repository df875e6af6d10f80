using Platform.Core;

namespace Platform.Rendering;

/// <summary>One lens flare to draw in a view: its centre in view pixels (from the top-left), size, colour and sprite.</summary>
public readonly struct FlareItem
{
    public FlareItem(Vector2 center, float size, Color color, Texture2D? texture)
    {
        Center = center;
        Size = size;
        Color = color;
        Texture = texture;
    }

    public Vector2 Center { get; }

    /// <summary>Width and height in pixels.</summary>
    public float Size { get; }

    /// <summary>The flare's colour times its intensity.</summary>
    public Color Color { get; }

    public Texture2D? Texture { get; }
}
