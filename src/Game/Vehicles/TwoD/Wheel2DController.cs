/*
 * Builds a sprung, motor-driven 2D wheel under a car body at wake-up, then translates between
 * drivetrain numbers and joint values. Until Initialize has built the body, collider and joint,
 * the mass, radius, torque and friction setters only store, and Rpm, inertia and slip read 0;
 * Initialize then applies what was stored. Afterwards a torque or brake change rewrites the joint
 * motor at once, while lowering advances in FixedUpdate. FinalDifferential2D sets torque and
 * inertia and reads Rpm back; Steering2D reads ground contact and slip.
 */
using System.Globalization;
using Platform.Physics2D;

namespace Quillmar.Vehicles;

/// <summary>
/// A side-view car's wheel: at wake-up it builds its own 2D body, circle collider and a wheel joint with
/// motor and suspension on the car body, and offers them as an <see cref="IWheel"/>. Drive and brake torque
/// become the joint's motor; negative joint speed is forward rotation.
/// </summary>
[ExecutionOrder(350)]
public class Wheel2DController : Behaviour, IWheel, IDebugDrawable
{
    private static PhysicsMaterial2D? s_rubberMaterial;

    /// <summary>
    /// The hook drops the cached material, so the next read of RubberMaterial builds a fresh one.
    /// </summary>
    static Wheel2DController() => EngineLoop.AddResetHook(() => s_rubberMaterial = null);

    internal float _mass = 60f;
    internal float _radius = 0.317f;
    internal float _hardness = 8f;
    internal float _friction = 1f;
    internal float _loweredLimit = 0.24f;
    internal Rigidbody2D? _parentRigidbody;
    internal Rigidbody2D? _rigidbody;
    internal CircleCollider2D? _collider;
    internal WheelJoint2D? _wheelJoint;
    internal float _torque;
    internal float _brakeTorque;
    /// <summary>
    /// Null means not yet worked out since the last FixedUpdate; FowardSlip fills it on first read.
    /// </summary>
    internal float? _slip;
    /// <summary>
    /// The joint's rest anchor, taken once at build time. Lowering is added to this value and not
    /// to the joint's current anchor, so the offsets don't pile up.
    /// </summary>
    internal Vector2 _anchor;
    internal float _lowered;
    internal float _targetLowered;
    internal bool _initialized;
    private PhysicsMaterial2D? _ownMaterial;

    /// <summary>The tyre material every 2D wheel starts with: friction 1, bounciness 0.5.</summary>
    internal static PhysicsMaterial2D RubberMaterial => s_rubberMaterial ??= new PhysicsMaterial2D(1f, 0.5f) { Name = "Rubber" };

    public virtual float Mass
    {
        get => _mass;
        set { _mass = value; if (_rigidbody is not null) _rigidbody.Mass = value; }
    }

    public virtual float Radius
    {
        get => _radius;
        set { _radius = value; if (_collider is not null) _collider.Radius = value; }
    }

    public virtual float Torque
    {
        get => _torque;
        set { _torque = value; UpdateMotor(); }
    }

    public virtual float BrakeTorque
    {
        get => _brakeTorque;
        // Kept as a magnitude because MotorFor subtracts it from the size of the drive torque; a
        // negative brake would add drive.
        set { _brakeTorque = MathF.Abs(value); UpdateMotor(); }
    }

    public virtual float Friction
    {
        get => _friction;
        set { _friction = value; UpdateFriction(value); }
    }

    public virtual float FowardSlip => _slip ??= GetSlip();

    public virtual float SidewaysSlip => 0f;

    /// <summary>Forward rotation reads positive.</summary>
    public virtual float Rpm => _wheelJoint is not null ? _wheelJoint.JointSpeed / -6f : 0f;

    public virtual Vector3 Velocity
    {
        get { var v = _rigidbody?.Velocity ?? Vector2.Zero; return new Vector3(v.X, v.Y, 0f); }
        set { if (_rigidbody is not null) _rigidbody.Velocity = new Vector2(value.X, value.Y); }
    }

    /// <summary>
    /// The body's own value in degrees per second, where forward rotation is negative, unlike Rpm.
    /// </summary>
    public virtual float AngularVelocity
    {
        get => _rigidbody?.AngularVelocity ?? 0f;
        set { if (_rigidbody is not null) _rigidbody.AngularVelocity = value; }
    }

    public virtual float Inertia
    {
        get => _rigidbody?.Inertia ?? 0f;
        set { if (_rigidbody is not null) _rigidbody.Inertia = value; }
    }

    /// <summary>
    /// Both accessors throw, so code that holds this as an IWheel must not touch the steer angle;
    /// Steering2D shifts the car in depth instead.
    /// </summary>
    public virtual float SteerAngle
    {
        get => throw new NotImplementedException("A 2D wheel does not steer.");
        set => throw new NotImplementedException("A 2D wheel does not steer.");
    }

