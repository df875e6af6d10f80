using Platform.Core;

namespace Platform.Rendering;

/// <summary>The render pipeline's settings for one quality level: HDR, MSAA, shadows, render scale, opaque texture and renderer features.</summary>
public sealed class RenderPipelineAsset : Object
{
    private int _msaa = 1;
    private float _renderScale = 1f;
    private readonly List<RendererFeature> _features = new();

    public RenderPipelineAsset(string name = "Pipeline") => Name = name;

    /// <summary>Whether cameras draw into a floating-point picture that is tone-mapped on the way to the screen.</summary>
    public bool SupportsHdr { get; set; } = true;

    /// <summary>Multisample anti-aliasing samples per pixel, as written (the pipeline's levels are 1, 2, 4 and 8).</summary>
    public int MsaaSampleCount
    {
        get => _msaa;
        set => _msaa = value;
    }

    /// <summary>How far from the camera the sun casts shadows, in metres; 0 turns them off.</summary>
    public float ShadowDistance { get; set; } = 50f;

    /// <summary>Whether the sun casts shadows at all.</summary>
    public bool SupportsMainLightShadows { get; set; } = true;

    /// <summary>Shadow-map size of the sun in pixels.</summary>
    public int MainLightShadowmapResolution { get; set; } = 2048;

    /// <summary>Shadow-map size of point and spot lights in pixels.</summary>
    public int AdditionalLightsShadowmapResolution { get; set; } = 2048;

    /// <summary>Whether shadow edges are filtered over several samples.</summary>
    public bool SupportsSoftShadows { get; set; } = true;

    /// <summary>Whether cameras keep a copy of the opaque picture for transparent surfaces to sample.</summary>
    public bool SupportsCameraOpaqueTexture { get; set; }

    /// <summary>Size of the 3D picture relative to the screen (0.1..2); it is scaled up or down to the screen.</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 2f) : 1f;
    }

    /// <summary>The renderer's extra passes, each with its active flag.</summary>
    public IReadOnlyList<RendererFeature> RendererFeatures => _features;

    public RendererFeature AddRendererFeature(string name)
    {
        var feature = new RendererFeature(name);
        _features.Add(feature);
        return feature;
    }

    /// <summary>The first feature of that name, or null.</summary>
    public RendererFeature? FindRendererFeature(string name)
    {
        for (int i = 0; i < _features.Count; i++)
            if (_features[i].Name == name) return _features[i];
        return null;
    }
}
