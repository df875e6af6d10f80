using Platform.SharedValues;

/// <summary>Emits a shared scene object while there is one.</summary>
public sealed class SceneObjectBinder : ValueBinder<GameObject?>
{
    internal Reference<GameObject?> _value = new();

    protected override EventAsset<GameObject?> _event => _value.GetEvent();

    protected override void OnValueChanged()
    {
        var value = _value.Value;
        if (Object.Exists(value)) _onValueChanged.Invoke(value);
    }

    /// <summary>Emits the current object now, also while the binder is disabled.</summary>
    public void RaiseEvent() => OnValueChanged();
}
