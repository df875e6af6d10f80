using Platform.Core;

namespace Platform.Rendering;

/// <summary>The quality levels, each with its render-pipeline settings, the active level and the level-of-detail bias.</summary>
/// <remarks>A documented registry: reset to the four default levels (Low, Medium, High, Ultra; High active) by EngineLoop.Reset.</remarks>
public static class QualitySettings
{
    private static readonly List<string> s_names = new();
    private static readonly List<RenderPipelineAsset?> s_pipelines = new();
    private static int s_level;

    static QualitySettings()
    {
        ResetLevels();
        EngineLoop.AddResetHook(ResetLevels);
    }

    /// <summary>Raised after the active level changed, with its index.</summary>
    public static event Action<int>? ActiveQualityLevelChanged;

    public static IReadOnlyList<string> Names => s_names;

    /// <summary>The index of the active level.</summary>
    public static int Level => s_level;

    /// <summary>The active level's pipeline settings, or null when that level has none.</summary>
    public static RenderPipelineAsset? RenderPipeline => s_pipelines.Count > 0 ? s_pipelines[s_level] : null;

    /// <summary>Multiplies the distances at which detail levels switch (above 1 keeps detail further away).</summary>
    public static float LodBias { get; set; } = 1f;

    /// <summary>The pipeline settings of one level (null for none or an index outside).</summary>
    public static RenderPipelineAsset? GetRenderPipelineAt(int level)
        => (uint)level < (uint)s_pipelines.Count ? s_pipelines[level] : null;

    /// <summary>Replaces the pipeline settings of one level.</summary>
    public static void SetRenderPipelineAt(int level, RenderPipelineAsset? pipeline)
    {
        if ((uint)level < (uint)s_pipelines.Count) s_pipelines[level] = pipeline;
    }

    /// <summary>Makes a level active; an index outside the list is ignored.</summary>
    public static void SetQualityLevel(int level)
    {
        if ((uint)level >= (uint)s_names.Count) return;
        s_level = level;
        ActiveQualityLevelChanged?.Invoke(level);
    }

    private static void ResetLevels()
    {
        s_names.Clear();
        s_pipelines.Clear();
        Add("Low", scale: 0.75f, msaa: 1, hdr: false, shadowDistance: 0f, soft: false, shadowMap: 1024);
        Add("Medium", scale: 1f, msaa: 2, hdr: true, shadowDistance: 40f, soft: false, shadowMap: 1024);
        Add("High", scale: 1f, msaa: 4, hdr: true, shadowDistance: 80f, soft: true, shadowMap: 2048);
        Add("Ultra", scale: 1f, msaa: 8, hdr: true, shadowDistance: 150f, soft: true, shadowMap: 4096);
        s_level = 2;
        LodBias = 1f;
        ActiveQualityLevelChanged = null;
        GraphicsSettings.DefaultRenderPipeline = s_pipelines[s_level];
    }

    private static void Add(string name, float scale, int msaa, bool hdr, float shadowDistance, bool soft, int shadowMap)
    {
        s_names.Add(name);
        var pipeline = new RenderPipelineAsset(name)
        {
            RenderScale = scale,
            MsaaSampleCount = msaa,
            SupportsHdr = hdr,
            ShadowDistance = shadowDistance,
            SupportsSoftShadows = soft,
            MainLightShadowmapResolution = shadowMap,
        };
        pipeline.AddRendererFeature("ScreenSpaceAmbientOcclusion").SetActive(false);
        s_pipelines.Add(pipeline);
    }
}
