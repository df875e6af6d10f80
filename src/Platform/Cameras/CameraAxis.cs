namespace Platform.Cameras;

/// <summary>One axis of a free-look camera: a value moved by an input at a top speed, wrapped or clamped to its range.</summary>
public sealed class CameraAxis
{
    public CameraAxis(float value, float minValue, float maxValue, bool wrap, float maxSpeed)
    {
        MinValue = minValue;
        MaxValue = maxValue;
        Wrap = wrap;
        MaxSpeed = maxSpeed;
        Value = value;
    }

    private float _value;

    /// <summary>The current value, kept within the range.</summary>
    public float Value
    {
        get => _value;
        set => _value = Fit(value);
    }

    public float MinValue { get; set; }
    public float MaxValue { get; set; }

    /// <summary>Whether passing one end comes back at the other (headings) or stops there (heights).</summary>
    public bool Wrap { get; set; }

    /// <summary>Change per second at full input.</summary>
    public float MaxSpeed { get; set; }

    /// <summary>The input this frame, -1..1; an input provider or the game writes it.</summary>
    public float InputValue { get; set; }

    /// <summary>Moves the value by the input for one time step.</summary>
    public void Update(float deltaTime)
    {
        if (deltaTime > 0f && InputValue != 0f) Value = _value + Math.Clamp(InputValue, -1f, 1f) * MaxSpeed * deltaTime;
    }

    private float Fit(float v)
    {
        if (float.IsNaN(v)) return _value;
        float range = MaxValue - MinValue;
        if (!Wrap || range <= 0f) return Math.Clamp(v, MinValue, Math.Max(MinValue, MaxValue));
        v = (v - MinValue) % range;
        if (v < 0f) v += range;
        return MinValue + v;
    }
}
