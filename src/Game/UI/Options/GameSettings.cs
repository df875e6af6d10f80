using Platform.Rendering;
using Platform.SharedValues;

namespace Quillmar.UI.Options;

/// <summary>
/// The player's settings as shared values under fixed preference ids: graphics options and the music volume.
/// The options screen writes them, <see cref="SettingsApplier"/> puts them into effect and keeps them stored.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The frame-rate value that leaves the rate to the display.</summary>
    public const int Unlimited = -1;

    public static readonly int[] MsaaOptions = [1, 2, 4, 8];
    public static readonly string[] MsaaNames = ["Off", "2x", "4x", "8x"];
    public static readonly float[] ShadowDistances = [0f, 40f, 80f, 150f];
    public static readonly string[] ShadowNames = ["Off", "Near", "Medium", "Far"];
    public static readonly int[] FrameRates = [30, 60, 120, 144, Unlimited];

    public readonly IntVariable Quality = new() { Name = "Quality", Id = "graphics_quality" };
    public readonly BoolVariable Hdr = new() { Name = "HDR", Id = "graphics_hdr" };
    public readonly IntVariable Msaa = new(1) { Name = "Anti-aliasing", Id = "graphics_msaa" };
    public readonly FloatVariable ShadowDistance = new() { Name = "Shadows", Id = "graphics_shadow_distance" };
    public readonly BoolVariable SoftShadows = new() { Name = "Soft shadows", Id = "graphics_soft_shadows" };
    public readonly FloatVariable RenderScale = new(1f) { Name = "Render scale", Id = "graphics_render_scale" };
    public readonly FloatVariable Detail = new(1f) { Name = "Detail distance", Id = "graphics_detail" };
    public readonly IntVariable FrameRate = new(Unlimited) { Name = "Frame rate", Id = "graphics_frame_rate" };
    public readonly BoolVariable Bloom = new() { Name = "Bloom", Id = "graphics_bloom" };
    public readonly BoolVariable Vignette = new() { Name = "Vignette", Id = "graphics_vignette" };
    public readonly FloatVariable MusicVolume = new(1f) { Name = "Music volume", Id = "music_volume" };

    public IntVariable[] Ints => [Quality, Msaa, FrameRate];
    public FloatVariable[] Floats => [ShadowDistance, RenderScale, Detail, MusicVolume];
    public BoolVariable[] Bools => [Hdr, SoftShadows, Bloom, Vignette];

    /// <summary>Settings that start as the renderer is now; the effects start off, the music at full volume.</summary>
    public static GameSettings FromCurrent()
    {
        var settings = new GameSettings();
        settings.Quality.SetWithoutNotify(QualitySettings.Level);
        settings.ReadPipeline();
        settings.Detail.SetWithoutNotify(QualitySettings.LodBias);
        settings.FrameRate.SetWithoutNotify(Application.TargetFrameRate > 0 ? Application.TargetFrameRate : Unlimited);
        return settings;
    }

    /// <summary>Takes the active quality level's pipeline values (each level has its own), without raising changes.</summary>
    internal void ReadPipeline()
    {
        if (QualitySettings.RenderPipeline is not { } p) return;
        Hdr.SetWithoutNotify(p.SupportsHdr);
        Msaa.SetWithoutNotify(p.MsaaSampleCount);
        ShadowDistance.SetWithoutNotify(p.ShadowDistance);
        SoftShadows.SetWithoutNotify(p.SupportsSoftShadows);
        RenderScale.SetWithoutNotify(p.RenderScale);
    }

    /// <summary>The frame rates the options offer: the fixed list, with the current rate added in order when it is not on it.</summary>
    public static int[] FrameRateChoices(int current)
    {
        if (current <= 0 || Array.IndexOf(FrameRates, current) >= 0) return FrameRates;
        var list = new List<int>(FrameRates);
        int at = 0;
        while (at < list.Count && list[at] != Unlimited && list[at] < current) at++;
        list.Insert(at, current);
        return list.ToArray();
    }

    public static string FrameRateName(int rate) => rate <= 0 ? "Unlimited" : rate.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
