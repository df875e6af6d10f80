/*
 * Collects boxes as flat-shaded quads and turns them into one mesh. Box adds six faces through
 * Face, which appends to vertex and normal lists shared by all sub-meshes and to the index list of
 * the chosen one; Build then copies the lists out.
 */
using Platform.Rendering;

namespace Quillmar.Vehicles.Traffic;

/// <summary>Builds a mesh of axis-aligned boxes, each in a chosen sub-mesh.</summary>
public sealed class BoxMeshBuilder
{
    /// <summary>
    /// Runs in step with the normals: entry i of one belongs to entry i of the other.
    /// </summary>
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<int>[] _triangles;

    public BoxMeshBuilder(int subMeshes)
    {
        _triangles = new List<int>[subMeshes];
        for (int i = 0; i < subMeshes; i++) _triangles[i] = new List<int>();
    }

    public void Box(int subMesh, Vector3 center, Vector3 size)
    {
        // Half extents, since each face lies half a size away from the centre.
        var h = size * 0.5f;
        Face(subMesh, center, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h);
        Face(subMesh, center, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ, h);
        Face(subMesh, center, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, h);
        Face(subMesh, center, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitX, h);
        Face(subMesh, center, Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX, h);
        Face(subMesh, center, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, h);
    }

    // One face: normal n, with u and v spanning it; wound clockwise as seen from outside.
    private void Face(int subMesh, Vector3 c, Vector3 n, Vector3 u, Vector3 v, Vector3 h)
    {
        // Dot with the absolute axis picks the half extent along it. For size (2, 4, 6) at the
        // origin, the +X face gets centre (1, 0, 0), du (0, 2, 0) and dv (0, 0, 3).
        var centre = c + n * Vector3.Dot(Vector3.Abs(n), h);
        var du = u * Vector3.Dot(Vector3.Abs(u), h);
        var dv = v * Vector3.Dot(Vector3.Abs(v), h);
        int i = _vertices.Count;
        _vertices.Add(centre - du - dv);
        _vertices.Add(centre + du - dv);
        _vertices.Add(centre + du + dv);
        _vertices.Add(centre - du + dv);
        // Corners are not shared between faces, so each keeps its own flat normal; a box costs 24
        // vertices.
        for (int k = 0; k < 4; k++) _normals.Add(n);
        var t = _triangles[subMesh];
        // Orientation check: the face normal from the winding must agree with n.
        var w = Vector3.Cross(_vertices[i + 1] - _vertices[i], _vertices[i + 2] - _vertices[i]);
        // A negative size can flip one span and reverse the winding; the other branch swaps two
        // corners to turn it back.
        if (Vector3.Dot(w, n) >= 0f)
        {
            t.Add(i); t.Add(i + 1); t.Add(i + 2);
            t.Add(i); t.Add(i + 2); t.Add(i + 3);
        }
        else
        {
            t.Add(i); t.Add(i + 2); t.Add(i + 1);
            t.Add(i); t.Add(i + 3); t.Add(i + 2);
        }
    }

    /// <summary>
    /// The lists are not cleared, so boxes added later join the earlier ones in the next mesh.
    /// </summary>
    public Mesh Build(string name)
    {
        var mesh = new Mesh(name) { Vertices = _vertices.ToArray(), Normals = _normals.ToArray() };
        mesh.SubMeshCount = _triangles.Length;
        for (int s = 0; s < _triangles.Length; s++) mesh.SetTriangles(_triangles[s].ToArray(), s);
        return mesh;
    }
}
