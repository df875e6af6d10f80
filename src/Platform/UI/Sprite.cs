using Platform.Core;

namespace Platform.UI;

/// <summary>A region of a texture with optional nine-slice borders; without a texture it draws as plain colour.</summary>
public sealed class Sprite
{
    /// <summary>Creates a sprite over a pixel rect of a texture (y up from the bottom of the picture).</summary>
    public Sprite(IUiTexture? texture, Rect rect, Vector4 border = default, string name = "Sprite")
    {
        Texture = texture;
        Rect = rect;
        Border = border;
        Name = name;
    }

    /// <summary>A sprite covering the whole texture.</summary>
    public static Sprite Create(IUiTexture texture, Vector4 border = default, string name = "Sprite")
        => new(texture, new Rect(0f, 0f, texture.Width, texture.Height), border, name);

    public string Name { get; set; }

    /// <summary>The texture, or null for a plain white sprite.</summary>
    public IUiTexture? Texture { get; }

    /// <summary>The region in texture pixels, y up from the bottom of the picture.</summary>
    public Rect Rect { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Texture coordinates of the region: (u min, v min, u max, v max), v up.</summary>
    public Vector4 Uv
    {
        get
        {
            if (Texture is null || Texture.Width <= 0 || Texture.Height <= 0) return new Vector4(0f, 0f, 1f, 1f);
            float w = Texture.Width, h = Texture.Height;
            return new Vector4(Rect.xMin / w, Rect.yMin / h, Rect.xMax / w, Rect.yMax / h);
        }
    }

    public override string ToString() => Name;
}
