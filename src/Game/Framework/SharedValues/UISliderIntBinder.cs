/*
 * Couples a slider to a shared integer, with _type deciding how one is translated into the other.
 * OnEnable registers on both sides and then pushes the current integer to the slider; from there
 * OnIntValueChanged carries changes to the slider and OnSliderValueChanged carries them back,
 * rounded. The two switches must stay inverse to each other when a type is added or altered.
 */
using Platform.SharedValues;
using Platform.UI;

/// <summary>Links a slider with a shared integer both ways: as it is, remapped between ranges, or as a position in a list of values.</summary>
public sealed class UISliderIntBinder : Behaviour
{
    public enum Type
    {
        Default = 0,
        Remap = 1,
        Replace = 2,
    }

    internal IntVariable? _intVariable;
    internal Slider? _slider;
    internal Type _type = Type.Default;
    internal (int X, int Y) _limits;
    /// <summary>
    /// Under Replace the slider holds an array position: with [10, 20, 50], the integer 20 puts it
    /// at 1, and a slider at 1.6 rounds to 2 and stores 50. A repeated number is shown at its first
    /// position.
    /// </summary>
    internal int[] _values = [];

    /// <summary>
    /// The objects actually registered on, so OnDisable detaches from them even if the settings
    /// changed meanwhile.
    /// </summary>
    private IntVariable? _boundVariable;
    private Slider? _listeningTo;

    protected internal override void OnEnable()
    {
        if (_intVariable is null || _slider is null)
        {
            Log.Error($"{Name}: {nameof(UISliderIntBinder)} needs a shared integer and a slider.", this);
            return;
        }
        _intVariable.Changed.Register(OnIntValueChanged);
        _boundVariable = _intVariable;
        _slider.OnValueChanged.AddListener(OnSliderValueChanged);
        _listeningTo = _slider;
        OnIntValueChanged(_intVariable.Value);
    }

    protected internal override void OnDisable()
    {
        _boundVariable?.Changed.Unregister(OnIntValueChanged);
        _boundVariable = null;
        _listeningTo?.OnValueChanged.RemoveListener(OnSliderValueChanged);
        _listeningTo = null;
    }

    private void OnIntValueChanged(int value)
    {
        var slider = _slider!;
        // Under Replace, a number missing from _values yields -1.
        slider.Value = _type switch
        {
            Type.Remap => ValueRemap.Remap(value, _limits.X, _limits.Y, slider.MinValue, slider.MaxValue),
            Type.Replace => Array.IndexOf(_values, value),
            _ => value,
        };
    }

    private void OnSliderValueChanged(float value)
    {
        var slider = _slider!;
        switch (_type)
        {
            case Type.Remap:
                _intVariable!.Value = ValueRemap.Round(ValueRemap.Remap(value, slider.MinValue, slider.MaxValue, _limits.X, _limits.Y));
                break;
            case Type.Replace:
                int index = ValueRemap.Round(value);
                // The slider's range is not tied to the list's length, so the position is checked
                // before it is used as an index.
                if (index < 0 || index >= _values.Length)
                {
                    Log.Error($"{Name}: the slider stands at {index}, outside the {_values.Length} known values; the value stays {_intVariable!.Value}.", this);
                    return;
                }
                _intVariable!.Value = _values[index];
                break;
            default:
                _intVariable!.Value = ValueRemap.Round(value);
                break;
        }
    }
}
