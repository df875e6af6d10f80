using Platform.Core;

namespace Platform.UI;

/// <summary>One batch of the draw list: triangles with a texture, or glyph runs, optionally clipped to a window rect.</summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;

    /// <summary>The texture of the triangles; null draws plain vertex colour.</summary>
    public IUiTexture? Texture;

    /// <summary>Whether ClipRect applies.</summary>
    public bool Clipped;

    /// <summary>Scissor rect in window pixels: x, y is the top-left corner.</summary>
    public Rect ClipRect;

    /// <summary>Range of the index list (triangles).</summary>
    public int IndexStart, IndexCount;

    /// <summary>Range of the text-run list (text).</summary>
    public int RunStart, RunCount;

    public Font? Font;
    public int FontSize;
    public FontMaterial? Material;

    /// <summary>Maps text space (x right, y down, origin at the rect's top-left) to window pixels.</summary>
    public Matrix3x2 TextTransform;
}
