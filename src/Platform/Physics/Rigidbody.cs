using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// A simulated body. Colliders on its object and on child objects (up to the next body) form its shape;
/// after each physics step the object's transform follows the body, and a transform moved by code moves the body.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _maxAngularVelocity = 50f;
    private float _sleepThreshold = 0.005f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private Vector3 _centerOfMass;
    private bool _automaticCenterOfMass = true;
    private Vector3 _inertiaTensor = Vector3.One;
    private bool _automaticInertiaTensor = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // See Collider: a copy made by Instantiate must not use its original's solver body.
    private PhysicsWorld? _world;
    private JRigidBody? _j;
    private int _token;

    internal PhysicsWorld? World
    {
        get => _token == InstanceId ? _world : null;
        set { _world = value; _token = InstanceId; }
    }

    internal JRigidBody? J
    {
        get => _token == InstanceId ? _j : null;
        set { _j = value; _token = InstanceId; }
    }
    internal readonly List<Collider> Colliders = new(4);

    /// <summary>The colliders of <see cref="Colliders"/> on objects below the body's own, whose place in it can change.</summary>
    internal readonly List<Collider> ChildColliders = new(4);

    /// <summary>
    /// The transforms of <see cref="ChildColliders"/> with the chain versions the colliders hold, side by side, so the
    /// step's look for colliders moved within the body need not visit every collider. Made again when stale.
    /// </summary>
    internal ChildChain[] ChildChains = [];
    internal bool ChildChainsStale = true;

    internal struct ChildChain
    {
        public Transform Transform;
        public long Version;
    }

    /// <summary>This body's transform, kept while it is in a world so the step does not go through its object.</summary>
    internal Transform OwnTransform = null!;
    internal readonly List<WheelCollider> Wheels = new(4);

    /// <summary>Where this body's wheels start in its world's row of wheel states.</summary>
    internal int FirstWheelState;
    internal readonly List<SpringJoint> Springs = new(0);

    // Forces gathered since the last step, applied during the next one.
    internal Vector3 Force, Torque, Acceleration, AngularAcceleration;
    internal Vector3 LinearImpulse, AngularImpulse, VelocityChange, AngularVelocityChange;
    internal bool HasForces;

    internal bool MovePending, RotatePending;
    internal Vector3 MoveTarget;
    internal Quaternion RotateTarget = Quaternion.Identity;

    // The pose last written to the transform, to tell our own writes from code moving it.
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation = Quaternion.Identity;
    internal int WrittenVersion = -1;
    internal Vector3 WrittenScale = Vector3.One;

    internal Vector3 PreviousPosition, CurrentPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity;
    internal Vector3 StepStartVelocity, StepStartAngularVelocity, StepStartCenter;

    internal bool SprungMassDirty = true;

    /// <summary>Mass in kg.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            float m = float.IsFinite(value) ? MathF.Max(value, 1e-7f) : 1f;
            if (m == _mass) return;
            // Inertia grows with mass whether it was computed or set.
            _inertiaTensor *= m / _mass;
            _mass = m;
            SprungMassDirty = true;
            ApplyMassProperties();
        }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float Drag { get => _drag; set => _drag = MathF.Max(0f, value); }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get => _angularDrag; set => _angularDrag = MathF.Max(0f, value); }

    /// <summary>Fastest spin the body may reach, in rad/s.</summary>
    public float MaxAngularVelocity { get => _maxAngularVelocity; set => _maxAngularVelocity = MathF.Max(0f, value); }

    /// <summary>Kinetic energy per kg below which the body may fall asleep; 0 = never sleeps.</summary>
    public float SleepThreshold
    {
        get => _sleepThreshold;
        set { _sleepThreshold = MathF.Max(0f, value); ApplySleepSettings(); }
    }

    public bool UseGravity { get => _useGravity; set => _useGravity = value; }

    /// <summary>A kinematic body is moved by code (MovePosition) and pushes others, but forces do not move it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            AwakeAfterStep = false;
            if (J is not null)
            {
                J.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value) { J.Velocity = JVector.Zero; J.AngularVelocity = JVector.Zero; }
                ApplyMassProperties();
            }
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value & RigidbodyConstraints.FreezeAll;
            if (J is not null) J.AllowedMotion = AllowedMotion;
        }
    }

    public RigidbodyInterpolation Interpolation { get; set; }

    /// <summary>Centre of mass in the object's local axes (scale not applied); setting it turns the automatic centre off.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            _automaticCenterOfMass = false;
            if (_centerOfMass == value) return;
            _centerOfMass = value;
            SprungMassDirty = true;
            World?.RebuildBody(this);
        }
    }

    /// <summary>Whether the centre of mass follows the colliders.</summary>
    public bool AutomaticCenterOfMass
    {
        get => _automaticCenterOfMass;
        set
        {
            if (_automaticCenterOfMass == value) return;
            _automaticCenterOfMass = value;
            if (value) World?.RebuildBody(this);
        }
    }

    /// <summary>Recomputes the centre of mass from the colliders.</summary>
    public void ResetCenterOfMass() => AutomaticCenterOfMass = true;

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => J is not null ? J.Position : Transform.Position + Vector3.Transform(_centerOfMass, Transform.Rotation);

    /// <summary>Principal moments of inertia about the local axes through the centre of mass (kg m²); setting it turns the automatic tensor off.</summary>
    public Vector3 InertiaTensor
    {
        get => _inertiaTensor;
        set
        {
            _automaticInertiaTensor = false;
            _inertiaTensor = Vector3.Max(value, new Vector3(1e-7f));
            ApplyMassProperties();
        }
    }

    /// <summary>Whether the inertia tensor follows the colliders and the mass.</summary>
    public bool AutomaticInertiaTensor
    {
        get => _automaticInertiaTensor;
        set
        {
            if (_automaticInertiaTensor == value) return;
            _automaticInertiaTensor = value;
            if (value) World?.RebuildBody(this);
        }
    }

    /// <summary>Recomputes the inertia tensor from the colliders.</summary>
    public void ResetInertiaTensor() => AutomaticInertiaTensor = true;

    /// <summary>Position of the body's object; writing it teleports the body (velocity kept).</summary>
    public Vector3 Position
    {
        get => J is not null ? (Vector3)J.Position - Vector3.Transform(_centerOfMass, (Quaternion)J.Orientation) : Transform.Position;
        set
        {
            World?.CompleteBatches();
            Transform.Position = value;
            if (J is null) return;
            var rotation = (Quaternion)J.Orientation;
            J.Position = value + Vector3.Transform(_centerOfMass, rotation);
            RecordPose(value, rotation, resetInterpolation: true);
        }
    }

    /// <summary>Rotation of the body; writing it turns the body about its object's origin (velocity kept).</summary>
    public Quaternion Rotation
    {
        get => J is not null ? (Quaternion)J.Orientation : Transform.Rotation;
        set
        {
            World?.CompleteBatches();
            var rotation = Quaternions.Normalize(value);
            var position = Position;
            Transform.Rotation = rotation;
            if (J is null) return;
            J.Orientation = rotation;
            J.Position = position + Vector3.Transform(_centerOfMass, rotation);
            RecordPose(position, rotation, resetInterpolation: true);
        }
    }

    /// <summary>Moves the body to a position during the next step: kinematic bodies sweep there, pushing others; dynamic ones are placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        MovePending = true;
        MoveTarget = position;
        J?.SetActivationState(true);
    }

    /// <summary>Turns the body to a rotation during the next step, as MovePosition does.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        RotatePending = true;
        RotateTarget = Quaternions.Normalize(rotation);
        J?.SetActivationState(true);
    }

    /// <summary>Velocity of the centre of mass (m/s).</summary>
    public Vector3 Velocity
    {
        get => J is not null ? J.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (J is not null && !_isKinematic) J.Velocity = value;
        }
    }

    /// <summary>Angular velocity in world space (rad/s).</summary>
    public Vector3 AngularVelocity
    {
        get => J is not null ? J.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (J is not null && !_isKinematic) J.AngularVelocity = value;
        }
    }

    /// <summary>Adds a force (or impulse, acceleration, velocity change) at the centre of mass for the next step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: Force += force; break;
            case ForceMode.Acceleration: Acceleration += force; break;
            case ForceMode.Impulse: LinearImpulse += force; break;
            case ForceMode.VelocityChange: VelocityChange += force; break;
        }
        Touched();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a torque in world axes (N m, or its impulse, acceleration, velocity change).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: Torque += torque; break;
            case ForceMode.Acceleration: AngularAcceleration += torque; break;
            case ForceMode.Impulse: AngularImpulse += torque; break;
            case ForceMode.VelocityChange: AngularVelocityChange += torque; break;
        }
        Touched();
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>Adds a torque given in the body's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Adds a force at a world point: a force at the centre of mass plus the torque of its lever.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(position)) return;
        var lever = position - WorldCenterOfMass;
        switch (mode)
        {
            case ForceMode.Force:
                Force += force;
                Torque += Vector3.Cross(lever, force);
                break;
            case ForceMode.Impulse:
                LinearImpulse += force;
                AngularImpulse += Vector3.Cross(lever, force);
                break;
            case ForceMode.Acceleration:
                Force += force * _mass;
                Torque += Vector3.Cross(lever, force * _mass);
                break;
            case ForceMode.VelocityChange:
                LinearImpulse += force * _mass;
                AngularImpulse += Vector3.Cross(lever, force * _mass);
                break;
        }
        Touched();
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        // Every wheel asks this each step: look the solver body up once rather than three times.
        if (J is { } j) return (Vector3)j.Velocity + Vector3.Cross(j.AngularVelocity, worldPoint - (Vector3)j.Position);
        return Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);
    }

    /// <summary>Velocity of a point given in the object's local space.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    /// <summary>True while the solver keeps the body asleep.</summary>
    public bool IsSleeping() => J is not null && !J.IsActive;

    /// <summary>Wakes the body (takes effect at the next step).</summary>
    public void WakeUp() => J?.SetActivationState(true);

    /// <summary>Puts the body to sleep at the next step.</summary>
    public void Sleep() => J?.SetActivationState(false);

    protected internal override void OnEnable() => PhysicsWorld.ForCurrentLoop().AddBody(this);

    protected internal override void OnDisable() => World?.RemoveBody(this);

    private void Touched()
    {
        HasForces = true;
        Wake();
    }

    /// <summary>
    /// Set after each step to whether the solver left the body awake. Between steps a body only falls asleep
    /// at the start of the next one, so while this holds, waking it has nothing to do and need not ask the solver.
    /// </summary>
    internal bool AwakeAfterStep;

    /// <summary>Has the solver wake the body at the next step if it sleeps.</summary>
    internal void Wake()
    {
        if (AwakeAfterStep) return;
        if (J is { IsActive: false } j) j.SetActivationState(true);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal MotionAxes AllowedMotion => MotionAxes.All & ~(MotionAxes)((int)_constraints >> 1);

    /// <summary>1 on the axes the body may move along, 0 on frozen ones.</summary>
    internal Vector3 LinearMask => new(
        (_constraints & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : 1f,
        (_constraints & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : 1f,
        (_constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : 1f);

    internal Vector3 AngularMask => new(
        (_constraints & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : 1f,
        (_constraints & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : 1f,
        (_constraints & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : 1f);

    internal void ClearForces()
    {
        Force = Torque = Acceleration = AngularAcceleration = Vector3.Zero;
        LinearImpulse = AngularImpulse = VelocityChange = AngularVelocityChange = Vector3.Zero;
        HasForces = false;
    }

    /// <summary>Creates the solver body at the object's pose.</summary>
    internal void CreateSolverBody(Jitter2.World world)
    {
        var body = world.CreateRigidBody();
        AwakeAfterStep = false;
        body.Tag = this;
        body.Damping = (0f, 0f);
        body.AffectedByGravity = false;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        J = body;
        var t = Transform;
        var rotation = t.Rotation;
        body.Orientation = rotation;
        body.Position = t.Position + Vector3.Transform(_centerOfMass, rotation);
        body.AllowedMotion = AllowedMotion;
        if (!_isKinematic)
        {
            body.Velocity = _velocity;
            body.AngularVelocity = _angularVelocity;
        }
        ApplySleepSettings();
        RecordPose(t.Position, rotation, resetInterpolation: true);
        WrittenScale = t.LossyScale;
    }

    internal void RecordPose(Vector3 position, Quaternion rotation, bool resetInterpolation)
        => RecordPose(Transform, position, rotation, resetInterpolation);

    /// <summary>Records a pose given the body's transform, which the step has at hand.</summary>
    internal void RecordPose(Transform t, Vector3 position, Quaternion rotation, bool resetInterpolation)
    {
        WrittenPosition = t.Position;
        WrittenRotation = t.Rotation;
        WrittenVersion = t.Version;
        CurrentPosition = position;
        CurrentRotation = rotation;
        if (resetInterpolation)
        {
            PreviousPosition = position;
            PreviousRotation = rotation;
        }
    }

    internal void SetComputedMassProperties(Vector3 centerOfMass, Vector3 inertia)
    {
        if (_automaticCenterOfMass) _centerOfMass = centerOfMass;
        if (_automaticInertiaTensor) _inertiaTensor = inertia;
        SprungMassDirty = true;
    }

    internal void ApplyMassProperties()
    {
        if (J is null || _isKinematic) return;
        var inertia = JSymmetricMatrix.CreateScale(_inertiaTensor.X, _inertiaTensor.Y, _inertiaTensor.Z);
        J.SetMassInertia(in inertia, _mass);
    }

    private void ApplySleepSettings()
    {
        if (J is null) return;
        if (_sleepThreshold <= 0f)
        {
            J.DeactivationThreshold = (0f, 0f);
            J.DeactivationTime = TimeSpan.FromDays(3650);
        }
        else
        {
            float v = MathF.Sqrt(2f * _sleepThreshold);
            J.DeactivationThreshold = (v, v);
            J.DeactivationTime = TimeSpan.FromSeconds(1);
        }
    }

    internal void ReleaseSolverBody(bool keepVelocity)
    {
        if (J is not null && keepVelocity && J.IsValid)
        {
            _velocity = J.Velocity;
            _angularVelocity = J.AngularVelocity;
        }
        J = null;
        AwakeAfterStep = false;
    }
}
