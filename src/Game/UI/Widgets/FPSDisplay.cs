/*
 * Update eases a running rate towards each frame's instant rate, and rewrites text and colour only
 * when the whole number changes.
 */
using System.Globalization;
using Platform.UI;

namespace Quillmar.UI;

/// <summary>A smoothed frame rate, coloured from red through yellow to green at 60.</summary>
public sealed class FPSDisplay : Behaviour
{
    internal Gradient _gradient = DefaultGradient();
    internal float _lerp = 0.1f;
    internal Text? _text;
    internal float _fps;
    /// <summary>
    /// No rate is negative, so -1 makes the first measured frame draw.
    /// </summary>
    private int _shown = -1;

    private static Gradient DefaultGradient()
    {
        var g = new Gradient();
        g.SetKeys(
            [new GradientColorKey(new Color(1f, 0f, 0f), 0f), new GradientColorKey(new Color(1f, 0.92156863f, 0.015686275f), 0.5f), new GradientColorKey(new Color(0f, 1f, 0f), 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)]);
        return g;
    }

    protected internal override void Start() => _text = GetComponent<Text>();

    protected internal override void Update()
    {
        float unscaled = Time.UnscaledDeltaTime;
        // No frame time, no rate: the shown one stays.
        if (_text is null || unscaled <= 0f) return;
        int instant = (int)(1f / unscaled);
        // With _lerp 0.1, a 0.02 s frame closes a fifth of the gap: 50 moves to 52 when the
        // instant rate is 60. Scaled time is used here, so a pause freezes the number.
        float k = _lerp > 0f ? Mathf.Clamp01(Time.DeltaTime / _lerp) : 1f;
        _fps += (instant - _fps) * k;
        if ((int)_fps == _shown) return;
        _shown = (int)_fps;
        _text.Value = string.Format(CultureInfo.CurrentCulture, "{0} FPS", _shown);
        // 30 lands on the middle key, yellow.
        _text.Color = _gradient.Evaluate(_fps / 60f);
    }
}
