using Platform.Core;

namespace Platform.Rendering;

/// <summary>Scene-wide lighting: the ambient colour and distance fog.</summary>
public static class RenderSettings
{
    static RenderSettings() => EngineLoop.AddResetHook(ResetValues);

    /// <summary>Light that reaches every surface from all sides.</summary>
    public static Color AmbientLight { get; set; } = DefaultAmbient;

    /// <summary>Whether distant surfaces fade into the fog colour.</summary>
    public static bool Fog { get; set; }

    public static Color FogColor { get; set; } = Color.gray;

    /// <summary>Exponential-squared fog density per metre.</summary>
    public static float FogDensity { get; set; } = 0.01f;

    private static Color DefaultAmbient => new(0.21f, 0.23f, 0.26f, 1f);

    private static void ResetValues()
    {
        AmbientLight = DefaultAmbient;
        Fog = false;
        FogColor = Color.gray;
        FogDensity = 0.01f;
    }
}
