/*
 * Gives the solver a circle centred on the offset, turned and moved into the body's frame.
 */
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Platform.Physics2D;

/// <summary>A circle of the 2D simulation.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    /// <summary>Radius in metres.</summary>
    public float Radius
    {
        get => _radius;
        // NaN or infinity falls back to the current radius and returns without a rebuild; -1 is
        // stored as 0.0001.
        set { float r = float.IsFinite(value) ? MathF.Max(value, 1e-4f) : _radius; if (r == _radius) return; _radius = r; GeometryChanged(); }
    }

    internal override Shape CreateShape(Vector2 position, float radians) =>
        new CircleShape(_radius, 1f) { Position = PlanarPose.ToAether(Place(position, radians, Vector2.Zero)) };
}
