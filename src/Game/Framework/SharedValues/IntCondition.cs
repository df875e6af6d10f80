/*
 * Runs the subclass's Test on a shared integer and emits the result, once on enabling and again at
 * each raised change.
 */
using Platform.Events;
using Platform.SharedValues;

/// <summary>Follows a shared integer while enabled and emits whether it meets the subclass's test.</summary>
public abstract class IntCondition : Behaviour
{
    internal Reference<int> _value = new();
    internal GameEvent<bool> _onValueChanged = new();

    private EventAsset<int>? _registeredOn;

    protected abstract bool Test(int value);

    protected internal override void OnEnable()
    {
        try
        {
            _registeredOn = _value.GetEvent();
        }
        catch (InvalidOperationException e)
        {
            // _registeredOn stays null on this path, so OnDisable has nothing to undo.
            Log.Error($"{Name}: {GetType().Name} needs a shared variable to follow: {e.Message}", this);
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

    /// <summary>
    /// Results are not compared with the last one: in GreaterThan with threshold 2, going from 3 to
    /// 4 emits true again.
    /// </summary>
    private void OnValueChanged(int value) => _onValueChanged.Invoke(Test(value));
}
