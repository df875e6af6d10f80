using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Platform.Core;

namespace Platform.Physics;

/// <summary>
/// A collider made of a triangle mesh: exact triangles for static geometry (roads, walls),
/// the mesh's convex hull when convex or when carried by a body.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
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

    /// <summary>Sets the mesh; the arrays are kept, so change them only through another SetMesh.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Triangle index {i} is outside the {vertices.Length} vertices.", nameof(triangles));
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
                into.Add(frame.Wrap(this, new PointCloudShape(points), Vector3.Zero, Quaternion.Identity));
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
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new ColliderTriangle(this, mesh, i));
    }
}
