/*
 * Ends a drivetrain chain at two wheels. In each physics step TorqueUpdate comes first and writes
 * motor torque and spinning mass to the wheels; once the step is simulated, RpmUpdate reads the
 * wheel speeds and returns the input speed to its caller. Both work on the stored input and output
 * shaft states, so the drag of one step uses the speeds left by the step before. Awake has to run
 * ahead of them because it makes the ratio and the allowed slip usable as divisors.
 */
using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>
/// The final drive of one axle: splits torque equally between its two wheels, hands them the
/// reflected drivetrain inertia, reads their speed back and pulls their speeds together.
/// </summary>
public class FinalDifferential : PowertrainComponentV2, IAxis
{
    /// <summary>
    /// Input turns per wheel turn: it multiplies torque on the way down and wheel speed on the way
    /// back up.
    /// </summary>
    internal float _relation = 1f;
    internal WheelController? _leftWheel;
    internal WheelController? _rightWheel;
    internal float _allowedSlip = 360f;
    internal Rigidbody? _rigidbody;
    internal Connection _inputValues;
    internal Connection _outputValues;

    // Each driven wheel weighs this share of the car.
    const float WheelMassShare = 0.03f;

    public override string GizmosMeshName => "differential";

    public override Color GizmosColor => new(0f, 1f, 0f, 1f);

    public override int Priority => 60;

    public IWheel LeftWheel => _leftWheel!;

    public IWheel RightWheel => _rightWheel!;

    /// <summary>In the unit of the wheels' angular velocity; never below 1.</summary>
    public float AllowedSlip
    {
        get => _allowedSlip;
        set => _allowedSlip = MathF.Max(value, 1f);
    }

    /// <summary>
    /// Kept once found; while there is no body above this object, each read searches again.
    /// </summary>
    public Rigidbody? Rigidbody => _rigidbody ??= GetComponentInParent<Rigidbody>();

    internal Connection InputValues => _inputValues;

    internal Connection OutputValues => _outputValues;

    public override float GetRatio() => _relation;

    /// <summary>Road speed in km/h at the given input rpm.</summary>
    public override float RpmToSpeed(float rpm)
    {
        // Input rpm becomes wheel turns per second, then metres per second over the circumference,
        // then km/h. At 3000 rpm, ratio 4 and radius 0.3 that is 12.5 turns/s, 23.6 m/s and about
        // 85 km/h. Without wheels the radius is 0, and so is the speed.
        float radius = MeanWheelRadius();
        return rpm / _relation / 60f * (radius * 2f * MathF.PI) * 3.6f;
    }

    private float MeanWheelRadius()
    {
        if (_leftWheel is not null && _rightWheel is not null) return (_leftWheel.Radius + _rightWheel.Radius) * 0.5f;
        if (_leftWheel is not null) return _leftWheel.Radius;
        return _rightWheel is not null ? _rightWheel.Radius : 0f;
    }

    protected internal override void Awake()
    {
        base.Awake();
        // The negated comparison also catches NaN, which a plain test for zero or less would let
        // through.
        if (!(_relation > 0f) || !float.IsFinite(_relation))
        {
            Log.Error($"Final differential '{Name}' has ratio {_relation}; it must be positive. Using 1.", this);
            _relation = 1f;
        }
        // Sends the stored value through the setter, whose floor of 1 keeps LimitedSlip from
        // dividing by zero.
        AllowedSlip = _allowedSlip;
    }

    protected internal override void Start()
    {
        var body = Rigidbody;
        if (body is null) return;
        // Set here and not in Awake, because the wheel's own Awake overwrites its mass with the
        // collider's. A 1500 kg car gives each wheel 45 kg.
        float mass = body.Mass * WheelMassShare;
        if (_leftWheel is not null) _leftWheel.Mass = mass;
        if (_rightWheel is not null) _rightWheel.Mass = mass;
    }

