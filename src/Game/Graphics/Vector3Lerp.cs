using Platform.Events;

/// <summary>Turns a time 0..1 into a point between two vectors and passes it on.</summary>
public sealed class Vector3Lerp : Behaviour
{
    internal Vector3 _from;
    internal Vector3 _to;
    internal GameEvent<Vector3> _onValueChanged = new();

    public float Time
    {
        set => _onValueChanged.Invoke(_from + (_to - _from) * Mathf.Clamp01(value));
    }
}
