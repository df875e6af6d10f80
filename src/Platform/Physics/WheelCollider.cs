using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Platform.Core;

namespace Platform.Physics;

/// <summary>
/// A wheel on a body: a suspension along the body's local down from <see cref="Center"/> that finds the ground
/// with a ray, a tyre whose friction curves turn slip into forces on the body, and a spin driven by motor,
/// brake and road torques. Its forces act in the physics step, after every FixedUpdate.
/// </summary>
public sealed class WheelCollider : Collider
{
    // Below this road speed slips are measured against it, so a standing tyre has a finite slip.
    internal const float SlipSpeedFloor = 0.5f;

    private float _radius = 0.5f;
    private float _mass = 20f;
    private Vector3 _center;
    private float _suspensionDistance = 0.3f;
    private JointSpring _suspensionSpring = new(35000f, 4500f, 0.5f);
    private float _forceAppPointDistance;
    private WheelFrictionCurve _forwardFriction = WheelFrictionCurve.DefaultForward;
    private WheelFrictionCurve _sidewaysFriction = WheelFrictionCurve.DefaultSideways;
    private float _motorTorque;
    private float _brakeTorque;
    private float _steerAngle;
    // The steer angle as a turn about the wheel's up, made when the angle changes rather than every substep.
    private Quaternion _steerRotation = Quaternion.Identity;
    private float _wheelDampingRate = 0.25f;

    internal bool FrameDirty = true;
    internal Vector3 MountInBody;
    private Quaternion _rotationInBody = Quaternion.Identity;
    internal float SprungMassValue;
    // The layers the wheel's ray finds ground on, kept by the world as layers and the matrix change.
    internal int RayMask;

    private float _omega;
    private float _spin;
    private bool _rayHit;
    private Vector3 _hitPoint;
    private Vector3 _hitNormal = Vector3.UnitY;
    private Collider? _hitCollider;

    private bool _grounded;
    private float _extension;
    private float _load;
    private float _forwardSlip;
    private float _sidewaysSlip;
    private Vector3 _forwardDir = Vector3.UnitZ;
    private Vector3 _sidewaysDir = Vector3.UnitX;
    private Vector3 _contactPoint;
    private Vector3 _contactNormal = Vector3.UnitY;

    public WheelCollider() => _extension = _suspensionDistance;

    /// <summary>Tyre radius in m.</summary>
    public float Radius { get => _radius; set => _radius = MathF.Max(1e-3f, value); }

    /// <summary>Mass of the wheel in kg; its spin inertia is 0.5·Mass·Radius².</summary>
    public float Mass { get => _mass; set => _mass = MathF.Max(1e-4f, value); }

