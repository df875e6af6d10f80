using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Platform.Core;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Platform.Physics2D;

/// <summary>
/// Base of the 2D shapes. Sizes are metres in the 2D frame of the collider's object (its x-y after the
/// object's turn about world z); they are not scaled by the transform. The object's layer is its collision
/// category; the shared layer matrix decides what it meets.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private bool _isTrigger;
    private Vector2 _offset;
    private PhysicsMaterial2D? _sharedMaterial;

    // A copied collider (Instantiate) carries these over from its original; the token tells them apart.
    private Physics2DWorld? _world;
    private Rigidbody2D? _body;
    private Fixture? _fixture;
    private ABody? _staticBody;
    private int _token;

    internal Physics2DWorld? World
    {
        get => _token == InstanceId ? _world : null;
        set { _world = value; _token = InstanceId; }
    }

    internal Rigidbody2D? Body
    {
        get => _token == InstanceId ? _body : null;
        set { _body = value; _token = InstanceId; }
    }

    internal Fixture? Fixture
    {
        get => _token == InstanceId ? _fixture : null;
        set { _fixture = value; _token = InstanceId; }
    }

    internal ABody? StaticBody
    {
        get => _token == InstanceId ? _staticBody : null;
        set { _staticBody = value; _token = InstanceId; }
    }

    internal int AppliedMaterialVersion = -1;
    internal PhysicsMaterial2D? AppliedMaterial;
    internal int AppliedLayer = -1;
    internal int AppliedMask;
    internal Vector2 SyncedPosition;
    internal Quaternion SyncedRotation;

    /// <summary>The surface used when no material is set: friction 0.4, no bounce.</summary>
    internal static readonly PhysicsMaterial2D DefaultMaterial = new(0.4f, 0f) { Name = "Default" };

    /// <summary>A trigger reports overlaps (OnTriggerEnter2D/Stay2D/Exit2D) instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; if (Fixture is { } f) f.IsSensor = value; }
    }

    /// <summary>Shift of the shape in the object's 2D frame.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || value == _offset) return; _offset = value; GeometryChanged(); }
    }

    /// <summary>The material this collider uses, possibly shared with others; null uses the default surface.</summary>
    public PhysicsMaterial2D? SharedMaterial
    {
        get => _sharedMaterial;
        set { _sharedMaterial = value; AppliedMaterialVersion = -1; World?.ApplyMaterial(this); }
    }

    /// <summary>The surface in effect.</summary>
    internal PhysicsMaterial2D EffectiveMaterial => _sharedMaterial ?? DefaultMaterial;

    /// <summary>The nearest enabled 2D body on this object or above it, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => World is not null ? Body : Physics2DWorld.FindBody(this, null);

    /// <summary>World box around the collider (x-y from the simulation, z at the object's depth, no thickness).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Fixture is not { } f) return default;
            f.GetAABB(out var box, 0);
            float z = Transform.Position.Z;
            var b = new Bounds();
            b.SetMinMax(new Vector3(box.LowerBound.X, box.LowerBound.Y, z), new Vector3(box.UpperBound.X, box.UpperBound.Y, z));
            return b;
        }
    }

    /// <summary>Whether this collider touches any collider on the given layers (all layers by default).</summary>
    public bool IsTouchingLayers(int layerMask = LayerMask.Everything) => World is { } w && w.IsTouching(this, null, layerMask);

    /// <summary>Whether this collider touches the other one now.</summary>
    public bool IsTouching(Collider2D other) => World is { } w && w.IsTouching(this, other, LayerMask.Everything);

    /// <summary>Whether a world x-y point lies inside the collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (Fixture is not { } f) return false;
        var p = PlanarPose.ToAether(point);
        return f.TestPoint(ref p);
    }

    protected internal override void OnEnable() => Physics2DWorld.ForCurrentLoop().AddCollider(this);

    protected internal override void OnDisable() => World?.RemoveCollider(this);

    /// <summary>Builds the solver shape for a collider whose object sits at this place of the body's 2D frame.</summary>
    internal abstract Shape? CreateShape(Vector2 position, float radians);

    /// <summary>The place of the offset in the body's frame, for shapes that are a point and a size.</summary>
    private protected Vector2 Place(Vector2 position, float radians, Vector2 local) => position + PlanarPose.Rotate(_offset + local, radians);

    /// <summary>Geometry settings changed: build the shape again.</summary>
    private protected void GeometryChanged() => World?.Rebuild(this);
}