    public virtual Vector3 GroundPoint => throw new NotImplementedException("A 2D wheel has no ground point.");

    public virtual bool IsGrounded() => _collider is not null && _collider.IsTouchingLayers();

    public WheelJoint2D? Joint => _wheelJoint;

    public Rigidbody2D? Body => _rigidbody;

    public Rigidbody2D? ParentBody => _parentRigidbody;

    public CircleCollider2D? Collider => _collider;

    /// <summary>How far down the car is lowered toward the wheel, 0..1 (a full lowering takes a second).</summary>
    public void SetLowered(float value) => _targetLowered = Mathf.Clamp01(value);

    /// <summary>
    /// Sets the radius (and the collider's) from a tyre text "width/aspectRrim", for example 225/45R17:
    /// half the rim in metres plus the sidewall. A text that is not three positive whole numbers is refused with an error.
    /// </summary>
    public void RadiusFromTireString(string text)
    {
        // "225/45R17" splits into 225, 45 and 17. A small "r" leaves two parts and is refused.
        var parts = (text ?? "").Split('/', 'R');
        if (parts.Length == 3 && TryPositive(parts[0], out int width) && TryPositive(parts[1], out int aspect) && TryPositive(parts[2], out int rim))
        {
            // For 225/45R17: 17 / 39.37 * 0.5 = 0.216 m of rim plus 0.45 * 225 / 1000 = 0.101 m of
            // sidewall, about 0.317 m.
            Radius = rim / 39.37f * 0.5f + aspect / 100f * width / 1000f;
            return;
        }
        Log.Error($"Incorrect format of sizeString. Expected format: width/wallRrim (got '{text}' on '{Name}'); the radius stays {_radius.ToString(CultureInfo.InvariantCulture)} m.", this);
    }

