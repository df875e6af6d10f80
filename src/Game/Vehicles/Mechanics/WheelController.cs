using Platform.Physics;
using PhysicsFrictionCurve = Platform.Physics.WheelFrictionCurve;

namespace Quillmar.Vehicles;

/// <summary>A wheel over the physics engine's wheel collider on the same object.</summary>
[ExecutionOrder(ExecutionOrders.Mechanical + 50)]
public class WheelController : Behaviour, IWheel
{
    internal float _minForce = 10f;
    internal float _loweredOffset = 0.1f;
    internal bool _linkStiffnessToSlip = true;
    internal float _minSidewaysStiffnessRatio = 0.5f;
    internal WheelFrictionCurve _forwardFriction;
    internal WheelFrictionCurve _sidewayFriction;
    internal WheelCollider _collider = null!;
    internal Vector3 _velocity;
    internal float _forwardSlip;
    internal float _sidewaysSlip;
    internal bool _isGrounded;
    internal float _mass;
    internal float _suspensionOffset = 1f;
    // Behaviours resting until the tyre slips, and the least slip that wakes them: forward or sideways alone,
    // the two added, or forward with its sign (a spinning wheel).
    internal RestingWaiters _slipWaiters = new();
    internal float _wakeSlipEither = float.PositiveInfinity;
    internal float _wakeSlipSum = float.PositiveInfinity;
    internal float _wakeSpin = float.PositiveInfinity;


    /// <summary>World position of the last ground contact; only the wheel writes it.</summary>
    public virtual Vector3 GroundPoint { get; private set; }

    public virtual float Mass
    {
        get => _mass;
        set => _mass = value;
    }

    public virtual float Radius
    {
        get => _collider.Radius;
        set => _collider.Radius = value;
    }

    public virtual float Torque
    {
        get => _collider.MotorTorque;
        set => _collider.MotorTorque = ModifyForce(value);
    }

    public virtual float BrakeTorque
    {
        get => _collider.BrakeTorque;
        set => _collider.BrakeTorque = ModifyForce(value);
    }

    public virtual float Friction
    {
        get => _collider.ForwardFriction.Stiffness;
        set => UpdateFriction(value);
    }

    public virtual float FowardSlip => _forwardSlip;

    public virtual float SidewaysSlip => _sidewaysSlip;

    public virtual float Rpm => _collider.Rpm;

    public virtual Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public virtual float AngularVelocity
    {
        get => _collider.RotationSpeed;
        set => _collider.RotationSpeed = value;
    }

    public virtual float Inertia
    {
        get => GetInertia();
        set => SetInertia(value);
    }

    public virtual float SteerAngle
    {
        get => _collider.SteerAngle;
        set => _collider.SteerAngle = value;
    }

    public virtual bool IsGrounded() => _isGrounded;

    /// <summary>0..1: 1 is the normal ride height, 0 lowers the body by the lowered offset; the next physics step uses it.</summary>
    public float SuspensionOffset
    {
        get => _suspensionOffset;
        set
        {
            _suspensionOffset = value;
            if (_collider is not null) ApplySuspensionOffset();
        }
    }

    internal WheelCollider Collider => _collider;

    /// <summary>
    /// Wakes the waiter once, after the first step that ends with its forward or sideways slip (as recorded, 0 in
    /// the air) at or above `either`, the two added at or above `sum`, or the forward slip above `spin`; or when
    /// this wheel stops recording contacts. Other waiters may wake it sooner.
    /// </summary>
    internal void WakeOnSlip(IRestingBehaviour waiter, float either = float.PositiveInfinity, float sum = float.PositiveInfinity, float spin = float.PositiveInfinity)
    {
        _slipWaiters.Add(waiter);
        _wakeSlipEither = MathF.Min(_wakeSlipEither, either);
        _wakeSlipSum = MathF.Min(_wakeSlipSum, sum);
        _wakeSpin = MathF.Min(_wakeSpin, spin);
    }

    private void WakeOnRecordedSlip()
    {
        float forward = MathF.Abs(_forwardSlip), sideways = MathF.Abs(_sidewaysSlip);
        if (forward >= _wakeSlipEither || sideways >= _wakeSlipEither || forward + sideways >= _wakeSlipSum || !(_forwardSlip <= _wakeSpin))
            WakeSlipWaiters();
    }

