using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>Rocks the body about its length by every change of engine torque (a shift, a blip, a cut); steady torque rocks nothing.</summary>
public sealed class VehicleShaker : Behaviour
{
    internal float _shakeForce = 1f;
    internal float _previousTorque;
    internal Engine? _engine;
    internal Rigidbody? _rigidbody;

    protected internal override void Awake()
    {
        _engine = GetComponent<Engine>();
        _rigidbody = GetComponentInParent<Rigidbody>();
    }

    protected internal override void FixedUpdate()
    {
        if (_engine is null || _rigidbody is null) return;
        float torque = _engine.OutputValues.torque;
        _rigidbody.AddTorque(Transform.Forward * ((torque - _previousTorque) * _shakeForce), ForceMode.Force);
        _previousTorque = torque;
    }
}
