using Platform.Rendering;

// Named OpaqueTextureEnabled, not Enabled: the component's own switch already carries that name.
/// <summary>Switches the camera opaque texture of the default pipeline settings (not the quality level's).</summary>
public sealed class OpaqueTextureControl : Behaviour
{
    internal bool _enabled;

    public bool OpaqueTextureEnabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    public void UpdateOpaqueTexture()
    {
        if (GraphicsSettings.DefaultRenderPipeline is { } p) p.SupportsCameraOpaqueTexture = _enabled;
    }
}
