/*
 * Multiplies each integer from a shared event by _ratio while enabled and emits the product twice,
 * first as an int and then as a float.
 */
using Platform.Events;
using Platform.SharedValues;

/// <summary>Forwards a shared integer event scaled by a ratio, as a whole number and as a float.</summary>
public sealed class IntEventBinder : Behaviour
{
    internal EventReference<int>? _event;
    internal float _ratio = 1f;
    internal GameEvent<int> _unityEvent = new();
    internal GameEvent<float> _unityEventFloat = new();

    private EventAsset<int>? _registeredOn;

    protected internal override void OnEnable()
    {
        _registeredOn = _event?.GetEvent();
        if (_registeredOn is null) Log.Error($"{Name}: {nameof(IntEventBinder)} has no event to forward.", this);
        _registeredOn?.Register(OnRaised);
    }

    protected internal override void OnDisable()
    {
        _registeredOn?.Unregister(OnRaised);
        _registeredOn = null;
    }

    private void OnRaised(int value)
    {
        float scaled = _ratio * value;
        // The cast cuts toward zero: 3 at ratio 0.5 scales to 1.5, sent as 1 here and as 1.5
        // below.
        _unityEvent.Invoke((int)scaled);
        _unityEventFloat.Invoke(scaled);
    }
}
