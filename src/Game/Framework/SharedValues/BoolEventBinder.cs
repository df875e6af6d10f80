/*
 * Passes each boolean raised on a shared event to _unityEvent first and then to either _onTrue or
 * _onFalse, while the component is enabled.
 */
using Platform.Events;
using Platform.SharedValues;

/// <summary>Forwards a shared boolean event, and says which of the two values it carried.</summary>
public sealed class BoolEventBinder : Behaviour
{
    internal EventReference<bool>? _event;
    internal GameEvent<bool> _unityEvent = new();
    internal GameEvent _onTrue = new();
    internal GameEvent _onFalse = new();

    /// <summary>
    /// Holds the event actually registered on, so OnDisable unregisters from that one even if
    /// _event has been reassigned since.
    /// </summary>
    private EventAsset<bool>? _registeredOn;

    protected internal override void OnEnable()
    {
        _registeredOn = _event?.GetEvent();
        if (_registeredOn is null) Log.Error($"{Name}: {nameof(BoolEventBinder)} has no event to forward.", this);
        _registeredOn?.Register(OnRaised);
    }

    protected internal override void OnDisable()
    {
        _registeredOn?.Unregister(OnRaised);
        _registeredOn = null;
    }

    private void OnRaised(bool value)
    {
        _unityEvent.Invoke(value);
        if (value) _onTrue.Invoke();
        else _onFalse.Invoke();
    }
}
