using Platform.Rendering;
using Platform.UI;

namespace Quillmar.UI.Options;

/// <summary>The graphics options screen a pause menu opens: quality, HDR, anti-aliasing, shadows, render scale, detail, frame rate and effects.</summary>
/// <remarks>
/// Each control drives the option setters on the screen's own object, so the settings go through the same
/// components a scene would bind. Quality level and render scale have no setter component and are set directly.
/// </remarks>
public static class GraphicsOptionsScreen
{
    public const string CanvasName = "Graphics Options";

    private static readonly Color Backdrop = new(0.05f, 0.06f, 0.08f, 0.85f);
    private static readonly Color PanelColor = new(0.18f, 0.2f, 0.25f, 1f);
    private static readonly Color Light = new(0.92f, 0.94f, 0.97f, 1f);

    private static readonly int[] s_msaa = [1, 2, 4, 8];
    private static readonly float[] s_shadowDistances = [0f, 40f, 80f, 150f];
    private static readonly int[] s_frameRates = [30, 60, 120, 144];

    /// <summary>Builds the screen (shown) on a new canvas above the game's; its Close button hides it. The volume's effects get switches when one is given.</summary>
    public static Canvas Build(PostProcessVolume? volume = null, int sortingOrder = 500)
    {
        if (Object.FindFirstObjectByType<EventSystem>() is null) DefaultControls.CreateEventSystem();
        var canvas = DefaultControls.CreateCanvas(CanvasName, sortingOrder);
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;
        var root = canvas.Transform;
        var go = canvas.GameObject;
        DefaultControls.CreatePanel(root, Backdrop, "Backdrop");

        var panel = DefaultControls.CreateRect("Options", root, new Vector2(620, 640));
        panel.GameObject.AddComponent<Image>().Color = PanelColor;
        var layout = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(24, 24, 20, 20);
        layout.Spacing = 10;
        layout.ChildForceExpandHeight = false;

        var title = DefaultControls.CreateText(panel, "Graphics", 30, Vector2.Zero, "Title");
        title.Color = Light;
        Height(title.RectTransform, 44);

        var pipeline = QualitySettings.RenderPipeline;
        var hdr = go.AddComponent<HDRControl>();
        var msaa = go.AddComponent<MSAAControl>();
        var shadows = go.AddComponent<ShadowControl>();
        var lod = go.AddComponent<LODBiasControl>();
        var fps = go.AddComponent<MaxFPSControl>();
        fps._options = s_frameRates;
        var msaaMap = go.AddComponent<OptionsMapperInt>();
        msaaMap._options = s_msaa;
        var shadowMap = go.AddComponent<OptionsMapperFloat>();
        shadowMap._options = s_shadowDistances;

        var quality = Dropdown(panel, "Quality", QualitySettings.Names, QualitySettings.Level);
        var hdrToggle = Toggle(panel, "HDR", pipeline?.SupportsHdr ?? false);
        var msaaChoice = Dropdown(panel, "Anti-aliasing", ["Off", "2x", "4x", "8x"], Math.Max(0, Array.IndexOf(s_msaa, pipeline?.MsaaSampleCount ?? 1)));
        var shadowChoice = Dropdown(panel, "Shadows", ["Off", "Near", "Medium", "Far"], NearestIndex(s_shadowDistances, pipeline?.ShadowDistance ?? 0f));
        var softToggle = Toggle(panel, "Soft shadows", pipeline?.SupportsSoftShadows ?? false);
        var scale = Slider(panel, "Render scale", 0.5f, 1f, pipeline?.RenderScale ?? 1f);
        var detail = Slider(panel, "Detail distance", 0.5f, 2f, QualitySettings.LodBias);
        var rate = Dropdown(panel, "Frame rate", ["30", "60", "120", "144"], NearestIndex(s_frameRates, Application.TargetFrameRate));

        PostProcessVolumeControl? effects = null;
        Toggle? bloom = null, vignette = null;
        if (volume is not null)
        {
            effects = go.AddComponent<PostProcessVolumeControl>();
            effects._volume = volume;
            bloom = Toggle(panel, "Bloom", volume.Profile.GetActive<Bloom>() is not null);
            vignette = Toggle(panel, "Vignette", volume.Profile.GetActive<Vignette>() is not null);
        }

        var close = DefaultControls.CreateButton(panel, "Close", "Close");
        Height(close.RectTransform, 44);

        using (WakeBatch.Begin())
        {
            var view = go.AddComponent<GraphicsOptionsView>();
            view._hdr = hdrToggle;
            view._msaa = msaaChoice;
            view._shadows = shadowChoice;
            view._soft = softToggle;
            view._scale = scale;
            view._msaaOptions = s_msaa;
            view._shadowDistances = s_shadowDistances;
        }

        // Wiring.
        quality.OnValueChanged.AddPersistentListener(QualitySettings.SetQualityLevel);
        hdrToggle.OnValueChanged.AddPersistentListener(on => hdr.HDREnabled = on, hdr);
        msaaChoice.OnValueChanged.AddPersistentListener(i => msaaMap.Option = i, msaaMap);
        msaaMap._onValueChanged.AddPersistentListener(n => msaa.Option = n, msaa);
        shadowChoice.OnValueChanged.AddPersistentListener(i => shadowMap.Option = i, shadowMap);
        shadowMap._onValueChanged.AddPersistentListener(d => shadows.ShadowDistance = d, shadows);
        softToggle.OnValueChanged.AddPersistentListener(on => shadows.SoftShadows = on, shadows);
        scale.OnValueChanged.AddPersistentListener(v => { if (QualitySettings.RenderPipeline is { } p) p.RenderScale = v; });
        detail.OnValueChanged.AddPersistentListener(v =>
        {
            lod.LODBias = v;
            lod.UpdateLODBias();
        }, lod);
        rate.OnValueChanged.AddPersistentListener(fps.SetOption, fps);
        if (effects is not null)
        {
            bloom!.OnValueChanged.AddPersistentListener(on => effects.SetSate(nameof(Bloom), on), effects);
            vignette!.OnValueChanged.AddPersistentListener(on => effects.SetSate(nameof(Vignette), on), effects);
        }
        close.OnClick.AddPersistentListener(() => go.SetActive(false), go);
        return canvas;
    }

