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

    private Vector3 _center;
    private float _steerAngle;

    // The wheel's state: its own while it is on no body, the world's slot while it is (see State).
    private WheelState _own = WheelState.Initial();
    private PhysicsWorld? _stateWorld;
    private int _stateSlot;
    private int _stateToken;
    private readonly CloneCarrier _carrier;

    public WheelCollider() => _carrier = new CloneCarrier(this);

    /// <summary>
    /// The wheel's settings and state: in its world's row of wheel states while it is on a body there, so the step
    /// walks them in order; its own otherwise. A copy made by Instantiate sees its own (see <see cref="CloneCarrier"/>).
    /// </summary>
    internal ref WheelState State
    {
        get
        {
            if (_stateToken == InstanceId && _stateWorld is { } world) return ref world.WheelStates[_stateSlot];
            return ref _own;
        }
    }

    /// <summary>The world keeps the state at a slot from now on (the world copies it there first).</summary>
    internal void StateMovedTo(PhysicsWorld world, int slot)
    {
        _stateWorld = world;
        _stateSlot = slot;
        _stateToken = InstanceId;
    }

    /// <summary>The world's slot of the state, or −1 while the wheel keeps its own.</summary>
    internal int StateSlot(PhysicsWorld world) => _stateToken == InstanceId && ReferenceEquals(_stateWorld, world) ? _stateSlot : -1;

    /// <summary>The wheel keeps its state again, as the world last had it.</summary>
    internal void StateReturned()
    {
        _own = State;
        _stateWorld = null;
        _stateToken = 0;
    }

    /// <summary>Tyre radius in m.</summary>
    public float Radius { get => State.Radius; set => State.Radius = MathF.Max(1e-3f, value); }

    /// <summary>Mass of the wheel in kg; its spin inertia is 0.5·Mass·Radius².</summary>
    public float Mass { get => State.Mass; set => State.Mass = MathF.Max(1e-4f, value); }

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
    public float SuspensionDistance { get => State.SuspensionDistance; set => State.SuspensionDistance = MathF.Max(0f, value); }

    /// <summary>Spring, damper and rest point of the suspension; the rest point carries the wheel's share of the body weight.</summary>
    public JointSpring SuspensionSpring { get => State.SuspensionSpring; set => State.SuspensionSpring = value; }

    /// <summary>Height of the point where wheel forces act, above the base of the tyre.</summary>
    public float ForceAppPointDistance { get => State.ForceAppPointDistance; set => State.ForceAppPointDistance = value; }

    /// <summary>Grip along the rolling direction against forward slip.</summary>
    public WheelFrictionCurve ForwardFriction { get => State.ForwardFriction; set => State.ForwardFriction = value; }

    /// <summary>Grip across the tyre against sideways slip.</summary>
    public WheelFrictionCurve SidewaysFriction { get => State.SidewaysFriction; set => State.SidewaysFriction = value; }

    /// <summary>Drive torque on the wheel in N m (negative drives backwards).</summary>
    public float MotorTorque
    {
        get => State.MotorTorque;
        set
        {
            float torque = float.IsFinite(value) ? value : 0f;
            State.MotorTorque = torque;
            if (torque != 0f) WakeBody();
        }
    }

    /// <summary>Brake torque in N m; it slows the wheel towards rest and holds it there, never past.</summary>
    public float BrakeTorque
    {
        get => State.BrakeTorque;
        set
        {
            float b = float.IsFinite(value) ? MathF.Abs(value) : 0f;
            ref var s = ref State;
            if (b == s.BrakeTorque) return;
            // Letting go of the brake may set a parked car rolling.
            if (b < s.BrakeTorque) WakeBody();
            s.BrakeTorque = b;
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
            State.SteerRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, value * Mathf.Deg2Rad);
            WakeBody();
        }
    }

    /// <summary>The steer angle as a turn about the wheel's local up.</summary>
    internal Quaternion SteerRotation => State.SteerRotation;

    /// <summary>Resistance of the wheel's own bearing (N m per rad/s).</summary>
    public float WheelDampingRate { get => State.WheelDampingRate; set => State.WheelDampingRate = MathF.Max(0f, value); }

    /// <summary>Spin in revolutions per minute.</summary>
    public float Rpm => State.Omega * (60f / (2f * MathF.PI));

    /// <summary>Spin in degrees per second; writing it sets the wheel turning.</summary>
    public float RotationSpeed
    {
        get => State.Omega * Mathf.Rad2Deg;
        set { if (float.IsFinite(value)) State.Omega = value * Mathf.Deg2Rad; }
    }

    /// <summary>The wheel's share of its body's mass, carried by its suspension.</summary>
    public float SprungMass => Body is null ? 0f : State.SprungMass;

    /// <summary>Whether the tyre touched the ground during the last step.</summary>
    public bool IsGrounded => State.Grounded;

    /// <summary>The tyre's contact during the last step; false in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        ref var s = ref State;
        if (!s.Grounded || s.HitCollider is null)
        {
            hit = default;
            return false;
        }
        hit = new WheelHit
        {
            Point = s.ContactPoint,
            Normal = s.ContactNormal,
            ForwardDir = s.ForwardDir,
            SidewaysDir = s.SidewaysDir,
            Force = s.Load,
            ForwardSlip = s.ForwardSlip,
            SidewaysSlip = s.SidewaysSlip,
            Collider = s.HitCollider,
        };
        return true;
    }

    /// <summary>Where the wheel is drawn: down the suspension from Center, turned by steer and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        ref var s = ref State;
        var mount = t.TransformPoint(_center);
        var down = Body is { } body ? -body.Transform.Up : -t.Up;
        position = mount + down * (Body is null ? s.SuspensionDistance : s.Extension);
        rotation = Quaternion.Normalize(t.Rotation * s.SteerRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, s.Spin));
    }

    // Settings only: the copy starts at rest, with no torque, steering or ground contact of its own.
    private protected override Collider CloneShape(GameObject target)
    {
        var c = target.AddComponent<WheelCollider>();
        ref var from = ref State;
        ref var to = ref c.State;
        to.Radius = from.Radius;
        to.Mass = from.Mass;
        c.Center = _center;
        to.SuspensionDistance = from.SuspensionDistance;
        to.Extension = from.SuspensionDistance;
        to.SuspensionSpring = from.SuspensionSpring;
        to.ForceAppPointDistance = from.ForceAppPointDistance;
        to.ForwardFriction = from.ForwardFriction;
        to.SidewaysFriction = from.SidewaysFriction;
        to.WheelDampingRate = from.WheelDampingRate;
        return c;
    }

    internal override bool HasShapes => false;

    internal override void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into) { }

    internal override Bounds ComputeUnregisteredBounds()
    {
        GetWorldPose(out var p, out _);
        return new Bounds(p, new Vector3(2f * State.Radius));
    }

    private void WakeBody() => Body?.Wake();

    internal bool FrameDirty { get => State.FrameDirty; set => State.FrameDirty = value; }

    internal Vector3 MountInBody => State.MountInBody;

    internal float SprungMassValue { get => State.SprungMass; set => State.SprungMass = value; }

    internal int RayMask { get => State.RayMask; set => State.RayMask = value; }

    internal void Attached(Rigidbody body)
    {
        FrameDirty = true;
        RefreshFrame(body);
    }

    /// <summary>Updates where the wheel sits in its body's frame.</summary>
    internal void RefreshFrame(Rigidbody body)
    {
        ref var s = ref State;
        if (!s.FrameDirty) return;
        var bt = body.Transform;
        var t = Transform;
        var inverse = Quaternion.Inverse(bt.Rotation);
        s.MountInBody = Vector3.Transform(t.TransformPoint(_center) - bt.Position, inverse);
        s.RotationInBody = Quaternion.Normalize(inverse * t.Rotation);
        ChainVersion = ReferenceEquals(t, bt) ? 0 : PhysicsWorld.ChainVersion(t, bt);
        body.ChildChainsStale = true;
        s.FrameDirty = false;
    }

    /// <summary>
    /// Gives a copy made by Instantiate the state its original has at that moment: while the original is on a body
    /// that state is in the world's row, which copying the wheel's fields does not reach.
    /// </summary>
    private sealed class CloneCarrier : Events.ICloneRemappable
    {
        private readonly WheelCollider _wheel;

        public CloneCarrier(WheelCollider wheel) => _wheel = wheel;

        object Events.ICloneRemappable.CopyForClone(IReadOnlyDictionary<Object, Object> map)
        {
            if (!map.TryGetValue(_wheel, out var copied) || copied is not WheelCollider copy) return this;
            copy._own = _wheel.State;
            copy._stateWorld = null;
            copy._stateToken = 0;
            return new CloneCarrier(copy);
        }
    }
}
