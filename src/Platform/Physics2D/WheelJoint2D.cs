using Platform.Core;
using AWheelJoint = nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint;

namespace Platform.Physics2D;

/// <summary>
/// Holds a wheel body to the 2D body on this object: the wheel turns freely about the anchor, slides along the
/// suspension axis against a spring, and can be driven by a motor. Joined bodies do not collide.
/// </summary>
public sealed class WheelJoint2D : Behaviour
{
    /// <summary>The largest motor speed passed to the solver (degrees per second); an infinite target stands for it.</summary>
    public const float MotorSpeedLimit = 1e6f;

    private Rigidbody2D? _connectedBody;
    private Vector2 _anchor;
    private Vector2 _connectedAnchor;
    private bool _autoConfigureConnectedAnchor = true;
    private JointSuspension2D _suspension = JointSuspension2D.Default;
    private JointMotor2D _motor = new(0f, 10000f);
    private bool _useMotor = true;
    private bool _enableCollision;

    private Physics2DWorld? _world;
    private AWheelJoint? _j;
    private int _token;

    internal Physics2DWorld? World
    {
        get => _token == InstanceId ? _world : null;
        set { _world = value; _token = InstanceId; }
    }

    internal AWheelJoint? J
    {
        get => _token == InstanceId ? _j : null;
        set { _j = value; _token = InstanceId; }
    }

    /// <summary>The body on this object, which the joint holds the wheel to.</summary>
    internal Rigidbody2D? Body => GetComponent<Rigidbody2D>();

    /// <summary>The wheel's body.</summary>
    public Rigidbody2D? ConnectedBody
    {
        get => _connectedBody;
        set { if (ReferenceEquals(_connectedBody, value)) return; _connectedBody = value; World?.RebuildJoint(this); }
    }

    /// <summary>The wheel's centre in this body's 2D frame; may be moved at run time.</summary>
    public Vector2 Anchor
    {
        get => _anchor;
        set { if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return; _anchor = value; if (J is { } j) { j.LocalAnchorA = PlanarPose.ToAether(value); j.BodyA.Awake = true; j.BodyB.Awake = true; } }
    }

    /// <summary>The anchor in the wheel body's frame (worked out when the joint is made while auto-configured).</summary>
    public Vector2 ConnectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            _connectedAnchor = value;
            _autoConfigureConnectedAnchor = false;
            if (J is { } j) { j.LocalAnchorB = PlanarPose.ToAether(value); j.BodyA.Awake = true; j.BodyB.Awake = true; }
        }
    }

    public bool AutoConfigureConnectedAnchor { get => _autoConfigureConnectedAnchor; set => _autoConfigureConnectedAnchor = value; }

    /// <summary>The spring along the suspension axis.</summary>
    public JointSuspension2D Suspension
    {
        get => _suspension;
        set
        {
            _suspension = new JointSuspension2D(
                float.IsFinite(value.DampingRatio) ? MathF.Max(0f, value.DampingRatio) : 0f,
                float.IsFinite(value.Frequency) ? MathF.Max(0f, value.Frequency) : 0f,
                float.IsFinite(value.Angle) ? value.Angle : 90f);
            if (J is not null) World?.ConfigureJoint(this);
        }
    }

    /// <summary>The drive; an infinite speed is passed as ±<see cref="MotorSpeedLimit"/>, a negative torque as 0.</summary>
    public JointMotor2D Motor
    {
        get => _motor;
        set
        {
            float speed = float.IsNaN(value.MotorSpeed) ? 0f : Math.Clamp(value.MotorSpeed, -MotorSpeedLimit, MotorSpeedLimit);
            float torque = float.IsNaN(value.MaxMotorTorque) ? 0f : Math.Clamp(value.MaxMotorTorque, 0f, float.MaxValue);
            _motor = new JointMotor2D(speed, torque);
            if (J is { } j) ApplyMotor(j);
        }
    }

    public bool UseMotor
    {
        get => _useMotor;
        set { _useMotor = value; if (J is { } j) ApplyMotor(j); }
    }

    /// <summary>Whether the two joined bodies collide with each other (off by default).</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set { if (_enableCollision == value) return; _enableCollision = value; World?.RebuildJoint(this); }
    }

    /// <summary>The wheel's turning speed relative to the body, degrees per second (positive counter-clockwise).</summary>
    public float JointSpeed => J is { } j ? j.JointSpeed * (180f / MathF.PI) : 0f;

    /// <summary>How far the wheel sits along the suspension axis from the anchor, metres.</summary>
    public float JointTranslation => J is { } j ? j.JointTranslation : 0f;

    internal void ApplyMotor(AWheelJoint j)
    {
        j.MotorEnabled = _useMotor;
        j.MotorSpeed = _motor.MotorSpeed * (MathF.PI / 180f);
        j.MaxMotorTorque = _motor.MaxMotorTorque;
        j.BodyA.Awake = true;
        j.BodyB.Awake = true;
    }

    internal void SetAutoConnectedAnchor(Vector2 anchor) => _connectedAnchor = anchor;

    protected internal override void OnEnable() => Physics2DWorld.ForCurrentLoop().AddJoint(this);

    protected internal override void OnDisable() => World?.RemoveJoint(this);
}
