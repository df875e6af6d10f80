using Platform.Events;
using Platform.SharedValues;

/// <summary>Fires one of two scene events depending on a shared condition.</summary>
public sealed class ConditionalInvoke : Behaviour
{
    internal Reference<bool> _condition = new();
    internal GameEvent _onTrue = new();
    internal GameEvent _onFalse = new();

    public void Invoke()
    {
        if (_condition.Value) _onTrue.Invoke();
        else _onFalse.Invoke();
    }
}
