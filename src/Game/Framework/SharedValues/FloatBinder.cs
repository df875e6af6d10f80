using Platform.SharedValues;

/// <summary>Emits a shared float.</summary>
public sealed class FloatBinder : ValueBinder<float>
{
    internal Reference<float> _value = new();

    protected override EventAsset<float> _event => _value.GetEvent();

    protected override void OnValueChanged() => _onValueChanged.Invoke(_value.Value);

    /// <summary>Emits the current value now, also while the binder is disabled.</summary>
    public void RaiseEvent() => OnValueChanged();
}
