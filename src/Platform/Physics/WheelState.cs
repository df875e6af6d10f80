using Jitter2.Dynamics;

namespace Platform.Physics;

/// <summary>
/// Everything the physics step reads and writes for one wheel: its settings, the ground its ray found, the
/// suspension and tyre results and the tyre solve's working values. While the wheel is on a body the world keeps
/// these side by side in its body order, so a substep walks them in a row instead of visiting every wheel object.
/// </summary>
internal struct WheelState
{
    // Settings, written by the wheel's setters.
    internal float Radius;
    internal float Mass;
    internal float SuspensionDistance;
    internal JointSpring SuspensionSpring;
    internal float ForceAppPointDistance;
    internal WheelFrictionCurve ForwardFriction;
    internal WheelFrictionCurve SidewaysFriction;
    internal float MotorTorque;
    internal float BrakeTorque;
    // The steer angle as a turn about the wheel's up, made when the angle changes rather than every substep.
    internal Quaternion SteerRotation;
    internal float WheelDampingRate;

    // Where the wheel sits in its body, refreshed when FrameDirty.
    internal bool FrameDirty;
    internal Vector3 MountInBody;
    internal Quaternion RotationInBody;
    internal float SprungMass;
    // The layers the wheel's ray finds ground on, kept by the world as layers and the matrix change.
    internal int RayMask;

    // The ground under the wheel, found once a step.
    internal bool RayHit;
    internal Vector3 HitPoint;
    internal Vector3 HitNormal;
    internal Collider? HitCollider;

    // What the wheel shows after a step.
    internal float Omega;
    internal float Spin;
    internal bool Grounded;
    internal float Extension;
    internal float Load;
    internal float ForwardSlip;
    internal float SidewaysSlip;
    internal Vector3 ForwardDir;
    internal Vector3 SidewaysDir;
    internal Vector3 ContactPoint;
    internal Vector3 ContactNormal;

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

    /// <summary>A wheel's state before it ever ran: default settings, at rest, hanging at full travel.</summary>
    internal static WheelState Initial()
    {
        var s = new WheelState
        {
            Radius = 0.5f,
            Mass = 20f,
            SuspensionDistance = 0.3f,
            SuspensionSpring = new JointSpring(35000f, 4500f, 0.5f),
            ForwardFriction = WheelFrictionCurve.DefaultForward,
            SidewaysFriction = WheelFrictionCurve.DefaultSideways,
            SteerRotation = Quaternion.Identity,
            WheelDampingRate = 0.25f,
            FrameDirty = true,
            RotationInBody = Quaternion.Identity,
            HitNormal = Vector3.UnitY,
            ForwardDir = Vector3.UnitZ,
            SidewaysDir = Vector3.UnitX,
            ContactNormal = Vector3.UnitY,
        };
        s.Extension = s.SuspensionDistance;
        return s;
    }

    /// <summary>Finds the ground under the wheel for the coming step.</summary>
    internal void FindGround(PhysicsWorld world, Rigidbody body, ref RigidBodyData d)
    {
        var rotation = (Quaternion)d.Orientation;
        var mount = (Vector3)d.Position + Vector3.Transform(MountInBody - body.CenterOfMass, rotation);
        var down = Vector3.Transform(-Vector3.UnitY, rotation);
        // Start a radius above the mount so a fully compressed wheel still finds the ground.
        var from = mount - down * Radius;
        RayHit = world.Query.WheelRaycast(from, down, SuspensionDistance + 2f * Radius, RayMask, body, out var point, out var normal, out var collider);
        if (RayHit)
        {
            HitPoint = point;
            HitNormal = normal.LengthSquared() > 0.5f ? Vector3.Normalize(normal) : -down;
            HitCollider = collider;
        }
    }

