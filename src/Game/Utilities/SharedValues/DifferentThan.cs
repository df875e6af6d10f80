/*
 * Listens to one shared integer while enabled and emits true when it differs from the other, once
 * on enabling and again on each event. The other value is only read at those moments, so its own
 * change emits nothing.
 */
using Platform.Events;
using Platform.SharedValues;

/// <summary>Follows a shared integer and emits whether it differs from another value.</summary>
public sealed class DifferentThan : Behaviour
{
    internal Reference<int> _value = new();
    internal Reference<int> _otherValue = new();
    internal GameEvent<bool> _onValueChanged = new();

    private EventAsset<int>? _registeredOn;

    protected internal override void OnEnable()
    {
        try
        {
            // Kept so that OnDisable unregisters from this same event; it stays null when the
            // lookup throws.
            _registeredOn = _value.GetEvent();
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"{Name}: {nameof(DifferentThan)} needs a shared variable to follow: {e.Message}", this);
            return;
        }
        _registeredOn.Register(OnValueChanged);
        OnValueChanged(_value.Value);
    }

    protected internal override void OnDisable()
    {
        _registeredOn?.Unregister(OnValueChanged);
        _registeredOn = null;
    }

    private void OnValueChanged(int value) => _onValueChanged.Invoke(value != _otherValue.Value);
}
