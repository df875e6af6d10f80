/*
 * Draws a gearbox mod's gears as lines and lets a slider change their ratios. PresentObject,
 * Previous and Next choose a selection, redraw and recentre the slider. SliderMoved turns each
 * movement into a ratio change, hands it to the mod and redraws from what the mod kept. Line and
 * ScaleLabel do the arithmetic for Draw; _selected and _previousValue carry the state between
 * calls.
 */
using System.Globalization;
using Game.UI;
using Platform.UI;
using Quillmar.UI.Presenter;

namespace Quillmar.Vehicles.Mods;

/// <summary>
/// The gear-ratio graph: one rpm-over-speed line per gear, from where the shift from the gear below lands to the
/// maximum rpm at the gear's top speed; the slider lengthens or shortens the selected gear, or all of them.
/// </summary>
public sealed class GearboxPresenter : Behaviour, IPresenter
{
    internal Prefab? _lineTemplate;
    internal Transform? _linesContent;
    internal Transform? _rpmContent;
    internal Transform? _speedContent;
    internal Slider? _slider;
    internal Text? _gearLabel;
    internal Color _defaultColor = new(1f, 1f, 1f, 1f);
    internal Color _selectedColor = new(1f, 0f, 0f, 1f);
    internal GearboxMod? _mod;
    /// <summary>
    /// Runs from 0 to the gear count: below the count it is a gear's index, and the count itself
    /// means all gears.
    /// </summary>
    internal int _selected;
    /// <summary>
    /// The slider position already applied to the ratios; only the difference from it counts as new
    /// movement.
    /// </summary>
    internal float _previousValue;

    protected internal override void Start() => _slider?.OnValueChanged.AddListener(SliderMoved);

    public int Selected => _selected;

    public void BeginPresentation()
    {
        _mod = null;
        GameObject.SetActive(false);
    }

    public void PresentObject(object obj)
    {
        if (obj is not GearboxMod mod) return;
        _mod = mod;
        _selected = 0;
        GameObject.SetActive(true);
        Draw();
        ResetSlider();
    }

    public void EndPresentation() { }

    public void Previous()
    {
        if (_selected <= 0) return;
        _selected--;
        Draw();
        ResetSlider();
    }

    public void Next()
    {
        if (_mod is null || _selected >= _mod.GearsCount) return;
        _selected++;
        Draw();
        ResetSlider();
    }

    /// <summary>The ratios with the selected gear's (or, at the gear count, every gear's) lowered by delta x 2.</summary>
    public static float[] Shifted(float[] ratios, int selected, float delta)
    {
        // Moving the slider from 0.5 to 0.6 gives a delta of 0.1, which takes a ratio of 3.0 to
        // 2.8. Working on a clone leaves the mod's array alone until its setter takes the result.
        var result = (float[])ratios.Clone();
        for (int i = 0; i < result.Length; i++)
            if (selected == result.Length || selected == i) result[i] -= delta * 2f;
        return result;
    }

    /// <summary>Gear g's line in normalised speed and rpm: from (e x f, f) to (e, 1).</summary>
    public static (Vector2 From, Vector2 To) Line(float speed, float previousSpeed, float topSpeed)
    {
        // With speed 100, previous speed 60 and top speed 200, e is 0.5 and f is 0.6, so the line
        // runs from (0.3, 0.6) to (0.5, 1). First gear has previous speed 0 and starts at the
        // origin.
        float e = topSpeed > 0f ? speed / topSpeed : 0f;
        float f = speed > 0f ? Math.Clamp(previousSpeed / speed, 0f, 1f) : 0f;
        return (new Vector2(e * f, f), new Vector2(e, 1f));
    }

    /// <summary>The k-th of m scale labels from 0 to top, whole numbers rounded half to even.</summary>
    public static string ScaleLabel(float top, int k, int m, string unit, CultureInfo culture)
    {
        // A single label would divide by zero, so it shows 0. With top 250 and five labels, k = 1
        // gives 62.5, which rounds to 62.
        double value = m > 1 ? top * (double)k / (m - 1) : 0.0;
        return Math.Round(value, MidpointRounding.ToEven).ToString("N0", culture) + unit;
    }

    private void SliderMoved(float x)
    {
        if (_mod is null) return;
        float delta = x - _previousValue;
        _previousValue = x;
        // The setter raises ratios below its minimum, so the result may differ from the array
        // passed in.
        _mod.Value = Shifted(_mod.Value, _selected, delta);
        Draw();
    }

    private void ResetSlider()
    {
        // Starting from the middle leaves room to change a ratio by up to 1.0 either way. The
        // silent set keeps recentring from counting as a move.
        _previousValue = 0.5f;
        if (_slider is null) return;
        _slider.MinValue = 0f;
        _slider.MaxValue = 1f;
        _slider.SetValueWithoutNotify(0.5f);
    }

    private void Draw()
    {
        if (_mod is null) return;
        float rpm = _mod.MaxRpm;
        int n = _mod.GearsCount;
        float top = _mod.RpmToSpeed(rpm, n);
        if (_linesContent is not null && _lineTemplate is not null)
        {
            // Destroyed lines stay in ChildCount until the end of the frame. The next loop then
            // adds none, and the lines below n are the ones kept.
            for (int i = _linesContent.ChildCount - 1; i >= n; i--) Object.Destroy(_linesContent.GetChild(i).GameObject);
            for (int i = _linesContent.ChildCount; i < n; i++) _lineTemplate.Instantiate(_linesContent);
            for (int g = 1; g <= n; g++)
            {
                if (_linesContent.GetChild(g - 1).GetComponent<UILine>() is not { } line) continue;
                line.Color = _selected == g - 1 || _selected == n ? _selectedColor : _defaultColor;
                float v = _mod.RpmToSpeed(rpm, g);
                float previous = g > 1 ? _mod.RpmToSpeed(rpm, g - 1) : 0f;
                var (from, to) = Line(v, previous, top);
                line.limits = new Vector2(1f, 1f);
                line.fill = 1f;
                line.points = [from, to];
            }
        }
        Scale(_speedContent, top, " km/h");
        Scale(_rpmContent, rpm, " rpm");
        // Without gears both numbers are 0, so this test also keeps the empty ratio array from
        // being indexed.
        if (_gearLabel is not null)
            _gearLabel.Value = _selected == n ? "All gears" : string.Format(CultureInfo.CurrentCulture, "Gear {0}: {1:0.00}", _selected + 1, _mod.Value[_selected]);
    }

    private static void Scale(Transform? content, float top, string unit)
    {
        if (content is null) return;
        int m = content.ChildCount;
        for (int k = 0; k < m; k++)
            if (content.GetChild(k).GetComponent<Text>() is { } text) text.Value = ScaleLabel(top, k, m, unit, CultureInfo.CurrentCulture);
    }
}