    /// <summary>
    /// Starts a solver substep: suspension load (applied at once), the tyre frame and its grip limits,
    /// motor and brake on the spin. The tyre impulses follow in <see cref="SolveTyre"/>.
    /// </summary>
    internal void BeginSubstep(in PhysicsWorld.BodyStep body, ref RigidBodyData d, float h, Vector3 gravity)
    {
        float r = Radius;
        _inertia = MathF.Max(0.5f * Mass * r * r, 1e-4f);
        var position = (Vector3)d.Position;
        var rotation = (Quaternion)d.Orientation;
        var mount = position + Vector3.Transform(MountInBody - body.CenterOfMass, rotation);
        var down = Vector3.Transform(-Vector3.UnitY, rotation);

        Omega += MotorTorque / _inertia * h;
        _brakeLimit = BrakeTorque * h;
        _impulseForward = _impulseSideways = _impulseBrake = 0f;
        _locked = false;
        // The brake alone, before the road: towards rest and never past it.
        if (_brakeLimit > 0f)
        {
            float stop = -Omega * _inertia;
            if (MathF.Abs(stop) <= _brakeLimit) { _impulseBrake = stop; Omega = 0f; _locked = true; }
            else { _impulseBrake = MathF.Sign(stop) * _brakeLimit; Omega += _impulseBrake / _inertia; }
        }

        float extension = SuspensionDistance;
        bool grounded = false;
        var normal = HitNormal;
        float dn = Vector3.Dot(down, normal);
        if (RayHit && dn < -0.05f)
        {
            float e = (Vector3.Dot(mount - HitPoint, normal) - r) / -dn;
            if (e <= SuspensionDistance)
            {
                grounded = true;
                extension = MathF.Max(e, 0f);
            }
        }
        Extension = extension;
        Grounded = grounded;
        _groundBody = null;
        if (!grounded)
        {
            Load = 0f;
            ForwardSlip = SidewaysSlip = 0f;
            _limitForward = _limitSideways = 0f;
            return;
        }

        var ground = HitCollider?.Body;
        if (ground is { J: not null } && !ReferenceEquals(ground, body.Body)) _groundBody = ground;
        var wheelCenter = mount + down * extension;
        var contact = wheelCenter - normal * r;
        _apply = contact - down * ForceAppPointDistance;
        var v = (Vector3)d.Velocity;
        var w = (Vector3)d.AngularVelocity;
        var groundVelocity = GroundVelocity(_apply);

        // Suspension: spring about the rest point, damper, and the share of the weight the rest point carries.
        float compression = SuspensionDistance - extension;
        var mountVelocity = v + Vector3.Cross(w, mount - position) - GroundVelocity(mount);
        float compressionSpeed = Vector3.Dot(mountVelocity, normal) / dn;
        float restCompression = SuspensionDistance * Math.Clamp(SuspensionSpring.TargetPosition, 0f, 1f);
        float sprung = SprungMass > 0f ? SprungMass : body.Mass / MathF.Max(1, body.WheelCount);
        float load = SuspensionSpring.Spring * (compression - restCompression)
                   + SuspensionSpring.Damper * compressionSpeed
                   + sprung * MathF.Max(0f, Vector3.Dot(gravity, down));
        load = MathF.Max(0f, load);
        Load = load;

        var heading = Vector3.Transform(Vector3.UnitZ, rotation * RotationInBody * SteerRotation);
        var forward = heading - normal * Vector3.Dot(heading, normal);
        forward = forward.LengthSquared() > 1e-10f ? Vector3.Normalize(forward) : Vector3.Normalize(Vector3.Cross(Vector3.UnitX, normal));
        var sideways = Vector3.Cross(normal, forward);
        ForwardDir = forward;
        SidewaysDir = sideways;
        ContactPoint = contact;
        ContactNormal = normal;

        var lever = _apply - position;
        _lever = lever;
        _inverseMassForward = InverseMassAlong(ref d, forward, lever);
        _inverseMassSideways = InverseMassAlong(ref d, sideways, lever);
        _inverseMassRolling = r * r / _inertia + _inverseMassForward;

        var pointVelocity = v + Vector3.Cross(w, lever) - groundVelocity;
        float vLong = Vector3.Dot(pointVelocity, forward);
        float vLat = Vector3.Dot(pointVelocity, sideways);
        float reference = MathF.Max(MathF.Abs(vLong), WheelCollider.SlipSpeedFloor);
        _startForwardSlip = (Omega * r - vLong) / reference;
        _startSidewaysSlip = vLat / reference;

        // Grip: while the slip is on the rising part of its curve the tyre can hold up to the peak (it sticks);
        // beyond it, it slides with the curve's value.
        _peakForward = ForwardFriction.Peak * load * h;
        _peakSideways = SidewaysFriction.Peak * load * h;
        _limitForward = MathF.Abs(_startForwardSlip) <= ForwardFriction.ExtremumSlip ? _peakForward : ForwardFriction.Evaluate(_startForwardSlip) * load * h;
        _limitSideways = MathF.Abs(_startSidewaysSlip) <= SidewaysFriction.ExtremumSlip ? _peakSideways : SidewaysFriction.Evaluate(_startSidewaysSlip) * load * h;

        // The ground pushes back along its normal; the suspension's links take any sideways part of the strut force.
        var impulse = normal * (load * h);
        PhysicsWorld.ApplyImpulseAtLever(ref d, impulse, lever);
        PushGround(-impulse, contact);
    }

