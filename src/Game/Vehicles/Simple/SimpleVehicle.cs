/*
 * Turns three stored inputs into wheel collider values without an engine or gearbox in between.
 * The setters only keep steering, throttle and brake (a brake change also raises an event);
 * FixedUpdate reads them each physics step, so a new input reaches the wheels at the next step.
 * The front pair steers and pulls, the rear pair only brakes.
 */
using Platform.Events;
using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>A traffic car without a drivetrain: steering, front-wheel drive torque and split brakes written straight to its wheel colliders.</summary>
public class SimpleVehicle : Behaviour, ICockpit
{
    internal float _maxSteerAngle = 30f;
    internal float _maxTorque = 400f;
    internal float _maxBrakeTorque = 1000f;
    internal WheelCollider? _flWheel;
    internal WheelCollider? _frWheel;
    internal WheelCollider? _rlWheel;
    internal WheelCollider? _rrWheel;
    internal float _torque;
    internal float _steering;
    internal float _throttle;
    internal float _brake;
    internal GameEvent<float> _onBrake = new();

    public GameEvent<float> OnBrake => _onBrake;

    public virtual float Steering
    {
        get => _steering;
        set => _steering = Math.Clamp(value, -1f, 1f);
    }

    public virtual float SteeringAngle
    {
        get => _steering * _maxSteerAngle;
        // Stored as a share of full lock: with 30 degrees, 15 gives 0.5 and 45 is held at 1. A
        // lock of 0 would divide by zero, so it gives 0.
        set => _steering = _maxSteerAngle != 0f ? Math.Clamp(value / _maxSteerAngle, -1f, 1f) : 0f;
    }

    public virtual float Throttle
    {
        get => _throttle;
        set => _throttle = value;
    }

    public virtual float Brake
    {
        get => _brake;
        set
        {
            _brake = value;
            _onBrake.Invoke(value);
        }
    }

    public virtual float Speed => 0f;

    protected internal override void FixedUpdate()
    {
        float steer = _steering * _maxSteerAngle;
        _torque = _maxTorque * _throttle;
        // The shares are per wheel: full brake at 1000 puts 600 on each front wheel and 400 on
        // each rear.
        float front = _maxBrakeTorque * _brake * 0.6f, rear = _maxBrakeTorque * _brake * 0.4f;
        Drive(_flWheel, steer, _torque * 0.5f, front);
        Drive(_frWheel, steer, _torque * 0.5f, front);
        Drive(_rlWheel, null, 0f, rear);
        Drive(_rrWheel, null, 0f, rear);
    }

    private static void Drive(WheelCollider? wheel, float? steer, float torque, float brake)
    {
        if (wheel is null) return;
        if (steer is { } s) wheel.SteerAngle = s;
        wheel.MotorTorque = torque;
        wheel.BrakeTorque = brake;
    }
}
