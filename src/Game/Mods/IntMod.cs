using Platform.Events;

/// <summary>An integer clamped to its bounds.</summary>
public sealed class IntMod : GenericMod<int>, IIntMod
{
    internal int _min;
    internal int _max;
    internal GameEvent<int> _onValueChanged = new();

    public override int Value
    {
        get => base.Value;
        set
        {
            base.Value = Math.Clamp(value, _min, Math.Max(_min, _max));
            _onValueChanged.Invoke(_value);
        }
    }

    /// <summary>A new minimum lifts the maximum to it when smaller; the value is set again so it is clamped.</summary>
    public int Min
    {
        get => _min;
        set
        {
            _min = value;
            if (_max < _min) _max = _min;
            Value = _value;
        }
    }

    /// <summary>Never below the minimum; the value is set again so it is clamped.</summary>
    public int Max
    {
        get => _max;
        set
        {
            _max = Math.Max(value, _min);
            Value = _value;
        }
    }

    public GameEvent<int> OnValueChanged => _onValueChanged;
}
