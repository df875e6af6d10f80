namespace Quillmar.Vehicles;

/// <summary>Turns the steering input into front-wheel angles with Ackermann geometry and a counter-steer that follows the body's slide.</summary>
[ExecutionOrder(ExecutionOrders.Mechanical)]
public class Steering : Behaviour, ISteering
{
    // Counter-steer fades in with forward speed and is full from this speed, m/s.
    const float FullFollowSpeed = 10f;

    internal float _angleFollow = 1f;
    internal Component? _axis;
    internal Component? _rearAxis;
    internal float _steerAngle = 45f;
    internal float _value;
    internal float _ackermannFactor = 1f;
    internal float _trackWidth;
    internal float _wheelBase;
    internal SingleRigidbody? _root;

    public virtual float Value
    {
        get => _value;
        set => _value = value;
    }

    /// <summary>Maximum steer angle in degrees.</summary>
    public float SteerAngle
    {
        get => _steerAngle;
        set => _steerAngle = value;
    }

    /// <summary>Share of the body's slip angle that the front wheels follow.</summary>
    public float CasterAngle
    {
        get => _angleFollow;
        set => _angleFollow = value;
    }

    public IAxis? Axis => _axis as IAxis;

    public IAxis? RearAxis => _rearAxis as IAxis;

    protected internal override void Start()
    {
        _root = GetComponentInParent<SingleRigidbody>();
        CalculateAnckermann();
    }

    /// <summary>Measures track width and wheel base from the axles' left wheels.</summary>
    public void CalculateAnckermann()
    {
        var front = Axis;
        var rear = RearAxis;
        if (front is null || rear is null) return;
        var frontLeft = ((Component)front.LeftWheel).Transform;
        var frame = frontLeft.Root;
        var fl = frame.InverseTransformPoint(frontLeft.Position);
        var fr = frame.InverseTransformPoint(((Component)front.RightWheel).Transform.Position);
        var rl = frame.InverseTransformPoint(((Component)rear.LeftWheel).Transform.Position);
        // The left wheel sits at x <= 0, so a normal car has a negative track width here.
        _trackWidth = fl.X - fr.X;
        _wheelBase = fl.Z - rl.Z;
    }

    protected internal override void FixedUpdate()
    {
        var front = Axis;
        if (front is null || RearAxis is null || _root is null) return;

        var velocity = _root.Transform.InverseTransformDirection(_root.Velocity);
        float slipAngle = SlipAngle(velocity);
        float angle = Mathf.Clamp(_steerAngle * _value - Mathf.Clamp01(velocity.Z / FullFollowSpeed) * slipAngle * _angleFollow, -_steerAngle, _steerAngle);
        WheelAngles(angle, _wheelBase, _trackWidth, _ackermannFactor, out float left, out float right);
        front.LeftWheel.SteerAngle = left;
        front.RightWheel.SteerAngle = right;
    }

    /// <summary>The signed angle in degrees from the local velocity to the car's forward axis, about its up axis.</summary>
    internal static float SlipAngle(Vector3 localVelocity)
    {
        // Only the slide counts: the body's pitch (squat under throttle, dive under braking) puts the
        // velocity off the forward axis too, and steering against it pulls a car off a straight road.
        localVelocity.Y = 0f;
        var forward = Vector3.UnitZ;
        float lengths = localVelocity.Length();
        if (lengths < 1e-15f) return 0f;
        float cos = Mathf.Clamp(Vector3.Dot(localVelocity, forward) / lengths, -1f, 1f);
        float angle = MathF.Acos(cos) * Mathf.Rad2Deg;
        float side = Vector3.Dot(Vector3.UnitY, Vector3.Cross(localVelocity, forward));
        return side >= 0f ? angle : -angle;
    }

    /// <summary>Left and right front-wheel angles for a steer angle, blended towards full Ackermann by the factor.</summary>
    internal static void WheelAngles(float angle, float wheelBase, float trackWidth, float ackermannFactor, out float left, out float right)
    {
        if (angle == 0f)
        {
            left = right = 0f;
            return;
        }
        float abs = MathF.Abs(angle);
        float radius = wheelBase / MathF.Tan(abs * Mathf.Deg2Rad);
        float a = MathF.Atan(wheelBase / (radius - trackWidth * 0.5f)) * Mathf.Rad2Deg;
        float b = MathF.Atan(wheelBase / (radius + trackWidth * 0.5f)) * Mathf.Rad2Deg;
        float k = Mathf.Clamp01(ackermannFactor);
        float outer = abs + (a - abs) * k;
        float inner = abs + (b - abs) * k;
        if (angle > 0f)
        {
            left = outer;
            right = inner;
        }
        else
        {
            left = -inner;
            right = -outer;
        }
    }
}
