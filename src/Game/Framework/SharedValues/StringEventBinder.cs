/*
 * Puts _head before and _tail after each text raised on a shared event, and emits the result while
 * enabled.
 */
using Platform.Events;
using Platform.SharedValues;

/// <summary>Forwards a shared text event framed by a head and a tail.</summary>
public sealed class StringEventBinder : Behaviour
{
    internal EventReference<string>? _event;
    internal string? _head = "";
    internal string? _tail = "";
    internal GameEvent<string>? _unityEvent = new();

    private EventAsset<string>? _registeredOn;

    protected internal override void OnEnable()
    {
        _registeredOn = _event?.GetEvent();
        if (_registeredOn is null) Log.Error($"{Name}: {nameof(StringEventBinder)} has no event to forward.", this);
        _registeredOn?.Register(OnRaised);
    }

    protected internal override void OnDisable()
    {
        _registeredOn?.Unregister(OnRaised);
        _registeredOn = null;
    }

    /// <summary>
    /// Null parts join as empty text: head "x", value "3" and a null tail give "x3".
    /// </summary>
    private void OnRaised(string value) => _unityEvent?.Invoke(_head + value + _tail);
}
