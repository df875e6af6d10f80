/*
 * Registers on a shared event in OnEnable, passes its values to _onEvent, and unregisters in
 * OnDisable from the event remembered in _registeredOn.
 */
using Platform.Events;
using Platform.SharedValues;

/// <summary>Forwards a shared event to a scene event while enabled.</summary>
public class EventBinder<T, TEvent> : Behaviour where TEvent : EventAsset<T>
{
    internal TEvent? _event;
    internal GameEvent<T> _onEvent = new();

    private TEvent? _registeredOn;

    protected internal override void OnEnable()
    {
        if (_event is null)
        {
            Log.Error($"{Name}: {GetType().Name} has no event to forward.", this);
            return;
        }
        _event.Register(EventRaised);
        _registeredOn = _event;
    }

    protected internal override void OnDisable()
    {
        _registeredOn?.Unregister(EventRaised);
        _registeredOn = null;
    }

    /// <summary>
    /// An override decides what is forwarded; unless it calls the base method, _onEvent is not
    /// invoked by this class.
    /// </summary>
    protected virtual void EventRaised(T value) => _onEvent.Invoke(value);
}