    internal static int NearestIndex(float[] values, float value)
    {
        int best = 0;
        for (int i = 1; i < values.Length; i++)
            if (MathF.Abs(values[i] - value) < MathF.Abs(values[best] - value)) best = i;
        return best;
    }

    private static int NearestIndex(int[] values, int value)
    {
        int best = 0;
        for (int i = 1; i < values.Length; i++)
            if (Math.Abs(values[i] - value) < Math.Abs(values[best] - value)) best = i;
        return best;
    }

    private static RectTransform Row(RectTransform panel, string label)
    {
        var row = DefaultControls.CreateRect(label + " Row", panel, Vector2.Zero);
        Height(row, 36);
        var text = DefaultControls.CreateText(row, label, 20, new Vector2(240, 36), label + " Label");
        text.Color = Light;
        text.Alignment = TextAnchor.MiddleLeft;
        Place(text.RectTransform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 0.5f));
        return row;
    }

    private static Dropdown Dropdown(RectTransform panel, string label, IReadOnlyList<string> options, int value)
    {
        var row = Row(panel, label);
        var dropdown = DefaultControls.CreateDropdown(row, options, label);
        Place(dropdown.RectTransform, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(1, 0.5f));
        dropdown.RectTransform.SizeDelta = new Vector2(300, 32);
        dropdown.SetValueWithoutNotify(value);
        return dropdown;
    }

    private static Toggle Toggle(RectTransform panel, string label, bool isOn)
    {
        var row = Row(panel, label);
        var toggle = DefaultControls.CreateToggle(row, "", isOn, label);
        Place(toggle.RectTransform, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(1, 0.5f));
        toggle.RectTransform.SizeDelta = new Vector2(40, 28);
        return toggle;
    }

    private static Slider Slider(RectTransform panel, string label, float min, float max, float value)
    {
        var row = Row(panel, label);
        var slider = DefaultControls.CreateSlider(row, min, max, value, label);
        Place(slider.RectTransform, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(1, 0.5f));
        slider.RectTransform.SizeDelta = new Vector2(300, 24);
        return slider;
    }

    private static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 pivot)
    {
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
    }

    private static void Height(RectTransform rt, float height)
        => rt.GameObject.AddComponent<LayoutElement>().PreferredHeight = height;
}
