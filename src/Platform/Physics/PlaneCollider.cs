using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>A ground plane through the object's position with the object's up as its normal; everything below it is solid.</summary>
public sealed class PlaneCollider : Collider
{
    // The solver has no unbounded shapes: the plane is a wide slab whose top face is the plane.
    internal const float Extent = 4000f;
    internal const float Thickness = 20f;

    private protected override Collider CloneShape(Core.GameObject target) => target.AddComponent<PlaneCollider>();

    internal override void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var slab = new BoxShape(Extent, Thickness, Extent);
        into.Add(frame.Wrap(this, slab, new Vector3(0f, -Thickness * 0.5f, 0f) / frame.AbsScale, Quaternion.Identity));
    }
}
