using Platform.SharedValues;

/// <summary>Emits a shared int.</summary>
public sealed class IntBinder : ValueBinder<int>
{
    internal Reference<int> _value = new();

    protected override EventAsset<int> _event => _value.GetEvent();

    protected override void OnValueChanged() => _onValueChanged.Invoke(_value.Value);

    /// <summary>Emits the current value now, also while the binder is disabled.</summary>
    public void RaiseEvent() => OnValueChanged();
}
