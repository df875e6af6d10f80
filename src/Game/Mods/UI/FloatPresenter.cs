/*
 * Binds a slider and a label to the presented float mod. BeginPresentation drops the mod and hides
 * the object; PresentObject loads range and value and shows it again. From then on slider moves
 * write to the mod and refresh the label.
 */
using System.Globalization;
using Platform.UI;
using Quillmar.UI.Presenter;

/// <summary>A slider and a label for a float mod (a percentage when the mod asks for one).</summary>
public sealed class FloatPresenter : Behaviour, IPresenter
{
    internal Text? _label;
    internal Slider? _slider;
    internal IFloatMod? _mod;

    protected internal override void Start() => _slider?.OnValueChanged.AddListener(SliderMoved);

    private void SliderMoved(float value)
    {
        if (_mod is null) return;
        _mod.Value = value;
        // The label reads the value back from the mod, so it shows what the mod kept, not the
        // slider's position.
        UpdateLabel();
    }

    public void BeginPresentation()
    {
        _mod = null;
        GameObject.SetActive(false);
    }

    public void PresentObject(object obj)
    {
        if (obj is not IFloatMod mod) return;
        if (_slider is not null)
        {
            _slider.MinValue = mod.Min;
            _slider.MaxValue = mod.Max;
            _slider.SetValueWithoutNotify(mod.Value);
        }
        // Stored after the slider is set up, so a callback caused by the new range finds no mod to
        // overwrite.
        _mod = mod;
        GameObject.SetActive(true);
        UpdateLabel();
    }

    public void EndPresentation() { }

    /// <summary>"{0:P0}" for a percentage, else one decimal.</summary>
    public static string Format(float value, bool percentage, CultureInfo culture) =>
        percentage ? string.Format(culture, "{0:P0}", value) : value.ToString("0.0", culture);

    private void UpdateLabel()
    {
        if (_label is not null && _mod is not null) _label.Value = Format(_mod.Value, _mod.Porcentage, CultureInfo.CurrentCulture);
    }
}
