using Platform.Core;

namespace Platform.Rendering;

/// <summary>Triangle geometry built in code: vertex streams, one index list per sub-mesh, bounds and a change counter.</summary>
/// <remarks>
/// The mesh keeps the arrays it is given. After editing an array in place, assign it again (or call
/// <see cref="MarkModified"/>) so that the version changes and a backend uploads the new data.
/// Front faces wind clockwise as seen from the side their normal points to; uv (0, 0) is the
/// bottom-left corner of a texture.
/// </remarks>
public sealed partial class Mesh : Object, ICloneableAsset
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color[] _colors = [];
    private Vector2[] _uv = [];
    private Vector2[] _uv2 = [];
    private readonly List<int[]> _subMeshes = new() { Array.Empty<int>() };
    private Bounds _bounds;

    public Mesh(string name = "Mesh") => Name = name;

    /// <summary>A deep copy of another mesh (its own arrays, version starting afresh).</summary>
    public Mesh(Mesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        _vertices = (Vector3[])source._vertices.Clone();
        _normals = (Vector3[])source._normals.Clone();
        _colors = (Color[])source._colors.Clone();
        _uv = (Vector2[])source._uv.Clone();
        _uv2 = (Vector2[])source._uv2.Clone();
        _subMeshes.Clear();
        foreach (var s in source._subMeshes) _subMeshes.Add((int[])s.Clone());
        _bounds = source._bounds;
        _blendShapes.AddRange(source._blendShapes);
        Version = 1;
    }

    /// <summary>Counts every change of geometry, so a backend re-uploads only when it moved.</summary>
    public int Version { get; private set; }

    /// <summary>Counts changes of the triangles or the vertex count; while it stays, a backend may refresh vertex data in place.</summary>
    public int TopologyVersion { get; private set; }

    public int VertexCount => _vertices.Length;

    /// <summary>Vertex positions in local space; assigning them refreshes the bounds.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            if ((value?.Length ?? 0) != _vertices.Length) TopologyVersion++;
            _vertices = value ?? [];
            RecalculateBounds();
            Version++;
        }
    }

    /// <summary>One unit normal per vertex, or empty.</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? []; Version++; }
    }

    /// <summary>One colour per vertex, or empty (then white).</summary>
    public Color[] Colors
    {
        get => _colors;
        set { _colors = value ?? []; Version++; }
    }

    /// <summary>First texture coordinates, one per vertex, or empty.</summary>
    public Vector2[] Uv
    {
        get => _uv;
        set { _uv = value ?? []; Version++; }
    }

    /// <summary>Second texture coordinates, one per vertex, or empty.</summary>
    public Vector2[] Uv2
    {
        get => _uv2;
        set { _uv2 = value ?? []; Version++; }
    }

    /// <summary>Number of index lists; each is drawn with the material of the same slot.</summary>
    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            int count = Math.Max(1, value);
            while (_subMeshes.Count < count) _subMeshes.Add(Array.Empty<int>());
            if (_subMeshes.Count > count) _subMeshes.RemoveRange(count, _subMeshes.Count - count);
            Version++;
            TopologyVersion++;
        }
    }

    /// <summary>All sub-meshes' indices in order (a new array); assigning makes one sub-mesh of them.</summary>
    public int[] Triangles
    {
        get
        {
            if (_subMeshes.Count == 1) return (int[])_subMeshes[0].Clone();
            int total = 0;
            foreach (var s in _subMeshes) total += s.Length;
            var all = new int[total];
            int at = 0;
            foreach (var s in _subMeshes)
            {
                s.CopyTo(all, at);
                at += s.Length;
            }
            return all;
        }
        set
        {
            if (!Validate(value ?? [])) return;
            _subMeshes.Clear();
            _subMeshes.Add(value ?? []);
            RecalculateBounds();
            Version++;
            TopologyVersion++;
        }
    }

    /// <summary>The local-space box around the vertices, used for culling; set it to widen it for animated vertices.</summary>
    public Bounds Bounds
    {
        get => _bounds;
        set => _bounds = value;
    }

    /// <summary>A copy of one sub-mesh's indices, three per triangle.</summary>
    public int[] GetTriangles(int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Count)
        {
            Log.Error($"Mesh '{Name}' has no sub-mesh {subMesh} (it has {_subMeshes.Count}).", this);
            return [];
        }
        return (int[])_subMeshes[subMesh].Clone();
    }

    /// <summary>The indices of one sub-mesh without copying (for backends and builders).</summary>
    public ReadOnlySpan<int> GetIndices(int subMesh)
        => (uint)subMesh < (uint)_subMeshes.Count ? _subMeshes[subMesh] : ReadOnlySpan<int>.Empty;

    /// <summary>Replaces one sub-mesh's indices; a bad list is refused with an error and the old one stays.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        triangles ??= [];
        if (subMesh < 0)
        {
            Log.Error($"Mesh '{Name}': sub-mesh index {subMesh} is negative.", this);
            return;
        }
        if (!Validate(triangles)) return;
        if (subMesh >= _subMeshes.Count) SubMeshCount = subMesh + 1;
        _subMeshes[subMesh] = triangles;
        RecalculateBounds();
        Version++;
        TopologyVersion++;
    }

    private bool Validate(int[] triangles)
    {
        if (triangles.Length % 3 != 0)
        {
            Log.Error($"Mesh '{Name}': {triangles.Length} indices is not a whole number of triangles.", this);
            return false;
        }
        foreach (int i in triangles)
        {
            if ((uint)i >= (uint)_vertices.Length)
            {
                Log.Error($"Mesh '{Name}': index {i} is outside its {_vertices.Length} vertices.", this);
                return false;
            }
        }
        return true;
    }

    /// <summary>Fits the bounds around the vertices.</summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            _bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        _bounds = b;
    }

    /// <summary>Smooth normals from the triangles: each vertex gets the area-weighted average of its faces.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        ComputeNormals(normals);
        _normals = normals;
        Version++;
    }

    /// <summary>Writes RecalculateNormals' result into a buffer of VertexCount entries without touching the mesh.</summary>
    public void ComputeNormals(Span<Vector3> normals)
    {
        normals = normals[.._vertices.Length];
        normals.Clear();
        foreach (var tris in _subMeshes)
        {
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                if ((uint)a >= (uint)normals.Length || (uint)b >= (uint)normals.Length || (uint)c >= (uint)normals.Length) continue;
                // Clockwise front faces in a left-handed world: the plain cross product points out of the front.
                var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                normals[a] += face;
                normals[b] += face;
                normals[c] += face;
            }
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = Vectors.Normalize(normals[i]);
    }

    /// <summary>Removes all geometry.</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _colors = [];
        _uv = [];
        _uv2 = [];
        _subMeshes.Clear();
        _subMeshes.Add(Array.Empty<int>());
        _blendShapes.Clear();
        _bounds = default;
        Version++;
        TopologyVersion++;
    }

    /// <summary>Tells backends that arrays were edited in place.</summary>
    public void MarkModified() => Version++;

    Object ICloneableAsset.CloneAsset() => new Mesh(this);
}