    private void WakeSlipWaiters()
    {
        _wakeSlipEither = _wakeSlipSum = _wakeSpin = float.PositiveInfinity;
        _slipWaiters.WakeAll();
    }

    // What the chain believes the wheel weighs, not what the physics wheel spins.
    public float GetInertia()
    {
        float radius = _collider.Radius;
        return _mass * 0.5f * radius * radius;
    }

    // The chain's reflected inertia becomes the physics wheel's spinning mass.
    public void SetInertia(float inertia)
    {
        float radius = _collider.Radius;
        _collider.Mass = inertia / (radius * radius) * 2f;
    }

    /// <summary>The dead band: a torque below the minimum force is applied as 0.</summary>
    public float ModifyForce(float force) => MathF.Abs(force) < _minForce ? 0f : force;

    private void UpdateFriction(float stiffness)
    {
        var forward = _collider.ForwardFriction;
        forward.Stiffness = stiffness;
        _collider.ForwardFriction = forward;
        var sideways = _collider.SidewaysFriction;
        sideways.Stiffness = stiffness;
        _collider.SidewaysFriction = sideways;
    }

    protected internal override void Awake()
    {
        _collider = GetComponent<WheelCollider>()!;
        _mass = _collider.Mass;
        _forwardFriction = _collider.ForwardFriction;
        _sidewayFriction = _collider.SidewaysFriction;
    }

    // The wheel owns its collider's centre: set before the first step, whenever the offset changes and again after
    // every step, which spares the wheel a call before each step.
    protected internal override void Start() => ApplySuspensionOffset();

    private void ApplySuspensionOffset()
    {
        float height = _loweredOffset + (0f - _loweredOffset) * Mathf.Clamp01(_suspensionOffset);
        _collider.Center = new Vector3(0f, height, 0f);
    }

    protected internal override void AfterPhysicsStep()
    {
        RecordContact();
        ApplySuspensionOffset();
    }

    protected internal override void OnDisable()
    {
        if (_slipWaiters.Count > 0) WakeSlipWaiters();
    }

    private void RecordContact()
    {
        var body = _collider.AttachedRigidbody;
        _velocity = body is not null ? body.GetPointVelocity(Transform.Position) : Vector3.Zero;

        if (!_collider.GetGroundHit(out WheelHit hit))
        {
            _isGrounded = false;
            _forwardSlip = 0f;
            _sidewaysSlip = 0f;
            WakeOnRecordedSlip();
            return;
        }
        _isGrounded = true;
        _forwardSlip = hit.ForwardSlip;
        _sidewaysSlip = hit.SidewaysSlip;
        GroundPoint = hit.Point;
        WakeOnRecordedSlip();

        if (_linkStiffnessToSlip)
        {
            // A tyre that spins or locks holds less sideways.
            var sideways = _collider.SidewaysFriction;
            sideways.Stiffness = SlipLinkedStiffness(_sidewayFriction.stiffness, _minSidewaysStiffnessRatio, _forwardSlip);
            _collider.SidewaysFriction = sideways;
        }
    }

    /// <summary>Sideways stiffness from s0 at no forward slip to the minimum ratio at full slip.</summary>
    internal static float SlipLinkedStiffness(float s0, float minRatio, float forwardSlip) =>
        s0 + (minRatio - s0) * MathF.Min(MathF.Abs(forwardSlip), 1f);

    /// <summary>A storable copy of the physics engine's tyre friction curve.</summary>
    [Serializable]
    public struct WheelFrictionCurve
    {
        public float extremumSlip;
        public float extremumValue;
        public float asymptoteSlip;
        public float asymptoteValue;
        public float stiffness;

        public static implicit operator WheelFrictionCurve(PhysicsFrictionCurve curve) => new()
        {
            extremumSlip = curve.ExtremumSlip,
            extremumValue = curve.ExtremumValue,
            asymptoteSlip = curve.AsymptoteSlip,
            asymptoteValue = curve.AsymptoteValue,
            stiffness = curve.Stiffness,
        };

        public static implicit operator PhysicsFrictionCurve(WheelFrictionCurve curve) => new()
        {
            ExtremumSlip = curve.extremumSlip,
            ExtremumValue = curve.extremumValue,
            AsymptoteSlip = curve.asymptoteSlip,
            AsymptoteValue = curve.asymptoteValue,
            Stiffness = curve.stiffness,
        };
    }
}
