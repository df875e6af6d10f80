using Platform.Rendering;

/// <summary>Sets the MSAA sample count of the active quality level's pipeline settings, as given.</summary>
public sealed class MSAAControl : Behaviour
{
    public int Option
    {
        set { if (QualitySettings.RenderPipeline is { } p) p.MsaaSampleCount = value; }
    }
}
