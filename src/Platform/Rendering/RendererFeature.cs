using Platform.Core;

namespace Platform.Rendering;

/// <summary>An extra pass of the renderer that can be switched on and off.</summary>
public sealed class RendererFeature : Object
{
    public RendererFeature(string name) => Name = name;

    public bool IsActive { get; private set; } = true;

    public void SetActive(bool active) => IsActive = active;
}
