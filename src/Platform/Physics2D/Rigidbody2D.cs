using nkast.Aether.Physics2D.Dynamics;
using Platform.Core;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Platform.Physics2D;

/// <summary>
/// A body of the 2D simulation in the world x-y plane. Colliders on its object and on child objects (up to
/// the next 2D body) form its shape. After each physics step the object's x, y and turn about z follow the
/// body; its z depth and the rest of its 3D orientation stay as they were (see <see cref="Physics2D"/>).
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    private RigidbodyType2D _bodyType;
    private float _mass = 1f;
    private float? _inertia;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _gravityScale = 1f;
    private bool _freezeRotation;
    private RigidbodyConstraints2D _frozenAxes;
    // Where a body with frozen axes stood when the current step began.
    internal Vector2 HeldPosition;
    private Vector2 _velocity;
    private float _angularVelocity;

    // See Collider2D: a copy made by Instantiate must not use its original's solver body.
    private Physics2DWorld? _world;
    private ABody? _j;
    private List<Collider2D>? _colliders;
    private int _token;

    internal Physics2DWorld? World
    {
        get => _token == InstanceId ? _world : null;
        set { _world = value; _token = InstanceId; _colliders = new List<Collider2D>(2); }
    }

    internal ABody? J
    {
        get => _token == InstanceId ? _j : null;
        set { _j = value; _token = InstanceId; }
    }

    /// <summary>The colliders that form this body, fresh for each registration.</summary>
    internal List<Collider2D> Colliders => _colliders ??= new List<Collider2D>(2);

    // Forces gathered since the last step, applied over each substep of the next one.
    internal Vector2 Force;
    internal float Torque;

    internal Quaternion Basis = Quaternion.Identity;
    internal Vector2 WrittenPosition;
    internal float WrittenDepth;
    internal Quaternion WrittenRotation = Quaternion.Identity;

    /// <summary>Dynamic bodies move by forces; kinematic ones only by code; static ones not at all.</summary>
    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (J is { } j) { j.BodyType = ToAether(value); ApplyMass(); }
        }
    }

    /// <summary>Mass in kg, set at run time; the colliders give only the shape of the inertia.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            float m = float.IsFinite(value) ? MathF.Max(value, 1e-4f) : 1f;
            if (m == _mass) return;
            if (_inertia is { } i) _inertia = i * m / _mass;
            _mass = m;
            ApplyMass();
        }
    }

    /// <summary>Rotational inertia about the centre of mass (kg m²); computed from the colliders until set.</summary>
    public float Inertia
    {
        get
        {
            if (J is { } j && _bodyType == RigidbodyType2D.Dynamic) return j.Inertia - j.Mass * j.LocalCenter.LengthSquared();
            return _inertia ?? 0f;
        }
        set
        {
            _inertia = float.IsFinite(value) ? MathF.Max(value, 1e-6f) : null;
            ApplyMass();
        }
    }

    /// <summary>The centre of mass in world x-y.</summary>
    public Vector2 WorldCenterOfMass => J is { } j ? PlanarPose.FromAether(j.WorldCenter) : Position;

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; if (J is { } j) j.LinearDamping = _drag; }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; if (J is { } j) j.AngularDamping = _angularDrag; }
    }

    /// <summary>How much of <see cref="Physics2D.Gravity"/> acts on the body.</summary>
    public float GravityScale { get => _gravityScale; set => _gravityScale = float.IsFinite(value) ? value : 1f; }

    /// <summary>Axes along which the simulation leaves the body where it was at the start of each step (code may still move it), and whether it may turn.</summary>
    public RigidbodyConstraints2D Constraints
    {
        get => _frozenAxes | (_freezeRotation ? RigidbodyConstraints2D.FreezeRotation : RigidbodyConstraints2D.None);
        set
        {
            _frozenAxes = value & RigidbodyConstraints2D.FreezePosition;
            FreezeRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0;
        }
    }

    internal RigidbodyConstraints2D FrozenAxes => _frozenAxes;

    /// <summary>Keeps the body from turning.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; if (J is { } j) j.FixedRotation = value; }
    }

    /// <summary>Position in world x-y; setting it moves the body there at once (the object's z is kept).</summary>
    public Vector2 Position
    {
        get => J is { } j ? PlanarPose.FromAether(j.Position) : new Vector2(Transform.Position.X, Transform.Position.Y);
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            if (J is { } j && World is { } w) { j.SetTransform(PlanarPose.ToAether(value), j.Rotation); w.WriteBack(this); }
            else { var p = Transform.Position; Transform.Position = new Vector3(value.X, value.Y, p.Z); }
        }
    }

    /// <summary>Angle about world z in degrees, counter-clockwise seen from −z (from the camera of a side view).</summary>
    public float Rotation
    {
        get => J is { } j ? j.Rotation * (180f / MathF.PI) : PlanarPose.AngleOf(Transform.Rotation);
        set
        {
            if (!float.IsFinite(value)) return;
            if (J is { } j && World is { } w) { j.SetTransform(j.Position, value * (MathF.PI / 180f)); w.WriteBack(this); }
            else
            {
                PlanarPose.Decompose(Transform.Rotation, out _, out var basis);
                Transform.Rotation = PlanarPose.Compose(value, basis);
            }
        }
    }

    /// <summary>Velocity in world x-y, m/s.</summary>
    public Vector2 Velocity
    {
        get => J is { } j ? PlanarPose.FromAether(j.LinearVelocity) : _velocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            _velocity = value;
            if (J is { } j && _bodyType != RigidbodyType2D.Static) { j.LinearVelocity = PlanarPose.ToAether(value); j.Awake = true; }
        }
    }

    /// <summary>Angular velocity about world z in degrees per second (positive counter-clockwise).</summary>
    public float AngularVelocity
    {
        get => J is { } j ? j.AngularVelocity * (180f / MathF.PI) : _angularVelocity;
        set
        {
            if (!float.IsFinite(value)) return;
            _angularVelocity = value;
            if (J is { } j && _bodyType != RigidbodyType2D.Static) { j.AngularVelocity = value * (MathF.PI / 180f); j.Awake = true; }
        }
    }

    /// <summary>Adds a world force at the centre of mass (N), or an impulse (N s).</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || _bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Force) { Force += force; return; }
        if (J is { } j) { j.ApplyLinearImpulse(PlanarPose.ToAether(force)); j.Awake = true; }
    }

    /// <summary>Adds a force given in the body's own 2D axes.</summary>
    public void AddRelativeForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force) =>
        AddForce(PlanarPose.Rotate(force, Rotation * (MathF.PI / 180f)), mode);

    /// <summary>Adds a world force (or impulse) at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || _bodyType != RigidbodyType2D.Dynamic) return;
        var r = position - WorldCenterOfMass;
        float torque = r.X * force.Y - r.Y * force.X;
        if (mode == ForceMode2D.Force) { Force += force; Torque += torque; return; }
        if (J is { } j) { j.ApplyLinearImpulse(PlanarPose.ToAether(force), PlanarPose.ToAether(position)); j.Awake = true; }
    }

    /// <summary>Adds a torque about world z (N m, positive counter-clockwise), or an angular impulse.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(torque) || _bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Force) { Torque += torque; return; }
        if (J is { } j) { j.ApplyAngularImpulse(torque); j.Awake = true; }
    }

    /// <summary>The world x-y velocity of a world point moving with the body.</summary>
    public Vector2 GetPointVelocity(Vector2 point) =>
        J is { } j ? PlanarPose.FromAether(j.GetLinearVelocityFromWorldPoint(PlanarPose.ToAether(point))) : _velocity;

    /// <summary>A world x-y direction expressed in the body's 2D axes.</summary>
    public Vector2 GetRelativeVector(Vector2 worldVector) => PlanarPose.Rotate(worldVector, -Rotation * (MathF.PI / 180f));

    /// <summary>A point of the body's 2D frame in world x-y.</summary>
    public Vector2 GetPoint(Vector2 worldPoint) => PlanarPose.Rotate(worldPoint - Position, -Rotation * (MathF.PI / 180f));

    /// <summary>Whether the body rests asleep.</summary>
    public bool IsSleeping() => J is { } j && !j.Awake;

    public void WakeUp() { if (J is { } j) j.Awake = true; }

    protected internal override void OnEnable() => Physics2DWorld.ForCurrentLoop().AddBody(this);

    protected internal override void OnDisable()
    {
        if (J is { } j)
        {
            _velocity = PlanarPose.FromAether(j.LinearVelocity);
            _angularVelocity = j.AngularVelocity * (180f / MathF.PI);
        }
        World?.RemoveBody(this);
    }

    internal static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    internal void InitialiseSolverBody(ABody j)
    {
        j.BodyType = ToAether(_bodyType);
        j.LinearDamping = _drag;
        j.AngularDamping = _angularDrag;
        j.FixedRotation = _freezeRotation;
        j.IgnoreGravity = true;
        j.SleepingAllowed = true;
        if (_bodyType != RigidbodyType2D.Static)
        {
            j.LinearVelocity = PlanarPose.ToAether(_velocity);
            j.AngularVelocity = _angularVelocity * (MathF.PI / 180f);
        }
    }

    /// <summary>Puts the set mass (and inertia) on the solver body after its shapes changed.</summary>
    internal void ApplyMass()
    {
        if (J is not { } j || _bodyType != RigidbodyType2D.Dynamic || (World is { } w && w.Locked)) return;
        j.ResetMassData();
        float shapeMass = j.Mass;
        var center = j.LocalCenter;
        float shapeInertia = shapeMass > 0f ? j.Inertia - shapeMass * center.LengthSquared() : 0f;
        float inertia = _inertia ?? (shapeMass > 0f && shapeInertia > 0f ? shapeInertia * _mass / shapeMass : _mass * 0.1f);
        j.Mass = _mass;
        j.LocalCenter = center;
        j.Inertia = inertia + _mass * center.LengthSquared();
    }
}
