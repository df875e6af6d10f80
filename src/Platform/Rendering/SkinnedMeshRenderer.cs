using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// Draws a shared mesh with its blend shapes applied by weight (0..100 each). The morph runs on the CPU into the
/// renderer's own copy of the mesh, only when a weight changed, and updates that copy's vertex buffer in place.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? _sharedMesh;
    private float[] _weights = [];
    private Mesh? _morphed;
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private bool _dirty = true;
    private int _sourceVersion = -1;

    /// <summary>The mesh with the blend shapes; several renderers may share it.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            _morphed = null;
            _dirty = true;
        }
    }

    /// <summary>The weight of one blend shape (0 for an index the mesh does not have).</summary>
    public float GetBlendShapeWeight(int index) => (uint)index < (uint)_weights.Length ? _weights[index] : 0f;

    /// <summary>Sets one blend shape's weight, 0..100 for the authored range; an index the mesh lacks is refused with an error.</summary>
    public void SetBlendShapeWeight(int index, float value)
    {
        int count = _sharedMesh?.BlendShapeCount ?? 0;
        if ((uint)index >= (uint)count)
        {
            Log.Error($"SkinnedMeshRenderer '{Name}': blend shape {index} is outside the mesh's {count}.", this);
            return;
        }
        if (_weights.Length < count) Array.Resize(ref _weights, count);
        if (_weights[index] == value) return;
        _weights[index] = value;
        _dirty = true;
    }

    /// <summary>The mesh as drawn now, morphed by the current weights.</summary>
    public Mesh? BakedMesh => Refresh();

    internal override bool TryGetDrawMesh(int frame, out Mesh mesh, out Matrix4x4 localToWorld)
    {
        localToWorld = default;
        var drawn = Refresh();
        mesh = drawn!;
        if (drawn is null || drawn.VertexCount == 0) return false;
        localToWorld = Transform.LocalToWorldMatrix;
        return true;
    }

    public override Bounds Bounds
    {
        get
        {
            var mesh = Refresh();
            if (mesh is null) return new Bounds(Transform.Position, Vector3.Zero);
            return RenderMath.TransformBounds(mesh.Bounds, Transform.LocalToWorldMatrix);
        }
    }

    private Mesh? Refresh()
    {
        var source = _sharedMesh;
        if (source is null) return null;
        if (source.BlendShapeCount == 0) return source;
        if (_morphed is null || _vertices.Length != source.VertexCount || _sourceVersion != source.Version)
        {
            // A new or changed source: a fresh copy whose arrays the morph then rewrites in place.
            _morphed = new Mesh(source) { Name = source.Name + " (Morphed)" };
            _morphed.ClearBlendShapes();
            _vertices = _morphed.Vertices;
            _normals = _morphed.Normals;
            _sourceVersion = source.Version;
            _dirty = true;
        }
        if (!_dirty) return _morphed;
        _dirty = false;
        source.Morph(_weights, _vertices, _normals);
        _morphed.RecalculateBounds();
        // Same arrays, same topology: the backend refreshes the vertex data of the uploaded mesh.
        _morphed.MarkModified();
        return _morphed;
    }
}
