using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>A sphere collider in the object's local space.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>Centre of the sphere in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; GeometryChanged(); }
    }

    /// <summary>Radius, scaled by the largest axis of the object's scale.</summary>
    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; GeometryChanged(); }
    }

    private protected override Collider CloneShape(Core.GameObject target)
    {
        var c = target.AddComponent<SphereCollider>();
        c.Center = _center;
        c.Radius = _radius;
        return c;
    }

    internal override void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var s = frame.AbsScale;
        float r = MathF.Max(MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-4f);
        into.Add(frame.Wrap(this, new SphereShape(r), _center, Quaternion.Identity));
    }
}
