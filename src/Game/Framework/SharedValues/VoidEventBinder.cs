using Platform.Events;
using Platform.SharedValues;

/// <summary>Forwards a shared event without a value.</summary>
public sealed class VoidEventBinder : Behaviour
{
    internal VoidEvent? _event;
    internal GameEvent _unityEvent = new();

    private VoidEvent? _registeredOn;
    private GameEvent? _registeredListener;

    protected internal override void OnEnable()
    {
        if (_event is null)
        {
            Log.Error($"{Name}: {nameof(VoidEventBinder)} has no event to forward.", this);
            return;
        }
        // The scene event itself listens, so there is no step of ours in between.
        _event.Register(_unityEvent.Invoke);
        _registeredOn = _event;
        _registeredListener = _unityEvent;
    }

    protected internal override void OnDisable()
    {
        if (_registeredOn is not null && _registeredListener is not null) _registeredOn.Unregister(_registeredListener.Invoke);
        _registeredOn = null;
        _registeredListener = null;
    }
}
