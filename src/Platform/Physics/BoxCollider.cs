using Jitter2.Collision.Shapes;
using Platform.Core;

namespace Platform.Physics;

/// <summary>A box collider in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; GeometryChanged(); }
    }

    /// <summary>Full size of the box in the object's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; GeometryChanged(); }
    }

    private protected override Collider CloneShape(GameObject target)
    {
        var c = target.AddComponent<BoxCollider>();
        c.Center = _center;
        c.Size = _size;
        return c;
    }

    internal override void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var size = Vector3.Max(Vector3.Abs(_size) * frame.AbsScale, new Vector3(1e-4f));
        into.Add(frame.Wrap(this, new BoxShape(size), _center, Quaternion.Identity));
    }
}
