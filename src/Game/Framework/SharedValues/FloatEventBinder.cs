using Platform.Events;
using Platform.SharedValues;

/// <summary>Forwards a shared float event scaled by a ratio.</summary>
public sealed class FloatEventBinder : Behaviour
{
    internal EventReference<float>? _event;
    internal float _ratio = 1f;
    internal GameEvent<float> _unityEvent = new();

    private EventAsset<float>? _registeredOn;

    // An unset event is allowed here: the binder then simply stays quiet.
    protected internal override void OnEnable()
    {
        _registeredOn = _event?.GetEvent();
        _registeredOn?.Register(OnRaised);
    }

    protected internal override void OnDisable()
    {
        _registeredOn?.Unregister(OnRaised);
        _registeredOn = null;
    }

    private void OnRaised(float value) => _unityEvent.Invoke(_ratio * value);
}
