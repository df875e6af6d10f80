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
    private float _wheelDampingRate = 0.25f;

    internal bool FrameDirty = true;
    internal Vector3 MountInBody;
    private Quaternion _rotationInBody = Quaternion.Identity;
    internal float SprungMassValue;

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
    public float BrakeTorque { get => _brakeTorque; set => _brakeTorque = float.IsFinite(value) ? MathF.Abs(value) : 0f; }

    /// <summary>Steer angle in degrees about the wheel's local up; positive turns to the right.</summary>
    public float SteerAngle
    {
        get => _steerAngle;
        set
        {
            if (!float.IsFinite(value) || value == _steerAngle) return;
            _steerAngle = value;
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
        rotation = Quaternion.Normalize(t.Rotation
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steerAngle * Mathf.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin));
    }

    internal override bool HasShapes => false;

    internal override void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into) { }

    internal override Bounds ComputeUnregisteredBounds()
    {
        GetWorldPose(out var p, out _);
        return new Bounds(p, new Vector3(2f * _radius));
    }

    private void WakeBody()
    {
        if (Body?.J is { IsActive: false } j) j.SetActivationState(true);
    }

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
        _rayHit = world.Query.WheelRaycast(from, down, _suspensionDistance + 2f * _radius, world.CollisionMask(GameObject.Layer), body, out var hit);
        if (_rayHit)
        {
            _hitPoint = hit.Point;
            _hitNormal = hit.Normal.LengthSquared() > 0.5f ? Vector3.Normalize(hit.Normal) : -down;
            _hitCollider = hit.Collider;
        }
    }

    /// <summary>Suspension, tyre and spin for one solver substep; forces go straight into the body's velocity.</summary>
    internal void ApplySubstep(PhysicsWorld world, Rigidbody body, float h, Vector3 gravity)
    {
        ref var d = ref body.J!.Data;
        float r = _radius;
        float inertia = MathF.Max(0.5f * _mass * r * r, 1e-4f);
        var position = (Vector3)d.Position;
        var rotation = (Quaternion)d.Orientation;
        var mount = position + Vector3.Transform(MountInBody - body.CenterOfMass, rotation);
        var down = Vector3.Transform(-Vector3.UnitY, rotation);

        _omega += _motorTorque / inertia * h;

        float extension = _suspensionDistance;
        bool grounded = false;
        var normal = _hitNormal;
        float dn = Vector3.Dot(down, normal);
        if (_rayHit && dn < -0.05f)
        {
            float height = Vector3.Dot(mount - _hitPoint, normal);
            float e = (height - r) / -dn;
            if (e <= _suspensionDistance)
            {
                grounded = true;
                extension = MathF.Max(e, 0f);
            }
        }
        _extension = extension;
        _grounded = grounded;
        if (!grounded)
        {
            _load = 0f;
            _forwardSlip = _sidewaysSlip = 0f;
            SpinFree(inertia, h);
            return;
        }

        var groundBody = _hitCollider?.Body;
        var v = (Vector3)d.Velocity;
        var w = (Vector3)d.AngularVelocity;
        var wheelCenter = mount + down * extension;
        var contact = wheelCenter - normal * r;
        var apply = contact - down * _forceAppPointDistance;
        var groundVelocity = groundBody is { J: { } gj } && !ReferenceEquals(groundBody, body)
            ? (Vector3)gj.Velocity + Vector3.Cross(gj.AngularVelocity, contact - (Vector3)gj.Position)
            : Vector3.Zero;

        // Suspension: spring about the rest point, damper, and the sprung weight the rest point carries.
        float compression = _suspensionDistance - extension;
        var mountVelocity = v + Vector3.Cross(w, mount - position) - groundVelocity;
        float compressionSpeed = Vector3.Dot(mountVelocity, normal) / dn;
        float restCompression = _suspensionDistance * Math.Clamp(_suspensionSpring.TargetPosition, 0f, 1f);
        float sprung = SprungMassValue > 0f ? SprungMassValue : body.Mass / MathF.Max(1, body.Wheels.Count);
        float load = _suspensionSpring.Spring * (compression - restCompression)
                   + _suspensionSpring.Damper * compressionSpeed
                   + sprung * MathF.Max(0f, Vector3.Dot(gravity, down));
        load = MathF.Max(0f, load);

        // Tyre frame on the ground.
        var heading = Vector3.Transform(Vector3.UnitZ, rotation * _rotationInBody * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steerAngle * Mathf.Deg2Rad));
        var forward = heading - normal * Vector3.Dot(heading, normal);
        forward = forward.LengthSquared() > 1e-10f ? Vector3.Normalize(forward) : Vector3.Normalize(Vector3.Cross(Vector3.UnitX, normal));
        var sideways = Vector3.Cross(normal, forward);

        var contactVelocity = v + Vector3.Cross(w, contact - position) - groundVelocity;
        float vLong = Vector3.Dot(contactVelocity, forward);
        float vLat = Vector3.Dot(contactVelocity, sideways);
        float massForward = EffectiveMass(ref d, forward, apply - position, sprung);
        float massSideways = EffectiveMass(ref d, sideways, apply - position, sprung);

        // Brake first: towards rest, never past it; what is left of it holds the wheel against the road.
        float omega = _omega;
        float brake = _brakeTorque * h / inertia;
        float holding = 0f;
        bool locked = false;
        if (brake > 0f)
        {
            if (MathF.Abs(omega) <= brake) { holding = brake - MathF.Abs(omega); omega = 0f; locked = true; }
            else omega -= MathF.Sign(omega) * brake;
        }

        float reference = MathF.Max(MathF.Abs(vLong), SlipSpeedFloor);
        float slipSpeed = omega * r - vLong;
        float forwardSlip = slipSpeed / reference;
        float sideSlip = vLat / reference;

        // Each direction either sticks (the force that cancels the slip this substep, if the curve allows that much)
        // or slides with the curve's force; sticking is what keeps a standing car from creeping or shaking.
        float k = (locked ? 0f : r * r / inertia) + 1f / massForward;
        float fxStick = slipSpeed / (k * h);
        float fxCurve = MathF.Sign(slipSpeed) * _forwardFriction.Evaluate(forwardSlip) * load;
        bool stickX = MathF.Abs(fxStick) <= MathF.Abs(fxCurve);
        float fx = stickX ? fxStick : fxCurve;
        float fyStick = -vLat * massSideways / h;
        float fyCurve = -MathF.Sign(vLat) * _sidewaysFriction.Evaluate(sideSlip) * load;
        bool stickY = MathF.Abs(fyStick) <= MathF.Abs(fyCurve);
        float fy = stickY ? fyStick : fyCurve;

        // Friction circle: the combined force stays inside the ellipse of the two peaks.
        float peakX = _forwardFriction.Peak * load;
        float peakY = _sidewaysFriction.Peak * load;
        bool scaled = false;
        float q = (peakX > 0f ? fx * fx / (peakX * peakX) : (fx != 0f ? float.PositiveInfinity : 0f))
                + (peakY > 0f ? fy * fy / (peakY * peakY) : (fy != 0f ? float.PositiveInfinity : 0f));
        if (q > 1f)
        {
            float s = float.IsPositiveInfinity(q) ? 0f : 1f / MathF.Sqrt(q);
            fx = peakX > 0f ? fx * s : 0f;
            fy = peakY > 0f ? fy * s : 0f;
            scaled = true;
        }

        float dOmega = -fx * r * h / inertia;
        if (locked)
        {
            if (MathF.Abs(dOmega) <= holding) dOmega = 0f;
            else dOmega -= MathF.Sign(dOmega) * holding;
        }
        omega += dOmega;
        if (_wheelDampingRate > 0f) omega /= 1f + _wheelDampingRate * h / inertia;
        _omega = omega;
        _spin = WrapAngle(_spin + omega * h);

        _forwardSlip = stickX && !scaled && load > 0f ? MathF.Sign(fx) * _forwardFriction.SlipAt(MathF.Abs(fx) / load) : forwardSlip;
        _sidewaysSlip = stickY && !scaled && load > 0f ? -MathF.Sign(fy) * _sidewaysFriction.SlipAt(MathF.Abs(fy) / load) : sideSlip;
        _load = load;
        _forwardDir = forward;
        _sidewaysDir = sideways;
        _contactPoint = contact;
        _contactNormal = normal;

        var impulse = (-down * load + forward * fx + sideways * fy) * h;
        PhysicsWorld.ApplyImpulse(ref d, impulse, apply);
        if (groundBody is { J: { } g } && !ReferenceEquals(groundBody, body) && !groundBody.IsKinematic && g.IsActive)
            PhysicsWorld.ApplyImpulse(ref g.Data, -impulse, contact);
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

    /// <summary>The mass a push along a direction at a point meets, capped by the wheel's share of the body.</summary>
    private static float EffectiveMass(ref RigidBodyData d, Vector3 direction, Vector3 lever, float share)
    {
        var arm = Vector3.Cross(lever, direction);
        float inverse = Vector3.Dot(direction, (Vector3)d.InverseMassVector * direction)
                      + Vector3.Dot(arm, PhysicsWorld.InverseInertia(ref d, arm));
        float mass = inverse > 1e-12f ? 1f / inverse : 1e12f;
        return MathF.Max(MathF.Min(mass, share), 1e-3f);
    }

    private static float WrapAngle(float a)
    {
        const float twoPi = 2f * MathF.PI;
        if (a > twoPi || a < -twoPi) a %= twoPi;
        return a;
    }

    internal void FinishStep(float dt, bool simulated)
    {
        if (!simulated && !_grounded) _extension = _suspensionDistance;
    }
}
