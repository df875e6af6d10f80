/*
 * Traces the shapes of a physics world as wire boxes, spheres and lines through an
 * IPhysicsDebugDraw sink. Draw walks the static colliders first, then the colliders of each body,
 * and picks a colour from trigger, sleep or static state. DrawCollider reads poses from the solver
 * bodies, so what appears is what the solver holds, which can differ from an interpolated
 * transform. Wheels have their own path, which shows suspension and ground contact instead of
 * shapes.
 */
using Jitter2.Collision.Shapes;
using Platform.Core;

namespace Platform.Physics;

/// <summary>Draws colliders and wheels into a debug sink.</summary>
internal static class PhysicsDebugDrawer
{
    private static readonly Color s_static = new(0.5f, 0.5f, 0.5f);
    private static readonly Color s_awake = new(0.2f, 1f, 0.2f);
    private static readonly Color s_asleep = new(0.2f, 0.4f, 1f);
    private static readonly Color s_trigger = new(1f, 0.8f, 0.1f);
    private static readonly Color s_wheel = new(1f, 0.3f, 0.3f);

    public static void Draw(PhysicsWorld world, IPhysicsDebugDraw sink)
    {
        foreach (var c in world.Statics) DrawCollider(c, sink, c.IsTrigger ? s_trigger : s_static);
        foreach (var body in world.Bodies)
        {
            var color = body.IsSleeping() ? s_asleep : s_awake;
            foreach (var c in body.Colliders)
            {
                // Wheels are split off before the colour choice, so a wheel looks the same whether
                // its body sleeps or not. For other colliders the trigger colour wins over the
                // sleep colour.
                if (c is WheelCollider wheel) DrawWheel(wheel, sink);
                else DrawCollider(c, sink, c.IsTrigger ? s_trigger : color);
            }
        }
    }

    private static void DrawCollider(Collider c, IPhysicsDebugDraw sink, Color color)
    {
        foreach (var shape in c.Shapes)
        {
            // Without a solver body a shape has no world pose to draw at.
            if (shape.RigidBody is not { } body) continue;
            var bodyRotation = (Quaternion)body.Orientation;
            var bodyPosition = (Vector3)body.Position;
            switch (shape)
            {
                case ColliderShape cs:
                {
                    // Translation is an offset in the solver body's frame, whose origin is the
                    // centre of mass, so it is turned by the body's rotation before being added.
                    var center = bodyPosition + Vector3.Transform(cs.Translation, bodyRotation);
                    var m = cs.Transformation;
                    // The solver's matrix works on column vectors and Matrix4x4 on row vectors, so
                    // the elements go in transposed: M21 lands in the M12 place. Copied straight
                    // across, the rotation would come out inverted.
                    var local = Quaternion.CreateFromRotationMatrix(new Matrix4x4(m.M11, m.M21, m.M31, 0, m.M12, m.M22, m.M32, 0, m.M13, m.M23, m.M33, 0, 0, 0, 0, 1));
                    var rotation = Quaternion.Normalize(bodyRotation * local);
                    switch (cs.OriginalShape)
                    {
                        case BoxShape box:
                            sink.DrawWireBox(center, rotation, box.Size, color);
                            break;
                        case SphereShape sphere:
                            sink.DrawWireSphere(center, sphere.Radius, color);
                            break;
                        case CapsuleShape capsule:
                            // The axis reaches from the middle to one end sphere's centre. With
                            // Length 2 and Radius 0.5 the spheres sit 1 above and 1 below the
                            // centre, 3 from tip to tip.
                            var axis = Vector3.Transform(Vector3.UnitY, rotation) * (capsule.Length * 0.5f);
                            sink.DrawWireSphere(center + axis, capsule.Radius, color);
                            sink.DrawWireSphere(center - axis, capsule.Radius, color);
                            sink.DrawLine(center + axis, center - axis, color);
                            break;
                        default:
                            // Other shapes fall back to their world bounds, which are
                            // axis-aligned, hence the identity rotation.
                            var bb = shape.WorldBoundingBox;
                            sink.DrawWireBox(bb.Center, Quaternion.Identity, (Vector3)bb.Max - (Vector3)bb.Min, color);
                            break;
                    }
                    break;
                }
                case TriangleShape triangle:
                {
                    triangle.GetWorldVertices(out var a, out var b, out var t);
                    sink.DrawLine(a, b, color);
                    sink.DrawLine(b, t, color);
                    sink.DrawLine(t, a, color);
                    break;
                }
            }
        }
    }

    private static void DrawWheel(WheelCollider wheel, IPhysicsDebugDraw sink)
    {
        wheel.GetWorldPose(out var position, out _);
        sink.DrawWireSphere(position, wheel.Radius, s_wheel);
        var mount = wheel.Transform.TransformPoint(wheel.Center);
        sink.DrawLine(mount, position, s_wheel);
        if (wheel.GetGroundHit(out var hit))
        {
            sink.DrawLine(hit.Point, hit.Point + hit.ForwardDir * 0.5f, s_awake);
            sink.DrawLine(hit.Point, hit.Point + hit.SidewaysDir * 0.5f, s_trigger);
        }
    }
}
