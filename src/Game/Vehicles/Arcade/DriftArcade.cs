using Platform.Physics;
using Platform.SharedValues;

namespace Quillmar.Vehicles;

/// <summary>
/// Holds the drift angle the driver set up: while he steers the held angle follows the slide, and while
/// the tyres slip sideways the body is turned toward it; publishes the current and the held angle.
/// </summary>
public sealed class DriftArcade : Behaviour
{
    internal float _driftFactor = 1f;
    internal float _attackAngle = 20f;
    internal float _releaseAngle = 10f;
    internal float _minSpeed = 10f;
    internal float _idealSpeed = 20f;
    internal float _maxTorque = 400000f;
    internal Reference<float> _angle = new();
    internal Reference<float> _desiredAngle = new();
    internal Rigidbody? _rigidbody;
    internal Steering? _steering;
    internal WheelController[] _wheelControllers = [];
    internal float _targetAngle;

    public float TargetAngle => _targetAngle;

    protected internal override void Awake()
    {
        _rigidbody = GetComponent<Rigidbody>();
        _steering = GetComponentInChildren<Steering>();
        _wheelControllers = GetComponentsInChildren<WheelController>();
    }

    protected internal override void FixedUpdate()
    {
        var body = _rigidbody;
        if (body is null) return;
        var t = Transform;
        var v = body.Velocity * 3.6f;
        float s = t.InverseTransformDirection(v).Z;
        float omega = Vector3.Dot(body.AngularVelocity, Vector3.UnitY) * (180f / MathF.PI);
        float current = ArcadeMath.SignedAngle(v, t.Forward, Vector3.UnitY);

        if (s > 1f && _steering is not null && MathF.Abs(_steering.Value) > 0.1f) _targetAngle = current;

        bool slipping = false;
        foreach (var wheel in _wheelControllers)
            if (MathF.Abs(wheel.SidewaysSlip) >= 0.05f) { slipping = true; break; }
        float desired;
        if (slipping) desired = _targetAngle;
        else desired = _targetAngle = 0f;

        float k = Mathf.Clamp01((MathF.Abs(desired) - _releaseAngle) / (_attackAngle - _releaseAngle))
                * Mathf.Clamp01((s - _minSpeed) / (_idealSpeed - _minSpeed));
        if (k > 0.001f)
        {
            float dt = Time.FixedDeltaTime;
            float torque = RotateToAngleY(body, current, desired, omega, dt);
            torque = Math.Clamp(torque * k * _driftFactor, -_maxTorque, _maxTorque);
            body.AddTorque(Vector3.UnitY * torque * dt, ForceMode.Force);
        }
        _angle.Value = current;
        _desiredAngle.Value = _targetAngle;
    }

    /// <summary>The torque about y that turns the body by the remaining angle within one step of dt.</summary>
    public static float RotateToAngleY(Rigidbody body, float current, float desired, float angularVelocity, float dt) =>
        (ArcadeMath.DeltaAngle(current, desired) - angularVelocity * dt) * 2f / (dt * dt) * (MathF.PI / 180f) * body.InertiaTensor.Y;

    /// <summary>The same aim over a time t, spread evenly.</summary>
    public static float RotateToAngle(Rigidbody body, float current, float desired, float angularVelocity, float t) =>
        (ArcadeMath.DeltaAngle(current, desired) / t - angularVelocity) / t * body.InertiaTensor.Y * MathF.PI / 180f;
}
