using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Platform.Core;

namespace Platform.Physics;

/// <summary>
/// A collider made of a triangle mesh: exact triangles for static geometry (roads, walls), the mesh's convex hull
/// when convex or when carried by a body. A body's non-convex mesh collides as its hull, but rays hit its triangles.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    private Vector2[] _uv = [];
    private int[] _solverToTriangle = [];
    private TriangleMesh? _builtMesh;
    private bool _convex;

    /// <summary>Use the convex hull of the vertices; bodies always do.</summary>
    public bool Convex
    {
        get => _convex;
        set { if (_convex == value) return; _convex = value; GeometryChanged(); }
    }

    /// <summary>The mesh's vertices in the object's local space (shared, not copied).</summary>
    public IReadOnlyList<Vector3> Vertices => _vertices;

    /// <summary>Three vertex indices per triangle (shared, not copied).</summary>
    public IReadOnlyList<int> Triangles => _triangles;

    /// <summary>Per-vertex texture coordinates reported by ray hits (empty when none were given).</summary>
    public IReadOnlyList<Vector2> Uv => _uv;

    /// <summary>Sets the mesh with texture coordinates per vertex, which ray hits then report.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles, Vector2[] uv)
    {
        ArgumentNullException.ThrowIfNull(uv);
        if (uv.Length != 0 && uv.Length != vertices.Length) throw new ArgumentException($"{uv.Length} texture coordinates for {vertices.Length} vertices.", nameof(uv));
        _uv = uv;
        SetMesh(vertices, triangles);
    }

    /// <summary>Sets the mesh; the arrays are kept, so change them only through another SetMesh.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Triangle index {i} is outside the {vertices.Length} vertices.", nameof(triangles));
        if (_uv.Length != 0 && _uv.Length != vertices.Length) _uv = [];
        _vertices = vertices;
        _triangles = triangles;
        GeometryChanged();
    }

    private protected override Collider CloneShape(GameObject target)
    {
        var c = target.AddComponent<MeshCollider>();
        c.Convex = _convex;
        if (_vertices.Length > 0) c.SetMesh(_vertices, _triangles);
        return c;
    }

    internal override void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        if (_vertices.Length == 0) return;
        if (_convex || Body is not null)
        {
            if (!_convex && !Body!.IsKinematic)
                Log.Warning($"Mesh collider '{Name}' on a moving body uses its convex hull.", this);
            var points = new JVector[_vertices.Length];
            var scale = frame.Scale;
            for (int i = 0; i < points.Length; i++) points[i] = _vertices[i] * scale;
            try
            {
                var hull = new PointCloudShape(points);
                into.Add(_convex || _triangles.Length == 0 ? frame.Wrap(this, hull, Vector3.Zero, Quaternion.Identity) : frame.WrapMesh(this, hull));
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                Log.Error($"Mesh collider '{Name}' has no volume for a convex hull: {e.Message}", this);
            }
            return;
        }
        if (_triangles.Length == 0) return;
        var world = new JVector[_vertices.Length];
        for (int i = 0; i < world.Length; i++) world[i] = frame.Point(_vertices[i]);
        // Triangles are one-sided: they face the side from which their corners run clockwise.
        TriangleMesh mesh;
        try
        {
            mesh = new TriangleMesh(world, _triangles, ignoreDegenerated: true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"Mesh collider '{Name}' has an unusable mesh: {e.Message}", this);
            return;
        }
        _builtMesh = mesh;
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new ColliderTriangle(this, mesh, i));
        _solverToTriangle = SolverTriangles(mesh);
    }

    // The solver drops degenerate triangles, so its triangle numbers can run behind the collider's own.
    private int[] SolverTriangles(TriangleMesh mesh)
    {
        var map = new int[mesh.Indices.Length];
        int own = 0;
        for (int i = 0; i < map.Length; i++)
        {
            var t = mesh.Indices[i];
            while (own * 3 + 2 < _triangles.Length
                   && !(_triangles[own * 3] == t.IndexA && _triangles[own * 3 + 1] == t.IndexB && _triangles[own * 3 + 2] == t.IndexC)) own++;
            map[i] = own < _triangles.Length / 3 ? own : -1;
            own++;
        }
        return map;
    }

    /// <summary>The collider's own triangle and the texture coordinate at a world point on the solver's triangle.</summary>
    internal void HitDetails(TriangleMesh mesh, int solverIndex, Vector3 point, ref RaycastHit hit)
    {
        if ((uint)solverIndex >= (uint)_solverToTriangle.Length || !ReferenceEquals(mesh, _builtMesh)) return;
        int own = _solverToTriangle[solverIndex];
        if (own < 0) return;
        hit.TriangleIndex = own;
        if (_uv.Length == 0) return;
        var t = mesh.Indices[solverIndex];
        Vector3 a = mesh.Vertices[t.IndexA], b = mesh.Vertices[t.IndexB], c = mesh.Vertices[t.IndexC];
        // The solver keeps the triangles in the body's frame: the collider's own axes, scaled.
        var local = Vector3.Transform(point - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var w = Barycentric(a, b, c, local);
        hit.TextureCoord = _uv[t.IndexA] * w.X + _uv[t.IndexB] * w.Y + _uv[t.IndexC] * w.Z;
    }

    /// <summary>
    /// The nearest triangle (either face) that the ray o + t·d meets for 0 &lt; t &lt; maxT, in the collider's own
    /// unscaled space; t is in units of d, which need not be a unit vector. Weights are those of the triangle's corners.
    /// </summary>
    internal bool IntersectLocal(Vector3 o, Vector3 d, float maxT, out float t, out int triangle, out Vector3 weights)
    {
        t = maxT;
        triangle = -1;
        weights = default;
        var v = _vertices;
        var tri = _triangles;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            Vector3 a = v[tri[i]], e1 = v[tri[i + 1]] - a, e2 = v[tri[i + 2]] - a;
            var p = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-20f) continue;
            float inv = 1f / det;
            var s = o - a;
            float u = Vector3.Dot(s, p) * inv;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(s, e1);
            float w = Vector3.Dot(d, q) * inv;
            if (w < 0f || u + w > 1f) continue;
            float hit = Vector3.Dot(e2, q) * inv;
            if (hit <= 1e-6f || hit >= t) continue;
            t = hit;
            triangle = i / 3;
            weights = new Vector3(1f - u - w, u, w);
        }
        return triangle >= 0;
    }

    /// <summary>The unnormalised normal of one triangle in the collider's own space (the plain cross product of its edges).</summary>
    internal Vector3 TriangleNormal(int triangle)
    {
        Vector3 a = _vertices[_triangles[triangle * 3]], b = _vertices[_triangles[triangle * 3 + 1]], c = _vertices[_triangles[triangle * 3 + 2]];
        return Vector3.Cross(b - a, c - a);
    }

    /// <summary>The triangle and texture coordinate where a world ray meets a body's mesh (its surface, not its hull).</summary>
    internal void SurfaceHitDetails(Vector3 origin, Vector3 direction, ref RaycastHit hit)
    {
        var toLocal = Transform.WorldToLocalMatrix;
        var o = Vector3.Transform(origin, toLocal);
        var d = Vector3.TransformNormal(direction, toLocal);
        // Aim a little past the hit so rounding cannot lose the triangle.
        if (!IntersectLocal(o, d, hit.Distance * 1.001f + 1e-4f, out _, out int triangle, out var w)) return;
        hit.TriangleIndex = triangle;
        if (_uv.Length == 0) return;
        hit.TextureCoord = _uv[_triangles[triangle * 3]] * w.X + _uv[_triangles[triangle * 3 + 1]] * w.Y + _uv[_triangles[triangle * 3 + 2]] * w.Z;
    }

    /// <summary>The weights of a, b and c that make the point's projection onto their triangle.</summary>
    internal static Vector3 Barycentric(Vector3 a, Vector3 b, Vector3 c, Vector3 p)
    {
        Vector3 v0 = b - a, v1 = c - a, v2 = p - a;
        float d00 = Vector3.Dot(v0, v0), d01 = Vector3.Dot(v0, v1), d11 = Vector3.Dot(v1, v1);
        float d20 = Vector3.Dot(v2, v0), d21 = Vector3.Dot(v2, v1);
        float denom = d00 * d11 - d01 * d01;
        if (MathF.Abs(denom) < 1e-20f) return new Vector3(1f, 0f, 0f);
        float v = (d11 * d20 - d01 * d21) / denom, w = (d00 * d21 - d01 * d20) / denom;
        return new Vector3(1f - v - w, v, w);
    }
}
