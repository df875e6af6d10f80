namespace Platform.Navigation;

/// <summary>Ground-plane arithmetic of the navigation mesh.</summary>
internal static class NavGeometry
{
    /// <summary>Positive when b lies to the left of a (x right, z forward, seen from above).</summary>
    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        if (len < 1e-12f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The height at p of the triangle's plane; inside says whether p lies within the triangle.</summary>
    public static float TriangleHeight(Vector3 a, Vector3 b, Vector3 c, Vector2 p, out bool inside)
    {
        var v0 = new Vector2(b.X - a.X, b.Z - a.Z);
        var v1 = new Vector2(c.X - a.X, c.Z - a.Z);
        var v2 = new Vector2(p.X - a.X, p.Y - a.Z);
        float den = v0.X * v1.Y - v1.X * v0.Y;
        if (MathF.Abs(den) < 1e-9f)
        {
            inside = false;
            return (a.Y + b.Y + c.Y) / 3f;
        }
        float v = (v2.X * v1.Y - v1.X * v2.Y) / den;
        float w = (v0.X * v2.Y - v2.X * v0.Y) / den;
        float u = 1f - v - w;
        inside = u >= -1e-4f && v >= -1e-4f && w >= -1e-4f;
        return u * a.Y + v * b.Y + w * c.Y;
    }
}
