/*
 * Builds the options canvas in code: a backdrop, a panel stacked by a vertical layout, and one
 * labelled row per setting. Build finds or creates the SettingsApplier, makes the controls through
 * the small Dropdown, Toggle and Slider helpers, then hands controls, settings and frame-rate list
 * to a GraphicsOptionsView, which does the reading and writing from then on. The controls are
 * created with placeholder values that the view replaces when it is enabled.
 */
using Platform.Rendering;
using Platform.UI;

namespace Quillmar.UI.Options;

/// <summary>The options screen (F5, or Options in the pause menu): quality, HDR, anti-aliasing, shadows, render scale, detail, frame rate, effects and music volume.</summary>
/// <remarks>
/// Each control writes one of the player's settings; the running game's <see cref="SettingsApplier"/> puts it into
/// effect and stores it. Without one (a scene started on its own) the screen brings its own.
/// </remarks>
public static class GraphicsOptionsScreen
{
    public const string CanvasName = "Graphics Options";

    private static readonly Color Backdrop = new(0.05f, 0.06f, 0.08f, 0.85f);
    private static readonly Color PanelColor = new(0.18f, 0.2f, 0.25f, 1f);

    /// <summary>Builds the screen (shown) on a new canvas above the game's; its Close button hides it. The volume's effects get switches when one is given.</summary>
    public static Canvas Build(PostProcessVolume? volume = null, int sortingOrder = 500)
    {
        var canvas = ScreenCanvas.Create(CanvasName, sortingOrder);
        var root = canvas.Transform;
        var go = canvas.GameObject;
        go.AddComponent<ScreenPanel>()._fullScreen = true;
        var applier = SettingsApplier.Current;
        if (applier is null)
        {
            applier = SettingsApplier.Create();
            // Hung under the canvas, the screen's own applier is switched off and destroyed
            // together with it.
            applier.Transform.SetParent(root, false);
        }
        var settings = applier.Settings;
        DefaultControls.CreatePanel(root, Backdrop, "Backdrop");

        var panel = DefaultControls.CreateRect("Options", root, new Vector2(620, 690));
        panel.GameObject.AddComponent<Image>().Color = PanelColor;
        var layout = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(24, 24, 16, 16);
        layout.Spacing = 8;
        layout.ChildForceExpandHeight = false;

        var title = DefaultControls.CreateText(panel, "Options", 30, Vector2.Zero, "Title");
        title.Color = ScreenCanvas.Light;
        ScreenCanvas.Height(title.RectTransform, 40);

        // A current rate of 75 gives 30, 60, 75, 120, 144, Unlimited. The names are built index by
        // index from this array and the view gets the same one, because the dropdown reports only
        // an index.
        int[] frameRates = GameSettings.FrameRateChoices(Application.TargetFrameRate);
        var frameRateNames = new string[frameRates.Length];
        for (int i = 0; i < frameRates.Length; i++) frameRateNames[i] = GameSettings.FrameRateName(frameRates[i]);

        var quality = Dropdown(panel, "Quality", QualitySettings.Names);
        var hdr = Toggle(panel, "HDR");
        // The view turns the picked index into a value, so MsaaNames must stay in step with
        // MsaaOptions, and ShadowNames with ShadowDistances: "4x" is index 2, which is 4 samples.
        var msaa = Dropdown(panel, "Anti-aliasing", GameSettings.MsaaNames);
        var shadows = Dropdown(panel, "Shadows", GameSettings.ShadowNames);
        var soft = Toggle(panel, "Soft shadows");
        var scale = Slider(panel, "Render scale", 0.5f, 1f);
        var detail = Slider(panel, "Detail distance", 0.5f, 2f);
        var frameRate = Dropdown(panel, "Frame rate", frameRateNames);
        // Without a volume the row is left out and the view receives null, which it skips. Rows
        // stack in the order they are created here.
        var bloom = volume is null ? null : Toggle(panel, "Bloom");
        var vignette = volume is null ? null : Toggle(panel, "Vignette");
        var music = Slider(panel, "Music volume", 0f, 1f);
        var close = DefaultControls.CreateButton(panel, "Close", "Close");
        ScreenCanvas.Height(close.RectTransform, 40);
        // Hiding keeps the canvas for reuse: the view stops watching the settings when disabled,
        // and refreshes its controls when the object is activated again.
        close.OnClick.AddPersistentListener(() => go.SetActive(false), go);

        // The view's fields must be filled before it wakes: its Awake adds listeners to the
        // controls and its OnEnable subscribes to the settings, so waking earlier would find null
        // controls and a default settings object.
        using (WakeBatch.Begin())
        {
            var view = go.AddComponent<GraphicsOptionsView>();
            view._settings = settings;
            view._frameRates = frameRates;
            (view._quality, view._hdr, view._msaa, view._shadows, view._soft) = (quality, hdr, msaa, shadows, soft);
            (view._scale, view._detail, view._frameRate, view._bloom, view._vignette, view._music) = (scale, detail, frameRate, bloom, vignette, music);
        }
        // Opened over another screen (the pause menu), navigation starts here, not on what was selected below.
        ScreenCanvas.Events().SetSelectedGameObject(quality.GameObject);
        return canvas;
    }

    /// <summary>
    /// Finds the list entry closest to a value that may lie between entries: among 0, 40, 80 and
    /// 150, a distance of 50 gives index 1. The strict comparison keeps the earlier entry on a tie,
    /// so 60 also gives 1.
    /// </summary>
    internal static int NearestIndex(float[] values, float value)
    {
        int best = 0;
        for (int i = 1; i < values.Length; i++)
            if (MathF.Abs(values[i] - value) < MathF.Abs(values[best] - value)) best = i;
        return best;
    }

    /// <summary>
    /// The label is pinned to the row's left edge and Right pins the control to the other. The
    /// panel's 620 less 48 of padding leaves 572, enough for a 240 label beside a 300 control.
    /// </summary>
    private static RectTransform Row(RectTransform panel, string label)
    {
        var row = DefaultControls.CreateRect(label + " Row", panel, Vector2.Zero);
        ScreenCanvas.Height(row, 36);
        var text = DefaultControls.CreateText(row, label, 20, new Vector2(240, 36), label + " Label");
        text.Color = ScreenCanvas.Light;
        text.Alignment = TextAnchor.MiddleLeft;
        ScreenCanvas.Place(text.RectTransform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 0.5f));
        return row;
    }

    private static Dropdown Dropdown(RectTransform panel, string label, IReadOnlyList<string> options)
    {
        var dropdown = DefaultControls.CreateDropdown(Row(panel, label), options, label);
        return Right(dropdown, new Vector2(300, 32));
    }

    private static Toggle Toggle(RectTransform panel, string label)
    {
        var toggle = DefaultControls.CreateToggle(Row(panel, label), "", false, label);
        return Right(toggle, new Vector2(40, 28));
    }

    private static Slider Slider(RectTransform panel, string label, float min, float max)
    {
        var slider = DefaultControls.CreateSlider(Row(panel, label), min, max, min, label);
        return Right(slider, new Vector2(300, 24));
    }

    private static T Right<T>(T control, Vector2 size) where T : Selectable
    {
        ScreenCanvas.Place(control.RectTransform, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(1, 0.5f));
        control.RectTransform.SizeDelta = size;
        return control;
    }
}
