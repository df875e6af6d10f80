namespace Platform.Input.Actions;

/// <summary>Where an action is in its press, hold or value cycle.</summary>
public enum InputActionPhase
{
    Disabled,
    Waiting,
    Started,
    Performed,
    Canceled,
}
