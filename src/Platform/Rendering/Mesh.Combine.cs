/*
 * Bakes placed meshes into one in two passes over the parts: the first sums the array sizes, the
 * second appends transformed vertices and shifted indices to new arrays.
 */
using Platform.Core;

namespace Platform.Rendering;

public sealed partial class Mesh
{
    /// <summary>One mesh (one sub-mesh) from placed parts, each part's vertices painted in its colour: a prop drawn by one renderer.</summary>
    public static Mesh Combine(string name, params (Mesh mesh, Matrix4x4 transform, Color color)[] parts)
    {
        int vertexCount = 0, indexCount = 0;
        foreach (var (mesh, _, _) in parts)
        {
            vertexCount += mesh.VertexCount;
            // Triangles joins the part's sub-meshes, so their split by material is lost.
            indexCount += mesh.Triangles.Length;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var colors = new Color[vertexCount];
        var uv = new Vector2[vertexCount];
        var triangles = new int[indexCount];
        int v = 0, t = 0;
        foreach (var (mesh, transform, color) in parts)
        {
            var pv = mesh.Vertices;
            var pn = mesh.Normals;
            var pu = mesh.Uv;
            for (int i = 0; i < pv.Length; i++)
            {
                vertices[v + i] = Vector3.Transform(pv[i], transform);
                // TransformNormal ignores translation and normalizing removes scale; missing
                // normals point up.
                normals[v + i] = i < pn.Length ? Vectors.Normalize(Vector3.TransformNormal(pn[i], transform)) : Vector3.UnitY;
                uv[v + i] = i < pu.Length ? pu[i] : Vector2.Zero;
                colors[v + i] = color;
            }
            // Shifts indices past the vertices already written: after a 24-vertex part, the next
            // one's index 0 becomes 24.
            foreach (int index in mesh.Triangles) triangles[t++] = index + v;
            v += pv.Length;
        }
        // Vertices must come before Triangles, whose setter checks indices against the current
        // vertices and refuses a list that fails.
        var combined = new Mesh(name) { Vertices = vertices, Normals = normals, Colors = colors, Uv = uv, Triangles = triangles };
        combined.RecalculateBounds();
        return combined;
    }
}
