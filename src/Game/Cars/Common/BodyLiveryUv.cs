using Platform.Rendering;

namespace Quillmar.Vehicles.Cars;

/// <summary>
/// Gives a body mesh without texture coordinates a livery layout: each paint triangle goes to the chart of the side it
/// faces most (left, right, top, front, back, bottom), projected flat onto it. Vertices shared by two charts are split;
/// positions and normals are kept, so the shape does not change.
/// </summary>
public static class BodyLiveryUv
{
    // Chart rectangles in uv (x, y, width, height), a small gutter between them for the dilation.
    private static readonly Vector4[] Charts =
    [
        new(0.01f, 0.51f, 0.48f, 0.48f), // left (-x): z along u, y along v
        new(0.51f, 0.51f, 0.48f, 0.48f), // right (+x)
        new(0.01f, 0.01f, 0.48f, 0.48f), // top (+y): x along u, z along v
        new(0.51f, 0.26f, 0.23f, 0.23f), // front (+z): x along u, y along v
        new(0.76f, 0.26f, 0.23f, 0.23f), // back (-z)
        new(0.51f, 0.01f, 0.48f, 0.23f), // bottom (-y)
    ];

    /// <summary>Adds the layout to sub-mesh <paramref name="paintSubMesh"/> when the mesh has no texture coordinates.</summary>
    public static void Apply(Mesh mesh, int paintSubMesh = 0)
    {
        if (mesh.Uv.Length == mesh.VertexCount && mesh.VertexCount > 0) return;
        var vertices = new List<Vector3>(mesh.Vertices);
        var normals = new List<Vector3>(mesh.Normals.Length == mesh.VertexCount ? mesh.Normals : new Vector3[mesh.VertexCount]);
        var uvs = new List<Vector2>(new Vector2[mesh.VertexCount]);
        var bounds = mesh.Bounds;
        var min = bounds.min;
        var size = Vector3.Max(bounds.size, new Vector3(1e-4f));
        var split = new Dictionary<(int vertex, int chart), int>();
        var owner = new int[mesh.VertexCount];
        Array.Fill(owner, -1);
        var triangles = mesh.GetTriangles(paintSubMesh);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            var a = vertices[triangles[t]];
            var n = Vector3.Cross(vertices[triangles[t + 1]] - a, vertices[triangles[t + 2]] - a);
            int chart = ChartOf(n);
            for (int k = 0; k < 3; k++)
            {
                int v = triangles[t + k];
                if (owner[v] == -1 || owner[v] == chart)
                {
                    owner[v] = chart;
                    uvs[v] = Project(vertices[v], chart, min, size);
                    continue;
                }
                if (!split.TryGetValue((v, chart), out int copy))
                {
                    copy = vertices.Count;
                    vertices.Add(vertices[v]);
                    normals.Add(normals[v]);
                    uvs.Add(Project(vertices[v], chart, min, size));
                    split[(v, chart)] = copy;
                }
                triangles[t + k] = copy;
            }
        }
        var others = new int[mesh.SubMeshCount][];
        for (int s = 0; s < mesh.SubMeshCount; s++) others[s] = s == paintSubMesh ? triangles : mesh.GetTriangles(s);
        int count = mesh.SubMeshCount;
        mesh.Clear();
        mesh.Vertices = vertices.ToArray();
        mesh.Normals = normals.ToArray();
        mesh.Uv = uvs.ToArray();
        mesh.SubMeshCount = count;
        for (int s = 0; s < count; s++) mesh.SetTriangles(others[s], s);
    }

    /// <summary>The chart of a face normal: its largest component and sign.</summary>
    public static int ChartOf(Vector3 n)
    {
        float ax = MathF.Abs(n.X), ay = MathF.Abs(n.Y), az = MathF.Abs(n.Z);
        if (ax >= ay && ax >= az) return n.X < 0f ? 0 : 1;
        if (ay >= az) return n.Y > 0f ? 2 : 5;
        return n.Z > 0f ? 3 : 4;
    }

    private static Vector2 Project(Vector3 p, int chart, Vector3 min, Vector3 size)
    {
        var q = (p - min) / size;
        var (u, v) = chart switch
        {
            0 => (1f - q.Z, q.Y),
            1 => (q.Z, q.Y),
            2 => (q.X, q.Z),
            3 => (1f - q.X, q.Y),
            4 => (q.X, q.Y),
            _ => (q.X, 1f - q.Z),
        };
        var r = Charts[chart];
        return new Vector2(r.X + u * r.Z, r.Y + v * r.W);
    }
}
