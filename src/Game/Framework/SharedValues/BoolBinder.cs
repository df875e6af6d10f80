/*
 * Emits the shared boolean XORed with _invert, so with _invert set, true goes out as false.
 */
using Platform.SharedValues;

/// <summary>Emits a shared boolean, optionally inverted.</summary>
public sealed class BoolBinder : ValueBinder<bool>
{
    internal Reference<bool> _value = new();
    internal bool _invert;

    protected override EventAsset<bool> _event => _value.GetEvent();

    protected override void OnValueChanged() => _onValueChanged.Invoke(_value.Value ^ _invert);
}
