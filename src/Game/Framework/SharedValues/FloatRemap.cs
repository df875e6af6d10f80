using Platform.Events;

/// <summary>Emits a value taken from one range onto another.</summary>
public sealed class FloatRemap : Behaviour
{
    internal Vector2 _from;
    internal Vector2 _to;
    internal GameEvent<float> _event = new();

    public float Value
    {
        set => _event.Invoke(ValueRemap.Remap(value, _from.X, _from.Y, _to.X, _to.Y));
    }

    public int ValueInt
    {
        set => Value = value;
    }
}