    public override void TorqueUpdate(float dt, float torque, float inertia)
    {
        float input = torque - Drag(_inputValues.angularVelocity);
        _inputValues.torque = input;
        float output = input * _relation - Drag(_outputValues.angularVelocity);
        _outputValues.torque = output;

        // The wheels' share in this sum comes from their own mass field, while SetInertia writes
        // the collider's mass, so the result does not feed back and grow from step to step.
        float wheelInertia = QueryInertia(inertia) * 0.5f;
        if (_leftWheel is not null)
        {
            _leftWheel.Torque = output * 0.5f;
            _leftWheel.SetInertia(wheelInertia);
        }
        if (_rightWheel is not null)
        {
            _rightWheel.Torque = output * 0.5f;
            _rightWheel.SetInertia(wheelInertia);
        }
    }

    public override float RpmUpdate(float dt, float inertia)
    {
        if (_leftWheel is not null && _rightWheel is not null)
        {
            // Read before the lock below, which moves both wheels by equal and opposite amounts
            // and so leaves this mean unchanged.
            _outputValues.angularVelocity = (_leftWheel.Rpm + _rightWheel.Rpm) * 0.5f * RPM_2_RADSEC;
            float left = _leftWheel.AngularVelocity;
            float right = _rightWheel.AngularVelocity;
            if (LimitedSlip(ref left, ref right, _allowedSlip))
            {
                _leftWheel.AngularVelocity = left;
                _rightWheel.AngularVelocity = right;
            }
        }
        else
        {
            // Without a pair of wheels to average, the speed is integrated from the torque that
            // TorqueUpdate stored.
            _outputValues.angularVelocity += _outputValues.torque / TotalInertia(inertia, _relation) * dt;
        }
        _inputValues.angularVelocity = _outputValues.angularVelocity * RADSEC_2_RPM * _relation * RPM_2_RADSEC;
        return _inputValues.angularVelocity * RADSEC_2_RPM;
    }

    public override float QueryInertia(float inertia)
    {
        float total = TotalInertia(inertia, _relation);
        if (_leftWheel is not null) total += _leftWheel.GetInertia();
        if (_rightWheel is not null) total += _rightWheel.GetInertia();
        return total;
    }

    /// <summary>
    /// The limited-slip lock: small speed differences are barely touched, and a difference of
    /// <paramref name="allowedSlip"/> or more is removed in one step; the mean stays. Returns whether anything moved.
    /// </summary>
    internal static bool LimitedSlip(ref float left, ref float right, float allowedSlip)
    {
        float delta = right - left;
        if (delta == 0f) return false;
        // With 360 allowed and a difference of 180, k is sin 45° = 0.707 and the correction 22.5
        // per wheel, so the gap shrinks to 135. From 360 upwards k and the clamp are both 1, and
        // each wheel moves half the gap.
        float k = MathF.Sin(MathF.Min(MathF.Abs(delta), allowedSlip) / allowedSlip * MathF.PI / 2f);
        float correction = delta * k * Mathf.Clamp(MathF.Abs(delta * k) / allowedSlip, 0f, 1f) * 0.5f;
        left += correction;
        right -= correction;
        return true;
    }

    /// <summary>Template set-up: takes the nearest wheel on each side at this differential's depth.</summary>
    public void FindWheelCollider()
    {
        var body = GetComponentInParent<Rigidbody>();
        var frame = body is not null ? body.Transform : Transform.Root;
        // Depth and side are measured in the body's frame, or the root's without a body, so the
        // car's heading in the world does not matter.
        float depth = frame.InverseTransformPoint(Transform.Position).Z;
        WheelController? left = null, right = null;
        float leftDistance = float.PositiveInfinity, rightDistance = float.PositiveInfinity;
        foreach (var wheel in frame.GameObject.GetComponentsInChildren<WheelController>(true))
        {
            var p = frame.InverseTransformPoint(wheel.Transform.Position);
            float distance = MathF.Abs(p.Z - depth);
            // A wheel exactly on the centre line counts as left. On equal distance the first one
            // found stays, and a side without wheels ends up null, replacing what was assigned.
            if (p.X > 0f)
            {
                if (distance < rightDistance) { right = wheel; rightDistance = distance; }
            }
            else if (distance < leftDistance)
            {
                left = wheel;
                leftDistance = distance;
            }
        }
        _leftWheel = left;
        _rightWheel = right;
    }
}