    /// <summary>Top of the suspension travel in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            FrameDirty = true;
            if (Body is { } b) b.SprungMassDirty = true;
        }
    }

    /// <summary>Length of the suspension travel in m.</summary>
    public float SuspensionDistance { get => _suspensionDistance; set => _suspensionDistance = MathF.Max(0f, value); }

    /// <summary>Spring, damper and rest point of the suspension; the rest point carries the wheel's share of the body weight.</summary>
    public JointSpring SuspensionSpring { get => _suspensionSpring; set => _suspensionSpring = value; }

    /// <summary>Height of the point where wheel forces act, above the base of the tyre.</summary>
    public float ForceAppPointDistance { get => _forceAppPointDistance; set => _forceAppPointDistance = value; }

    /// <summary>Grip along the rolling direction against forward slip.</summary>
    public WheelFrictionCurve ForwardFriction { get => _forwardFriction; set => _forwardFriction = value; }

    /// <summary>Grip across the tyre against sideways slip.</summary>
    public WheelFrictionCurve SidewaysFriction { get => _sidewaysFriction; set => _sidewaysFriction = value; }

    /// <summary>Drive torque on the wheel in N m (negative drives backwards).</summary>
    public float MotorTorque
    {
        get => _motorTorque;
        set
        {
            _motorTorque = float.IsFinite(value) ? value : 0f;
            if (_motorTorque != 0f) WakeBody();
        }
    }

    /// <summary>Brake torque in N m; it slows the wheel towards rest and holds it there, never past.</summary>
    public float BrakeTorque
    {
        get => _brakeTorque;
        set
        {
            float b = float.IsFinite(value) ? MathF.Abs(value) : 0f;
            if (b == _brakeTorque) return;
            // Letting go of the brake may set a parked car rolling.
            if (b < _brakeTorque) WakeBody();
            _brakeTorque = b;
        }
    }

    /// <summary>Steer angle in degrees about the wheel's local up; positive turns to the right.</summary>
    public float SteerAngle
    {
        get => _steerAngle;
        set
        {
            if (!float.IsFinite(value) || value == _steerAngle) return;
            _steerAngle = value;
            _steerRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, value * Mathf.Deg2Rad);
            WakeBody();
        }
    }

    /// <summary>Resistance of the wheel's own bearing (N m per rad/s).</summary>
    public float WheelDampingRate { get => _wheelDampingRate; set => _wheelDampingRate = MathF.Max(0f, value); }

    /// <summary>Spin in revolutions per minute.</summary>
    public float Rpm => _omega * (60f / (2f * MathF.PI));

    /// <summary>Spin in degrees per second; writing it sets the wheel turning.</summary>
    public float RotationSpeed
    {
        get => _omega * Mathf.Rad2Deg;
        set { if (float.IsFinite(value)) _omega = value * Mathf.Deg2Rad; }
    }

    /// <summary>The wheel's share of its body's mass, carried by its suspension.</summary>
    public float SprungMass => Body is null ? 0f : SprungMassValue;

    /// <summary>Whether the tyre touched the ground during the last step.</summary>
    public bool IsGrounded => _grounded;

    /// <summary>The tyre's contact during the last step; false in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        if (!_grounded || _hitCollider is null)
        {
            hit = default;
            return false;
        }
        hit = new WheelHit
        {
            Point = _contactPoint,
            Normal = _contactNormal,
            ForwardDir = _forwardDir,
            SidewaysDir = _sidewaysDir,
            Force = _load,
            ForwardSlip = _forwardSlip,
            SidewaysSlip = _sidewaysSlip,
            Collider = _hitCollider,
        };
        return true;
    }

    /// <summary>Where the wheel is drawn: down the suspension from Center, turned by steer and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var mount = t.TransformPoint(_center);
        var down = Body is { } body ? -body.Transform.Up : -t.Up;
        position = mount + down * (Body is null ? _suspensionDistance : _extension);
        rotation = Quaternion.Normalize(t.Rotation * _steerRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin));
    }

    // Settings only: the copy starts at rest, with no torque, steering or ground contact of its own.
    private protected override Collider CloneShape(GameObject target)
    {
        var c = target.AddComponent<WheelCollider>();
        c._radius = _radius;
        c._mass = _mass;
        c.Center = _center;
        c._suspensionDistance = _suspensionDistance;
        c._extension = _suspensionDistance;
        c._suspensionSpring = _suspensionSpring;
        c._forceAppPointDistance = _forceAppPointDistance;
        c._forwardFriction = _forwardFriction;
        c._sidewaysFriction = _sidewaysFriction;
        c._wheelDampingRate = _wheelDampingRate;
        return c;
    }

    internal override bool HasShapes => false;

    internal override void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into) { }

    internal override Bounds ComputeUnregisteredBounds()
    {
        GetWorldPose(out var p, out _);
        return new Bounds(p, new Vector3(2f * _radius));
    }

    private void WakeBody() => Body?.Wake();

    internal void Attached(Rigidbody body)
    {
        FrameDirty = true;
        RefreshFrame(body);
    }

    /// <summary>Updates where the wheel sits in its body's frame.</summary>
    internal void RefreshFrame(Rigidbody body)
    {
        if (!FrameDirty) return;
        var bt = body.Transform;
        var t = Transform;
        var inverse = Quaternion.Inverse(bt.Rotation);
        MountInBody = Vector3.Transform(t.TransformPoint(_center) - bt.Position, inverse);
        _rotationInBody = Quaternion.Normalize(inverse * t.Rotation);
        ChainVersion = ReferenceEquals(t, bt) ? 0 : PhysicsWorld.ChainVersion(t, bt);
        FrameDirty = false;
    }

    /// <summary>Finds the ground under the wheel for the coming step.</summary>
    internal void PrepareStep(PhysicsWorld world, Rigidbody body, float dt)
    {
        RefreshFrame(body);
        ref var d = ref body.J!.Data;
        var rotation = (Quaternion)d.Orientation;
        var mount = (Vector3)d.Position + Vector3.Transform(MountInBody - body.CenterOfMass, rotation);
        var down = Vector3.Transform(-Vector3.UnitY, rotation);
        // Start a radius above the mount so a fully compressed wheel still finds the ground.
        var from = mount - down * _radius;
        _rayHit = world.Query.WheelRaycast(from, down, _suspensionDistance + 2f * _radius, RayMask, body, out var hit);
        if (_rayHit)
        {
            _hitPoint = hit.Point;
            _hitNormal = hit.Normal.LengthSquared() > 0.5f ? Vector3.Normalize(hit.Normal) : -down;
            _hitCollider = hit.Collider;
        }
    }

    // Per-substep state of the tyre solve. The body only changes velocity while its tyres are solved, so the lever
    // from its centre to the contact and what the rolling direction resists stay as the substep starts.
    private Vector3 _apply, _lever;
    private float _inverseMassForward, _inverseMassSideways, _inverseMassRolling;
    private float _limitForward, _limitSideways, _peakForward, _peakSideways;
    private float _impulseForward, _impulseSideways, _impulseBrake, _brakeLimit;
    private float _startForwardSlip, _startSidewaysSlip;
    private float _inertia;
    private bool _locked;
    private Rigidbody? _groundBody;

    /// <summary>
    /// Starts a solver substep: suspension load (applied at once), the tyre frame and its grip limits,
    /// motor and brake on the spin. The tyre impulses follow in <see cref="SolveTyre"/>.
    /// </summary>
    internal void BeginSubstep(Rigidbody body, ref RigidBodyData d, float h, Vector3 gravity)
    {
        float r = _radius;
        _inertia = MathF.Max(0.5f * _mass * r * r, 1e-4f);
        var position = (Vector3)d.Position;
        var rotation = (Quaternion)d.Orientation;
        var mount = position + Vector3.Transform(MountInBody - body.CenterOfMass, rotation);
        var down = Vector3.Transform(-Vector3.UnitY, rotation);

        _omega += _motorTorque / _inertia * h;
        _brakeLimit = _brakeTorque * h;
        _impulseForward = _impulseSideways = _impulseBrake = 0f;
        _locked = false;
        // The brake alone, before the road: towards rest and never past it.
        if (_brakeLimit > 0f)
        {
            float stop = -_omega * _inertia;
            if (MathF.Abs(stop) <= _brakeLimit) { _impulseBrake = stop; _omega = 0f; _locked = true; }
            else { _impulseBrake = MathF.Sign(stop) * _brakeLimit; _omega += _impulseBrake / _inertia; }
        }

        float extension = _suspensionDistance;
        bool grounded = false;
        var normal = _hitNormal;
        float dn = Vector3.Dot(down, normal);
        if (_rayHit && dn < -0.05f)
        {
            float e = (Vector3.Dot(mount - _hitPoint, normal) - r) / -dn;
            if (e <= _suspensionDistance)
            {
                grounded = true;
                extension = MathF.Max(e, 0f);
            }
        }
        _extension = extension;
        _grounded = grounded;
        _groundBody = null;
        if (!grounded)
        {
            _load = 0f;
            _forwardSlip = _sidewaysSlip = 0f;
            _limitForward = _limitSideways = 0f;
            return;
        }

        var ground = _hitCollider?.Body;
        if (ground is { J: not null } && !ReferenceEquals(ground, body)) _groundBody = ground;
        var wheelCenter = mount + down * extension;
        var contact = wheelCenter - normal * r;
        _apply = contact - down * _forceAppPointDistance;
        var v = (Vector3)d.Velocity;
        var w = (Vector3)d.AngularVelocity;
        var groundVelocity = GroundVelocity(_apply);

        // Suspension: spring about the rest point, damper, and the share of the weight the rest point carries.
        float compression = _suspensionDistance - extension;
        var mountVelocity = v + Vector3.Cross(w, mount - position) - GroundVelocity(mount);
        float compressionSpeed = Vector3.Dot(mountVelocity, normal) / dn;
        float restCompression = _suspensionDistance * Math.Clamp(_suspensionSpring.TargetPosition, 0f, 1f);
        float sprung = SprungMassValue > 0f ? SprungMassValue : body.Mass / MathF.Max(1, body.Wheels.Count);
        float load = _suspensionSpring.Spring * (compression - restCompression)
                   + _suspensionSpring.Damper * compressionSpeed
                   + sprung * MathF.Max(0f, Vector3.Dot(gravity, down));
        load = MathF.Max(0f, load);
        _load = load;

        var heading = Vector3.Transform(Vector3.UnitZ, rotation * _rotationInBody * _steerRotation);
        var forward = heading - normal * Vector3.Dot(heading, normal);
        forward = forward.LengthSquared() > 1e-10f ? Vector3.Normalize(forward) : Vector3.Normalize(Vector3.Cross(Vector3.UnitX, normal));
        var sideways = Vector3.Cross(normal, forward);
        _forwardDir = forward;
        _sidewaysDir = sideways;
        _contactPoint = contact;
        _contactNormal = normal;

        var lever = _apply - position;
        _lever = lever;
        _inverseMassForward = InverseMassAlong(ref d, forward, lever);
        _inverseMassSideways = InverseMassAlong(ref d, sideways, lever);
        _inverseMassRolling = r * r / _inertia + _inverseMassForward;

        var pointVelocity = v + Vector3.Cross(w, lever) - groundVelocity;
        float vLong = Vector3.Dot(pointVelocity, forward);
        float vLat = Vector3.Dot(pointVelocity, sideways);
        float reference = MathF.Max(MathF.Abs(vLong), SlipSpeedFloor);
        _startForwardSlip = (_omega * r - vLong) / reference;
        _startSidewaysSlip = vLat / reference;

        // Grip: while the slip is on the rising part of its curve the tyre can hold up to the peak (it sticks);
        // beyond it, it slides with the curve's value.
        _peakForward = _forwardFriction.Peak * load * h;
        _peakSideways = _sidewaysFriction.Peak * load * h;
        _limitForward = MathF.Abs(_startForwardSlip) <= _forwardFriction.ExtremumSlip ? _peakForward : _forwardFriction.Evaluate(_startForwardSlip) * load * h;
        _limitSideways = MathF.Abs(_startSidewaysSlip) <= _sidewaysFriction.ExtremumSlip ? _peakSideways : _sidewaysFriction.Evaluate(_startSidewaysSlip) * load * h;

        // The ground pushes back along its normal; the suspension's links take any sideways part of the strut force.
        var impulse = normal * (load * h);
        PhysicsWorld.ApplyImpulseAtLever(ref d, impulse, lever);
        PushGround(-impulse, contact);
    }

    /// <summary>One pass of the tyre solve: impulses that cancel the tyre's slip, within its grip.</summary>
    internal void SolveTyre(ref RigidBodyData d)
    {
        if (!_grounded || _load <= 0f) return;
        float r = _radius;
        var velocity = (Vector3)d.Velocity + Vector3.Cross(d.AngularVelocity, _lever) - GroundVelocity(_apply);
        float vLong = Vector3.Dot(velocity, _forwardDir);
        float vLat = Vector3.Dot(velocity, _sidewaysDir);

        float before = _impulseForward;
        float wanted;
        if (_locked)
        {
            // The held wheel is part of the body: the brake takes the road's torque while it can.
            wanted = before + -vLong / _inverseMassForward;
        }
        else
        {
            wanted = before + (_omega * r - vLong) / _inverseMassRolling;
        }
        float impulse = Math.Clamp(wanted, -_limitForward, _limitForward);
        float delta = impulse - before;
        _impulseForward = impulse;
        if (_locked)
        {
            float need = _impulseBrake + delta * r;
            if (MathF.Abs(need) <= _brakeLimit) _impulseBrake = need;
            else
            {
                float held = MathF.Sign(need) * _brakeLimit;
                _omega -= (need - held) / _inertia;
                _impulseBrake = held;
                _locked = false;
            }
        }
        else
        {
            _omega -= delta * r / _inertia;
            if (_brakeLimit > 0f)
            {
                float stop = -_omega * _inertia;
                float brake = Math.Clamp(_impulseBrake + stop, -_brakeLimit, _brakeLimit);
                if (brake == _impulseBrake + stop) { _omega = 0f; _locked = true; }
                else _omega += (brake - _impulseBrake) / _inertia;
                _impulseBrake = brake;
            }
        }

        // Friction circle: what the rolling direction uses is not there for cornering.
        float share = _peakForward > 0f ? impulse / _peakForward : 0f;
        float lateralLimit = MathF.Min(_limitSideways, _peakSideways * MathF.Sqrt(MathF.Max(0f, 1f - share * share)));
        float beforeLat = _impulseSideways;
        float lateral = Math.Clamp(beforeLat - vLat / _inverseMassSideways, -lateralLimit, lateralLimit);
        _impulseSideways = lateral;

        var push = _forwardDir * delta + _sidewaysDir * (lateral - beforeLat);
        PhysicsWorld.ApplyImpulseAtLever(ref d, push, _lever);
        PushGround(-push, _contactPoint);
    }

    /// <summary>Ends a substep: bearing drag, spin angle, and the slips the tyre shows.</summary>
    internal void EndSubstep(float h)
    {
        if (_wheelDampingRate > 0f) _omega /= 1f + _wheelDampingRate * h / _inertia;
        _spin = WrapAngle(_spin + _omega * h);
        if (!_grounded || _load <= 0f) return;
        float loadImpulse = _load * h;
        bool sticksForward = MathF.Abs(_impulseForward) < _limitForward * 0.999f;
        bool sticksSideways = MathF.Abs(_impulseSideways) < _limitSideways * 0.999f;
        // A sticking tyre's slip is the one its curve needs for the force it gives.
        _forwardSlip = sticksForward ? MathF.Sign(_impulseForward) * _forwardFriction.SlipAt(MathF.Abs(_impulseForward) / loadImpulse) : _startForwardSlip;
        _sidewaysSlip = sticksSideways ? -MathF.Sign(_impulseSideways) * _sidewaysFriction.SlipAt(MathF.Abs(_impulseSideways) / loadImpulse) : _startSidewaysSlip;
    }

    private Vector3 GroundVelocity(Vector3 point)
        => _groundBody?.J is { } g ? (Vector3)g.Velocity + Vector3.Cross(g.AngularVelocity, point - (Vector3)g.Position) : Vector3.Zero;

    private void PushGround(Vector3 impulse, Vector3 point)
    {
        if (_groundBody is { J: { } g } ground && !ground.IsKinematic && g.IsActive) PhysicsWorld.ApplyImpulse(ref g.Data, impulse, point);
    }

    /// <summary>How much a unit push along a direction at a lever changes the body's velocity there.</summary>
    private static float InverseMassAlong(ref RigidBodyData d, Vector3 direction, Vector3 lever)
    {
        var arm = Vector3.Cross(lever, direction);
        float inverse = Vector3.Dot(direction, (Vector3)d.InverseMassVector * direction)
                      + Vector3.Dot(arm, PhysicsWorld.InverseInertia(ref d, arm));
        return MathF.Max(inverse, 1e-9f);
    }

    internal void SpinOnly(float h)
    {
        _grounded = false;
        _extension = _suspensionDistance;
        _omega += _motorTorque / MathF.Max(0.5f * _mass * _radius * _radius, 1e-4f) * h;
        SpinFree(MathF.Max(0.5f * _mass * _radius * _radius, 1e-4f), h);
    }

    private void SpinFree(float inertia, float h)
    {
        float omega = _omega;
        float brake = _brakeTorque * h / inertia;
        if (MathF.Abs(omega) <= brake) omega = 0f;
        else omega -= MathF.Sign(omega) * brake;
        if (_wheelDampingRate > 0f) omega /= 1f + _wheelDampingRate * h / inertia;
        _omega = omega;
        _spin = WrapAngle(_spin + omega * h);
    }

    private static float WrapAngle(float a)
    {
        const float twoPi = 2f * MathF.PI;
        if (a > twoPi || a < -twoPi) a %= twoPi;
        return a;
    }

    /// <summary>After a step the solver did not run the wheel in: in the air, it hangs at full travel.</summary>
    internal void FinishUnsimulatedStep()
    {
        if (!_grounded) _extension = _suspensionDistance;
    }
}
