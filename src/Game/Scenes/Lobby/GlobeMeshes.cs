using Platform.Rendering;

namespace Quillmar.Scenes;

/// <summary>The lobby globe's meshes, laid out so that texture coordinates are map coordinates (u from −180° longitude, v from the south pole).</summary>
public static class GlobeMeshes
{
    /// <summary>A sphere whose texture coordinates are the map coordinates of each point; faces point outward.</summary>
    public static Mesh Sphere(string name, float radius, int rings = 48, int segments = 96)
    {
        var vertices = new Vector3[(rings + 1) * (segments + 1)];
        var uv = new Vector2[vertices.Length];
        for (int r = 0; r <= rings; r++)
            for (int s = 0; s <= segments; s++)
            {
                float lat = -90f + 180f * r / rings, lon = -180f + 360f * s / segments;
                int i = r * (segments + 1) + s;
                vertices[i] = GlobeMath.Position(lat, lon, radius);
                uv[i] = GlobeMath.MapUv(lon, lat);
            }
        var triangles = new List<int>(rings * segments * 6);
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + 1, c = a + segments + 1, d = c + 1;
                Outward(vertices, triangles, a, c, b);
                Outward(vertices, triangles, b, c, d);
            }
        var mesh = new Mesh(name) { Vertices = vertices, Uv = uv, Triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>A country's surface a little above the globe, with map texture coordinates and faces pointing outward.</summary>
    public static (Vector3[] Vertices, Vector2[] Uv, int[] Triangles) Country(GlobeCountryShape shape, float radius)
    {
        var vertices = new Vector3[shape.LonLat.Length];
        var uv = new Vector2[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = shape.LonLat[i];
            vertices[i] = GlobeMath.Position(p.Y, p.X, radius);
            uv[i] = GlobeMath.MapUv(p.X, p.Y);
        }
        var triangles = new List<int>(shape.Triangles.Length);
        for (int t = 0; t + 2 < shape.Triangles.Length; t += 3)
            Outward(vertices, triangles, shape.Triangles[t], shape.Triangles[t + 1], shape.Triangles[t + 2]);
        return (vertices, uv, triangles.ToArray());
    }

    // Clockwise seen from outside: the plain cross product of the corners points away from the centre.
    private static void Outward(Vector3[] v, List<int> triangles, int a, int b, int c)
    {
        var normal = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (normal.LengthSquared() < 1e-14f) return;
        bool outward = Vector3.Dot(normal, v[a] + v[b] + v[c]) > 0f;
        triangles.Add(a);
        triangles.Add(outward ? b : c);
        triangles.Add(outward ? c : b);
    }

    /// <summary>Field lines of a dipole (r = L cos² latitude) as thin ribbons round the pole axis.</summary>
    public static Mesh FieldLines(float globeRadius, float[] shells, int around, float width)
    {
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        foreach (float shell in shells)
        {
            float limit = MathF.Acos(MathF.Sqrt(globeRadius / shell));
            for (int k = 0; k < around; k++)
            {
                float lon = k * MathF.Tau / around;
                var side = new Vector3(-MathF.Sin(lon), 0f, MathF.Cos(lon)) * (width / 2f);
                const int Steps = 40;
                for (int i = 0; i <= Steps; i++)
                {
                    float lat = -limit + 2f * limit * i / Steps;
                    float r = shell * MathF.Cos(lat) * MathF.Cos(lat);
                    var p = new Vector3(r * MathF.Cos(lat) * MathF.Cos(lon), r * MathF.Sin(lat), r * MathF.Cos(lat) * MathF.Sin(lon));
                    // Bright at the equator, fading where the line dives into the globe.
                    float glow = MathF.Cos(lat / limit * MathF.PI / 2f);
                    vertices.Add(p - side);
                    vertices.Add(p + side);
                    var c = new Color(0.35f, 0.75f, 1f, 0.15f + 0.55f * glow);
                    colors.Add(c);
                    colors.Add(c);
                    if (i == Steps) continue;
                    int v = vertices.Count - 2;
                    triangles.AddRange([v, v + 2, v + 1, v + 1, v + 2, v + 3]);
                }
            }
        }
        return new Mesh("Magnetic Field") { Vertices = vertices.ToArray(), Colors = colors.ToArray(), Triangles = triangles.ToArray() };
    }
}
