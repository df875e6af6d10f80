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
