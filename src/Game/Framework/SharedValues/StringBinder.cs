using Platform.SharedValues;

/// <summary>Emits a shared string.</summary>
public sealed class StringBinder : ValueBinder<string>
{
    internal Reference<string> _value = new();

    protected override EventAsset<string> _event => _value.GetEvent();

    protected override void OnValueChanged() => _onValueChanged.Invoke(_value.Value);

    /// <summary>Emits the current value now, also while the binder is disabled.</summary>
    public void RaiseEvent() => OnValueChanged();
}
