using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>A solver shape that knows the collider it was built for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

/// <summary>A collider's convex shape placed in its body's frame.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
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
        if (!OriginalShape.LocalRayCast(in localOrigin, in localDirection, out var localNormal, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        JVector.Transform(in localNormal, in m, out normal);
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

    /// <summary>The scale magnitude along each local axis, never zero.</summary>
    public Vector3 AbsScale => Vector3.Max(Vector3.Abs(Scale), new Vector3(1e-6f));
}
