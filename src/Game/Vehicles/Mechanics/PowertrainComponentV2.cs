namespace Quillmar.Vehicles;

/// <summary>
/// One link of the drivetrain. Torque runs down the chain in the engine's physics step;
/// speed runs back up after the physics engine has simulated the step.
/// </summary>
public abstract class PowertrainComponentV2 : Behaviour
{
    // The chain converts with these (0.10472, not 0.1047198); curve sampling uses the exact factor.
    public const float RPM_2_RADSEC = 0.10472f;
    public const float RADSEC_2_RPM = 9.5493f;

    internal float _inertia = 0.05f;
    internal float _drag = 0.05f;

    public virtual string GizmosMeshName => "Engine";

    public virtual Color GizmosColor => Color.white;

    public virtual int Priority => 0;

    /// <summary>Takes the torque arriving at the input and the inertia upstream of it, and feeds the output.</summary>
    public abstract void TorqueUpdate(float dt, float torque, float inertia);

    /// <summary>Asks the output first, then settles this component's speeds; returns the input speed in rpm.</summary>
    public abstract float RpmUpdate(float dt, float inertia);

    /// <summary>The inertia from here down to the wheels, reflected to the wheel end.</summary>
    public abstract float QueryInertia(float inertia);

    public virtual float GetRatio() => 1f;

    /// <summary>Road speed in km/h at the given input speed in rpm.</summary>
    public virtual float RpmToSpeed(float rpm) => 0f;

    protected internal override void Awake()
    {
        // A link without inertia would divide its speed update by zero.
        if (!(_inertia > 0f) || !float.IsFinite(_inertia))
        {
            Log.Error($"Drivetrain component '{Name}' ({GetType().Name}) has inertia {_inertia}; it must be positive. Using 0.05.", this);
            _inertia = 0.05f;
        }
    }

    protected float UpwardInertia(float inertia) => _inertia * 0.5f + inertia;

    protected float TotalInertia(float inertia, float relation) =>
        _inertia * 0.5f + relation * relation * (_inertia * 0.5f + inertia);

    // Viscous loss of one shaft end: half of the component's inertia times drag times speed.
    protected float Drag(float angularVelocity) => _inertia * _drag * angularVelocity * 0.5f;

    /// <summary>The state of one shaft end.</summary>
    [Serializable]
    public struct Connection
    {
        public float torque;
        public float angularVelocity;

        public float Rpm
        {
            readonly get => angularVelocity * RADSEC_2_RPM;
            set => angularVelocity = value * RPM_2_RADSEC;
        }

        /// <summary>kW.</summary>
        public readonly float Power => torque * angularVelocity / 1000f;
    }
}
