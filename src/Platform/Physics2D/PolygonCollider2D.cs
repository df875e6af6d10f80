/*
 * Keeps a private array of corner points and builds a solver polygon from it on request. The
 * setter rejects only null; count, finite coordinates and area are checked in CreateShape, which
 * logs a failure and returns null instead of throwing.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;
using Platform.Core;

namespace Platform.Physics2D;

/// <summary>A convex polygon of the 2D simulation (3 to 8 points, in the object's 2D frame; the hull of the points is used).</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f) };

    /// <summary>The corner points; a copy is kept.</summary>
    public Vector2[] Points
    {
        // Editing the returned array changes nothing; assign it back so that GeometryChanged runs.
        get => (Vector2[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _points = (Vector2[])value.Clone();
            GeometryChanged();
        }
    }

    internal override Shape? CreateShape(Vector2 position, float radians)
    {
        if (_points.Length < 3 || _points.Length > Settings.MaxPolygonVertices)
        {
            Log.Error($"Polygon collider on '{Name}' needs 3 to {Settings.MaxPolygonVertices} points, has {_points.Length}; it takes no part in physics.", this);
            return null;
        }
        var v = new Vertices(_points.Length);
        foreach (var p in _points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                Log.Error($"Polygon collider on '{Name}' has a point that is not a number; it takes no part in physics.", this);
                return null;
            }
            v.Add(PlanarPose.ToAether(Place(position, radians, p)));
        }
        // The sign of the area depends on the winding, so either order passes; points on one line
        // give about zero.
        if (MathF.Abs(v.GetSignedArea()) < 1e-8f)
        {
            Log.Error($"Polygon collider on '{Name}' has no area; it takes no part in physics.", this);
            return null;
        }
        // Density 1 makes shape mass equal area; Rigidbody2D.ApplyMass divides it out when scaling
        // inertia to the set mass.
        return new PolygonShape(v, 1f);
    }
}
