using Platform.Physics;

/// <summary>Exact ray-against-triangles picking on mesh colliders (the physics world treats a body's mesh as its hull; the editor needs the surface).</summary>
public static class LiveryPicker
{
    /// <summary>The nearest hit of the ray on the colliders' triangles within the distance; false for a miss.</summary>
    public static bool Raycast(Ray ray, IEnumerable<MeshCollider> colliders, float maxDistance, out Vector3 point, out Vector3 normal)
    {
        point = normal = default;
        float best = maxDistance;
        bool hit = false;
        foreach (var collider in colliders)
        {
            var m = collider.Transform.LocalToWorldMatrix;
            var v = collider.Vertices;
            var t = collider.Triangles;
            for (int i = 0; i + 2 < t.Count; i += 3)
            {
                var a = Vector3.Transform(v[t[i]], m);
                var b = Vector3.Transform(v[t[i + 1]], m);
                var c = Vector3.Transform(v[t[i + 2]], m);
                if (Intersect(ray.origin, ray.direction, a, b, c, out float d) && d < best)
                {
                    best = d;
                    hit = true;
                    point = ray.origin + ray.direction * d;
                    normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                }
            }
        }
        return hit;
    }

    /// <summary>Möller–Trumbore, both faces: the distance along the (unit) direction to the triangle.</summary>
    public static bool Intersect(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, out float distance)
    {
        distance = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(direction, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = origin - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(direction, q) * inv;
        if (w < 0f || u + w > 1f) return false;
        distance = Vector3.Dot(e2, q) * inv;
        return distance >= 0f;
    }
}
