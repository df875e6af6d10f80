/*
 * Turns the size and the inherited offset into a four-corner polygon for the solver; a changed
 * size calls GeometryChanged, which rebuilds only while the collider has a world.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Platform.Physics2D;

/// <summary>A rectangle of the 2D simulation, centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height in metres.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            // Each side is clamped before the comparison, so (0, 2) is stored as (0.001, 2) and
            // the polygon keeps an area.
            var s = Vector2.Max(value, new Vector2(1e-3f));
            if (s == _size) return;
            _size = s;
            GeometryChanged();
        }
    }

    internal override Shape CreateShape(Vector2 position, float radians)
    {
        var h = _size * 0.5f;
        // Place adds the offset before turning, so the box swings about the object's origin, not
        // its own centre.
        var v = new Vertices(4)
        {
            PlanarPose.ToAether(Place(position, radians, new Vector2(-h.X, -h.Y))),
            PlanarPose.ToAether(Place(position, radians, new Vector2(h.X, -h.Y))),
            PlanarPose.ToAether(Place(position, radians, new Vector2(h.X, h.Y))),
            PlanarPose.ToAether(Place(position, radians, new Vector2(-h.X, h.Y))),
        };
        return new PolygonShape(v, 1f);
    }
}
