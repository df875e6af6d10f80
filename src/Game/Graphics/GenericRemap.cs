using Platform.Events;

/// <summary>Maps a value from one range onto another (clamped) and passes it on.</summary>
public sealed class GenericRemap : Behaviour
{
    internal Vector2 _inputRange = new(0f, 1f);
    internal Vector2 _outputRange = new(0f, 1f);
    internal GameEvent<float> _onValueUpdated = new();
    internal float _value;

    public float Value
    {
        get => _value;
        set
        {
            float span = _inputRange.Y - _inputRange.X;
            float t = span == 0f ? 0f : Mathf.Clamp01((value - _inputRange.X) / span);
            _value = _outputRange.X + (_outputRange.Y - _outputRange.X) * t;
            _onValueUpdated.Invoke(_value);
        }
    }
}
