using Jitter2.Collision.Shapes;
using Platform.Core;

namespace Platform.Physics;

/// <summary>A capsule collider: a cylinder with half-sphere ends along one local axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    /// <summary>Centre of the capsule in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; GeometryChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; GeometryChanged(); }
    }

    /// <summary>Full height including both ends; never less than twice the radius.</summary>
    public float Height
    {
        get => _height;
        set { if (_height == value) return; _height = value; GeometryChanged(); }
    }

    /// <summary>Axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "Direction is 0 (X), 1 (Y) or 2 (Z).");
            if (_direction == value) return;
            _direction = value;
            GeometryChanged();
        }
    }

    private protected override Collider CloneShape(GameObject target)
    {
        var c = target.AddComponent<CapsuleCollider>();
        c.Center = _center;
        c.Radius = _radius;
        c.Height = _height;
        c.Direction = _direction;
        return c;
    }

    internal override void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var s = frame.AbsScale;
        float axisScale = _direction == 0 ? s.X : _direction == 1 ? s.Y : s.Z;
        float radialScale = _direction == 0 ? MathF.Max(s.Y, s.Z) : _direction == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = MathF.Max(MathF.Abs(_radius) * radialScale, 1e-4f);
        float length = MathF.Max(MathF.Abs(_height) * axisScale - 2f * r, 0f);
        // The solver's capsule runs along Y; turn it onto the chosen axis.
        var turn = _direction switch
        {
            0 => Quaternions.AngleAxis(90f, Vector3.UnitZ),
            2 => Quaternions.AngleAxis(90f, Vector3.UnitX),
            _ => Quaternion.Identity,
        };
        into.Add(frame.Wrap(this, new CapsuleShape(r, length), _center, turn));
    }
}
