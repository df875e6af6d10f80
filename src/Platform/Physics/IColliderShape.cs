using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>A solver shape that knows the collider it was built for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

/// <summary>A collider's convex shape placed in its body's frame.</summary>
internal class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix transform)
        : base(shape, translation, transform)
    {
        Owner = owner;
    }

    public Collider Owner { get; }

    // The general ray test converges to a tolerance that grows with the shape (a ground slab is kilometres wide);
    // turn the ray into the inner shape's frame and let boxes and spheres answer exactly.
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var m = Transformation;
        var offset = origin - Translation;
        JVector.TransposedTransform(in offset, in m, out var localOrigin);
        JVector.TransposedTransform(in direction, in m, out var localDirection);
        if (!InnerRayCast(localOrigin, localDirection, out var localNormal, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        JVector.Transform(in localNormal, in m, out normal);
        return true;
    }

    /// <summary>The ray test in the inner shape's own frame.</summary>
    protected virtual bool InnerRayCast(JVector origin, JVector direction, out JVector normal, out float lambda)
        => OriginalShape.LocalRayCast(in origin, in direction, out normal, out lambda);
}

/// <summary>
/// A body's mesh collider: the solver collides with the hull of its points, but rays hit the mesh's own triangles,
/// so a pick lands on the surface (and a concave notch) rather than on the hull across it.
/// </summary>
internal sealed class MeshHullShape : ColliderShape
{
    private readonly MeshCollider _mesh;
    private readonly Vector3 _scale;

    public MeshHullShape(MeshCollider owner, RigidBodyShape hull, Vector3 scale, JVector translation, JMatrix transform)
        : base(owner, hull, translation, transform)
    {
        _mesh = owner;
        // A flattened axis would divide by zero; keep its sign, make it tiny instead.
        static float NonZero(float v) => MathF.Abs(v) < 1e-9f ? (v < 0f ? -1e-9f : 1e-9f) : v;
        _scale = new Vector3(NonZero(scale.X), NonZero(scale.Y), NonZero(scale.Z));
    }

    protected override bool InnerRayCast(JVector origin, JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        // The hull's points are the vertices times the scale: undo it and the ray's parameter stays the same.
        var s = _scale;
        var o = (Vector3)origin / s;
        var d = (Vector3)direction / s;
        if (!_mesh.IntersectLocal(o, d, float.MaxValue, out lambda, out int triangle, out _)) return false;
        var n = _mesh.TriangleNormal(triangle) / s;
        // Both faces are hit: the normal faces back along the ray.
        if (Vector3.Dot(n, (Vector3)direction) > 0f) n = -n;
        normal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -Vector3.Normalize((Vector3)direction);
        return true;
    }
}

/// <summary>One triangle of a static mesh collider.</summary>
internal sealed class ColliderTriangle : TriangleShape, IColliderShape
{
    public ColliderTriangle(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;

    public Collider Owner { get; }
}

/// <summary>Where a collider's shapes sit in the frame of the solver body that carries them.</summary>
internal readonly struct ShapeFrame
{
    public readonly Vector3 Translation;
    public readonly Quaternion Rotation;
    public readonly Vector3 Scale;

    public ShapeFrame(Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        Translation = translation;
        Rotation = rotation;
        Scale = scale;
    }

    /// <summary>A point of the collider's own space in the body frame.</summary>
    public Vector3 Point(Vector3 local) => Translation + Vector3.Transform(local * Scale, Rotation);

    /// <summary>A shape at a local offset and turn, wrapped for the body.</summary>
    public ColliderShape Wrap(Collider owner, RigidBodyShape shape, Vector3 localCenter, Quaternion localRotation)
    {
        var rotation = Quaternion.Normalize(Rotation * localRotation);
        JQuaternion jr = rotation;
        return new ColliderShape(owner, shape, Point(localCenter), JMatrix.CreateFromQuaternion(jr));
    }

    /// <summary>A body's mesh hull placed in its body's frame, its rays tested against the mesh's triangles.</summary>
    public MeshHullShape WrapMesh(MeshCollider owner, RigidBodyShape hull)
    {
        JQuaternion jr = Quaternion.Normalize(Rotation);
        return new MeshHullShape(owner, hull, Scale, Point(Vector3.Zero), JMatrix.CreateFromQuaternion(jr));
    }

    /// <summary>The scale magnitude along each local axis, never zero.</summary>
    public Vector3 AbsScale => Vector3.Max(Vector3.Abs(Scale), new Vector3(1e-6f));
}
