using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Platform.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>Base of the shapes that take part in physics contacts and queries.</summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private PhysicsMaterial? _material;

    // A copied collider (Instantiate) carries these fields over from its original; the token,
    // which is the instance id of whoever registered, makes the copy see them as empty.
    private PhysicsWorld? _world;
    private Rigidbody? _body;
    private JRigidBody? _staticBody;
    private int _token;

    internal PhysicsWorld? World
    {
        get => _token == InstanceId ? _world : null;
        set { _world = value; _token = InstanceId; }
    }

    internal Rigidbody? Body
    {
        get => _token == InstanceId ? _body : null;
        set { _body = value; _token = InstanceId; }
    }

    internal JRigidBody? StaticBody
    {
        get => _token == InstanceId ? _staticBody : null;
        set { _staticBody = value; _token = InstanceId; }
    }
    internal readonly List<RigidBodyShape> Shapes = new(1);

    /// <summary>This collider's transform, kept while it is in a world so the step does not go through its object.</summary>
    internal Transform OwnTransform = null!;
    internal long ChainVersion;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    internal Vector3 SyncedScale;
    internal int SyncedVersion;

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Stay/Exit) instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.OnColliderChanged(this);
        }
    }

    /// <summary>The surface of this collider.</summary>
    public PhysicsMaterial Material
    {
        get => _material ??= new PhysicsMaterial();
        set => _material = value ?? new PhysicsMaterial();
    }

    /// <summary>The nearest Rigidbody on this object or above it, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => World is not null ? Body : PhysicsWorld.FindBody(this, null);

    /// <summary>World-space box around the collider; empty while it is disabled.</summary>
    public Bounds Bounds
    {
        get
        {
            if (World is null || Shapes.Count == 0) return ComputeUnregisteredBounds();
            var box = Shapes[0].WorldBoundingBox;
            for (int i = 1; i < Shapes.Count; i++)
            {
                var other = Shapes[i].WorldBoundingBox;
                JBoundingBox.CreateMerged(in box, in other, out box);
            }
            var b = new Bounds();
            b.SetMinMax(box.Min, box.Max);
            return b;
        }
    }

    /// <summary>The point of the collider nearest to a world position (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (World is null || Shapes.Count == 0) return position;
        return PhysicsQuery.ClosestPoint(this, position);
    }

    protected internal override void OnEnable() => PhysicsWorld.ForCurrentLoop().AddCollider(this);

    protected internal override void OnDisable() => World?.RemoveCollider(this);

    /// <summary>Whether this collider is built from solver shapes (wheels are not).</summary>
    internal virtual bool HasShapes => true;

    /// <summary>Builds the collider's solver shapes for its place in the carrying body's frame.</summary>
    internal abstract void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into);

    internal virtual Bounds ComputeUnregisteredBounds() => default;

    /// <summary>Adds a copy of this collider, its shape settings, trigger flag and material, to another object (disabled copies stay disabled).</summary>
    public Collider Clone(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var copy = CloneShape(target);
        copy.IsTrigger = IsTrigger;
        if (_material is not null) copy.Material = _material;
        copy.Enabled = Enabled;
        return copy;
    }

    /// <summary>Adds the same kind of collider to the target with this one's shape settings.</summary>
    private protected abstract Collider CloneShape(GameObject target);

    /// <summary>Geometry settings changed: rebuild the solver shapes.</summary>
    private protected void GeometryChanged() => World?.OnColliderChanged(this);
}
