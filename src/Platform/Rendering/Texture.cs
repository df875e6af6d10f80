using Platform.Core;

namespace Platform.Rendering;

/// <summary>Base of images the GPU samples: size, filtering, wrapping and a change counter.</summary>
public abstract class Texture : Object, Platform.UI.IUiTexture
{
    private FilterMode _filterMode = FilterMode.Bilinear;
    private TextureWrapMode _wrapMode = TextureWrapMode.Repeat;

    public abstract int Width { get; }
    public abstract int Height { get; }

    /// <summary>Counts every change a backend must upload again (pixels applied, sampling changed).</summary>
    public int Version { get; protected set; }

    public FilterMode FilterMode
    {
        get => _filterMode;
        set { if (_filterMode != value) { _filterMode = value; Version++; } }
    }

    public TextureWrapMode WrapMode
    {
        get => _wrapMode;
        set { if (_wrapMode != value) { _wrapMode = value; Version++; } }
    }
}