    /// <summary>One pass of the tyre solve: impulses that cancel the tyre's slip, within its grip.</summary>
    internal void SolveTyre(ref RigidBodyData d)
    {
        if (!Grounded || Load <= 0f) return;
        float r = Radius;
        var velocity = (Vector3)d.Velocity + Vector3.Cross(d.AngularVelocity, _lever) - GroundVelocity(_apply);
        float vLong = Vector3.Dot(velocity, ForwardDir);
        float vLat = Vector3.Dot(velocity, SidewaysDir);

        float before = _impulseForward;
        float wanted;
        if (_locked)
        {
            // The held wheel is part of the body: the brake takes the road's torque while it can.
            wanted = before + -vLong / _inverseMassForward;
        }
        else
        {
            wanted = before + (Omega * r - vLong) / _inverseMassRolling;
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
                Omega -= (need - held) / _inertia;
                _impulseBrake = held;
                _locked = false;
            }
        }
        else
        {
            Omega -= delta * r / _inertia;
            if (_brakeLimit > 0f)
            {
                float stop = -Omega * _inertia;
                float brake = Math.Clamp(_impulseBrake + stop, -_brakeLimit, _brakeLimit);
                if (brake == _impulseBrake + stop) { Omega = 0f; _locked = true; }
                else Omega += (brake - _impulseBrake) / _inertia;
                _impulseBrake = brake;
            }
        }

        // Friction circle: what the rolling direction uses is not there for cornering.
        float share = _peakForward > 0f ? impulse / _peakForward : 0f;
        float lateralLimit = MathF.Min(_limitSideways, _peakSideways * MathF.Sqrt(MathF.Max(0f, 1f - share * share)));
        float beforeLat = _impulseSideways;
        float lateral = Math.Clamp(beforeLat - vLat / _inverseMassSideways, -lateralLimit, lateralLimit);
        _impulseSideways = lateral;

        var push = ForwardDir * delta + SidewaysDir * (lateral - beforeLat);
        PhysicsWorld.ApplyImpulseAtLever(ref d, push, _lever);
        PushGround(-push, ContactPoint);
    }

    /// <summary>Ends a substep: bearing drag, spin angle, and the slips the tyre shows.</summary>
    internal void EndSubstep(float h)
    {
        if (WheelDampingRate > 0f) Omega /= 1f + WheelDampingRate * h / _inertia;
        Spin = WrapAngle(Spin + Omega * h);
        if (!Grounded || Load <= 0f) return;
        float loadImpulse = Load * h;
        bool sticksForward = MathF.Abs(_impulseForward) < _limitForward * 0.999f;
        bool sticksSideways = MathF.Abs(_impulseSideways) < _limitSideways * 0.999f;
        // A sticking tyre's slip is the one its curve needs for the force it gives.
        ForwardSlip = sticksForward ? MathF.Sign(_impulseForward) * ForwardFriction.SlipAt(MathF.Abs(_impulseForward) / loadImpulse) : _startForwardSlip;
        SidewaysSlip = sticksSideways ? -MathF.Sign(_impulseSideways) * SidewaysFriction.SlipAt(MathF.Abs(_impulseSideways) / loadImpulse) : _startSidewaysSlip;
    }

    private readonly Vector3 GroundVelocity(Vector3 point)
        => _groundBody?.J is { } g ? (Vector3)g.Velocity + Vector3.Cross(g.AngularVelocity, point - (Vector3)g.Position) : Vector3.Zero;

    private readonly void PushGround(Vector3 impulse, Vector3 point)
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

    /// <summary>A substep of a wheel on a body moved by code: it only turns.</summary>
    internal void SpinOnly(float h)
    {
        Grounded = false;
        Extension = SuspensionDistance;
        Omega += MotorTorque / MathF.Max(0.5f * Mass * Radius * Radius, 1e-4f) * h;
        SpinFree(MathF.Max(0.5f * Mass * Radius * Radius, 1e-4f), h);
    }

    private void SpinFree(float inertia, float h)
    {
        float omega = Omega;
        float brake = BrakeTorque * h / inertia;
        if (MathF.Abs(omega) <= brake) omega = 0f;
        else omega -= MathF.Sign(omega) * brake;
        if (WheelDampingRate > 0f) omega /= 1f + WheelDampingRate * h / inertia;
        Omega = omega;
        Spin = WrapAngle(Spin + omega * h);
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
        if (!Grounded) Extension = SuspensionDistance;
    }
}
