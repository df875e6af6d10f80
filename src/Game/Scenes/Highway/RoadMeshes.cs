using Platform.Rendering;
using Platform.Splines;

namespace Quillmar.Scenes;

/// <summary>Flat meshes laid along a spline: strips (asphalt, lines, median) and dashes, built once per scene.</summary>
public static class RoadMeshes
{
    /// <summary>A strip from offset − halfWidth to offset + halfWidth beside the spline, height above it, sampled every step metres.</summary>
    public static Mesh Strip(string name, Spline spline, float offset, float halfWidth, float height, float step = 4f)
    {
        float length = spline.GetLength();
        int sections = Math.Max(1, (int)MathF.Ceiling(length / step));
        var vertices = new Vector3[(sections + 1) * 2];
        for (int i = 0; i <= sections; i++)
        {
            Frame(spline, i / (float)sections, out var p, out var side);
            var lift = new Vector3(0f, height, 0f);
            vertices[2 * i] = p + side * (offset - halfWidth) + lift;
            vertices[2 * i + 1] = p + side * (offset + halfWidth) + lift;
        }
        var triangles = new int[sections * 6];
        for (int i = 0; i < sections; i++)
            Quad(triangles, i * 6, 2 * i, 2 * i + 2, 2 * i + 3, 2 * i + 1);
        return Build(name, vertices, triangles);
    }

    /// <summary>Dashes dashLength long every period metres along the spline, width wide, at a sideways offset.</summary>
    public static Mesh Dashes(string name, Spline spline, float offset, float width, float height, float dashLength = 3f, float period = 12f)
    {
        float length = spline.GetLength();
        int count = Math.Max(1, (int)(length / period));
        var vertices = new Vector3[count * 4];
        var triangles = new int[count * 6];
        var lift = new Vector3(0f, height, 0f);
        for (int i = 0; i < count; i++)
        {
            Frame(spline, i * period / length, out var a, out var sideA);
            Frame(spline, MathF.Min(1f, (i * period + dashLength) / length), out var b, out var sideB);
            vertices[4 * i] = a + sideA * (offset - width / 2f) + lift;
            vertices[4 * i + 1] = a + sideA * (offset + width / 2f) + lift;
            vertices[4 * i + 2] = b + sideB * (offset - width / 2f) + lift;
            vertices[4 * i + 3] = b + sideB * (offset + width / 2f) + lift;
            Quad(triangles, i * 6, 4 * i, 4 * i + 2, 4 * i + 3, 4 * i + 1);
        }
        return Build(name, vertices, triangles);
    }

    private static void Frame(Spline spline, float t, out Vector3 point, out Vector3 side)
    {
        spline.Evaluate(Math.Clamp(t, 1e-5f, 1f - 1e-5f), out _, out var tangent, out var up);
        point = spline.EvaluatePosition(t);
        side = SplineLanes.Side(up, tangent);
    }

    // Seen from above with the spline running up the page: bottom-left, top-left, top-right, bottom-right.
    private static void Quad(int[] triangles, int at, int bl, int tl, int tr, int br)
    {
        triangles[at] = bl;
        triangles[at + 1] = tl;
        triangles[at + 2] = tr;
        triangles[at + 3] = bl;
        triangles[at + 4] = tr;
        triangles[at + 5] = br;
    }

    private static Mesh Build(string name, Vector3[] vertices, int[] triangles)
    {
        var normals = new Vector3[vertices.Length];
        Array.Fill(normals, Vector3.UnitY);
        var mesh = new Mesh(name) { Vertices = vertices, Normals = normals, Uv = new Vector2[vertices.Length] };
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateBounds();
        return mesh;
    }
}
