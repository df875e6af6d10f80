using Platform.Events;

/// <summary>Clamps a value to a range and passes it on.</summary>
public sealed class GenericLerp : Behaviour
{
    internal Vector2 _range = new(0f, 1f);
    internal GameEvent<float> _onValueUpdated = new();
    internal float _value;

    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, MathF.Min(_range.X, _range.Y), MathF.Max(_range.X, _range.Y));
            _onValueUpdated.Invoke(_value);
        }
    }
}
