using System.Collections;
using Platform.Events;
using Platform.SharedValues;

/// <summary>Follows one shared value and re-emits it through a scene event, from a chosen start point and on every change.</summary>
public abstract class ValueBinder<T> : Behaviour
{
    internal Callbacks _initializeOn = Callbacks.None;
    internal int _delayedFrames = 1;
    internal GameEvent<T> _onValueChanged = new();

    private EventAsset<T>? _registeredOn;

    /// <summary>The shared event that signals a change of the followed value.</summary>
    protected abstract EventAsset<T> _event { get; }

    /// <summary>Reads the current value and invokes the scene event with it.</summary>
    protected abstract void OnValueChanged();

    // Only the component's own flag counts: a binder on an inactive object still emits.
    private void Emit()
    {
        if (Enabled) OnValueChanged();
    }

    private void Register()
    {
        if (_registeredOn is not null) return;
        try
        {
            var changed = _event;
            changed.Register(Emit);
            _registeredOn = changed;
        }
        catch (Exception)
        {
            // A constant or a variable without a change event: the value is emitted at the start point only.
        }
    }

    private void EmitAndRegister()
    {
        Emit();
        Register();
    }

    protected internal override void Awake()
    {
        if (_initializeOn == Callbacks.AtWake) EmitAndRegister();
    }

    protected internal override void OnEnable()
    {
        if (_initializeOn == Callbacks.AtEnable) EmitAndRegister();
    }

    protected internal override void Start() => StartCoroutine(Begin());

    private IEnumerator Begin()
    {
        if (_initializeOn == Callbacks.AtBegin) EmitAndRegister();
        for (int frame = 0; frame < _delayedFrames; frame++) yield return null;
        if (_initializeOn == Callbacks.AtDelayedBegin) EmitAndRegister();
    }

    protected internal override void OnDestroy()
    {
        _registeredOn?.Unregister(Emit);
        _registeredOn = null;
    }
}
