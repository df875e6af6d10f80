namespace Quillmar.Vehicles;

/// <summary>
/// Steering of a side-view car: instead of turning wheels it shifts the car in depth (world z), faster with
/// speed and not while the wheel slips or is in the air; this moves the car between lanes.
/// </summary>
[ExecutionOrder(ExecutionOrders.Mechanical)]
public class Steering2D : Behaviour, ISteering
{
    internal float _speedRatio = 0.01f;
    internal float _damping = 0.2f;
    internal float _value;
    internal Wheel2DController? _wheel;
    internal ECU? _ecu;
    internal float _actualValue;

    public float Value
    {
        get => _value;
        set => _value = Mathf.Clamp(value, -1f, 1f);
    }

    /// <summary>The filtered steering value.</summary>
    public float ActualValue => _actualValue;

    protected internal override void Awake()
    {
        _wheel = GetComponent<Wheel2DController>();
        _ecu = GetComponentInParent<ECU>() ?? Transform.Root.GameObject.GetComponentInChildren<ECU>();
    }

    protected internal override void FixedUpdate()
    {
        if (_wheel is null || !_wheel.IsGrounded()) return;
        float dt = Time.FixedDeltaTime;
        _actualValue += (_value - _actualValue) * Mathf.Clamp01(dt / _damping);
        float speed = _ecu?.Speed ?? 0f;
        float grip = 1f - MathF.Min(MathF.Abs(_wheel.FowardSlip) / 360f, 1f);
        var body = _wheel.ParentBody?.Transform;
        if (body is null) return;
        body.Position += new Vector3(0f, 0f, -dt * _speedRatio * grip * MathF.Abs(speed) * _actualValue);
    }
}
