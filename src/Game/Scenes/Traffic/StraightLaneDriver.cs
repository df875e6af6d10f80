using Platform.Physics;
using Quillmar.Vehicles;

namespace Quillmar.Scenes;

/// <summary>Keeps a simple car in its lane along the straight at a target speed, through its ICockpit; speed is measured from the body.</summary>
public sealed class StraightLaneDriver : Behaviour
{
    internal float _laneX;
    internal float _targetSpeed = 12f;
    internal ICockpit? _cockpit;
    internal Rigidbody? _body;

    /// <summary>Speed along the car's forward axis, m/s.</summary>
    public float Speed => _body is null ? 0f : Vector3.Dot(_body.Velocity, Transform.Forward);

    protected internal override void Awake()
    {
        _cockpit ??= GetComponent<SimpleVehicle>();
        _body ??= GetComponent<Rigidbody>();
    }

    protected internal override void FixedUpdate()
    {
        if (_cockpit is null) return;
        float speed = Speed, error = _targetSpeed - speed;
        if (_targetSpeed <= 0f && speed < 1f)
        {
            _cockpit.Throttle = 0f;
            _cockpit.Brake = 1f;
        }
        else if (error > 0.3f)
        {
            _cockpit.Throttle = Math.Clamp(error * 0.4f, 0f, 1f);
            _cockpit.Brake = 0f;
        }
        else if (error < -0.3f)
        {
            _cockpit.Throttle = 0f;
            _cockpit.Brake = Math.Clamp(-error * 0.25f, 0f, 1f);
        }
        else
        {
            _cockpit.Throttle = 0.1f;
            _cockpit.Brake = 0f;
        }
        // Aim at a point on the lane ten metres ahead.
        float ahead = Vector3.Dot(Transform.Forward, Vector3.UnitZ) >= 0f ? 10f : -10f;
        var target = new Vector3(_laneX, Transform.Position.Y, Transform.Position.Z + ahead);
        var local = Transform.InverseTransformPoint(target);
        _cockpit.SteeringAngle = MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg;
    }
}
