using Platform.Rendering;

// Named HDREnabled, not Enabled: the component's own switch already carries that name.
/// <summary>Switches HDR of the active quality level's pipeline settings.</summary>
public sealed class HDRControl : Behaviour
{
    public bool HDREnabled
    {
        set { if (QualitySettings.RenderPipeline is { } p) p.SupportsHdr = value; }
    }
}
