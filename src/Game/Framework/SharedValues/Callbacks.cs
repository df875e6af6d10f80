/// <summary>When a value binder first emits its value and starts following changes.</summary>
public enum Callbacks
{
    None = 0,
    AtWake = 1,
    AtEnable = 2,
    AtBegin = 3,
    AtDelayedBegin = 4,
}
