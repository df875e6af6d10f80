using Platform.Rendering;

/// <summary>Switches one renderer feature of the pipeline on or off.</summary>
public sealed class RendererFeatureControl : Behaviour
{
    internal RendererFeature? _feature;

    public void SetState(bool state) => _feature?.SetActive(state);
}