    private static bool TryPositive(string s, out int value) =>
        int.TryParse(s.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;

    protected internal override void Awake() => Initialize();

    protected internal override void OnEnable() => DebugDraw.Register(this);

    protected internal override void OnDisable() => DebugDraw.Unregister(this);

    internal void Initialize()
    {
        if (_initialized) return;
        // Set before the parent check, so a wheel without a car body logs once and a later call
        // does not try again.
        _initialized = true;
        // Reading the property creates the shared material, without which UpdateFriction below
        // would return early.
        var rubber = RubberMaterial;
        // The search starts at the parent, so a body on the wheel itself is not taken for the
        // car's.
        _parentRigidbody = Transform.Parent?.GameObject.GetComponentInParent<Rigidbody2D>();
        if (_parentRigidbody is null)
        {
            Log.Error($"2D wheel '{Name}' has no 2D car body above it; it builds nothing.", this);
            return;
        }
        // A wheel weighs at least 3 % of the car: under 1400 kg the floor is 42 and the default 60
        // stays, under 2400 kg it becomes 72. The Mass setter does not apply this floor.
        _mass = MathF.Max(_mass, _parentRigidbody.Mass * 0.03f);
        _anchor = LocalToBody(Transform.Position);
        _rigidbody = GameObject.AddComponent<Rigidbody2D>();
        _rigidbody.Mass = _mass;
        _collider = GameObject.AddComponent<CircleCollider2D>();
        _collider.Radius = _radius;
        _collider.SharedMaterial = rubber;
        _wheelJoint = _parentRigidbody.GameObject.AddComponent<WheelJoint2D>();
        _wheelJoint.ConnectedBody = _rigidbody;
        _wheelJoint.Anchor = _anchor;
        _wheelJoint.Suspension = new JointSuspension2D(0.2f, _hardness, 90f);
        // Torques and friction set before the joint and collider existed were only stored; these
        // two calls bring them into effect.
        UpdateMotor();
        UpdateFriction(_friction);
    }

    private Vector2 LocalToBody(Vector3 world)
    {
        var body = _parentRigidbody!;
        var p = body.Transform.Position;
        return body.GetRelativeVector(new Vector2(world.X - p.X, world.Y - p.Y));
    }

    /// <summary>Drive beats brake: the motor spins toward an endless speed with what the brake leaves; otherwise it holds the wheel.</summary>
    public void UpdateMotor()
    {
        if (_wheelJoint is null) return;
        _wheelJoint.Motor = MotorFor(_torque, _brakeTorque);
    }

    internal static JointMotor2D MotorFor(float torque, float brakeTorque)
    {
        // The infinite speed only gives the direction, leaving the torque as the limit. Torque 300
        // with brake 100 drives forward with 200; torque 300 with brake 500 holds at speed 0 with
        // 200. With both at 0 the motor has no torque and the wheel turns freely.
        if (brakeTorque < MathF.Abs(torque))
            return new JointMotor2D(torque > 0f ? float.NegativeInfinity : float.PositiveInfinity, MathF.Abs(torque) - brakeTorque);
        return new JointMotor2D(0f, brakeTorque - MathF.Abs(torque));
    }

    /// <summary>Gives this wheel its own tyre material when its friction leaves the shared one's.</summary>
    public void UpdateFriction(float value)
    {
        if (s_rubberMaterial is null || _collider is null) return;
        // The shared material must not take a new friction, or the other wheels using it would
        // change too. Once a wheel has its own, later values are written straight into that.
        if (s_rubberMaterial.Friction != value && ReferenceEquals(_collider.SharedMaterial, s_rubberMaterial))
        {
            _ownMaterial = new PhysicsMaterial2D(value, s_rubberMaterial.Bounciness) { Name = Name + " tyre" };
            _collider.SharedMaterial = _ownMaterial;
            return;
        }
        if (_collider.SharedMaterial is { } material) material.Friction = value;
    }

    /// <summary>Forward slip in degrees per second: positive when the wheel turns faster than the ground asks.</summary>
    public float GetSlip()
    {
        if (_collider is null || _rigidbody is null || _parentRigidbody is null || !_collider.IsTouchingLayers()) return 0f;
        // The car's axis is used because the wheel's own turns with its spin.
        var axis = PlanarPose2D.Axis(_parentRigidbody.Rotation);
        float v = Vector2.Dot(_rigidbody.Velocity, axis) / _radius;
        // Degrees to radians, with the sign turned so that forward is positive like the ground
        // rate: -1800 degrees per second gives about 31.4.
        float w = _rigidbody.AngularVelocity * -MathF.PI / 180f;
        return SlipOf(v, w);
    }

    internal static float SlipOf(float groundRate, float spin)
    {
        // The order flips with the travel direction, so overspin is positive both ways: ground 10
        // and spin 12 give 2, as do -10 and -12.
        float a = groundRate > 0f ? spin - groundRate : groundRate - spin;
        // Differences under 1 % of the larger rate count as rolling: 50 against 50.3 gives 0.
        if (MathF.Abs(a) < 0.01f * MathF.Max(MathF.Abs(groundRate), MathF.Abs(spin))) return 0f;
        return a * 180f / MathF.PI;
    }

    protected internal override void FixedUpdate()
    {
        // Contact and velocities change with each step, so the cached slip is dropped here.
        _slip = null;
        float before = _lowered;
        _lowered = Mathf.MoveTowards(_lowered, _targetLowered, Time.FixedDeltaTime);
        // Raising the anchor on the car lets the body sink toward the wheel; half lowered with a
        // limit of 0.24 moves it by 0.12. The joint is written only while the value changes.
        if (_lowered != before && _wheelJoint is not null)
            _wheelJoint.Anchor = _anchor + new Vector2(0f, 1f) * (Mathf.Clamp01(_lowered) * _loweredLimit);
    }

    protected internal override void OnDestroy() => _ownMaterial = null;

    void IDebugDrawable.DrawDebug()
    {
        if (_parentRigidbody is null) return;
        var cyan = new Color(0f, 1f, 1f, 1f);
        var dark = new Color(0f, 0.5f, 0.5f, 1f);
        var up3 = _parentRigidbody.Transform.Up;
        var up = new Vector3(up3.X, up3.Y, 0f);
        var along = new Vector3(PlanarPose2D.Axis(_parentRigidbody.Rotation), 0f);
        var centre = Transform.Position;
        // The second circle is drawn here, one full lowering travel above the wheel, and the lines
        // between mark that range.
        var top = centre + up * _loweredLimit;
        // The draw colour is shared state, so it is saved here and put back at the end.
        var previous = DebugDraw.Color;
        DebugDraw.Color = cyan;
        DebugDraw.DrawLine(centre, top);
        DebugDraw.DrawLine(centre - along * 0.05f, centre + along * 0.05f);
        DebugDraw.DrawLine(top - along * 0.05f, top + along * 0.05f);
        GizmosUtility.DrawCircle(centre, Quaternion.Identity, _radius, 20);
        DebugDraw.DrawLine(centre + along * _radius, top + along * _radius);
        DebugDraw.DrawLine(centre - along * _radius, top - along * _radius);
        DebugDraw.DrawLine(centre - up * _radius - along * _radius, centre - up * _radius + along * _radius);
        DebugDraw.Color = dark;
        GizmosUtility.DrawCircle(top, Quaternion.Identity, _radius, 20);
        DebugDraw.DrawLine(top - up * _radius - along * _radius, top - up * _radius + along * _radius);
        DebugDraw.Color = previous;
    }
}
