namespace Platform.Rendering;

public sealed partial class Mesh
{
    /// <summary>A cube of the given edge length centred on the origin: 24 vertices, flat normals, one uv square per face.</summary>
    public static Mesh CreateCube(float size = 1f)
    {
        float h = size * 0.5f;
        var vertices = new Vector3[24];
        var normals = new Vector3[24];
        var uv = new Vector2[24];
        var triangles = new int[36];
        // Each face: its outward normal and the direction that reads as "up" when looking at it from outside.
        ReadOnlySpan<(Vector3 n, Vector3 up)> faces =
        [
            (-Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitY), (Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
        ];
        for (int f = 0; f < faces.Length; f++)
        {
            var (n, up) = faces[f];
            // Left-handed: looking along -n with "up" on top, the viewer's right is n x up.
            var right = Vector3.Cross(n, up);
            int v = f * 4;
            vertices[v] = (n - right - up) * h;
            vertices[v + 1] = (n - right + up) * h;
            vertices[v + 2] = (n + right + up) * h;
            vertices[v + 3] = (n + right - up) * h;
            uv[v] = new Vector2(0, 0);
            uv[v + 1] = new Vector2(0, 1);
            uv[v + 2] = new Vector2(1, 1);
            uv[v + 3] = new Vector2(1, 0);
            for (int i = 0; i < 4; i++) normals[v + i] = n;
            AddQuad(triangles, f * 6, v, v + 1, v + 2, v + 3);
        }
        return Build("Cube", vertices, normals, uv, triangles);
    }

    /// <summary>A flat grid in the XZ plane facing +Y, centred on the origin, with subdivisions cells along each side.</summary>
    public static Mesh CreatePlane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        int s = Math.Max(1, subdivisions);
        int row = s + 1;
        var vertices = new Vector3[row * row];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        for (int j = 0; j <= s; j++)
        {
            for (int i = 0; i <= s; i++)
            {
                int v = j * row + i;
                float u = (float)i / s, w = (float)j / s;
                vertices[v] = new Vector3((u - 0.5f) * width, 0f, (w - 0.5f) * depth);
                normals[v] = Vector3.UnitY;
                uv[v] = new Vector2(u, w);
            }
        }
        var triangles = new int[s * s * 6];
        int t = 0;
        for (int j = 0; j < s; j++)
        {
            for (int i = 0; i < s; i++)
            {
                int bl = j * row + i;
                // Seen from above, +X is right and +Z is up.
                AddQuad(triangles, t, bl, bl + row, bl + row + 1, bl + 1);
                t += 6;
            }
        }
        return Build("Plane", vertices, normals, uv, triangles);
    }

    /// <summary>A closed cylinder along local Y, centred on the origin, with smooth sides and flat caps.</summary>
    public static Mesh CreateCylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        int n = Math.Max(3, segments);
        float h = height * 0.5f;
        int side = (n + 1) * 2;
        int cap = n + 2;
        var vertices = new Vector3[side + cap * 2];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        var triangles = new int[n * 6 + n * 3 * 2];

        // Sides: two rings with a duplicated seam so the texture wraps once.
        for (int k = 0; k <= n; k++)
        {
            float a = MathF.Tau * k / n;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            vertices[k * 2] = dir * radius - Vector3.UnitY * h;
            vertices[k * 2 + 1] = dir * radius + Vector3.UnitY * h;
            normals[k * 2] = normals[k * 2 + 1] = dir;
            uv[k * 2] = new Vector2((float)k / n, 0f);
            uv[k * 2 + 1] = new Vector2((float)k / n, 1f);
        }
        int t = 0;
        for (int k = 0; k < n; k++)
        {
            // Growing angle runs to the right as seen from outside.
            int bl = k * 2;
            AddQuad(triangles, t, bl, bl + 1, bl + 3, bl + 2);
            t += 6;
        }

        t = AddCap(vertices, normals, uv, triangles, t, side, n, radius, h, top: true);
        AddCap(vertices, normals, uv, triangles, t, side + cap, n, radius, -h, top: false);
        return Build("Cylinder", vertices, normals, uv, triangles);
    }

    private static int AddCap(Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles, int t, int start, int n, float radius, float y, bool top)
    {
        var normal = top ? Vector3.UnitY : -Vector3.UnitY;
        vertices[start] = new Vector3(0f, y, 0f);
        normals[start] = normal;
        uv[start] = new Vector2(0.5f, 0.5f);
        for (int k = 0; k <= n; k++)
        {
            float a = MathF.Tau * k / n;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            vertices[start + 1 + k] = new Vector3(c * radius, y, s * radius);
            normals[start + 1 + k] = normal;
            uv[start + 1 + k] = new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s);
        }
        for (int k = 0; k < n; k++)
        {
            int ring = start + 1 + k;
            triangles[t++] = start;
            // The angle turns the other way round when the cap is seen from above.
            triangles[t++] = top ? ring + 1 : ring;
            triangles[t++] = top ? ring : ring + 1;
        }
        return t;
    }

    /// <summary>A sphere centred on the origin: segments meridians and half as many bands from pole to pole.</summary>
    public static Mesh CreateSphere(float radius = 0.5f, int segments = 24)
    {
        int around = Math.Max(3, segments);
        int bands = Math.Max(2, around / 2);
        int row = around + 1;
        var vertices = new Vector3[(bands + 1) * row];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        for (int i = 0; i <= bands; i++)
        {
            float lat = -MathF.PI / 2f + MathF.PI * i / bands;
            float cl = MathF.Cos(lat), sl = MathF.Sin(lat);
            for (int k = 0; k <= around; k++)
            {
                float lon = MathF.Tau * k / around;
                var dir = new Vector3(cl * MathF.Cos(lon), sl, cl * MathF.Sin(lon));
                int v = i * row + k;
                vertices[v] = dir * radius;
                normals[v] = dir;
                uv[v] = new Vector2((float)k / around, (float)i / bands);
            }
        }
        // The bands touching a pole have one triangle per cell; the others two.
        var triangles = new int[(bands - 2) * around * 6 + 2 * around * 3];
        int t = 0;
        for (int i = 0; i < bands; i++)
        {
            for (int k = 0; k < around; k++)
            {
                int bl = i * row + k, tl = bl + row, tr = tl + 1, br = bl + 1;
                if (i != bands - 1)
                {
                    triangles[t++] = bl;
                    triangles[t++] = tl;
                    triangles[t++] = tr;
                }
                if (i != 0)
                {
                    triangles[t++] = bl;
                    triangles[t++] = tr;
                    triangles[t++] = br;
                }
            }
        }
        return Build("Sphere", vertices, normals, uv, triangles);
    }

    // Two clockwise triangles for a quad given bottom-left, top-left, top-right, bottom-right as seen from its front.
    private static void AddQuad(int[] triangles, int at, int bl, int tl, int tr, int br)
    {
        triangles[at] = bl;
        triangles[at + 1] = tl;
        triangles[at + 2] = tr;
        triangles[at + 3] = bl;
        triangles[at + 4] = tr;
        triangles[at + 5] = br;
    }

    private static Mesh Build(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles)
    {
        var mesh = new Mesh(name) { Vertices = vertices, Normals = normals, Uv = uv };
        mesh.SetTriangles(triangles, 0);
        return mesh;
    }
}
