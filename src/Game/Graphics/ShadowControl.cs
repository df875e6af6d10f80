using System.Reflection;
using Platform.Rendering;

/// <summary>Sets shadow distance, shadow-map resolution and soft shadows of the active quality level's pipeline settings.</summary>
public sealed class ShadowControl : Behaviour
{
    private const int ResolutionStep = 256;

    public float ShadowDistance
    {
        set { if (QualitySettings.RenderPipeline is { } p) p.ShadowDistance = value; }
    }

    /// <summary>Point and spot light shadow-map size; a value that is not a multiple of 256 becomes 256.</summary>
    public int Resolution
    {
        set
        {
            if (QualitySettings.RenderPipeline is not { } p) return;
            p.AdditionalLightsShadowmapResolution = value % ResolutionStep == 0 ? value : ResolutionStep;
        }
    }

    public bool SoftShadows
    {
        set { if (QualitySettings.RenderPipeline is { } p) p.SupportsSoftShadows = value; }
    }

    /// <summary>Sets a named property of the active pipeline settings through its setter, non-public ones included.</summary>
    public void SetPipelineProperty(string propertyName, object? value)
    {
        if (QualitySettings.RenderPipeline is not { } p) return;
        var setter = typeof(RenderPipelineAsset)
            .GetProperty(propertyName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)?
            .GetSetMethod(nonPublic: true);
        if (setter is null)
        {
            Log.Error("Setter for '" + propertyName + "' not found.", this);
            return;
        }
        setter.Invoke(p, [value]);
    }
}
