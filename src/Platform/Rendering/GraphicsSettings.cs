using Platform.Core;

namespace Platform.Rendering;

/// <summary>The project's default render-pipeline settings (those not tied to a quality level).</summary>
public static class GraphicsSettings
{
    static GraphicsSettings() => EngineLoop.AddResetHook(() => DefaultRenderPipeline = QualitySettings.GetRenderPipelineAt(QualitySettings.Level));

    /// <summary>The default pipeline settings; the opaque-texture switch is read from here.</summary>
    public static RenderPipelineAsset? DefaultRenderPipeline { get; set; }
}
