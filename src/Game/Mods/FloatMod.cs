using Platform.Events;

/// <summary>A float clamped to its bounds; takes floats and the doubles of a loaded mods JSON.</summary>
public sealed class FloatMod : GenericMod<float>, IFloatMod
{
    internal float _min;
    internal float _max = 1f;
    internal bool _porcentage;
    internal GameEvent<float> _onValueChanged = new();

    public override float Value
    {
        get => base.Value;
        set
        {
            base.Value = Math.Clamp(value, _min, Math.Max(_min, _max));
            _onValueChanged.Invoke(_value);
        }
    }

    public override object? BaseValue
    {
        get => Value;
        set => FloatDelivery.Deliver(this, value, v => base.BaseValue = v);
    }

    public bool Porcentage => _porcentage;

    public float Min => _min;

    public float Max => _max;

    public GameEvent<float> OnValueChanged => _onValueChanged;
}
