using Platform.Rendering;

namespace Quillmar.Scenes;

/// <summary>A flag's cloth as a strip of quads, with one blend shape per ripple position along it.</summary>
public static class FlagCloth
{
    public const float Width = 2.4f;
    public const float Height = 1.4f;
    public const float RippleDepth = 0.25f;

    public static Mesh Build(int shapes)
    {
        const int columns = 12;
        var vertices = new Vector3[(columns + 1) * 2];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        for (int c = 0; c <= columns; c++)
        {
            float u = c / (float)columns;
            vertices[c * 2] = new Vector3(0f, -Height / 2f, u * Width);
            vertices[c * 2 + 1] = new Vector3(0f, Height / 2f, u * Width);
            normals[c * 2] = normals[c * 2 + 1] = Vector3.UnitX;
            uv[c * 2] = new Vector2(u, 0f);
            uv[c * 2 + 1] = new Vector2(u, 1f);
        }
        // Both faces, so the cloth shows from either side.
        var triangles = new int[columns * 12];
        for (int c = 0, t = 0; c < columns; c++)
        {
            int a = c * 2, b = a + 1, d = a + 2, e = a + 3;
            triangles[t++] = a; triangles[t++] = b; triangles[t++] = d;
            triangles[t++] = b; triangles[t++] = e; triangles[t++] = d;
            triangles[t++] = a; triangles[t++] = d; triangles[t++] = b;
            triangles[t++] = b; triangles[t++] = d; triangles[t++] = e;
        }
        var mesh = new Mesh("Flag Cloth") { Vertices = vertices, Normals = normals, Uv = uv, Triangles = triangles };
        for (int s = 0; s < shapes; s++)
        {
            // A bulge that travels from the pole to the free end as the shapes follow each other.
            var deltas = new Vector3[vertices.Length];
            float centre = (s + 0.5f) / shapes;
            for (int i = 0; i < vertices.Length; i++)
            {
                float u = vertices[i].Z / Width;
                float bump = MathF.Exp(-MathF.Pow((u - centre) / 0.18f, 2f));
                deltas[i] = new Vector3(RippleDepth * bump * u * 2f, 0f, 0f);
            }
            mesh.AddBlendShapeFrame($"Ripple {s}", deltas);
        }
        return mesh;
    }
}
