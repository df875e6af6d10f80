using Platform.Core;

namespace Platform.Rendering;

/// <summary>A glare sprite drawn over the picture where the object's position shows on screen, scaled by its intensity.</summary>
public sealed class LensFlare : Behaviour
{
    /// <summary>Brightness; nothing is drawn at 0.</summary>
    public float Intensity { get; set; } = 1f;

    public Color Color { get; set; } = Color.white;

    /// <summary>Sprite size as a fraction of the view's height at intensity 1.</summary>
    public float Scale { get; set; } = 0.15f;

    /// <summary>Lamps glare only towards where they point: the flare fades as its forward axis turns away from the camera.</summary>
    public bool OneSided { get; set; }

    /// <summary>The sprite; null uses a soft round glow.</summary>
    public Texture2D? Texture { get; set; }

    protected internal override void OnEnable() => RenderSystem.Register(this);
    protected internal override void OnDisable() => RenderSystem.Unregister(this);
}
