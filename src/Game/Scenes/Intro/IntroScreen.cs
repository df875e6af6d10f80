using Platform.UI;

/// <summary>What the intro shows: the version text, the download text and the download bar.</summary>
public sealed class IntroScreen : Behaviour
{
    internal Text? _versionText;
    internal Text? _progressText;
    /// <summary>The bar's fill, stretched from the left edge to the ratio.</summary>
    internal RectTransform? _progressFill;

    public string VersionText { get; private set; } = "";
    public string ProgressText { get; private set; } = "";
    /// <summary>0..1, the fill of the download bar.</summary>
    public float ProgressRatio { get; private set; }

    public void SetVersion(string text)
    {
        VersionText = text;
        if (_versionText is not null) _versionText.Value = text;
    }

    public void SetProgress(string text)
    {
        ProgressText = text;
        if (_progressText is not null) _progressText.Value = text;
    }

    public void SetProgressRatio(float ratio)
    {
        ProgressRatio = float.IsFinite(ratio) ? Math.Clamp(ratio, 0f, 1f) : 0f;
        if (_progressFill is not null) _progressFill.AnchorMax = new Vector2(ProgressRatio, 1f);
    }

    /// <summary>Builds the intro's canvas: a dark backdrop, the download text and bar in the middle, the version in a corner.</summary>
    internal static IntroScreen Create()
    {
        var canvas = DefaultControls.CreateCanvas("Intro Canvas");
        DefaultControls.CreatePanel(canvas.Transform, new Color(0.08f, 0.08f, 0.1f, 1f), "Backdrop");

        var progress = DefaultControls.CreateText(canvas.Transform, "", 22, new Vector2(640f, 40f), "Progress Text");
        progress.Alignment = TextAnchor.MiddleCenter;
        progress.Color = Color.white;
        progress.RectTransform.AnchoredPosition = new Vector2(0f, -40f);

        var track = DefaultControls.CreateImage(canvas.Transform, new Vector2(480f, 8f), DefaultControls.TrackColor, "Progress Bar");
        track.RectTransform.AnchoredPosition = new Vector2(0f, -80f);
        var fill = DefaultControls.CreateImage(track.Transform, Vector2.Zero, DefaultControls.AccentColor, "Fill");
        fill.RectTransform.AnchorMin = Vector2.Zero;
        fill.RectTransform.AnchorMax = new Vector2(0f, 1f);
        fill.RectTransform.Pivot = new Vector2(0f, 0.5f);

        var version = DefaultControls.CreateText(canvas.Transform, "", 14, new Vector2(200f, 24f), "Version Text");
        version.Alignment = TextAnchor.LowerRight;
        version.Color = Color.white;
        var vr = version.RectTransform;
        vr.AnchorMin = vr.AnchorMax = vr.Pivot = new Vector2(1f, 0f);
        vr.AnchoredPosition = new Vector2(-12f, 8f);

        var screen = canvas.GameObject.AddComponent<IntroScreen>();
        screen._versionText = version;
        screen._progressText = progress;
        screen._progressFill = fill.RectTransform;
        return screen;
    }
}
