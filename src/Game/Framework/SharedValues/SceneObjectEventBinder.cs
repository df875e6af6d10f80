/*
 * Passes scene objects from a shared event to _unityEvent while enabled, using _registeredOn to
 * unregister from the same event later.
 */
using Platform.Events;
using Platform.SharedValues;

/// <summary>Forwards a shared scene-object event.</summary>
public sealed class SceneObjectEventBinder : Behaviour
{
    internal EventReference<GameObject?>? _event;
    internal GameEvent<GameObject?> _unityEvent = new();

    private EventAsset<GameObject?>? _registeredOn;

    protected internal override void OnEnable()
    {
        _registeredOn = _event?.GetEvent();
        if (_registeredOn is null) Log.Error($"{Name}: {nameof(SceneObjectEventBinder)} has no event to forward.", this);
        _registeredOn?.Register(OnRaised);
    }

    protected internal override void OnDisable()
    {
        _registeredOn?.Unregister(OnRaised);
        _registeredOn = null;
    }

    /// <summary>
    /// Null is forwarded as it comes, whereas SceneObjectBinder skips missing objects, so listeners
    /// here must accept null.
    /// </summary>
    private void OnRaised(GameObject? value) => _unityEvent.Invoke(value);
}
